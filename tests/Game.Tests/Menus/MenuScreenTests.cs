/*
 * Runs the game's menus without a window and checks which screen, mode, sound and interstitial
 * each control leads to. MenuRig starts the game, feeds it a pointer and a key from its own
 * fields, and wraps the sound handler to record clicks. Tap, Key and Drag set those fields and
 * then run frames, so by the time they return the game has reacted and the assertions can read its
 * state directly. The rig replaces the shared Prefs.Current and works on singletons, so it has to
 * be disposed before another one is made.
 */
using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;
using Fizzwell.Engine.Storage;
using Fizzwell.Engine.UI;

namespace Fizzwell.Game.Tests.Menus;

/// <summary>
/// The whole game on the headless frame loop, up to its home screen, with taps at points in the
/// reference units that scripts use (1080 x 1920 from the top left) and a record of every click
/// sound: whether a drink was in progress and which interstitials had been asked for by then.
/// </summary>
public sealed class MenuRig : IDisposable
{
    public readonly GameFixture Game;
    Vector2 _pointer;
    bool _down;
    KeyCode _key;
    bool _keyDown;
    /// <summary>
    /// Each entry is a snapshot from the moment the click is requested, which lets a test check
    /// order: (true, 2) means a drink was running and two interstitials were logged before that
    /// click.
    /// </summary>
    public readonly List<(bool Playing, int Interstitials)> Clicks = new();

    public MenuRig(Action? beforeHome = null)
    {
        // The preferences must be in place before GameFixture is built, so that the game starts up
        // on these values and not on what an earlier test stored.
        Prefs.Current = new Preferences(null);
        Prefs.SetInt(GamePlayController.PrefIsFirstPlay, 1);
        Prefs.SetInt(PanelRating.PrefIsShowRate, 1);
        Game = new GameFixture();
        // The feeder copies the rig's fields into the input state. _key is not cleared after a
        // press, so a released key goes on being reported as up.
        Game.Run.Backend.InputFeeder = s =>
        {
            s.PointerPosition = _pointer;
            s.Buttons[0] = _down;
            if (_key != KeyCode.None) s.SetKey((int)_key, _keyDown);
        };
        Game.UntilSceneReady();
        // The hook runs once the scene's singletons exist but before any tap, so a test can swap
        // data the later screens will show.
        beforeHome?.Invoke();
        // The fade overlay takes touches until it has cleared.
        Game.Run.RunSeconds(0.6);
        var sfx = SoundManager.I!._playSFXOn;
        var click = SoundManager.I._mapper[TypeSound.SFX_Click];
        var inner = sfx.OnAudioCuePlayRequested!;
        sfx.OnAudioCuePlayRequested = (cue, config, at) =>
        {
            // Recorded before the call is passed on; the value inner returns goes back to the
            // caller unchanged.
            if (cue == click) Clicks.Add((GamePlayController.I!._isPlay, Logged("Ads: interstitial")));
            return inner(cue, config, at);
        };
        Game.Run.Frame();
    }

    /// <summary>
    /// These look the singletons up on each access, so after a scene reload they give the new
    /// objects. A test that needs the earlier one must keep it in a local first.
    /// </summary>
    public UIManager Ui => UIManager.I!;
    public GamePlayController Play => GamePlayController.I!;
    public PanelSelectCocktail Select => Ui.Get<PanelSelectCocktail>();
    public PagedScrollView Pages => Select.GetComponentInChildren<PagedScrollView>(includeInactive: true)!;
    public bool Shown<T>() where T : PanelBase => Ui.Get<T>().gameObject.activeSelf;

    // Reference points (top left origin) to window pixels (bottom left origin) at 540 x 960.
    static Vector2 Px(float x, float y) => new(x * 0.5f, 960f - y * 0.5f);

    /// <summary>
    /// Press and release need a frame each, or the game would see no change of the button; the 0.3
    /// s after them lets the screens settle.
    /// </summary>
    public void Tap(float x, float y)
    {
        _pointer = Px(x, y);
        _down = true;
        Game.Run.Frame();
        _down = false;
        Game.Run.Frame();
        Game.Run.RunSeconds(0.3);
    }

    /// <summary>A key down for one frame and up the next, then the screens' animations.</summary>
    public void Key(KeyCode key)
    {
        _key = key;
        _keyDown = true;
        Game.Run.Frame();
        _keyDown = false;
        Game.Run.Frame();
        Game.Run.RunSeconds(0.3);
    }

