/*
 * Works the settings panel while a drink is open and follows each press to its effects. A toggle's
 * ClickMe changes the SaveData record and raises the toggle's event, from which the mixer takes
 * its level; sprites, colours, objects or a sliding knob show the state. Home reloads the scene
 * and Reset sets up the glass again. The panel and record are looked up at each use, because a
 * reload replaces the panel, and a test that must tell old from new keeps its own reference.
 */
using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.UI;
using Fizzwell.Game.Tests.Play;

namespace Fizzwell.Game.Tests.Screens;

/// <summary>The settings panel over a DIY drink, its four toggles, and the boards of the home screen.</summary>
public sealed class SettingsTests : IDisposable
{
    readonly PlayRig _rig = new();
    public void Dispose() => _rig.Dispose();

    UIManager Ui => UIManager.I!;
    PanelSetting Settings => Ui.Get<PanelSetting>();
    SaveData Record => DataManager.I!.SaveData;
    /// <summary>
    /// Finds a toggle by its class, each class having its own way to show on and off. Inactive
    /// objects are searched too, so the panel need not be open.
    /// </summary>
    T Toggle<T>() where T : ToogleSoundHaptic => Settings.GetComponentInChildren<T>(includeInactive: true)!;

    static ToogleSoundHaptic ToggleOf(PanelSetting panel, TypeToogle type)
    {
        var all = new List<ToogleSoundHaptic>();
        panel.gameObject.GetComponentsInChildren(all, includeInactive: true);
        // Single fails the test when a type has no toggle or more than one.
        return all.Single(t => t._type == type);
    }

    void Open()
    {
        // Uses the toolbar's handler, which also gives a haptic pulse; tests that count pulses
        // must take their starting count with that in mind.
        _rig.Panel.Setting_OnClick();
        _rig.Run.Seconds(0.3);
        Assert.True(Settings.gameObject.activeSelf);
    }

    float MixerDb(string parameter)
    {
        Assert.True(_rig.Game.Setup.Audio.Mixer.GetFloat(parameter, out float db));
        return db;
    }

    [Fact]
    public void The_toolbar_opens_the_panel_over_the_drink_and_Close_hides_it_after_its_animation()
    {
        int clicks = _rig.Logged("Haptic: LightImpact");
        Open();
        Assert.True(_rig.Panel.gameObject.activeSelf);
        Settings.Close_OnClick();
        // One pulse for opening and one for closing.
        Assert.Equal(clicks + 2, _rig.Logged("Haptic: LightImpact"));
        Assert.True(Settings.gameObject.activeSelf); // the hide animation is still running
        _rig.Run.Seconds(0.3);
        Assert.False(Settings.gameObject.activeSelf);
        Assert.True(_rig.Panel.gameObject.activeSelf);
    }

    // Each toggle stores its state, tells its channel, and the audio side hears it: (volume - 1) x 80 dB.
    [Theory]
    [InlineData(TypeToogle.TooggleMusic, AudioManager.MusicVolumeParameter)]
    [InlineData(TypeToogle.ToogleSound, AudioManager.SfxVolumeParameter)]
    [InlineData(TypeToogle.ToogleMasterSound, AudioManager.MasterVolumeParameter)]
    public void A_volume_toggle_stores_and_announces_its_state_and_the_mixer_follows(TypeToogle type, string parameter)
    {
        Open();
        var toggle = ToggleOf(Settings, type);
        Assert.True(toggle.IsOn);
        var raised = new List<float>();
        // Added beside the existing listeners, so the audio side still hears the event and the
        // mixer moves.
        toggle._event!.OnEventRaised += raised.Add;
        toggle.ClickMe();
        // A function and not a value, so the record is read again after each click.
        Func<float> stored = type switch
        {
            TypeToogle.TooggleMusic => () => Record.MusicVolume,
            TypeToogle.ToogleSound => () => Record.SoundVolume,
            _ => () => Record.MasterVolume,
        };
        Assert.Equal(0f, stored());
        // Volume 0 gives (0 - 1) x 80 = -80 dB; back at 1 it gives 0 dB.
        Assert.Equal(-80f, MixerDb(parameter), 3);
        toggle.ClickMe();
        Assert.Equal(1f, stored());
        Assert.Equal(0f, MixerDb(parameter), 3);
        // One event per click, in order: a repeated announcement would lengthen the list.
        Assert.Equal(new[] { 0f, 1f }, raised);
    }

    [Fact]
    public void Music_switched_off_is_silent_while_the_music_plays_on()
    {
        Open();
        Toggle<ToogleSoundHapticSprite>().ClickMe();
        _rig.Run.Seconds(0.5);
        Assert.Equal(-80f, MixerDb(AudioManager.MusicVolumeParameter), 3);
        var sprite = Toggle<ToogleSoundHapticSprite>();
        // Index 1 of the pair is the picture for off.
        Assert.Same(sprite._spriteOnOff[1], sprite._img!.sprite);
    }

    [Fact]
    public void Switching_sound_effects_off_tells_the_channel_before_the_click_is_asked_for()
    {
        Open();
        var order = new List<string>();
        var toggle = Toggle<ToogleSoundHapticObject>();
        toggle._event!.OnEventRaised += v => order.Add("volume " + v);
        var sfx = SoundManager.I!._playSFXOn!;
        var inner = sfx.OnAudioCuePlayRequested!;
        // Notes the request and passes it on to the handler that was there, so the sound is still
        // asked for as usual.
        sfx.OnAudioCuePlayRequested = (cue, config, at) => { order.Add("sound"); return inner(cue, config, at); };
        toggle.ClickMe();
        // The volume has to go first, so that effects are already at 0 when the click's own sound
        // is requested.
        Assert.Equal(new[] { "volume 0", "sound" }, order);
        Assert.False(toggle._objectOnOff[0]!.activeSelf);
        Assert.True(toggle._objectOnOff[1]!.activeSelf);
    }

