namespace Fizzwell.Engine;

/// <summary>Surface settings shared by the colliders (or bodies) that hold it.</summary>
public sealed class PhysicsMaterial2D : DataAsset
{
    float _friction = 0.4f;
    float _bounciness;

    // Colliders compare this to what they last applied, so an edited material reaches them next step.
    internal int _version;

    public PhysicsMaterial2D() { }
    public PhysicsMaterial2D(string name) { this.name = name; }

    public float friction
    {
        get => _friction;
        set { _friction = float.IsFinite(value) ? Math.Max(0f, value) : 0f; _version++; }
    }

    /// <summary>Restitution, 0 (no bounce) to 1 (elastic).</summary>
    public float bounciness
    {
        get => _bounciness;
        set { _bounciness = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; _version++; }
    }
}
