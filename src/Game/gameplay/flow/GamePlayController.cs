using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.Storage;
using Fizzwell.Engine.Tasks;

namespace Fizzwell.Game;

/// <summary>
/// Runs a drink: sets up liquids, glass, pickers and toolbar by mode, shows the first-play tutorial,
/// fills the glass by itself in Drink mode, walks the Buffet steps, and leaves the drink. Every frame
/// of a drink the gravity follows the tilt; every 30th frame it checks for a full glass, a finished
/// drink and the first Buffet Next button.
/// </summary>
public class GamePlayController : Singleton<GamePlayController>
{
    /// <summary>
    /// Zero or missing means the tutorial has not been shown yet; Task_Init stores 1.
    /// </summary>
    public const string PrefIsFirstPlay = "IS_FIRST_PLAY";
    public const int TutorialMs = 3000;
    public const int AutoFillStartMs = 500;
    public const int AutoFillPourMs = 3000;
    public const int ToppingDropsTotal = 10;
    public const int ToppingEveryMs = 500;
    public const int CheckEveryFrames = 30;

    /// <summary>
    /// Full gravity in units per second squared; Update applies it along the tilt's direction.
    /// </summary>
    [SerializeField] internal float _gravity = 9.81f;
    [SerializeField] internal VoidEventChannelSO? _onGameReady;
    [SerializeField] internal FloatEventChannelSO? _onChangeMusicVolume;
    [SerializeField] internal bool _isTest;
    [SerializeField] internal TypeMode _typeGameTest;
    [SerializeField] internal CocktailInfoSO? _cocktailInfoSO;
    public TypeMode TypeMode { get; private set; } = TypeMode.DIY;
    /// <summary>
    /// Counts the Next presses of a Buffet drink: 0 while pouring, 1 while the belt runs, 2 when
    /// the steps are done.
    /// </summary>
    public int CurStep { get; private set; }
    /// <summary>
    /// False while waiting for the glass to fill, true while waiting for the liquid to be gone.
    /// Without the first phase, a glass that was never filled could count as drunk.
    /// </summary>
    internal bool _isCanCheckDrinkDone;
    internal bool _isPlay;
    /// <summary>
    /// Made by Task_AutoFill and null when there is nothing to cancel; whoever cancels it also
    /// disposes and clears it, because cancelling a disposed source throws.
    /// </summary>
    internal CancellationTokenSource? _cts;
    internal System.Random _random = new();
    // Counts drink starts, so an opening task knows whether its drink is still the one being made.
    int _drinkId;
    bool _warnedPanel;

    public CocktailInfoSO? CocktailInfo => _cocktailInfoSO;

    /// <summary>
    /// OnChangeGlass is a static event, so it must be left again in OnDisable; otherwise it would
    /// keep calling this controller after the scene is gone.
    /// </summary>
    protected override void OnEnable()
    {
        if (_onGameReady != null) _onGameReady.OnEventRaised += OnGameReady;
        else Log.Error($"{name}: GamePlayController._onGameReady is not set; nothing happens at scene ready.");
        GlassController.OnChangeGlass += OnChangeGlass;
    }

    protected override void OnDisable()
    {
        if (_onGameReady != null) _onGameReady.OnEventRaised -= OnGameReady;
        GlassController.OnChangeGlass -= OnChangeGlass;
    }