    [Fact]
    public void Haptics_switched_on_pulse_once_and_switched_off_do_not()
    {
        Open();
        var toggle = Toggle<ToogleSoundHapticColor>();
        // Counted after Open, because opening the panel pulses as well.
        int before = _rig.Logged("Haptic: LightImpact");
        toggle.ClickMe();
        Assert.False(Record.IsHaptic);
        // The state is already off when the click would pulse, so none is logged; on the way back
        // it is on and one is.
        Assert.Equal(before, _rig.Logged("Haptic: LightImpact"));
        Assert.Equal(toggle._colorOnOff[1], toggle._img!.color);
        toggle.ClickMe();
        Assert.True(Record.IsHaptic);
        Assert.Equal(before + 1, _rig.Logged("Haptic: LightImpact"));
        Assert.Equal(toggle._colorOnOff[0], toggle._img.color);
    }

    [Fact]
    public void The_master_switch_knob_slides_off_by_its_distance_and_back()
    {
        Open();
        var side = Toggle<ToogleSoundHapticSide>();
        side.ClickMe();
        _rig.Run.Seconds(0.6);
        // The knob's rest position is the on side, and off lies _deltaScroll to the left of it.
        // The 0.6 s wait lets the slide finish.
        Assert.Equal(side._initPos.X - side._deltaScroll, side._scrollRect!.anchoredPosition.X, 2);
        side.ClickMe();
        _rig.Run.Seconds(0.6);
        Assert.Equal(side._initPos.X, side._scrollRect.anchoredPosition.X, 2);
    }

    // Rapid presses and a reload: the record holds the last state, and the new scene's toggles read it.
    [Fact]
    public void Toggles_clicked_rapidly_and_then_reloaded_show_what_is_stored()
    {
        Record.MusicVolume = 0.75f; // a volume that is not 1 counts as off
        // Kept to recognise the new scene's panel, since the lookup alone cannot tell which scene
        // it came from.
        var before = Settings;
        before.Home_OnClick();
        // UIManager may be missing while the scene loads, hence the null check before the lookup.
        Assert.True(_rig.Run.Until(() => UIManager.I != null && UIManager.I.TryGet<PanelSetting>(out var p) && !ReferenceEquals(p, before)
            && UIManager.I.Get<PanelHome>().isActiveAndEnabled, 3000), "the scene was not reloaded");
        _rig.Run.Frame(3);
        var music = ToggleOf(UIManager.I!.Get<PanelSetting>(), TypeToogle.TooggleMusic);
        Assert.False(music.IsOn);
        // Five clicks from off end on: on, off, on, off, on.
        for (int i = 0; i < 5; i++) music.ClickMe();
        Assert.True(music.IsOn);
        // Switching on stores a full 1; the earlier 0.75 is not brought back.
        Assert.Equal(1f, Record.MusicVolume);
    }

    [Fact]
    public void Reset_twice_sets_the_glass_up_again_and_the_panel_stays_open()
    {
        Open();
        _rig.FillGlass();
        var glass = _rig.Glass.CurGlass;
        Settings.Reset_OnClick();
        // The second reset follows with no frame between, so it meets a glass that has only just
        // been set up again.
        Settings.Reset_OnClick();
        _rig.Run.Frame(2);
        Assert.True(_rig.Water.IsClearAll());
        // The glass in use before the resets is kept, as is the DIY mode.
        Assert.Equal(glass, _rig.Glass.CurGlass);
        Assert.Equal(TypeMode.DIY, _rig.Play.TypeMode);
        Assert.True(Settings.gameObject.activeSelf);
        // Emptied by the reset, the full glass is not taken for a drink drunk.
        _rig.Run.Frame(GamePlayController.CheckEveryFrames * 3);
        // Three whole check intervals have passed, so a drink wrongly taken as finished would be
        // in the log by now.
        Assert.Equal(0, _rig.Logged("Drink done"));
    }

    [Fact]
    public void Home_reloads_the_scene_and_asks_for_the_home_interstitial_once_per_press_after_the_reload()
    {
        Open();
        // -1 means the load was never requested, which keeps a missing call from passing as a
        // count of 0.
        int homeAsksAtReload = -1;
        var load = _rig.Game.Assets.LoadGamePlay;
        var inner = load.OnLoadingRequested;
        // The count is taken before the original handler runs, so it shows what had been asked for
        // at the moment of the request.
        load.OnLoadingRequested = (scene, screen) => { homeAsksAtReload = _rig.Logged("interstitial \"home\""); inner?.Invoke(scene, screen); };
        Settings.Home_OnClick();
        // Zero at the reload and one after the press returns prove the order: first the load, then
        // the interstitial.
        Assert.Equal(0, homeAsksAtReload);
        Assert.Equal(1, _rig.Logged("interstitial \"home\""));
        load.OnLoadingRequested = inner;
        // The log line alone is not enough: the new UIManager and an active home panel must be
        // there too.
        Assert.True(_rig.Run.Until(() => _rig.Logged("Scene Gameplay loaded") > 0 && UIManager.I != null
            && UIManager.I.TryGet<PanelHome>(out var h) && h.isActiveAndEnabled, 3000), "home never came back");
    }
}
