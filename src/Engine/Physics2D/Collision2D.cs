using System.Numerics;

namespace Fizzwell.Engine;

/// <summary>
/// What a contact callback is told about the other body. One instance is reused for every callback,
/// so read it inside the callback and keep copies of what you need, not the object.
/// </summary>
public sealed class Collision2D
{
    ContactPoint2D[] _contacts = new ContactPoint2D[4];
    int _contactCount;

    /// <summary>The incoming (other) collider.</summary>
    public Collider2D? collider { get; internal set; }
    /// <summary>The receiving collider.</summary>
    public Collider2D? otherCollider { get; internal set; }
    public Rigidbody2D? rigidbody { get; internal set; }
    public Rigidbody2D? otherRigidbody { get; internal set; }
    /// <summary>Velocity of the incoming body relative to the receiving one, after the step.</summary>
    public Vector2 relativeVelocity { get; internal set; }

    public GameObject? gameObject => collider?.gameObject;
    public Transform? transform => collider?.transform;

    public int contactCount => _contactCount;

    /// <summary>The contact points, without copying (empty for an exit).</summary>
    public ReadOnlySpan<ContactPoint2D> contacts => new(_contacts, 0, _contactCount);

    public ContactPoint2D GetContact(int index)
    {
        if ((uint)index >= (uint)_contactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return _contacts[index];
    }

    /// <summary>Copies the contact points into the caller's buffer; returns how many were copied.</summary>
    public int GetContacts(ContactPoint2D[] buffer)
    {
        int n = Math.Min(buffer.Length, _contactCount);
        Array.Copy(_contacts, buffer, n);
        return n;
    }

    internal void Reset(Collider2D incoming, Collider2D receiving, Vector2 relVelocity)
    {
        collider = incoming;
        otherCollider = receiving;
        rigidbody = incoming.attachedRigidbody;
        otherRigidbody = receiving.attachedRigidbody;
        relativeVelocity = relVelocity;
        _contactCount = 0;
    }

    internal void Forget()
    {
        collider = otherCollider = null;
        rigidbody = otherRigidbody = null;
        Array.Clear(_contacts, 0, _contactCount);
        _contactCount = 0;
    }

    internal void AddContact(in ContactPoint2D cp)
    {
        if (_contactCount == _contacts.Length) Array.Resize(ref _contacts, _contacts.Length * 2);
        _contacts[_contactCount++] = cp;
    }
}
