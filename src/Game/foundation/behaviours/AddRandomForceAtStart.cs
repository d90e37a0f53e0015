/*
 * Awake looks up the body, then Start draws each axis separately, normalizes the result and
 * applies it scaled by the force value.
 */
using System.Numerics;
using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>Pushes its 3D body once at start, in a direction drawn between two vectors.</summary>
public class AddRandomForceAtStart : Behaviour
{
    [SerializeField] internal Vector3 _dirRandom1;
    [SerializeField] internal Vector3 _dirRandom2;
    [SerializeField] internal float _forceValue;
    [SerializeField] internal Rigidbody? _rigidbody;

    /// <summary>
    /// Overwrites any serialized body, with null if the object has none.
    /// </summary>
    protected override void Awake() => _rigidbody = GetComponent<Rigidbody>();

    protected override void Start()
    {
        var dir = new Vector3(Between(_dirRandom1.X, _dirRandom2.X), Between(_dirRandom1.Y, _dirRandom2.Y), Between(_dirRandom1.Z, _dirRandom2.Z));
        // Unit length leaves the strength to _forceValue alone: (3, 0, 4) becomes (0.6, 0, 0.8).
        // Normalizing a zero vector would give NaN.
        dir = dir.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(dir);
        if (_rigidbody == null) { Log.Warning($"{name}: AddRandomForceAtStart finds no 3D body on its object; nothing is pushed."); return; }
        _rigidbody.AddForce(dir * _forceValue);
    }

    /// <summary>
    /// The ends may come in either order: 2 and -2 with a draw of 0.25 give 1.
    /// </summary>
    static float Between(float a, float b) => a + (b - a) * System.Random.Shared.NextSingle();
}
