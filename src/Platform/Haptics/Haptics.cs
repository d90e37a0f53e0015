using Fizzwell.Engine;

namespace Fizzwell.Platform;

/// <summary>
/// The desktop stand-in for a phone's haptics library: a preset is logged at debug level and handed
/// to a vibrating device when one is attached.
/// </summary>
public static class Haptics
{
    static readonly HapticPulse[][] Patterns =
    {
        /* Selection    */ new[] { new HapticPulse(0.010f, 0.35f) },
        /* Success      */ new[] { new HapticPulse(0.040f, 0.50f), new HapticPulse(0.060f, 0f), new HapticPulse(0.060f, 1.00f) },
        /* Warning      */ new[] { new HapticPulse(0.060f, 1.00f), new HapticPulse(0.080f, 0f), new HapticPulse(0.040f, 0.50f) },
        /* Failure      */ new[] { new HapticPulse(0.050f, 0.75f), new HapticPulse(0.050f, 0f), new HapticPulse(0.050f, 0.75f), new HapticPulse(0.050f, 0f), new HapticPulse(0.100f, 1.00f) },
        /* LightImpact  */ new[] { new HapticPulse(0.020f, 0.40f) },
        /* MediumImpact */ new[] { new HapticPulse(0.030f, 0.70f) },
        /* HeavyImpact  */ new[] { new HapticPulse(0.040f, 1.00f) },
        /* RigidImpact  */ new[] { new HapticPulse(0.015f, 1.00f) },
        /* SoftImpact   */ new[] { new HapticPulse(0.050f, 0.30f) },
    };

    // Made once: pour buttons pulse 30 times a second and the frame loop must not allocate.
    static readonly string[] Messages = MakeMessages();

    static int _playedCount;

    /// <summary>Where the pulses really go (a gamepad's rumble); none only logs them.</summary>
    public static IHapticDevice? Device { get; set; }

    /// <summary>The preset played last, none before the first.</summary>
    public static HapticPreset? LastPlayed { get; private set; }

    /// <summary>How many presets were played since the process started.</summary>
    public static int PlayedCount => _playedCount;

    public static bool IsKnown(HapticPreset preset) => (uint)preset < (uint)Patterns.Length;

    /// <summary>The pulses of a preset; empty for a value that is no preset.</summary>
    public static ReadOnlySpan<HapticPulse> PatternOf(HapticPreset preset)
        => IsKnown(preset) ? Patterns[(int)preset] : ReadOnlySpan<HapticPulse>.Empty;

    public static void PlayPreset(HapticPreset preset)
    {
        if (!IsKnown(preset))
        {
            Log.Warning($"Haptic: unknown preset {(int)preset}, nothing played");
            return;
        }
        LastPlayed = preset;
        _playedCount++;
        Log.Debug(Messages[(int)preset]);
        var device = Device;
        if (device == null) return;
        try { device.Play(preset, Patterns[(int)preset]); }
        catch (Exception e) { Log.Error($"Haptic: the device failed to play {preset} with exception {e.Message}"); }
    }

    static string[] MakeMessages()
    {
        var m = new string[Patterns.Length];
        for (int i = 0; i < m.Length; i++) m[i] = "Haptic: " + (HapticPreset)i;
        return m;
    }
}
