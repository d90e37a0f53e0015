/*
 * Moves play between lobby, playing, won and lost, setting StateGame before raising the matching
 * channel so that listeners already read the new state. The ready channel calls InitGame, which
 * enters the lobby; StartGame begins the round, and GameWin or GameOver ends it. Coin and level
 * are not stored here: they are read from and written to the DataManager's save record on each
 * access.
 */
using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>The coarse state of play, announced on void channels, and the coin and level of the save record.</summary>
public class GamePlayManager : Singleton<GamePlayManager>
{
    [SerializeField] internal LoadEventChannelSO? _onLoadGamePlay;
    [SerializeField] internal GameSceneSO? _gameplaySceneSO;
    [SerializeField] internal VoidEventChannelSO? _onGameReady;
    [SerializeField] internal VoidEventChannelSO? _onGameInit;
    [SerializeField] internal VoidEventChannelSO? _onGameActive;
    [SerializeField] internal VoidEventChannelSO? _onGameReload;
    [SerializeField] internal VoidEventChannelSO? _onGameWin;
    [SerializeField] internal VoidEventChannelSO? _onGameLose;
    [SerializeField] internal VoidEventChannelSO? _onGameRevive;
    [SerializeField] internal VoidEventChannelSO? _onChangeCoin;
    [SerializeField] internal VoidEventChannelSO? _onGoToTestFW;

    public TypeStateGame StateGame = TypeStateGame.None;

    /// <summary>
    /// True from InitGame until Revive clears it; starting a round does not restore it.
    /// </summary>
    public bool IscanRevive { get; private set; }

    /// <summary>
    /// Reads 0 when there is no save record, and a write is then dropped without raising the change
    /// channel. With a record, each write raises it, even when the value is the same.
    /// </summary>
    public long COIN
    {
        get => Record?.Coin ?? 0;
        set
        {
            var record = Record;
            if (record == null) return;
            record.Coin = value;
            _onChangeCoin?.RaiseEvent();
        }
    }

    public int LEVEL
    {
        get => Record?.Level ?? 0;
        set
        {
            var record = Record;
            if (record != null) record.Level = value;
        }
    }

    // The coin and level boards ask every frame: say it once, again only after a manager came back.
    bool _missingDataReported;

    /// <summary>
    /// Looked up again on each access rather than cached, so a DataManager that appears later or is
    /// replaced is picked up.
    /// </summary>
    SaveData? Record
    {
        get
        {
            var data = DataManager.I;
            if (data != null) { _missingDataReported = false; return data.SaveData; }
            if (!_missingDataReported)
            {
                _missingDataReported = true;
                Log.Error("GamePlayManager: there is no DataManager holding the save record");
            }
            return null;
        }
    }

    protected override void OnEnable()
    {
        if (_onGameReady != null) _onGameReady.OnEventRaised += InitGame;
        else Log.Warning("GamePlayManager: no scene-ready channel is set, so the lobby is never entered");
    }

    protected override void OnDisable()
    {
        if (_onGameReady != null) _onGameReady.OnEventRaised -= InitGame;
    }

    public void InitGame()
    {
        IscanRevive = true;
        StateGame = TypeStateGame.Lobby;
        _onGameInit?.RaiseEvent();
    }

    public void StartGame()
    {
        StateGame = TypeStateGame.Playing;
        _onGameActive?.RaiseEvent();
    }

    public void GameWin()
    {
        // Only a running round can be won, so a repeated call, or one after a loss, neither raises
        // the level again nor announces a second result.
        if (StateGame != TypeStateGame.Playing) return;
        StateGame = TypeStateGame.GameWin;
        var record = Record;
        // Raised before the win is announced: after winning level 4, listeners already read LEVEL
        // as 5.
        if (record != null) record.Level += 1;
        _onGameWin?.RaiseEvent();
    }

    public void GameOver()
    {
        if (StateGame != TypeStateGame.Playing) return;
        StateGame = TypeStateGame.GameOver;
        _onGameLose?.RaiseEvent();
    }

    public void Revive()
    {
        // Revive puts the round back to Playing, so it can be won or lost again, and raises its
        // own channel instead of the one StartGame uses.
        IscanRevive = false;
        StateGame = TypeStateGame.Playing;
        _onGameRevive?.RaiseEvent();
    }

    public void ReloadGame()
    {
        if (_onLoadGamePlay == null) return;
        if (_gameplaySceneSO == null)
        {
            Log.Error("GamePlayManager: no gameplay scene is set, so the reload was not requested");
            return;
        }
        // The false asks for the reload without the loading screen.
        _onLoadGamePlay.RaiseEvent(_gameplaySceneSO, false);
    }
}
