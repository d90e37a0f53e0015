using Fizzwell.Engine;

namespace Fizzwell.Game;

public class UIMenuManager : Behaviour
{
    public VoidEventChannelSO? _startNewGameEvent;

    public void StartGame_OnClick() => _startNewGameEvent?.RaiseEvent();
}

/// <summary>Marks a scene that can be started on its own while authoring; does nothing in the game.</summary>
public class EditorColdStartup : Behaviour { }
