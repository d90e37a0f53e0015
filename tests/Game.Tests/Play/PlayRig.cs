using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.Storage;

namespace Fizzwell.Game.Tests.Play;

/// <summary>
/// The whole game on the headless frame loop, run to the home screen and on into a DIY drink of the
/// catalogue's first cocktail (the screens swapped as home and selection swap them, without their
/// click sounds), with fresh preferences (the tutorial already seen unless asked), no rating prompt
/// and a tilt fed through the backend's input like the window's.
/// </summary>
public sealed class PlayRig : IDisposable
{
    public readonly GameFixture Game;
    public Vector3 Tilt = new(0, -1, 0);

    public PlayRig(bool firstPlay = false, bool ratingPrompt = false)
    {
        Prefs.Current = new Preferences(null);
        if (!firstPlay) Prefs.SetInt(GamePlayController.PrefIsFirstPlay, 1);
        if (!ratingPrompt) Prefs.SetInt(PanelRating.PrefIsShowRate, 1);
        Static.CountDrinkBobaDone = 0;
        Game = new GameFixture();
        Game.Run.Backend.InputFeeder = s => s.Acceleration = Tilt;
        Game.UntilSceneReady();
        Assert.True(UIManager.I!.Get<PanelHome>().isActiveAndEnabled, "the gameplay scene did not start on the home screen");
        UIManager.I!.Hide<PanelHome>();
        Play.SelectMode(TypeMode.DIY);
        Play.SelectCocktail(CocktailConfig.I!.CocktailInfos[0]);
        Game.Run.Frame();
    }

    public HeadlessRunnerRef Run => new(Game);
    public GamePlayController Play => GamePlayController.I!;
    public PanelInGame Panel => UIManager.I!.Get<PanelInGame>();
    public WaterController Water => WaterController.I!;
    public GlassController Glass => GlassController.I!;
    public ToppingController Toppings => ToppingController.I!;
    public double Now => Game.Now;
    public int FrameCount => Game.Run.Runtime.Time.frameCount;

    public static CocktailInfoSO Cocktail(int colours, params TypeTopping[] toppings)
    {
        var c = DataAsset.CreateInstance<CocktailInfoSO>($"Test{colours}x{toppings.Length}");
        c.WaterColors = new Color[colours];
        for (int i = 0; i < colours; i++) c.WaterColors[i] = new Color(0.9f - 0.1f * i, 0.3f + 0.08f * i, 0.2f + 0.1f * i, 1f);
        c.Toppings = toppings;
        c.Glass = TypeGlass.Glass_1;
        return c;
    }

    public static TypeTopping[] ToppingTypes(int n)
    {
        var all = Enum.GetValues<TypeTopping>();
        var t = new TypeTopping[n];
        for (int i = 0; i < n; i++) t[i] = all[i % all.Length];
        return t;
    }

    /// <summary>Starts <paramref name="cocktail"/> in <paramref name="mode"/> the way a pick on the selection screen does.</summary>
    public void Start(TypeMode mode, CocktailInfoSO? cocktail = null)
    {
        Play.SelectMode(mode);
        if (mode == TypeMode.Buffet) Play.Init();
        else Play.SelectCocktail(cocktail ?? Cocktail(2));
    }

    public bool AnyPouring()
    {
        var all = Water.WaterSpawners;
        if (all == null) return false;
        foreach (var w in all) if (w.Alive() && w.Spawner != null && w.Spawner.IsSpawning) return true;
        return false;
    }

    /// <summary>Pours every colour until a check finds the glass full.</summary>
    public void FillGlass()
    {
        Water.AutoSpawn();
        Assert.True(Game.Run.RunUntil(() => Play._isCanCheckDrinkDone, 1200), "the glass was never found full");
        Water.StopSpawn();
    }

    /// <summary>Runs frames until the frame counter is <paramref name="mod"/> past a multiple of 30.</summary>
    public void ToFrameMod(int mod)
    {
        while (FrameCount % GamePlayController.CheckEveryFrames != mod) Game.Run.Frame();
    }

    public int Logged(string fragment) => Game.Logged(fragment);

    public void Dispose()
    {
        Game.Dispose();
        Prefs.Current = new Preferences(null);
    }
}

public readonly struct HeadlessRunnerRef
{
    readonly GameFixture _g;
    public HeadlessRunnerRef(GameFixture g) { _g = g; }
    public void Frame(int n = 1) => _g.Run.Frame(n);
    public void Seconds(double s) => _g.Run.RunSeconds(s);
    public bool Until(Func<bool> c, int max = 10000) => _g.Run.RunUntil(c, max);
}
