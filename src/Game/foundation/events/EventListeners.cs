using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>Forwards a void channel to an event wired in the scene.</summary>
public class VoidEventListener : Behaviour
{
    public VoidEventChannelSO? _channel;
    public EngineEvent? OnEventRaised = new();

    protected override void OnEnable() { if (_channel != null) _channel.OnEventRaised += Respond; }
    protected override void OnDisable() { if (_channel != null) _channel.OnEventRaised -= Respond; }

    public void Respond() => OnEventRaised?.Invoke();
}

public class IntEvent : EngineEvent<int> { }

/// <summary>Forwards an integer channel to an event wired in the scene.</summary>
public class IntEventListener : Behaviour
{
    public IntEventChannelSO? _channel;
    public IntEvent? OnEventRaised = new();

    protected override void OnEnable() { if (_channel != null) _channel.OnEventRaised += Respond; }
    protected override void OnDisable() { if (_channel != null) _channel.OnEventRaised -= Respond; }

    public void Respond(int value) => OnEventRaised?.Invoke(value);
}