    // The automatic fill belongs to this scene's drink; whatever removes the scene ends it.
    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_cts == null) return;
        _cts.Cancel();
        _cts.Dispose();
        _cts = null;
    }

    /// <summary>
    /// Call this before Init. Update and Task_Init read the mode live, so a change in the middle of
    /// a drink would mix the rules of two modes.
    /// </summary>
    public void SelectMode(TypeMode typeMode) => TypeMode = typeMode;

    /// <summary>
    /// A test run goes straight into a drink in the inspector's mode; a normal run only sets up
    /// adverts and music and leaves the start to the player's choice.
    /// </summary>
    public void OnGameReady()
    {
        if (_isTest)
        {
            TypeMode = _typeGameTest;
            Init();
            return;
        }
        var ads = AdsManager.instance;
        ads?.ShowBanner();
        ads?.CooldownAdsIngame();
        SetMusic(1f);
    }

    /// <summary>
    /// Sets every part up for a new drink, skipping absent ones so that the rest still starts. The
    /// mode and cocktail must already be stored. _drinkId rises before Task_Init is called, since
    /// that task copies the number at once to recognise its own drink later.
    /// </summary>
    public void Init()
    {
        _isPlay = true;
        _drinkId++;
        SetMusic(0.75f);
        CurStep = 0;
        var panel = InGame();
        var water = WaterController.I;
        if (water == null) Log.Error("GamePlayController: no WaterController in the loaded scenes; the drink has no liquids.");
        TypeGlass glass;
        if (TypeMode == TypeMode.Buffet)
        {
            water?.InitAll();
            // The upper bound is exclusive, so this picks Glass_1 to Glass_8; Glass_0 comes into a
            // Buffet drink only by a later change of glass.
            glass = (TypeGlass)_random.Next(1, 9);
        }
        else
        {
            var cocktail = _cocktailInfoSO;
            if (cocktail == null)
            {
                Log.Error($"GamePlayController: no cocktail is chosen for {TypeMode} mode; the drink starts in the plain glass without liquids.");
                water?.Init(Array.Empty<Color>());
                glass = TypeGlass.Glass_0;
            }
            else
            {
                water?.Init(cocktail.WaterColors);
                // Drink mode offers just the cocktail's own toppings, while DIY offers the whole
                // catalogue.
                var toppings = TypeMode == TypeMode.Drink ? cocktail.Toppings : AllToppings();
                panel?.UIToppingBoard?.InitUI(toppings ?? Array.Empty<TypeTopping>());
                glass = cocktail.Glass;
            }
        }
        Log.Debug($"{TypeMode} drink started in {glass}" + (TypeMode == TypeMode.Buffet ? "" : $" ({_cocktailInfoSO?.name ?? "no cocktail"})"));
        var glassController = GlassController.I;
        if (glassController != null) glassController.Init(glass);
        else Log.Error("GamePlayController: no GlassController in the loaded scenes; the drink has no glass.");
        var glasses = GlassConfig.I;
        if (glasses != null) panel?.UIGlassBoard?.InitUI(glasses.GetAll());
        var straws = StrawsConfig.I;
        if (straws != null) panel?.UIStrawsBoard?.InitUI(straws.GetAll());
        panel?.InitMode(TypeMode);
        Task_Init().Forget();
        var ads = AdsManager.instance;
        ads?.HideBanner();
        ads?.StopCooldownAdsIngame();
    }

    public async Task Task_Init()
    {
        int drink = _drinkId;
        if (Prefs.GetInt(PrefIsFirstPlay, 0) == 0)
        {
            Prefs.SetInt(PrefIsFirstPlay, 1);
            Prefs.Save();
            var panel = InGame();
            panel?.SetActiveTutorial(true);
            // The tutorial runs its time out whatever the player does meanwhile.
            await FrameTask.Delay(TutorialMs);
            // A reload during the tutorial took this controller and its panel: the new scene is not ours to touch.
            if (!IsAlive) return;
            if (panel != null && panel.IsAlive) panel.SetActiveTutorial(false);
            // Left or replaced during the tutorial: that drink's fill is not started, and a newer drink has its own.
            if (!_isPlay || drink != _drinkId) return;
        }
        if (TypeMode == TypeMode.Drink) Task_AutoFill().Forget();
    }

    /// <summary>
    /// Pours for a while, then drops the cocktail's toppings one at a time. With 3 pour buttons the
    /// pour wait is 1000 ms; with 3 toppings each is dropped 3 times, 500 ms apart, so the drops
    /// take about 4.5 seconds.
    /// </summary>
    public async Task Task_AutoFill()
    {
        _cts?.Dispose();
        _cts = new CancellationTokenSource();
        var water = WaterController.I;
        await FrameTask.Delay(AutoFillStartMs, cancellationToken: Token());
        water?.AutoSpawn();
        int n = water?.GetWaterCount() ?? 0;
        // With no pour button there is nothing to share the pour time with: it is not waited for.
        if (n > 0) await FrameTask.Delay(PourMs(n), cancellationToken: Token());
        water?.StopSpawn();
        var toppings = _cocktailInfoSO?.Toppings ?? Array.Empty<TypeTopping>();
        // The division rounds down: 4 toppings give 2 each, 8 drops in all, and more than 10
        // toppings give 0, so none is dropped.
        int k = DropsPerTopping(toppings.Length);
        for (int i = 0; i < toppings.Length; i++)
            for (int j = 0; j < k; j++)
            {
                var spawner = ToppingController.I;
                if (spawner != null) spawner.Spawn(toppings[i]);
                else Log.Error($"GamePlayController: no ToppingController in the loaded scenes; topping {toppings[i]} is not dropped.");
                await FrameTask.Delay(ToppingEveryMs, cancellationToken: Token());
            }
    }

    /// <summary>The pour time of each automatic fill, shared among its colours.</summary>
    public static int PourMs(int pourButtons) => (int)((float)AutoFillPourMs / pourButtons);

    /// <summary>How many of each cocktail topping the automatic fill drops.</summary>
    public static int DropsPerTopping(int toppings) => toppings <= 0 ? 0 : (int)((float)ToppingDropsTotal / toppings);

    // Each wait takes the source that is current when it begins.
    CancellationToken Token() => _cts?.Token ?? CancellationToken.None;

    public void SelectCocktail(CocktailInfoSO levelInfoSO)
    {
        var ui = UIManager.I;
        ui?.Hide<PanelSelectCocktail>();
        ui?.Show<PanelInGame>();
        _cocktailInfoSO = levelInfoSO;
        Init();
        AdsManager.instance?.ShowAdUnit(null, "select_boba", false);
    }

    public void BackToSelect()
    {
        if (_cts != null)
        {
            _cts.Cancel();
            _cts.Dispose();
            _cts = null;
        }
        _isPlay = false;
        SetMusic(1f);
        _isCanCheckDrinkDone = false;
        ToppingController.I?.ClearTopping();
        WaterController.I?.RemoveWater();
        // The menus are drawn over the stage: the empty glass would show through behind them.
        GlassController.I?.HideGlass();
        var ui = UIManager.I;
        ui?.Hide<PanelInGame>();
        ui?.Show<PanelSelectCocktail>();
        var ads = AdsManager.instance;
        ads?.ShowBanner();
        ads?.CooldownAdsIngame();
    }

    /// <summary>
    /// Works from the step being left: the first call starts the belt, the second stops it and ends
    /// the steps, and further calls only raise the counter.
    /// </summary>
    public void NextStep()
    {
        int s = CurStep;
        CurStep = s + 1;
        Log.Debug($"Buffet step {CurStep}");
        var glass = GlassController.I;
        // A missing glass is treated like Glass_0: the camera stays where it is and the belt runs
        // at its lower height.
        bool glassZero = glass == null || glass.CurGlass == TypeGlass.Glass_0;
        var panel = InGame();
        if (s == 0)
        {
            if (glass != null) WaterController.I?.SetParentWater(glass.transform);
            if (!glassZero) Camera(6.75f, 0.5f);
            ConveyorController.I?.StartConveyor(glassZero);
            panel?.SetActiveBtnGlass(false);
            panel?.SetActiveTittleSelectTopping(true);
        }
        else if (s == 1)
        {
            if (!glassZero) Camera(5f, 0f);
            ConveyorController.I?.StopConveyor();
            panel?.ShowHideBtnWhenDoneAllStep(false);
            panel?.SetActiveTittleSelectTopping(false);
        }
    }

    public void ResetGame()
    {
        CurStep = 0;
        var panel = InGame();
        // Neither step's Next may stay pressable: at pouring, Next 1 would jump to the belt.
        panel?.SetActiveBtnNext(false, 0);
        panel?.SetActiveBtnNext(false, 1);
        panel?.SetActiveBtnGlass(true);
        var glass = GlassController.I;
        glass?.ModeUp();
        if (glass != null && glass.CurGlass != TypeGlass.Glass_0) Camera(5f, 0f);
        ConveyorController.I?.StopConveyor();
        panel?.ShowHideBtnWhenDoneAllStep(true);
        panel?.SetActiveTittleSelectTopping(false);
    }

    public void ReloadGame()
    {
        if (_cts != null)
        {
            // A second reload before the scene is replaced finds nothing left to cancel.
            _cts.Cancel();
            _cts.Dispose();
            _cts = null;
        }
        var manager = GamePlayManager.I;
        if (manager != null) manager.ReloadGame();
        else Log.Error("GamePlayController: no GamePlayManager in the loaded scenes; the gameplay scene is not reloaded.");
    }

    /// <summary>
    /// Changing the glass also clears the liquid; were the flag left true, that clearing could pass
    /// for a finished drink.
    /// </summary>
    public void OnChangeGlass() => _isCanCheckDrinkDone = false;

    protected override void Update()
    {
        if (!_isPlay) return;
        Physics2D.gravity = Gravity(Tilt(), _gravity);
        if (Time.frameCount % CheckEveryFrames != 0) return;
        var glass = GlassController.I;
        if (_isCanCheckDrinkDone)
        {
            var water = WaterController.I;
            if (water != null && water.IsClearAll()) DrinkDone();
        }
        else if (glass != null && glass.IsFillIn())
        {
            _isCanCheckDrinkDone = true;
            // The automatic fill stops at the brim instead of spilling over it; it still waits out its pour time.
            if (TypeMode == TypeMode.Drink) WaterController.I?.StopSpawn();
        }
        if (TypeMode == TypeMode.Buffet && CurStep == 0 && glass != null && glass.IsFillIn())
            InGame()?.SetActiveBtnNext(true, 0);
    }

    /// <summary>The tilt's direction at full strength; a tilt of length 1e-5 or less gives none.</summary>
    public static Vector2 Gravity(Vector2 tilt, float strength)
    {
        // Just the direction counts: a tilt of (0, -0.5) at strength 9.81 gives (0, -9.81), the
        // same as a tilt of (0, -1). The length test avoids dividing by zero when the phone lies
        // flat, where gravity becomes zero.
        float length = tilt.Length();
        var n = length > 1e-5f ? tilt / length : Vector2.Zero;
        return new Vector2(n.X * strength, n.Y * strength);
    }

    bool _ratingWarned;

    void DrinkDone()
    {
        Static.CountDrinkBobaDone += 1;
        _isCanCheckDrinkDone = false;
        Log.Info($"Drink done ({Static.CountDrinkBobaDone} since launch)");
        SoundManager.I?.PlaySFX(TypeSound.SFX_DrinkDone);
        InGame()?.ShowUI();
        bool rating = PanelRating.Find(ref _ratingWarned)?.CheckShow() ?? false;
        if (!rating && Static.CountDrinkBobaDone % 2 == 0)
            AdsManager.instance?.ShowAdUnit(null, "drink_done", false);
        AdsManager.IsDrinkDone = true;
    }

    static Vector2 Tilt()
    {
        var tilt = AccelerationController.I;
        return tilt != null ? tilt.GetAccleration() : AccelerationController.Upright;
    }

    static TypeTopping[] AllToppings()
    {
        var config = ToppingConfig.I;
        if (config != null) return config.GetAllTypes();
        Log.Error("GamePlayController: no ToppingConfig in the loaded scenes; the topping picker stays empty.");
        return Array.Empty<TypeTopping>();
    }

    /// <summary>
    /// Scales the player's stored volume without changing it: a setting of 0.8 plays at 0.6 during
    /// a drink, where the share is 0.75. Without a save record the setting counts as 1.
    /// </summary>
    void SetMusic(float share)
    {
        var data = DataManager.I;
        float volume = data != null ? data.SaveData.MusicVolume : 1f;
        _onChangeMusicVolume?.RaiseEvent(volume * share);
    }

    PanelInGame? InGame() => PanelInGame.Find(ref _warnedPanel);

    static void Camera(float size, float y)
    {
        var cam = CameraManager.I;
        if (cam == null) { Log.Warning("GamePlayController: no CameraManager in the loaded scenes; the camera stays."); return; }
        cam.DoZoom(size, 0.5f);
        cam.DoMoveY(y, 0.5f);
    }
}
