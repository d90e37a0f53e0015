/*
 * Reflection finds out once per behaviour type which contact methods it overrides, and the answer
 * is cached as a bit mask. Of returns the mask for a component, and For turns an event kind and
 * the trigger flag into the one bit that event needs. A caller ANDs the two and skips the
 * component when the result is zero, so both sides must agree on the bits.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Fizzwell.Engine;

[Flags]
internal enum ContactCallback : byte
{
    None = 0,
    CollisionEnter = 1, CollisionStay = 2, CollisionExit = 4,
    TriggerEnter = 8, TriggerStay = 16, TriggerExit = 32,
}

/// <summary>
/// Which of the six contact callbacks a behaviour type overrides, so that a step's thousands of stay
/// reports skip the components that would ignore them.
/// </summary>
internal static class ContactCallbacks
{
    /// <summary>
    /// Type and mask share one immutable object, so s_last changes by a single reference write and
    /// a reader cannot pair one type's mask with another type.
    /// </summary>
    sealed class Entry(Type type, ContactCallback mask)
    {
        public readonly Type Type = type;
        public readonly ContactCallback Mask = mask;
    }

    static readonly ConcurrentDictionary<Type, Entry> s_masks = new();
    static readonly Func<Type, Entry> s_compute = t => new Entry(t, Compute(t));
    // Nearly every report in a step goes to the same one or two types; remember the last one seen.
    static Entry? s_last;

    public static ContactCallback Of(Behaviour b)
    {
        var t = b.GetType();
        var e = s_last;
        if (e != null && e.Type == t) return e.Mask;
        e = s_masks.GetOrAdd(t, s_compute);
        s_last = e;
        return e.Mask;
    }

    public static ContactCallback For(PairEventKind kind, bool trigger) => (trigger, kind) switch
    {
        (false, PairEventKind.Enter) => ContactCallback.CollisionEnter,
        (false, PairEventKind.Stay) => ContactCallback.CollisionStay,
        (false, _) => ContactCallback.CollisionExit,
        (true, PairEventKind.Enter) => ContactCallback.TriggerEnter,
        (true, PairEventKind.Stay) => ContactCallback.TriggerStay,
        _ => ContactCallback.TriggerExit,
    };

    static ContactCallback Compute(Type t)
    {
        var mask = ContactCallback.None;
        if (Overrides(t, "OnCollisionEnter2D")) mask |= ContactCallback.CollisionEnter;
        if (Overrides(t, "OnCollisionStay2D")) mask |= ContactCallback.CollisionStay;
        if (Overrides(t, "OnCollisionExit2D")) mask |= ContactCallback.CollisionExit;
        if (Overrides(t, "OnTriggerEnter2D")) mask |= ContactCallback.TriggerEnter;
        if (Overrides(t, "OnTriggerStay2D")) mask |= ContactCallback.TriggerStay;
        if (Overrides(t, "OnTriggerExit2D")) mask |= ContactCallback.TriggerExit;
        return mask;
    }

    static bool Overrides(Type t, string name)
    {
        // The base definition must lie on Behaviour, so an override inherited from an intermediate
        // class counts, while an unrelated overload or a hiding method with the same name does
        // not.
        foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (m.Name == name && m.DeclaringType != typeof(Behaviour) && m.GetBaseDefinition().DeclaringType == typeof(Behaviour))
                return true;
        return false;
    }
}
