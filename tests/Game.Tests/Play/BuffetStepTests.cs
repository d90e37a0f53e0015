/*
 * Walks Buffet mode through its steps, 0 for pouring, 1 for the belt and 2 for the finish, and
 * checks which buttons, camera view and belt state belong to each. Tests either press the panel's
 * Next or call NextStep on the controller, which moves on without a full glass. Back depends on
 * the step: from 1 or 2 it returns to pouring in the same scene, while at 0 it reloads the scene,
 * so tests compare controller references to tell the two apart. The remaining tests cover Back,
 * the topping picker and the open boards in Drink and DIY.
 */
using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;

namespace Fizzwell.Game.Tests.Play;

public sealed class BuffetStepTests : IDisposable
{
    readonly PlayRig _rig = new();
    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The index is the step the button leads out of: 0 leaves pouring, 1 leaves the belt.
    /// </summary>
    GameObject Next(int i) => _rig.Panel._btnNexts[i]!;
    /// <summary>
    /// Reads the object's own switch and ignores its parents, so a button can count as on beneath a
    /// hidden parent. Null counts as off.
    /// </summary>
    bool On(GameObject? go) => go != null && go.activeSelf;
    ConveyorController Belt => ConveyorController.I!;

    [Fact]
    public void Buffet_walks_pouring_belt_and_finish_each_with_its_Next_button_and_Back_returns_to_pouring()
    {
        _rig.Start(TypeMode.Buffet);
        var p = _rig.Panel;
        // The plain glass would skip the zoom checked further down, so the rest of this test
        // relies on getting another one.
        Assert.NotEqual(TypeGlass.Glass_0, _rig.Glass.CurGlass);
        Assert.Equal(PourRigPalette, _rig.Water.GetWaterCount());
        Assert.True(On(p._btnStraws));
        Assert.False(On(p._btnTopping));
        Assert.False(On(Next(0)) || On(Next(1)));

        // Next 0 comes only once a check finds the glass full.
        _rig.Run.Seconds(1);
        Assert.False(On(Next(0)));
        _rig.FillGlass();
        // The fullness check runs on every thirtieth frame, so thirty frames contain one wherever
        // the counter stands.
        _rig.Run.Frame(30);
        Assert.True(On(Next(0)));
        Assert.False(On(Next(1)));

        p.Next_OnClick();
        Assert.False(On(Next(0)) || On(Next(1)));
        Assert.Equal(1, _rig.Play.CurStep);
        Assert.True(Belt._isActive);
        Assert.False(On(p._btnGlass));
        // Long enough for the camera to finish its move; the exact values below hold only once it
        // is at rest.
        _rig.Run.Seconds(0.6);
        var cam = Camera.main!;
        Assert.Equal(6.75f, cam.orthographicSize, 3);
        Assert.Equal(0.5f, cam.transform.localPosition.Y, 3);
        // The backdrop still fills the zoomed-out view.
        var all = new List<Fizzwell.Content.Scenes.ViewBackdrop>();
        EngineObject.FindObjectsByType(all);
        var backdrop = Assert.Single(all);
        // orthographicSize is half the height of the view, so the backdrop has to be 2 × 6.75 =
        // 13.5 high.
        Assert.Equal(13.5f, backdrop.GetComponent<SpriteRenderer>()!.size!.Value.Y, 3);
        Assert.Equal(cam.transform.position.Y, backdrop.transform.position.Y, 3);
        // Still full, but past step 0 the check no longer shows Next 0.
        _rig.Run.Frame(61);
        // 61 frames contain at least two checks, so the button is not missing merely because no
        // check has run yet.
        Assert.False(On(Next(0)));

        // The belt shows Next 1 when a topping is caught.
        p.SetActiveBtnNext(true, 1);
        p.Next_OnClick();
        Assert.Equal(2, _rig.Play.CurStep);
        Assert.False(Belt._isActive);
        Assert.False(On(p._uiWaterContain!.gameObject));
        Assert.False(On(p._btnStraws));
        Assert.False(On(p._btnGlass));
        _rig.Run.Seconds(0.6);
        Assert.Equal(5f, cam.orthographicSize, 3);
        Assert.Equal(0f, cam.transform.localPosition.Y, 3);

        // Back at step 2 goes back to pouring in the same scene; the liquid stays.
        var play = _rig.Play;
        p.Back_OnClick();
        Assert.Same(play, GamePlayController.I);
        Assert.Equal(0, play.CurStep);
        Assert.True(On(p._uiWaterContain.gameObject));
        Assert.True(On(p._btnStraws));
        Assert.True(On(p._btnGlass));
        Assert.False(Belt._isActive);
        Assert.False(_rig.Water.IsClearAll());
        Assert.Equal(1, _rig.Logged("interstitial \"back\""));
    }

