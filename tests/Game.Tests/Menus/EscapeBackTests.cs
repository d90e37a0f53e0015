/*
 * Drives the menus through a fresh MenuRig in each test and holds what Escape does against what
 * Back does. The two theories run the same steps once with a tap and once with the key and expect
 * one tuple from After, so a difference in screens, sounds, haptics or interstitials fails one of
 * the rows. After reads totals since the rig was built, so its counts include the taps that led to
 * the screen.
 */
using Fizzwell.Engine;

namespace Fizzwell.Game.Tests.Menus;

/// <summary>Escape is the phone's back gesture: it does what a tap on the Back shown does, and nothing where none is shown.</summary>
public sealed class EscapeBackTests
{
    const float PlayX = 290, PlayY = 890, DiyX = 790, DiyY = 890, BuffetX = 540, BuffetY = 1480, SlotX = 340, SlotY = 600, BackX = 110, BackY = 110;

    // What a Back leaves behind: the screens, the sounds and haptics, the interstitials asked for.
    static (bool Home, bool Select, bool InGame, bool Playing, int Clicks, int Backs, int Haptics, int Interstitials) After(MenuRig rig, int backSounds) =>
        (rig.Shown<PanelHome>(), rig.Shown<PanelSelectCocktail>(), rig.Shown<PanelInGame>(), rig.Play._isPlay,
         rig.Clicks.Count, backSounds, rig.Logged("Haptic: LightImpact"), rig.Logged("Ads: interstitial"));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Escape_on_the_selection_is_its_Back(bool escape)
    {
        using var rig = new MenuRig();
        rig.Tap(PlayX, PlayY);
        if (escape) rig.Key(KeyCode.Escape); else rig.Tap(BackX, BackY);
        // The tap on Play brings one click, one haptic and one interstitial; leaving adds a click
        // and a haptic only, hence 2, 2 and 1.
        Assert.Equal((true, false, false, false, 2, 0, 2, 1), After(rig, 0));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Escape_in_a_drink_is_the_toolbar_Back_one_step_at_a_time(bool escape)
    {
        using var rig = new MenuRig();
        int backs = 0;
        var sfx = SoundManager.I!._playSFXOn;
        var back = SoundManager.I._mapper[TypeSound.SFX_Back];
        var inner = sfx.OnAudioCuePlayRequested!;
        // This wraps the handler that MenuRig has already wrapped; passing the call on to inner
        // keeps rig.Clicks filling.
        sfx.OnAudioCuePlayRequested = (cue, config, at) => { if (cue == back) backs++; return inner(cue, config, at); };
        rig.Tap(DiyX, DiyY);
        rig.Tap(SlotX, SlotY);
        Assert.True(rig.Play._isPlay);
        if (escape) rig.Key(KeyCode.Escape); else rig.Tap(BackX, BackY);
        // Back to the selection, not on through it to home; the back sound, a haptic, the "back" interstitial.
        Assert.Equal((false, true, false, false, 2, 1, 3, 3), After(rig, backs));
        Assert.Equal(1, rig.Logged("Ads: interstitial \"back\""));
        if (escape) rig.Key(KeyCode.Escape); else rig.Tap(BackX, BackY);
        // The second step adds one click and one haptic; back sounds stay at 1 and interstitials
        // at 3.
        Assert.Equal((true, false, false, false, 3, 1, 4, 3), After(rig, backs));
    }

    [Fact]
    public void Escape_at_the_first_Buffet_step_reloads_onto_home_as_Back_does()
    {
        using var rig = new MenuRig();
        rig.Tap(BuffetX, BuffetY);
        var old = rig.Play;
        rig.Key(KeyCode.Escape);
        // The reload puts a new controller in the singleton, so waiting for one other than old
        // keeps the scene being left from passing.
        Assert.True(rig.Game.Run.RunUntil(() => GamePlayController.I is { } p && p != old && UIManager.I is { } ui
            && ui.Get<PanelHome>().gameObject.activeSelf, 3000), "Escape did not reload the scene onto home");
        Assert.False(rig.Play._isPlay);
    }

    [Fact]
    public void Escape_on_home_where_no_Back_is_shown_does_nothing()
    {
        using var rig = new MenuRig();
        rig.Key(KeyCode.Escape);
        Assert.Equal((true, false, false, false, 0, 0, 0, 0), After(rig, 0));
    }
}
