/*
 * Checks the in-game panel on its own: what the first-play tutorial says in each mode, how the HUD
 * is hidden and restored, and which boards and buttons the toolbar and the last Buffet step
 * change. Each test acts through the panel's own methods and reads the resulting object states and
 * log lines.
 */
namespace Fizzwell.Game.Tests.Play;

public sealed class PanelInGameTests : IDisposable
{
    readonly PlayRig _rig = new();
    public void Dispose() => _rig.Dispose();

    // Drink mode pours by itself, so its tutorial neither asks for a hold nor points at the pour buttons.
    [Theory]
    [InlineData(TypeMode.Drink, "pours itself", false)]
    [InlineData(TypeMode.DIY, "Hold a colour to pour", true)]
    [InlineData(TypeMode.Buffet, "catch toppings", true)]
    public void The_first_play_tutorial_tells_what_each_mode_asks(TypeMode mode, string words, bool pointsAtPourButtons)
    {
        Engine.Storage.Prefs.DeleteKey(GamePlayController.PrefIsFirstPlay);
        _rig.Start(mode, PlayRig.Cocktail(2));
        var p = _rig.Panel;
        Assert.True(p._uiTutorial!.activeInHierarchy);
        Assert.Contains(words, p._tutorialText!.text);
        // Buffet must contain "Hold" as well as "catch toppings", since its colours are poured by
        // hand; only the Drink text does without it.
        Assert.Equal(mode != TypeMode.Drink, p._tutorialText.text.Contains("Hold"));
        Assert.Equal(pointsAtPourButtons, p._tutorialHand!.activeInHierarchy);
    }

    [Fact]
    public void Hiding_the_HUD_twice_restores_it_and_the_answers_alternate()
    {
        var p = _rig.Panel;
        // The answer is the new state: true when the HUD is now hidden, false when it is back.
        Assert.True(p.ToogleShowHideUI());
        Assert.Equal(0.5f, p._fadeUI!.alpha);
        Assert.False(p._hideUI!.activeSelf);
        Assert.False(p.ToogleShowHideUI());
        Assert.Equal(1f, p._fadeUI.alpha);
        Assert.True(p._hideUI.activeSelf);
        // Unlike the toggle, ShowUI leaves an already visible HUD visible.
        p.ShowUI();
        Assert.False(p._isHideUI);
        Assert.True(p._hideUI.activeSelf);
    }

    [Fact]
    public void The_last_Buffet_step_leaves_the_topping_board_and_button_as_they_are()
    {
        var p = _rig.Panel;
        p.Topping_OnClick();
        p.Glass_OnClick();
        // Both boards are open at this point, so the call has to close the glass board while
        // sparing the topping board.
        p.ShowHideBtnWhenDoneAllStep(false);
        Assert.True(p.UIToppingBoard!.IsShow);
        Assert.True(p._btnTopping!.activeSelf);
        Assert.False(p.UIGlassBoard!.IsShow);
        Assert.False(p._btnGlass!.activeSelf);
        Assert.False(p._uiWaterContain!.gameObject.activeSelf);
    }

    [Fact]
    public void A_toolbar_button_toggles_its_board_and_pulses_a_light_haptic_each_press()
    {
        var p = _rig.Panel;
        p.Glass_OnClick();
        p.Glass_OnClick();
        Assert.False(p.UIGlassBoard!.IsShow);
        // Closing a board pulses as well as opening it, so the two presses give two log lines.
        Assert.Equal(2, _rig.Logged("Haptic: LightImpact"));
    }
}
