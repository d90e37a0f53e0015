/*
 * Builds one pool of inactive copies per effect type in Awake, then reuses them: an inactive
 * object is free, an active one is in use. PlayEffect takes the first free object or grows the
 * pool, and Shown counts the showing and starts the timed hide if one is wanted. The hide methods
 * only deactivate objects, which returns them to their pool. Pools never shrink.
 */
using System.Collections;
using System.Numerics;
using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>Pools of prepared effect objects per type; shows one at a position, optionally hiding it after a while.</summary>
public class EffectManager : Singleton<EffectManager>
{
    public List<EffectObject> _effects = new();

    readonly Dictionary<TypeEffect, List<GameObject>> _mapper = new();
    // How often each pooled object was shown: a hide wait from an earlier showing must not cut a later one short.
    readonly Dictionary<GameObject, int> _shows = new();

    protected override void Awake()
    {
        base.Awake();
        if (IsRegisteredInstance) Init();
    }

    void Init()
    {
        for (int r = 0; r < _effects.Count; r++)
        {
            var record = _effects[r];
            if (record == null) continue;
            // Records with the same type share one pool, so their copies add up: counts of 3 and 2
            // prepare five objects.
            if (!_mapper.TryGetValue(record.Type, out var pool))
            {
                pool = new List<GameObject>();
                _mapper[record.Type] = pool;
            }
            if (record.Obj == null)
            {
                if (record.CountInit > 0) Log.Warning($"EffectManager: the effect {record.Type} has no template; nothing prepared");
                continue;
            }
            for (int i = 0; i < record.CountInit; i++)
            {
                var copy = Instantiate(record.Obj, transform);
                pool.Add(copy);
                copy.SetActive(false);
            }
        }
    }

    /// <summary>
    /// Returns the shown object, or null when the type has no prepared copies. A time of 0 starts
    /// no hide wait, so the object stays until something deactivates it.
    /// </summary>
    public GameObject? PlayEffect(TypeEffect type, Vector3 pos, float time)
    {
        if (!_mapper.TryGetValue(type, out var pool) || pool.Count == 0)
        {
            Log.Warning($"EffectManager: no pool for {type}; the effect is not shown");
            return null;
        }
        for (int i = 0; i < pool.Count; i++)
        {
            var obj = pool[i];
            if (obj.activeSelf) continue;
            obj.transform.position = pos;
            obj.SetActive(true);
            Shown(obj, time);
            return obj;
        }
        Log.Warning("PLEASE ADD MORE POOL: " + type);
        // Reached only when the whole pool is active, so the pool gains one object for each
        // showing beyond its size.
        var grown = Instantiate(pool[0], transform);
        grown.transform.position = pos;
        Shown(grown, time);
        pool.Add(grown);
        return grown;
    }

    public void HideEffectOne(TypeEffect type)
    {
        if (_mapper.TryGetValue(type, out var pool)) HideAll(pool);
    }

    public void HideEffectAll()
    {
        for (int r = 0; r < _effects.Count; r++)
        {
            var record = _effects[r];
            if (record != null && _mapper.TryGetValue(record.Type, out var pool)) HideAll(pool);
        }
    }

    static void HideAll(List<GameObject> pool)
    {
        for (int i = 0; i < pool.Count; i++)
            if (pool[i].activeSelf) pool[i].SetActive(false);
    }

    void Shown(GameObject obj, float time)
    {
        _shows.TryGetValue(obj, out int n);
        _shows[obj] = n + 1;
        if (time != 0) StartCoroutine(WatingHideEffect(obj, time));
    }

    IEnumerator WatingHideEffect(GameObject obj, float time)
    {
        // Remembers which showing this wait belongs to. If an object shown for 2 seconds is hidden
        // after 1 and shown again, its count goes from 1 to 2; the first wait then finds 2 instead
        // of 1 and leaves it visible.
        _shows.TryGetValue(obj, out int showing);
        yield return new WaitForSeconds(time);
        _shows.TryGetValue(obj, out int now);
        if (now == showing) obj.SetActive(false);
    }
}
