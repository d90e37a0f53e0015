namespace Fizzwell.Game;

/// <summary>The one persisted record; field order is the order in the file.</summary>
public class SaveData
{
    public int Level = 0;
    public long Coin = 0;
    public string NamePlayer = "";
    public bool IsRemoveAds = false;
    public bool IsHaptic = true;
    public float MusicVolume = 1f;
    public float SoundVolume = 1f;
    public float MasterVolume = 1f;
    public List<TypeGlass> GlassUnlockeds = new();
}