    public void Drag(float x, float y, float dx)
    {
        _pointer = Px(x, y);
        _down = true;
        Game.Run.Frame();
        // Six even steps, the last at the full dx: -320 units moves about 53 units a frame and
        // ends 160 window pixels to the left. The pointer is released at the end point, and the
        // longer wait lets the page come to rest.
        for (int i = 1; i <= 6; i++) { _pointer = Px(x + dx * i / 6f, y); Game.Run.Frame(); }
        _down = false;
        Game.Run.Frame();
        Game.Run.RunSeconds(1.0);
    }

    public int Logged(string fragment) => Game.Logged(fragment);

    public void Dispose()
    {
        Game.Dispose();
        // Replaced after the game is disposed, so anything it stores while closing does not reach
        // the next test.
        Prefs.Current = new Preferences(null);
    }
}

public sealed class MenuScreenTests
{
    // Where the screens' controls stand, in reference units from the top left.
    const float PlayX = 290, PlayY = 890, DiyX = 790, DiyY = 890, BuffetX = 540, BuffetY = 1480;
    const float SlotX = 340, SlotY = 600, BackX = 110, BackY = 110, PrevX = 240, NextX = 840, ArrowY = 1730;

    [Fact]
    public void The_scene_starts_on_home_with_no_drink()
    {
        using var rig = new MenuRig();
        Assert.True(rig.Shown<PanelHome>());
        Assert.False(rig.Shown<PanelSelectCocktail>());
        Assert.False(rig.Shown<PanelInGame>());
        Assert.False(rig.Play._isPlay);
    }

    [Theory]
    [InlineData(PlayX, PlayY, TypeMode.Drink, "play")]
    [InlineData(DiyX, DiyY, TypeMode.DIY, "diy")]
    [InlineData(BuffetX, BuffetY, TypeMode.Buffet, "buffet")]
    public void A_mode_card_sets_the_mode_swaps_the_screens_clicks_and_asks_for_its_interstitial(float x, float y, TypeMode mode, string placement)
    {
        using var rig = new MenuRig();
        rig.Tap(x, y);
        // Buffet skips the selection and opens the drink at once, so this one flag turns around
        // the expected screens, play state and click record.
        bool buffet = mode == TypeMode.Buffet;
        Assert.Equal(mode, rig.Play.TypeMode);
        Assert.False(rig.Shown<PanelHome>());
        Assert.Equal(!buffet, rig.Shown<PanelSelectCocktail>());
        Assert.Equal(buffet, rig.Shown<PanelInGame>());
        // Buffet starts its drink before the click sound; the interstitial comes last.
        Assert.Equal(new[] { (buffet, 0) }, rig.Clicks);
        Assert.Equal(buffet, rig.Play._isPlay);
        Assert.Equal(1, rig.Logged($"Ads: interstitial \"{placement}\""));
        Assert.Equal(1, rig.Logged("Haptic: LightImpact"));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(10)]
    public void Eight_slots_take_the_first_cocktails_in_order_and_hide_the_rest(int cocktails)
    {
        // The array is made before the rig because the hook that fills it runs inside the rig's
        // constructor.
        var list = new CocktailInfoSO[cocktails];
        using var rig = new MenuRig(() =>
        {
            for (int i = 0; i < cocktails; i++)
            {
                list[i] = DataAsset.CreateInstance<CocktailInfoSO>("Cocktail" + i);
                list[i].WaterColors = new[] { Color.white };
                // A sprite of its own for each cocktail, so that Assert.Same can tell a slot
                // showing the wrong icon.
                list[i].Icon = new Sprite(new Texture2D(1, 1, new byte[4]), (0, 0, 1, 1), new Vector2(0.5f, 0.5f), name: "icon" + i);
            }
            CocktailConfig.I!._cocktailInfos = list;
            var select = UIManager.I!.Get<PanelSelectCocktail>();
            // Cut to eight so that the two rows fall on either side: 5 cocktails leave slots 5 to
            // 7 hidden, 10 leave two cocktails without a slot.
            select._uIItemCocktails = select._uIItemCocktails[..8];
        });
        rig.Tap(PlayX, PlayY);
        var slots = rig.Select._uIItemCocktails;
        for (int i = 0; i < 8; i++)
        {
            var slot = slots[i]!;
            if (i < cocktails)
            {
                Assert.Same(list[i], slot.InfoSO);
                Assert.Same(list[i].Icon, slot._imgIcon!.sprite);
                Assert.True(slot.gameObject.activeSelf);
            }
            else Assert.False(slot.gameObject.activeSelf, $"slot {i} of {cocktails} cocktails");
        }
        // With 5 cocktails Skip(8) yields nothing and this checks nothing; with 10 it checks the
        // last two.
        foreach (var beyond in list.Skip(8)) Assert.DoesNotContain(slots, s => s!.InfoSO == beyond);
    }

