using System.Globalization;
using Fizzwell.Content;
using Fizzwell.Content.Audio;
using Fizzwell.Content.Scenes;
using Fizzwell.Engine;
using Fizzwell.Engine.Storage;
using Fizzwell.Game;
using Fizzwell.Platform.Tilt;

namespace Fizzwell.Bench;

public static partial class LiquidBench
{
    const double TiltLimitSeconds = 30.0;
    const double FillLimitSeconds = 20.0;
    const string DrinkCocktailName = "Berry Blast";

    /// <summary>
    /// A drink in Drink mode as the game plays one: the game's scenes in place of the liquid stage, a
    /// three-colour cocktail of the catalogue picked through the play controller, its
    /// automatic fill with the toppings, then the phone rolled over until the drink-done check fires.
    /// </summary>
    internal static List<PhaseResult> DrinkMode(Runtime rt, TextWriter output)
    {
        var results = new List<PhaseResult>();
        // A returning player's preferences, kept in memory: the tutorial is seen and the player's own file is left alone.
        // The save record the managers load and write goes to a folder of the bench's own.
        using var sandbox = new BenchSandbox(rt, "bench");
        Prefs.SetInt(GamePlayController.PrefIsFirstPlay, 1);
        var phone = new RollingPhone();
        rt.InputStages.Add(phone);
        try
        {
            if (!LoadGameplay(rt)) { output.WriteLine("drink: the gameplay scene did not load"); return results; }
            var play = GamePlayController.I;
            var cocktail = DrinkCocktail();
            if (play == null || cocktail == null)
            {
                output.WriteLine($"drink: {(play == null ? "no play controller in the gameplay scene" : "no three-colour cocktail in the catalogue")}");
                return results;
            }
            var probe = Probe.Create();
            // The same topping drops every run, so the fill's outcome depends on the frames, not on the dice.
            var toppingController = ToppingController.I;
            if (toppingController != null) toppingController._random = new Random(7);
            // Whatever the game opens on, a drink already under way is left first, as the Back button does.
            if (play._isPlay) play.BackToSelect();
            Frames(rt, 2);

            play.SelectMode(TypeMode.Drink);
            play.SelectCocktail(cocktail);
            var water = WaterController.I;
            var spawners = new List<Pourix_Spawner>();
            foreach (var b in water?.WaterSpawners ?? Array.Empty<WaterSpawner>())
                if (b.Alive() && b.Spawner != null) spawners.Add(b.Spawner);
            int toppings = cocktail.Toppings?.Length ?? 0;
            // The fill's own schedule: the start delay, the pour shared among the colours, every topping drop and its wait.
            double fillSeconds = (GamePlayController.AutoFillStartMs
                + (spawners.Count > 0 ? GamePlayController.PourMs(spawners.Count) : 0)
                + GamePlayController.DropsPerTopping(toppings) * toppings * GamePlayController.ToppingEveryMs) / 1000.0;

            var fill = new Sampler(rt, probe);
            double start = rt.Time.time;
            while (!rt.App.quitRequested && rt.Time.time < start + FillLimitSeconds
                   && (rt.Time.time < start + fillSeconds || !play._isCanCheckDrinkDone))
                fill.Frame();
            int poured = CountActive(spawners);
            results.Add(fill.Result("drink autofill", poured));
            bool full = play._isCanCheckDrinkDone;
            int dropped = 0;
            if (toppingController != null) foreach (var t in toppingController._toppings) if (t.Alive()) dropped++;

            int doneBefore = Static.CountDrinkBobaDone;
            phone.Rolling = true;
            var tilt = new Sampler(rt, probe);
            double tiltStart = rt.Time.time;
            while (!rt.App.quitRequested && rt.Time.time < tiltStart + TiltLimitSeconds && Static.CountDrinkBobaDone == doneBefore)
                tilt.Frame();
            double tiltSeconds = rt.Time.time - tiltStart;
            phone.Rolling = false;
            results.Add(tilt.Result("drink tilt out", CountActive(spawners)));

            output.WriteLine($"drink: {cocktail.name} in Drink mode, {poured} drops poured and {dropped} toppings dropped, the glass {(full ? "found full" : "never found full")}");
            if (Static.CountDrinkBobaDone != doneBefore) output.WriteLine($"drink: \"Drink done\" came after {tiltSeconds:F1} s of tilt");
            else output.WriteLine($"drink: no \"Drink done\" within {TiltLimitSeconds:F0} s of tilt, {CountActive(spawners)} drops still out{FirstLeft(spawners)}");
            return results;
        }
        finally
        {
            rt.InputStages.Remove(phone);
        }
    }

