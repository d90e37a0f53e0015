using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>
/// A pool kept as a data asset: idle members wait on a stack (last returned, first requested) and
/// the factory makes a new one whenever none is idle, without limit.
/// </summary>
public abstract class PoolSO<T> : DataAsset, IPool<T>
{
    protected readonly Stack<T> Available = new();

    protected bool HasBeenPrewarmed { get; set; }

    public abstract IFactory<T>? Factory { get; set; }

    /// <summary>A new member from the factory; none (logged) when the pool has no factory.</summary>
    protected virtual T? Create()
    {
        var factory = Factory;
        if (factory == null)
        {
            Log.Error($"Pool {name} has no factory; it cannot make members.");
            return default;
        }
        return factory.Create();
    }

    public virtual void Prewarm(int num)
    {
        if (HasBeenPrewarmed)
        {
            Log.Warning("Pool " + name + " has already been prewarmed.");
            return;
        }
        for (int i = 0; i < num; i++)
        {
            var member = Create();
            if (member != null) Available.Push(member);
        }
        HasBeenPrewarmed = true;
        Log.Debug($"Pool {name} prewarmed with {num} members");
    }

    public virtual T? Request() => Available.Count > 0 ? Available.Pop() : Create();

    public virtual IEnumerable<T?> Request(int num = 1)
    {
        var members = new List<T?>(Math.Max(0, num));
        for (int i = 0; i < num; i++) members.Add(Request());
        return members;
    }

    public virtual void Return(T member) => Available.Push(member);

    public virtual void Return(IEnumerable<T> members)
    {
        foreach (var member in members) Return(member);
    }

    /// <summary>The disable step: drops the idle members and the prewarmed mark, so a new prewarm works.</summary>
    public virtual void Disable()
    {
        Available.Clear();
        HasBeenPrewarmed = false;
    }

    /// <summary>Idle members waiting to be requested.</summary>
    public int AvailableCount => Available.Count;

    protected override void OnDisable() => Disable();
}
