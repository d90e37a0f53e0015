namespace Fizzwell.Engine;

internal enum ListSlot { Update, Fixed, Late, App, Gui }

/// <summary>
/// One per-frame callback list. Additions wait in a pending list and removals leave a hole, both
/// applied at <see cref="Apply"/>, so any callback may add or remove components mid-iteration.
/// </summary>
internal sealed class BehaviourList(ListSlot slot)
{
    readonly List<Behaviour?> _items = new();
    readonly List<Behaviour> _pending = new();
    int _holes;

    public int Count => _items.Count;
    public Behaviour? this[int i] => _items[i];

    ref int Index(Behaviour b)
    {
        switch (slot)
        {
            case ListSlot.Update: return ref b._updateIndex;
            case ListSlot.Fixed: return ref b._fixedIndex;
            case ListSlot.Late: return ref b._lateIndex;
            case ListSlot.Gui: return ref b._guiIndex;
            default: return ref b._appIndex;
        }
    }

    // Index values: -1 absent, -2 pending, >= 0 slot in _items.
    public void Add(Behaviour b)
    {
        ref int idx = ref Index(b);
        if (idx != -1) return;
        idx = -2;
        _pending.Add(b);
    }

    public void Remove(Behaviour b)
    {
        ref int idx = ref Index(b);
        if (idx == -2) { _pending.Remove(b); idx = -1; return; }
        if (idx < 0) return;
        _items[idx] = null;
        _holes++;
        idx = -1;
    }

    public void Apply()
    {
        if (_holes > 0)
        {
            int w = 0;
            for (int r = 0; r < _items.Count; r++)
            {
                var b = _items[r];
                if (b == null) continue;
                _items[w] = b;
                Index(b) = w;
                w++;
            }
            _items.RemoveRange(w, _items.Count - w);
            _holes = 0;
        }
        if (_pending.Count > 0)
        {
            foreach (var b in _pending)
            {
                Index(b) = _items.Count;
                _items.Add(b);
            }
            _pending.Clear();
        }
    }
}
