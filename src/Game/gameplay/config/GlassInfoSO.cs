using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;

namespace Fizzwell.Game;

/// <summary>The picker record of one glass and its unlock state, kept in the save record.</summary>
public class GlassInfoSO : DataAsset
{
    public TypeGlass Type;
    public Sprite? Icon;
    public Sprite? IconSelected;
    /// <summary>Available without unlocking.</summary>
    public bool IsDefault;

    /// <summary>Adds the glass to the save record's unlocked list (written with the next save).</summary>
    public void Unlock()
    {
        var save = CurrentSave();
        save?.GlassUnlockeds.Add(Type);
    }

    public bool IsUnlocked()
    {
        if (IsDefault) return true;
        var save = CurrentSave();
        return save != null && save.GlassUnlockeds.Contains(Type);
    }

    SaveData? CurrentSave()
    {
        var dm = DataManager.I;
        if (dm != null) return dm.SaveData;
        Log.Error($"Glass {Type}: no DataManager holds a save record; the unlock state cannot be read or kept.");
        return null;
    }
}