    [Fact]
    public void Pages_turn_by_drag_and_arrows_within_the_row_and_each_real_turn_asks_for_an_interstitial()
    {
        using var rig = new MenuRig();
        rig.Tap(DiyX, DiyY);
        var pages = rig.Pages;
        Assert.Equal(3, pages.pageCount);
        // A drag to the left turns to the next page; the slot it started on is not chosen.
        rig.Drag(SlotX + 400, SlotY, -320);
        Assert.Equal(1, pages.currentPage);
        Assert.False(rig.Play._isPlay);
        Assert.Equal(1, rig.Logged("\"change_page\""));
        // One page is 800 units wide and the content moves left, so page 1 stands at -800,
        // compared to one decimal.
        Assert.Equal(-800f, pages.content!.anchoredPosition.X, 1);
        rig.Tap(NextX, ArrowY);
        // The first tap reaches page 2, the last; the second finds the button disabled and must
        // not ask for an interstitial.
        rig.Tap(NextX, ArrowY);
        Assert.Equal(2, pages.currentPage);
        Assert.False(pages.nextButton!.interactable);
        rig.Drag(SlotX + 400, SlotY, -320);
        Assert.Equal(2, pages.currentPage);
        // Still 2: one for the first drag and one for the arrow. The drag past the end turned
        // nothing.
        Assert.Equal(2, rig.Logged("\"change_page\""));
        rig.Tap(PrevX, ArrowY);
        rig.Tap(PrevX, ArrowY);
        rig.Tap(PrevX, ArrowY);
        Assert.Equal(0, pages.currentPage);
        // Three taps back from page 2 make two real turns, so 2 + 2 = 4.
        Assert.Equal(4, rig.Logged("\"change_page\""));
        // Page changes are silent.
        Assert.Single(rig.Clicks);
    }

    [Fact]
    public void Back_on_selection_returns_home_with_a_click_and_no_interstitial()
    {
        using var rig = new MenuRig();
        rig.Tap(PlayX, PlayY);
        rig.Tap(BackX, BackY);
        Assert.True(rig.Shown<PanelHome>());
        Assert.False(rig.Shown<PanelSelectCocktail>());
        // The first click came before the "play" interstitial and the second after it, so the 1 is
        // left over from the way in, not asked for by Back.
        Assert.Equal(new[] { (false, 0), (false, 1) }, rig.Clicks);
        Assert.Equal(1, rig.Logged("Ads: interstitial"));
        Assert.Equal(2, rig.Logged("Haptic: LightImpact"));
    }

    [Theory]
    [InlineData(PlayX, PlayY, TypeMode.Drink)]
    [InlineData(DiyX, DiyY, TypeMode.DIY)]
    public void A_cocktail_starts_its_drink_and_asks_for_select_boba_before_the_click(float x, float y, TypeMode mode)
    {
        using var rig = new MenuRig();
        rig.Tap(x, y);
        rig.Tap(SlotX, SlotY);
        // SlotX and SlotY lie on the first slot, which holds the first cocktail.
        Assert.Same(CocktailConfig.I!.CocktailInfos[0], rig.Play.CocktailInfo);
        Assert.Equal(mode, rig.Play.TypeMode);
        Assert.True(rig.Play._isPlay);
        Assert.True(rig.Shown<PanelInGame>());
        Assert.False(rig.Shown<PanelSelectCocktail>());
        // The mode card's interstitial, then "select_boba", both before the slot's click.
        Assert.Equal((true, 2), rig.Clicks[^1]);
        Assert.Equal(1, rig.Logged("Ads: interstitial \"select_boba\""));

        // Back from the drink shows selection again, still filled, and the same slot starts a new drink.
        rig.Ui.Get<PanelInGame>().Back_OnClick();
        rig.Game.Run.RunSeconds(0.3);
        Assert.True(rig.Shown<PanelSelectCocktail>());
        Assert.False(rig.Play._isPlay);
        rig.Tap(SlotX, SlotY);
        Assert.True(rig.Play._isPlay);
        // The total since the rig was built: one for each of the two drinks started.
        Assert.Equal(2, rig.Logged("Ads: interstitial \"select_boba\""));
    }

    [Fact]
    public void Back_at_the_first_Buffet_step_reloads_the_scene_onto_home()
    {
        using var rig = new MenuRig();
        rig.Tap(BuffetX, BuffetY);
        // Kept because rig.Play will give another controller once the scene has been reloaded.
        var old = rig.Play;
        rig.Ui.Get<PanelInGame>().Back_OnClick();
        Assert.True(rig.Game.Run.RunUntil(() => GamePlayController.I is { } p && p != old && UIManager.I is { } ui
            && ui.Get<PanelHome>().gameObject.activeSelf, 3000), "the reload did not come back to home");
        Assert.False(rig.Play._isPlay);
        Assert.False(rig.Shown<PanelInGame>());
    }
}
