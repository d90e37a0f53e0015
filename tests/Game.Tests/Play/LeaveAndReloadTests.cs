/*
 * Leaves or reloads gameplay at awkward moments and checks that the next drink starts from a clean
 * state. The Buffet tests interrupt the move to the belt and then look at the physics mode and the
 * camera once the home screen is back. The last test goes back to the menus in Drink and DIY and
 * counts the visible glasses: none on the menus, exactly one in a drink.
 */
using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;

namespace Fizzwell.Game.Tests.Play;

public sealed class LeaveAndReloadTests : IDisposable
{
    readonly PlayRig _rig = new();
    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Both parts are needed: a different controller shows that the reload happened, and the active
    /// home panel that the new scene is ready for input. The patterns also allow for either
    /// instance being null during the change.
    /// </summary>
    bool OnHome(GamePlayController old) => GamePlayController.I is { } p && !ReferenceEquals(p, old)
        && UIManager.I is { } ui && ui.Get<PanelHome>().isActiveAndEnabled;

    static List<GlassBase> ActiveGlasses()
    {
        var all = new List<GlassBase>();
        EngineObject.FindObjectsByType(all);
        // Glasses that are switched off, themselves or through a parent, are dropped, so only
        // those on show are counted.
        all.RemoveAll(g => !g.gameObject.activeInHierarchy);
        return all;
    }

    // The second Back comes while the glass holder is still moving up with the physics held still,
    // and while the camera is zooming back; a gap past the move is the case that always worked.
    [Theory]
    [InlineData(0.1)]
    [InlineData(0.15)]
    [InlineData(0.2)]
    [InlineData(1.2)]
    public void Two_Backs_in_Buffet_leave_the_physics_running_and_the_camera_at_rest_for_the_next_drink(double gap)
    {
        _rig.Start(TypeMode.Buffet);
        _rig.Play.NextStep();
        _rig.Run.Seconds(0.2);
        var old = _rig.Play;
        // This Back comes at step 1 while the zoom is still running and returns to pouring; the
        // second comes at step 0 and reloads the scene.
        _rig.Panel.Back_OnClick();
        _rig.Run.Seconds(gap);
        _rig.Panel.Back_OnClick();
        Assert.True(_rig.Run.Until(() => OnHome(old), 3000), "the scene never came back to home");

        // The mode is static, so a value left by the interrupted move would carry over into the
        // new scene and hold its physics still.
        Assert.Equal(SimulationMode2D.FixedUpdate, Physics2D.simulationMode);
        var cam = Camera.main!;
        Assert.Equal(5f, cam.orthographicSize, 4);
        Assert.Equal(0f, cam.transform.localPosition.Y, 4);

        // The next Buffet drink fills and reaches the belt.
        UIManager.I!.Get<PanelHome>().Buffet_OnClick();
        _rig.FillGlass();
        // One more than the interval between checks, so the full glass is certain to have been
        // noticed and Next shown.
        _rig.Run.Frame(31);
        Assert.True(_rig.Panel._btnNexts[0]!.activeSelf);
        _rig.Panel.Next_OnClick();
        Assert.Equal(1, _rig.Play.CurStep);
        _rig.Run.Seconds(0.6);
        Assert.Equal(6.75f, cam.orthographicSize, 3);
    }

    [Fact]
    public void A_reload_in_the_middle_of_the_zoom_puts_the_camera_back_where_it_rested()
    {
        _rig.Start(TypeMode.Buffet);
        var old = _rig.Play;
        _rig.Play.NextStep();
        _rig.Run.Seconds(0.25);
        // Lying strictly between the resting 5 and the zoomed 6.75, the size proves that the
        // reload interrupts the zoom instead of following it.
        Assert.InRange(Camera.main!.orthographicSize, 5.2f, 6.6f);
        _rig.Play.ReloadGame();
        Assert.True(_rig.Run.Until(() => OnHome(old), 3000));
        Assert.Equal(5f, Camera.main!.orthographicSize, 4);
        Assert.Equal(0f, Camera.main.transform.localPosition.Y, 4);
    }

    [Theory]
    [InlineData(TypeMode.Drink)]
    [InlineData(TypeMode.DIY)]
    public void Back_takes_the_glass_off_the_menus_and_the_next_drink_brings_its_own_back(TypeMode mode)
    {
        var cocktail = PlayRig.Cocktail(2);
        _rig.Start(mode, cocktail);
        _rig.Glass.ChangeStraw(TypeStraws.Straws_1);
        Assert.Single(ActiveGlasses());
        _rig.Panel.Back_OnClick();
        _rig.Run.Frame(2);
        Assert.Empty(ActiveGlasses());
        UIManager.I!.Get<PanelSelectCocktail>().Back_OnClick();
        _rig.Run.Frame(2);
        Assert.True(UIManager.I.Get<PanelHome>().isActiveAndEnabled);
        Assert.Empty(ActiveGlasses());

        // The same glass, straw and all, and then another one.
        _rig.Start(mode, cocktail);
        var glass = Assert.Single(ActiveGlasses());
        Assert.Equal(cocktail.Glass, glass.InfoSO.Type);
        Assert.True(glass._currentStraw!.activeInHierarchy);
        _rig.Panel.Back_OnClick();
        _rig.Run.Frame(2);
        // Changing the same cocktail object makes the next start ask for another glass. A single
        // active glass then shows that the earlier one was also put away.
        cocktail.Glass = TypeGlass.Glass_4;
        _rig.Start(mode, cocktail);
        Assert.Equal(TypeGlass.Glass_4, Assert.Single(ActiveGlasses()).InfoSO.Type);
    }
}
