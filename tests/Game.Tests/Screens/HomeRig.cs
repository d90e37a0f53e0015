/*
 * Builds the game on a headless loop and runs it until its scene is ready, so a test starts at the
 * home screen. The constructor keeps an order: preferences, service settings, fixture, the
 * caller's hook, then the launch.
 */
using Fizzwell.Engine.Storage;
using Fizzwell.Platform.Services;

namespace Fizzwell.Game.Tests.Screens;

/// <summary>The whole game on the headless frame loop, run to its home screen, with fresh preferences.</summary>
public sealed class HomeRig : IDisposable
{
    public readonly GameFixture Game;

    public HomeRig(Action<ServiceSettings>? settings = null, Action<GameFixture>? beforeLaunch = null)
    {
        // Prefs.Current is static, so it is replaced before the game is built and again on
        // disposal, keeping one test's values from the next.
        Prefs.Current = new Preferences(null);
        Prefs.SetInt(GamePlayController.PrefIsFirstPlay, 1);
        var s = new ServiceSettings { Network = NetworkMode.Online, AdInitDelay = 0.2, AdLoadDelay = 0.5, FetchDelay = 0.2 };
        settings?.Invoke(s);
        Game = new GameFixture(launch: false, services: s);
        beforeLaunch?.Invoke(Game);
        Game.Setup.Launch(Game.Run.Runtime);
        Game.UntilSceneReady();
    }

    public UIManager Ui => UIManager.I!;
    public T Panel<T>() where T : PanelBase => Ui.Get<T>();
    public T Find<T>() where T : Engine.Component
    {
        var all = new List<T>();
        Ui.gameObject.GetComponentsInChildren(all, includeInactive: true);
        // Throws unless exactly one match exists; hidden objects count too.
        return all.Single();
    }

    public int Logged(string fragment) => Game.Logged(fragment);

    public void Dispose()
    {
        Game.Dispose();
        Prefs.Current = new Preferences(null);
    }
}
