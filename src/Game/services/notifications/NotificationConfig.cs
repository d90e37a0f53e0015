using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>The notification texts and channels, authored as catalogue data.</summary>
public class NotificationConfig : DataAsset
{
    public List<NotiData> dataList = new();

    /// <summary>The first record serving <paramref name="type"/>, or none.</summary>
    public NotiData? FindByType(NotiType type)
    {
        foreach (var d in dataList)
            if (d != null && d.notiType == type) return d;
        return null;
    }
}
