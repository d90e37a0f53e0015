using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>Holds the remote switches and values; registers itself as the instance when created.</summary>
public class RemoteConfigControl : Behaviour
{
    public static RemoteConfigControl? instance;

    public bool open_ad_on_off = true;

    protected override void Awake() => instance = this;

    protected override void OnDestroy() { if (instance == this) instance = null; }

    /// <summary>"open_ad_on_off", or its default when the holder is missing.</summary>
    public static bool OpenAdSwitch
    {
        get
        {
            if (instance != null && instance.IsAlive) return instance.open_ad_on_off;
            Log.Warning("Remote configuration holder is missing; using the default of open_ad_on_off (on).");
            return true;
        }
    }
}
