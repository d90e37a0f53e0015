using Fizzwell.Engine;
using Fizzwell.Platform;

namespace Fizzwell.Game;

/// <summary>The one gate for haptic pulses: plays a preset only while the player's haptics switch is on.</summary>
public class HapticManager : Singleton<HapticManager>
{
    bool _warnedNoData;

    public void PlayHaptic(HapticPreset preset)
    {
        // Read at every call so that the settings toggle takes effect with the next pulse.
        var data = DataManager.I;
        if (data == null)
        {
            if (!_warnedNoData) Log.Warning("HapticManager: there is no DataManager holding the haptics switch; no haptics are played");
            _warnedNoData = true;
            return;
        }
        if (!data.SaveData.IsHaptic) return;
        Haptics.PlayPreset(preset);
    }
}