    /// <summary>Where the first drop still out lies, for a drink that never finished.</summary>
    static string FirstLeft(List<Pourix_Spawner> spawners)
    {
        foreach (var s in spawners)
            foreach (var p in s.WaterDropsObjects ?? Array.Empty<MetaballParticleClass>())
                if (p.Alive() && p.Active)
                    return string.Create(CultureInfo.InvariantCulture, $", the first at ({p.transform.position.X:F2}, {p.transform.position.Y:F2})");
        return "";
    }

    /// <summary>
    /// The game's three scenes in place of the liquid stage (the persistent managers, game common and
    /// gameplay, its sounds rendered afresh), then scene ready as the scene loader raises it.
    /// </summary>
    static bool LoadGameplay(Runtime rt)
    {
        var assets = new GameAssets();
        var art = new ArtLibrary();
        var audio = new AudioAssets(assets.MasterVolume, assets.MusicVolume, assets.SfxVolume);
        var registry = rt.Scenes.Registry;
        int managers = registry.Register(GameAssets.PersistentManagersScene, s => PersistentManagersScene.Build(s, assets, art, audio));
        registry.Register(GameAssets.GameCommonScene, s => GameCommonScene.Build(s, assets, audio));
        registry.Register(GameAssets.GameplayScene, s => GameplayScene.Build(s, assets, art));
        // Loading the managers alone unloads the liquid stage and everything the earlier phases made.
        rt.Scenes.LoadScene(managers);
        rt.Scenes.LoadSceneAsync(GameAssets.GameCommonScene);
        var op = rt.Scenes.LoadSceneAsync(GameAssets.GameplayScene);
        for (int i = 0; i < 600 && !op.isDone && !rt.App.quitRequested; i++) TimedTick(rt);
        if (op.scene == null) return false;
        rt.Scenes.SetActiveScene(op.scene);
        assets.SceneReady.RaiseEvent();
        Frames(rt, 2);
        return true;
    }

    /// <summary>
    /// The drink's cocktail: Berry Blast, the one the bench's figures have been measured with, else the
    /// first cocktail of three colours.
    /// </summary>
    static CocktailInfoSO? DrinkCocktail()
    {
        var config = CocktailConfig.I;
        if (config == null) return null;
        CocktailInfoSO? first = null;
        foreach (var c in config.CocktailInfos)
        {
            if (c == null || c.WaterColors == null || c.WaterColors.Length != 3) continue;
            if (c.name == DrinkCocktailName) return c;
            first ??= c;
        }
        return first;
    }

    /// <summary>
    /// The virtual phone the game's window uses, turned by its keys as a player would: Left held rolls it
    /// upside down and keeps it there; every few seconds a short press of Right rocks it back to its side
    /// and Left rolls it over again, so that the last drops held by a lid or a rim run out. A key is
    /// down all the while: a phone let go stands up by itself.
    /// </summary>
    sealed class RollingPhone : IInputStage
    {
        const float OverSeconds = 3f, BackSeconds = 0.75f, CycleSeconds = OverSeconds + BackSeconds;
        readonly VirtualPhone _phone = new();
        float _t;
        bool _rolling;

        public bool Rolling
        {
            get => _rolling;
            set { _rolling = value; _t = 0f; }
        }

        public void Process(InputState input, float unscaledDeltaTime)
        {
            float inCycle = _t % CycleSeconds;
            input.SetKey((int)KeyCode.Left, _rolling && inCycle < OverSeconds);
            input.SetKey((int)KeyCode.Right, _rolling && inCycle >= OverSeconds && inCycle < OverSeconds + BackSeconds);
            if (_rolling) _t += unscaledDeltaTime;
            _phone.Update(input, unscaledDeltaTime);
            input.Acceleration = _phone.Acceleration;
        }
    }
}
