/*
 * Checks GamePlayManager's state flow, its coin and level properties, and its reload request.
 * Tests drive it through the scene-ready channel, its public methods and the cheat component, then
 * read the state, the save record and how often each outgoing channel was raised. A test that
 * needs a save record calls the rig's Data before Manager, while the last test starts without one
 * on purpose. Coin and level live in the DataManager's record, so their values are checked there
 * as well.
 */
using Fizzwell.Engine;

namespace Fizzwell.Game.Tests.Foundation;

public sealed class GamePlayManagerTests : IDisposable
{
    readonly FoundationRig _rig = new();
    /// <summary>
    /// The ready channel is the manager's input and the others are its outputs. Channel is static
    /// because a field initializer can't call an instance method.
    /// </summary>
    readonly VoidEventChannelSO _ready = Channel("SceneReady"), _init = Channel("GameInit"), _active = Channel("GameActive"),
        _win = Channel("GameWin"), _lose = Channel("GameLose"), _revive = Channel("GameRevive"), _coin = Channel("CoinChanged");
    readonly LoadEventChannelSO _load = DataAsset.CreateInstance<LoadEventChannelSO>("LoadGamePlay");
    readonly GameplaySO _gameplay = DataAsset.CreateInstance<GameplaySO>("GameplaySO");
    readonly Dictionary<VoidEventChannelSO, int> _raised = new();

    public void Dispose() => _rig.Dispose();

    static VoidEventChannelSO Channel(string name) => DataAsset.CreateInstance<VoidEventChannelSO>(name);

    /// <summary>
    /// A channel that was never raised has no entry, and that reads as zero.
    /// </summary>
    int Raised(VoidEventChannelSO c) => _raised.TryGetValue(c, out var n) ? n : 0;

    /// <summary>
    /// Subscribes the counters and builds the manager with its channels. The two flags leave the
    /// load channel or the scene null for the reload test. Call it once per test, because a second
    /// call would subscribe the counters again and double each count.
    /// </summary>
    GamePlayManager Manager(bool withLoadChannel = true, bool withScene = true)
    {
        // Each pass of the loop has its own c, so every handler counts its own channel. The ready
        // channel is left out because the tests raise it themselves.
        foreach (var c in new[] { _init, _active, _win, _lose, _revive, _coin })
            c.OnEventRaised += () => _raised[c] = Raised(c) + 1;
        var m = _rig.Build(() =>
        {
            var gpm = new GameObject("GamePlayManager").AddComponent<GamePlayManager>();
            gpm._onLoadGamePlay = withLoadChannel ? _load : null;
            gpm._gameplaySceneSO = withScene ? _gameplay : null;
            gpm._onGameReady = _ready;
            gpm._onGameInit = _init;
            gpm._onGameActive = _active;
            gpm._onGameWin = _win;
            gpm._onGameLose = _lose;
            gpm._onGameRevive = _revive;
            gpm._onChangeCoin = _coin;
            new GameObject("Cheat").AddComponent<GameCheat>();
            return gpm;
        });
        _rig.Run.Frame();
        return m;
    }

    /// <summary>
    /// The coin value 1L &lt;&lt; 33 is 8,589,934,592, too large for an int, so it survives only if
    /// it stays 64-bit through the file and the property. A second ready raises the init event
    /// again and leaves the state at Lobby.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Scene_ready_enters_the_lobby_with_coin_and_level_from_the_save_record(int readyRaises)
    {
        _rig.Data(new SaveData { Level = 7, Coin = 1L << 33 });
        var m = Manager();
        Assert.Equal(TypeStateGame.None, m.StateGame);
        Assert.False(m.IscanRevive);

        for (int i = 0; i < readyRaises; i++) { _ready.RaiseEvent(); _rig.Run.Frame(); }

        Assert.Equal(TypeStateGame.Lobby, m.StateGame);
        Assert.True(m.IscanRevive);
        Assert.Equal(readyRaises, Raised(_init));
        Assert.Equal(1L << 33, m.COIN);
        Assert.Equal(7, m.LEVEL);
    }

    /// <summary>
    /// Disabling must end the subscription to the ready channel: the raise then neither changes the
    /// state nor announces an init.
    /// </summary>
    [Fact]
    public void A_disabled_manager_no_longer_answers_scene_ready()
    {
        _rig.Data();
        var m = Manager();
        m.enabled = false;
        _ready.RaiseEvent();
        Assert.Equal(TypeStateGame.None, m.StateGame);
        Assert.Equal(0, Raised(_init));
    }

