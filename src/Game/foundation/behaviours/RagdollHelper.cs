/*
 * Awake gathers the bodies and colliders at or below this object, records where each body sits,
 * then calls ActiveRagdoll(false) to start in animated mode. ActiveRagdoll later flips between the
 * two modes using those arrays, and AddForce pushes the same bodies.
 */
using System.Numerics;
using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>Switches a rigged character between its animation and its physics bodies.</summary>
public class RagdollHelper : Behaviour
{
    [SerializeField] internal Transform? _rootIK;
    [SerializeField] internal Rigidbody[] _rigidbodys = Array.Empty<Rigidbody>();
    [SerializeField] internal Collider[] _colliders = Array.Empty<Collider>();
    [SerializeField] internal Vector3[] _originPoses = Array.Empty<Vector3>();
    [SerializeField] internal Animator? _myAnim;

    public Transform? RootIK => _rootIK;

    protected override void Awake()
    {
        _myAnim = GetComponent<Animator>();
        var bodies = new List<Rigidbody>();
        gameObject.GetComponentsInChildren(bodies, includeInactive: true);
        _rigidbodys = bodies.ToArray();
        var colliders = new List<Collider>();
        gameObject.GetComponentsInChildren(colliders, includeInactive: true);
        _colliders = colliders.ToArray();
        _originPoses = new Vector3[_rigidbodys.Length];
        // Entry i belongs to body i. This must come before ActiveRagdoll(false), whose ResetPos
        // writes these positions back.
        for (int i = 0; i < _rigidbodys.Length; i++) _originPoses[i] = _rigidbodys[i].transform.localPosition;
        ActiveRagdoll(false);
    }

    /// <summary>
    /// Animator and physics are set opposite ways so that they do not both drive the bones.
    /// Velocity is zeroed in both directions, so no old motion carries over.
    /// </summary>
    public void ActiveRagdoll(bool on)
    {
        foreach (var rb in _rigidbodys)
        {
            if (!rb.Alive()) continue;
            rb.isKinematic = !on;
            rb.velocity = Vector3.Zero;
        }
        foreach (var c in _colliders) if (c.Alive()) c.enabled = on;
        if (_myAnim != null) _myAnim.enabled = !on;
        if (!on) ResetPos();
    }

    /// <summary>
    /// Restores local positions only; rotations stay as they are.
    /// </summary>
    public void ResetPos()
    {
        for (int i = 0; i < _rigidbodys.Length && i < _originPoses.Length; i++)
            if (_rigidbodys[i].Alive()) _rigidbodys[i].transform.localPosition = _originPoses[i];
    }

    public void AddForce(Vector3 force)
    {
        // Each body gets the whole force, not a share of it.
        foreach (var rb in _rigidbodys) if (rb.Alive()) rb.AddForce(force);
    }
}