    /// <summary>
    /// Buffet is started without a cocktail, so its number of colours is that of the fixed palette.
    /// </summary>
    static int PourRigPalette => Content.Liquid.PourRig.BuffetPalette.Length;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Back_to_pouring_leaves_neither_Next_button_to_press(int step)
    {
        _rig.Start(TypeMode.Buffet);
        var p = _rig.Panel;
        for (int i = 0; i < step; i++) _rig.Play.NextStep();
        // A topping caught from the belt shows Next 1; the full glass would show Next 0 at its next check.
        p.SetActiveBtnNext(true, 1);
        // Both buttons are forced on at either step, so a Back that hid only the button of the
        // step it leaves would fail here.
        p.SetActiveBtnNext(true, 0);
        p.Back_OnClick();
        Assert.Equal(0, _rig.Play.CurStep);
        Assert.False(On(Next(0)));
        Assert.False(On(Next(1)));
    }

    [Fact]
    public void The_belt_title_shows_only_while_toppings_are_caught_from_the_belt()
    {
        _rig.Start(TypeMode.Buffet);
        var title = _rig.Panel._uiTittleSelectToping!;
        // Checks the whole parent chain, since the title may be hidden through a parent as well as
        // by its own switch.
        Assert.False(title.activeInHierarchy);
        _rig.Play.NextStep();
        Assert.True(title.activeInHierarchy);
        _rig.Play.NextStep();
        Assert.False(title.activeInHierarchy);
        // The title has to follow the step on later rounds too: this Back leaves step 2, the next
        // NextStep opens the belt again, and the last Back leaves straight from step 1.
        _rig.Panel.Back_OnClick();
        Assert.False(title.activeInHierarchy);
        _rig.Play.NextStep();
        Assert.True(title.activeInHierarchy);
        _rig.Panel.Back_OnClick();
        Assert.False(title.activeInHierarchy);
        Assert.Equal("Catch toppings from the belt", title.transform.Find("Words")!.GetComponent<Engine.UI.Text>()!.text);
    }

    [Fact]
    public void A_third_Next_only_counts_the_step()
    {
        _rig.Start(TypeMode.Buffet);
        _rig.Play.NextStep();
        _rig.Play.NextStep();
        _rig.Play.NextStep();
        // The counter is not held at 2; a further step raises it to 3 and leaves the belt off.
        Assert.Equal(3, _rig.Play.CurStep);
        Assert.False(Belt._isActive);
    }

    [Fact]
    public void Switched_to_the_plain_glass_Next_neither_zooms_nor_moves_and_the_belt_runs_lower()
    {
        _rig.Start(TypeMode.Buffet);
        // The glass must be changed before the step is taken, because the step decides by the
        // current glass whether to zoom and how high the belt runs.
        _rig.Glass.ChangeGlass(TypeGlass.Glass_0);
        _rig.Play.NextStep();
        _rig.Run.Seconds(0.6);
        Assert.Equal(5f, Camera.main!.orthographicSize, 3);
        Assert.Equal(0f, Camera.main.transform.localPosition.Y, 3);
        Assert.Equal(ConveyorController.BeltYGlassZero, Belt._startPos!.position.Y, 3);
    }

