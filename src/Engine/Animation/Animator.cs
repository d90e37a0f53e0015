namespace Fizzwell.Engine;

public enum AnimatorControllerParameterType { Int = 3, Trigger = 9 }

/// <summary>A parameter of an animator controller: a whole number or a trigger, with its starting value.</summary>
public sealed record AnimatorControllerParameter(string name, AnimatorControllerParameterType type, int defaultInt = 0);

/// <summary>Leaves the state machine it belongs to for another once its condition holds: a trigger set, or an integer equal to a value.</summary>
public sealed class AnimatorTransition
{
    public string destination = "";
    /// <summary>A trigger that fires the transition (and is used up by it).</summary>
    public string? trigger;
    /// <summary>An integer parameter that fires the transition while it equals <see cref="intEquals"/>.</summary>
    public string? intParameter;
    public int intEquals;
}

/// <summary>A state machine of a controller: its name, the behaviours attached to it and its ways out.</summary>
public sealed class AnimatorStateMachine
{
    public string name = "";
    public readonly List<StateMachineBehaviour> behaviours = new();
    public readonly List<AnimatorTransition> transitions = new();
    public int nameHash => Animator.StringToHash(name);
}

/// <summary>What an animator plays: its parameters and state machines; the first machine is where it starts.</summary>
public sealed class AnimatorController
{
    public string name = "";
    public readonly List<AnimatorControllerParameter> parameters = new();
    public readonly List<AnimatorStateMachine> stateMachines = new();
}

/// <summary>
/// Code attached to a state machine: hears the animator enter and leave it. Each animator runs its own
/// copies of a controller's behaviours, so one may keep state per animator.
/// </summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateMachineEnter(Animator animator, int stateMachinePathHash) { }
    public virtual void OnStateMachineExit(Animator animator, int stateMachinePathHash) { }

    internal StateMachineBehaviour CloneFor() => (StateMachineBehaviour)MemberwiseClone();
}

/// <summary>
/// Runs a controller: integer and trigger parameters, and a current state machine that moves on along
/// the first transition whose condition holds, once per frame; the behaviours of the machine left hear
/// the exit, those of the machine entered the enter. Disabled, it stands still; enabled again, it starts
/// over in the first machine.
/// </summary>
public sealed class Animator : Behaviour
{
    public AnimatorController? runtimeAnimatorController;

    readonly Dictionary<string, int> _ints = new();
    readonly HashSet<string> _triggers = new();
    HashSet<string>? _reported;
    // This animator's copies of the behaviours, per state machine.
    StateMachineBehaviour[][]? _behaviours;
    AnimatorController? _builtFor;
    int _current = -1;

    /// <summary>The state machine the animator is in, or null before its first frame.</summary>
    public string? CurrentStateMachine => _current >= 0 && runtimeAnimatorController != null ? runtimeAnimatorController.stateMachines[_current].name : null;

    public static int StringToHash(string name)
    {
        // FNV-1a: stable across runs, which string.GetHashCode is not.
        uint h = 2166136261;
        foreach (char c in name) { h ^= c; h *= 16777619; }
        return unchecked((int)h);
    }

    public void SetInteger(string name, int value) { if (Known(name, AnimatorControllerParameterType.Int)) _ints[name] = value; }
    public int GetInteger(string name) => Known(name, AnimatorControllerParameterType.Int) && _ints.TryGetValue(name, out int v) ? v : 0;
    public void SetTrigger(string name) { if (Known(name, AnimatorControllerParameterType.Trigger)) _triggers.Add(name); }
    public void ResetTrigger(string name) => _triggers.Remove(name);
    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    protected internal override void OnEnable() => _current = -1;

    protected internal override void Update()
    {
        var c = runtimeAnimatorController;
        if (c == null || c.stateMachines.Count == 0) return;
        Build(c);
        if (_current < 0 || _current >= c.stateMachines.Count)
        {
            Enter(0);
            return;
        }
        var transitions = c.stateMachines[_current].transitions;
        for (int i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            bool fire = t.trigger != null ? _triggers.Remove(t.trigger)
                : t.intParameter != null && _ints.TryGetValue(t.intParameter, out int v) && v == t.intEquals;
            if (!fire) continue;
            int to = IndexOf(c, t.destination);
            if (to < 0)
            {
                Report($"no state machine '{t.destination}'");
                return;
            }
            Exit(_current);
            Enter(to);
            return;
        }
    }

    void Build(AnimatorController c)
    {
        if (_builtFor == c && _behaviours != null && _behaviours.Length == c.stateMachines.Count) return;
        _builtFor = c;
        _behaviours = new StateMachineBehaviour[c.stateMachines.Count][];
        for (int i = 0; i < c.stateMachines.Count; i++)
        {
            var list = c.stateMachines[i].behaviours;
            var copies = new StateMachineBehaviour[list.Count];
            for (int k = 0; k < list.Count; k++) copies[k] = list[k].CloneFor();
            _behaviours[i] = copies;
        }
        foreach (var p in c.parameters)
            if (p.type == AnimatorControllerParameterType.Int && !_ints.ContainsKey(p.name)) _ints[p.name] = p.defaultInt;
    }

    void Enter(int index)
    {
        _current = index;
        int hash = runtimeAnimatorController!.stateMachines[index].nameHash;
        foreach (var b in _behaviours![index])
        {
            try { b.OnStateMachineEnter(this, hash); } catch (Exception e) { Log.Exception(e); }
        }
    }

    void Exit(int index)
    {
        int hash = runtimeAnimatorController!.stateMachines[index].nameHash;
        foreach (var b in _behaviours![index])
        {
            try { b.OnStateMachineExit(this, hash); } catch (Exception e) { Log.Exception(e); }
        }
    }

    static int IndexOf(AnimatorController c, string name)
    {
        for (int i = 0; i < c.stateMachines.Count; i++) if (c.stateMachines[i].name == name) return i;
        return -1;
    }

    bool Known(string name, AnimatorControllerParameterType type)
    {
        var c = runtimeAnimatorController;
        if (c == null) { Report("no controller"); return false; }
        Build(c);
        foreach (var p in c.parameters)
            if (p.name == name) return p.type == type || Report($"parameter '{name}' is not of type {type}");
        return Report($"parameter '{name}' does not exist");
    }

    bool Report(string what)
    {
        if ((_reported ??= new HashSet<string>()).Add(what)) Log.Warning($"Animator on '{gameObject.name}': {what}.");
        return false;
    }
}
