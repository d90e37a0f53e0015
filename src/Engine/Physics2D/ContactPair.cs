using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Fizzwell.Engine;

/// <summary>
/// Two colliders that touched (or overlapped, for triggers) in the last step. Pooled by the world;
/// a pair is only returned to the pool after the callbacks that mention it have been delivered.
/// </summary>
internal sealed class ContactPair
{
    public Collider2D A = null!, B = null!;
    public long Key;
    public bool IsTrigger;
    public bool Dead;
    public bool EnterDelivered;
    public int Stamp;
    public int Generation;
    public int IndexInA, IndexInB, ActiveIndex;

    // The solver contacts behind a collision pair in the last step (one per touching child shape).
    public Contact[] Contacts = new Contact[2];
    public int ContactCount;

    public void AddContact(Contact c)
    {
        if (ContactCount == Contacts.Length) Array.Resize(ref Contacts, Contacts.Length * 2);
        Contacts[ContactCount++] = c;
    }

    public Collider2D Other(Collider2D c) => c == A ? B : A;

    public void Clear()
    {
        Generation++;
        A = B = null!;
        Dead = false;
        EnterDelivered = false;
        Array.Clear(Contacts, 0, ContactCount);
        ContactCount = 0;
    }
}

internal enum PairEventKind : byte { Enter, Stay, Exit }

internal readonly record struct PairEvent(ContactPair Pair, PairEventKind Kind);
