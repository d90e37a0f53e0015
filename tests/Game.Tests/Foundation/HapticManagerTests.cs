/*
 * Checks which requests get through HapticManager.PlayHaptic to the static Haptics class and which
 * are turned away: switch off in the save record, no data manager, or a number outside the preset
 * enum. Each test builds the manager on a fresh FoundationRig, and calling _rig.Data() first is
 * what gives it a save record. Outcomes are read from Haptics' static state and the rig's captured
 * log.
 */
using Fizzwell.Engine;
using Fizzwell.Platform;

namespace Fizzwell.Game.Tests.Foundation;

public sealed class HapticManagerTests : IDisposable
{
    readonly FoundationRig _rig = new();
    public void Dispose() => _rig.Dispose();

    /// <summary>Pulses once per frame, as the pour buttons and the settings buttons do.</summary>
    sealed class Pulser : Behaviour
    {
        public HapticPreset Preset = HapticPreset.LightImpact;
        protected override void Update() => HapticManager.I!.PlayHaptic(Preset);
    }

    // One frame per entry: the haptics switch as the settings toggle leaves it before that frame's pulse.
    [Theory]
    [InlineData(new[] { true, true, true }, 3)]
    [InlineData(new[] { false, false }, 0)]
    [InlineData(new[] { false, true, false, true }, 2)]
    [InlineData(new[] { true, false, false, true, true }, 3)]
    public void The_switch_is_read_at_every_pulse(bool[] switchPerFrame, int played)
    {
        var data = _rig.Data();
        _rig.Build(() =>
        {
            new GameObject("HapticManager").AddComponent<HapticManager>();
            return new GameObject("Pulser").AddComponent<Pulser>();
        });
        // The counter is static and may already be above zero, so the test compares its growth
        // from here.
        int before = Haptics.PlayedCount;
        int debugLines = _rig.Logs.Count(LogLevel.Debug, "Haptic: LightImpact");

        foreach (bool on in switchPerFrame)
        {
            // Set before the frame runs, so this frame's Update sees it: { false, true, false,
            // true } plays on the second and fourth frames, 2 in all. A switch cached at start-up
            // would give 0 there.
            data.SaveData.IsHaptic = on;
            _rig.Run.Frame();
        }

        Assert.Equal(played, Haptics.PlayedCount - before);
        Assert.Equal(played, _rig.Logs.Count(LogLevel.Debug, "Haptic: LightImpact") - debugLines);
        if (played > 0) Assert.Equal(HapticPreset.LightImpact, Haptics.LastPlayed);
    }

    [Theory]
    [InlineData(HapticPreset.HeavyImpact, "Haptic: HeavyImpact")]
    [InlineData(HapticPreset.Selection, "Haptic: Selection")]
    [InlineData(HapticPreset.Failure, "Haptic: Failure")]
    public void A_played_preset_reaches_the_device_with_its_pattern(HapticPreset preset, string logLine)
    {
        _rig.Data();
        var device = new RecordingDevice();
        var manager = _rig.Build(() => new GameObject("HapticManager").AddComponent<HapticManager>());
        // Static as well, so the finally clears it even when PlayHaptic throws; otherwise later
        // tests would pulse into this recorder.
        Haptics.Device = device;
        try { manager.PlayHaptic(preset); }
        finally { Haptics.Device = null; }

        Assert.Equal(preset, Haptics.LastPlayed);
        Assert.Equal(1, _rig.Logs.Count(LogLevel.Debug, logLine));
        Assert.Equal(preset, device.Preset);
        Assert.True(device.Pulses > 0);
    }

    [Fact]
    public void Without_a_save_record_nothing_plays_and_the_fault_is_reported_once()
    {
        var manager = _rig.Build(() => new GameObject("HapticManager").AddComponent<HapticManager>());
        int before = Haptics.PlayedCount;
        for (int i = 0; i < 3; i++) manager.PlayHaptic(HapticPreset.LightImpact);
        Assert.Equal(before, Haptics.PlayedCount);
        // Three refused calls give one warning; a report per call would flood the log from a
        // per-frame caller.
        Assert.Equal(1, _rig.Warnings("no DataManager"));
    }

    [Fact]
    public void A_value_that_is_no_preset_is_refused_with_a_warning()
    {
        _rig.Data();
        var manager = _rig.Build(() => new GameObject("HapticManager").AddComponent<HapticManager>());
        int before = Haptics.PlayedCount;
        // The cast itself raises no exception, so the manager has to notice that 42 names no
        // preset.
        manager.PlayHaptic((HapticPreset)42);
        Assert.Equal(before, Haptics.PlayedCount);
        Assert.Equal(1, _rig.Warnings("unknown preset 42"));
    }

    sealed class RecordingDevice : IHapticDevice
    {
        public HapticPreset? Preset;
        public int Pulses;
        /// <summary>
        /// A span cannot be stored in a class field, so the pattern's length is kept instead.
        /// </summary>
        public void Play(HapticPreset preset, ReadOnlySpan<HapticPulse> pattern) { Preset = preset; Pulses = pattern.Length; }
    }
}