    [Fact]
    public void The_Buffet_glass_is_never_the_plain_one()
    {
        // A single choice of glass would prove little, so it is repeated forty times. The range 1
        // to 8 leaves out Glass_0.
        for (int i = 0; i < 40; i++)
        {
            _rig.Play.SelectMode(TypeMode.Buffet);
            _rig.Play.Init();
            Assert.InRange((int)_rig.Glass.CurGlass, 1, 8);
        }
    }

    [Fact]
    public void Back_at_the_pouring_step_reloads_the_gameplay_scene()
    {
        _rig.Start(TypeMode.Buffet);
        var old = _rig.Play;
        _rig.Panel.Back_OnClick();
        // The new scene starts on the home screen with no drink.
        Assert.True(_rig.Run.Until(() => GamePlayController.I != null && !ReferenceEquals(GamePlayController.I, old)
            && UIManager.I is { } ui && ui.Get<PanelHome>().isActiveAndEnabled, 3000));
        // A new controller alone is not enough: the old scene's controller must also have been
        // destroyed.
        Assert.False(old.IsAlive);
        Assert.False(GamePlayController.I!._isPlay);
        Assert.Equal(1, _rig.Logged("interstitial \"back\""));
    }

    [Theory]
    [InlineData(TypeMode.Drink)]
    [InlineData(TypeMode.DIY)]
    public void Back_in_Drink_and_DIY_returns_to_cocktail_selection(TypeMode mode)
    {
        _rig.Start(mode, PlayRig.Cocktail(2, TypeTopping.kivi));
        _rig.Run.Frame(2);
        var play = _rig.Play;
        _rig.Panel.Back_OnClick();
        // A panel finishes hiding on the frame after the click, so its active state can be read
        // only after these frames.
        _rig.Run.Frame(2);
        Assert.Same(play, GamePlayController.I);
        Assert.False(play._isPlay);
        Assert.False(_rig.Panel.gameObject.activeSelf);
        Assert.True(UIManager.I!.Get<PanelSelectCocktail>().gameObject.activeSelf);
        Assert.Equal(1, _rig.Logged("interstitial \"back\""));
    }

    [Fact]
    public void The_toolbar_offers_the_topping_picker_in_Drink_and_DIY_filled_by_mode()
    {
        var cocktail = PlayRig.Cocktail(2, TypeTopping.kivi, TypeTopping.ice);
        _rig.Start(TypeMode.Drink, cocktail);
        var p = _rig.Panel;
        Assert.True(p._btnTopping!.activeSelf);
        Assert.False(p._btnStraws!.activeSelf);
        var items = p.UIToppingBoard!._uIToppingItems;
        // The comparison includes the order: the picker lists the toppings as the cocktail names
        // them.
        Assert.Equal(new[] { TypeTopping.kivi, TypeTopping.ice }, items.Where(i => i.gameObject.activeSelf).Select(i => i._typeTopping));

        p.Back_OnClick();
        _rig.Run.Frame(2);
        _rig.Start(TypeMode.DIY, cocktail);
        int shown = items.Count(i => i.gameObject.activeSelf);
        // DIY offers every topping type, but no more than the board has items; with more types
        // than items, each item is shown.
        Assert.Equal(Math.Min(items.Length, ToppingConfig.I!.GetAllTypes().Length), shown);
    }

    [Fact]
    public void A_new_drink_closes_each_open_board_once_and_leaves_closed_ones_closed()
    {
        var p = _rig.Panel;
        p.Glass_OnClick();
        Assert.True(p.UIGlassBoard!.IsShow);
        _rig.Start(TypeMode.DIY, PlayRig.Cocktail(1));
        Assert.False(p.UIGlassBoard.IsShow);
        // Only the glass board was opened. If starting a drink toggled the boards instead of
        // closing them, these two would now be open.
        Assert.False(p.UIToppingBoard!.IsShow);
        Assert.False(p.UIStrawsBoard!.IsShow);
    }
}