    // Steps: R scene ready, S StartGame, W GameWin, L GameOver, V Revive, w / l the cheat's win / lose.
    [Theory]
    [InlineData("RW", TypeStateGame.Lobby, 0, true)]
    [InlineData("RL", TypeStateGame.Lobby, 0, true)]
    [InlineData("Rw", TypeStateGame.Lobby, 0, true)]
    [InlineData("RSW", TypeStateGame.GameWin, 1, true)]
    [InlineData("RSWW", TypeStateGame.GameWin, 1, true)]
    [InlineData("RSWL", TypeStateGame.GameWin, 1, true)]
    [InlineData("RSL", TypeStateGame.GameOver, 0, true)]
    [InlineData("RSLW", TypeStateGame.GameOver, 0, true)]
    [InlineData("RSLVW", TypeStateGame.GameWin, 1, false)]
    [InlineData("RSWVW", TypeStateGame.GameWin, 2, false)]
    [InlineData("RV", TypeStateGame.Playing, 0, false)]
    [InlineData("Sw", TypeStateGame.GameWin, 1, false)]
    [InlineData("Sl", TypeStateGame.GameOver, 0, false)]
    [InlineData("RSWR", TypeStateGame.Lobby, 1, true)]
    public void Win_and_loss_act_only_while_playing(string steps, TypeStateGame state, int levelsGained, bool canRevive)
    {
        var data = _rig.Data(new SaveData { Level = 3 });
        var m = Manager();
        var cheat = EngineObject.FindFirstObjectByType<GameCheat>()!;
        int wins = 0, losses = 0;
        foreach (var step in steps)
        {
            // Read before the step runs, because a win or loss changes the state it depends on.
            var before = m.StateGame;
            switch (step)
            {
                case 'R': _ready.RaiseEvent(); break;
                case 'S': m.StartGame(); break;
                case 'W': m.GameWin(); break;
                case 'L': m.GameOver(); break;
                case 'V': m.Revive(); break;
                case 'w': cheat.OnCheatWin(); break;
                case 'l': cheat.OnCheatLose(); break;
            }
            // The expected count grows only if the game was being played when the step came, so a
            // second W in RSWW must raise no second win event.
            if (before == TypeStateGame.Playing && (step == 'W' || step == 'w')) wins++;
            if (before == TypeStateGame.Playing && (step == 'L' || step == 'l')) losses++;
            _rig.Run.Frame();
        }
        Assert.Equal(state, m.StateGame);
        Assert.Equal(3 + levelsGained, data.SaveData.Level);
        Assert.Equal(canRevive, m.IscanRevive);
        Assert.Equal(wins, Raised(_win));
        Assert.Equal(losses, Raised(_lose));
    }

    /// <summary>
    /// Writing the 50 already stored still announces, so listeners can't take the event as proof of
    /// a change. Adding 25 announces a second time and brings the record to 75.
    /// </summary>
    [Fact]
    public void Coin_writes_reach_the_record_and_always_announce_while_level_writes_stay_silent()
    {
        var data = _rig.Data(new SaveData { Coin = 50, Level = 2 });
        var m = Manager();

        m.COIN = 50;
        Assert.Equal(1, Raised(_coin));
        m.COIN += 25;
        Assert.Equal(2, Raised(_coin));
        Assert.Equal(75, data.SaveData.Coin);

        m.LEVEL = 9;
        Assert.Equal(9, data.SaveData.Level);
        Assert.Equal(2, Raised(_coin));
        // The other counters must all be zero, so neither a coin nor a level write raises any of
        // the game state events.
        Assert.Equal(0, Raised(_init) + Raised(_active) + Raised(_win) + Raised(_lose) + Raised(_revive));
    }

    /// <summary>
    /// With a channel and scene but no listener, the request is raised and the channel warns. When
    /// the channel or the scene is missing, nothing is asked, and the missing scene brings no
    /// warning from the channel either.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, 1, 0)]
    [InlineData(true, false, true, 0, 1)]
    [InlineData(false, true, true, 0, 0)]
    [InlineData(true, true, false, 0, 0)]
    public void Reload_asks_the_load_channel_for_the_gameplay_scene_without_a_loading_screen(
        bool channelSet, bool loaderListening, bool sceneSet, int requests, int nobodyWarnings)
    {
        _rig.Data();
        var m = Manager(channelSet, sceneSet);
        var asked = new List<(GameSceneSO Scene, bool ShowLoading)>();
        if (loaderListening) _load.OnLoadingRequested += (s, show) => asked.Add((s, show));

        m.ReloadGame();
        _rig.Run.Frame();

        Assert.Equal(requests, asked.Count);
        foreach (var (scene, show) in asked)
        {
            Assert.Same(_gameplay, scene);
            Assert.False(show);
        }
        Assert.Equal(nobodyWarnings, _rig.Logs.Count(LogLevel.Warning, LoadEventChannelSO.NobodyListeningWarning));
    }

    /// <summary>
    /// Thirty frames of reads and writes must leave one error, not one per access. Finding a
    /// DataManager ends that silence, so losing it later is reported once more and the total
    /// becomes 2.
    /// </summary>
    [Fact]
    public void Without_a_data_manager_coin_and_level_read_zero_and_the_missing_record_is_reported_once()
    {
        const string missing = "GamePlayManager: there is no DataManager holding the save record";
        var m = Manager();
        for (int frame = 0; frame < 30; frame++)
        {
            Assert.Equal(0, m.COIN + m.LEVEL);
            m.COIN = 5;
            _rig.Run.Frame();
        }
        Assert.Equal(1, _rig.Logs.Count(LogLevel.Error, missing));
        // The writes of 5 had no record to go to, so the coin event must stay silent.
        Assert.Equal(0, Raised(_coin));

        var data = _rig.Data(new SaveData { Coin = 3 });
        Assert.Equal(3, m.COIN);
        EngineObject.Destroy(data.gameObject);
        // Destroy takes effect at the end of the frame, so the record is still there until this
        // runs.
        _rig.Run.Frame();
        Assert.Equal(0, m.COIN); // lost again: said again, once
        Assert.Equal(0, m.LEVEL);
        Assert.Equal(2, _rig.Logs.Count(LogLevel.Error, missing));
    }
}
