using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>A pool of components whose idle members wait, deactivated, under one root object named after the pool.</summary>
public abstract class ComponentPoolSO<T> : PoolSO<T> where T : Component
{
    Transform? _poolRoot;
    Transform? _parent;

    Transform PoolRoot
    {
        get
        {
            if (!_poolRoot.Alive())
            {
                _poolRoot = new GameObject(name).transform;
                if (_parent.Alive()) _poolRoot.SetParent(_parent);
            }
            return _poolRoot!;
        }
    }

    /// <summary>Places the pool root under t; none puts it at the top level of the scene that holds it.</summary>
    public void SetParent(Transform? t)
    {
        _parent = t;
        PoolRoot.SetParent(_parent);
    }

    protected override T? Create()
    {
        var member = base.Create();
        if (member == null) return null;
        member.transform.SetParent(PoolRoot, true);
        member.gameObject.SetActive(false);
        return member;
    }

    public override T? Request()
    {
        // Idle members go with their root when the scene holding it unloads; those are skipped.
        while (Available.Count > 0 && !Available.Peek().Alive()) Available.Pop();
        var member = base.Request();
        member?.gameObject.SetActive(true);
        return member;
    }

    public override void Return(T member)
    {
        member.transform.SetParent(PoolRoot, true);
        member.gameObject.SetActive(false);
        base.Return(member);
    }

    public override void Disable()
    {
        base.Disable();
        if (_poolRoot.Alive()) EngineObject.Destroy(_poolRoot!.gameObject);
        _poolRoot = null;
    }
}
