namespace Fizzwell.Engine.UI;

/// <summary>
/// A list of listeners wired like an editor event. Persistent listeners are the calls a scene
/// builder wires (what the editor stores): a copy of the object gets them too, each call that
/// targets a component of the copied tree retargeted to the copy's component. Listeners added at
/// run time stay with the original. Persistent calls run first. Adding or removing copies the
/// list, so invoking allocates nothing and a listener may add or remove listeners while it runs.
/// </summary>
public sealed class UIEvent : IPersistentCalls
{
    Action[] _listeners = Array.Empty<Action>();
    Action[] _persistent = Array.Empty<Action>();

    public int ListenerCount => _listeners.Length;
    public int GetPersistentEventCount() => _persistent.Length;

    public void AddListener(Action listener)
    {
        if (listener != null) _listeners = PersistentCalls.Append(_listeners, listener);
    }

    /// <summary>A call stored with the object, such as a button bound to a method of a component.</summary>
    public void AddPersistentListener(Action call)
    {
        if (call != null) _persistent = PersistentCalls.Append(_persistent, call);
    }

    public void RemoveListener(Action listener) => _listeners = PersistentCalls.Remove(_listeners, listener);

    /// <summary>Removes the listeners added at run time; persistent ones stay, as in the editor.</summary>
    public void RemoveAllListeners() => _listeners = Array.Empty<Action>();

    public void Invoke()
    {
        var stored = _persistent;
        for (int i = 0; i < stored.Length; i++)
        {
            try { stored[i](); } catch (Exception e) { Log.Exception(e); }
        }
        var list = _listeners;
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](); } catch (Exception e) { Log.Exception(e); }
        }
    }

    void IPersistentCalls.CopyPersistentFrom(object source, Func<object, object?> remap)
        => _persistent = PersistentCalls.Retarget(((UIEvent)source)._persistent, remap);
}

/// <summary>An editor-style event with one argument; a persistent call may ignore the argument.</summary>
public sealed class UIEvent<T> : IPersistentCalls
{
    Action<T>[] _listeners = Array.Empty<Action<T>>();
    // Action<T> or Action: the editor binds methods with or without the event's argument.
    Delegate[] _persistent = Array.Empty<Delegate>();

    public int ListenerCount => _listeners.Length;
    public int GetPersistentEventCount() => _persistent.Length;

    public void AddListener(Action<T> listener)
    {
        if (listener != null) _listeners = PersistentCalls.Append(_listeners, listener);
    }

    public void AddPersistentListener(Action<T> call)
    {
        if (call != null) _persistent = PersistentCalls.Append(_persistent, (Delegate)call);
    }

    public void AddPersistentListener(Action call)
    {
        if (call != null) _persistent = PersistentCalls.Append(_persistent, (Delegate)call);
    }

    public void RemoveListener(Action<T> listener) => _listeners = PersistentCalls.Remove(_listeners, listener);

    /// <summary>Removes the listeners added at run time; persistent ones stay, as in the editor.</summary>
    public void RemoveAllListeners() => _listeners = Array.Empty<Action<T>>();

    public void Invoke(T value)
    {
        var stored = _persistent;
        for (int i = 0; i < stored.Length; i++)
        {
            try
            {
                if (stored[i] is Action<T> withArg) withArg(value);
                else ((Action)stored[i])();
            }
            catch (Exception e) { Log.Exception(e); }
        }
        var list = _listeners;
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](value); } catch (Exception e) { Log.Exception(e); }
        }
    }

    void IPersistentCalls.CopyPersistentFrom(object source, Func<object, object?> remap)
        => _persistent = PersistentCalls.Retarget(((UIEvent<T>)source)._persistent, remap);
}

/// <summary>An event whose persistent calls a copy of its object takes over (see <see cref="Templates.Instantiate(GameObject, Transform?, bool)"/>).</summary>
internal interface IPersistentCalls
{
    /// <summary>Takes the source's persistent calls; <paramref name="remap"/> gives the copy of a target, or null when it was not copied.</summary>
    void CopyPersistentFrom(object source, Func<object, object?> remap);
}

internal static class PersistentCalls
{
    public static TD[] Append<TD>(TD[] list, TD item)
    {
        var next = new TD[list.Length + 1];
        list.CopyTo(next, 0);
        next[^1] = item;
        return next;
    }

    public static TD[] Remove<TD>(TD[] list, TD item) where TD : Delegate
    {
        int i = Array.IndexOf(list, item);
        if (i < 0) return list;
        var next = new TD[list.Length - 1];
        Array.Copy(list, 0, next, 0, i);
        Array.Copy(list, i + 1, next, i, list.Length - i - 1);
        return next;
    }

    /// <summary>The calls, those bound to a copied object bound to its copy instead.</summary>
    public static TD[] Retarget<TD>(TD[] calls, Func<object, object?> remap) where TD : Delegate
    {
        if (calls.Length == 0) return calls;
        var copy = new TD[calls.Length];
        for (int i = 0; i < calls.Length; i++)
        {
            var d = calls[i];
            var target = d.Target == null ? null : remap(d.Target);
            // A lambda's target is its closure, never a copied object: it keeps calling what it captured.
            copy[i] = target == null || ReferenceEquals(target, d.Target) ? d : (TD)Delegate.CreateDelegate(d.GetType(), target, d.Method);
        }
        return copy;
    }
}
