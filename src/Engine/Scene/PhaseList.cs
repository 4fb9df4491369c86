/*
 * Stores each component's index in its own PhaseSlots entry, so Remove can clear the place without
 * a search: -1 means not listed, -2 waiting in _pending. A removal leaves a null until the next
 * outermost End, so loops between Begin and End must skip nulls.
 */
namespace Thessarine.Engine;

/// <summary>Components that take part in one per-frame phase. Changes made while the phase runs are
/// applied when it ends, so a phase never sees a half-changed list and allocates nothing.</summary>
internal sealed class PhaseList
{
    private readonly int _slot;
    private readonly List<Component?> _items = new();
    private readonly List<Component> _pending = new();
    private int _holes;
    private int _iterating;

    public PhaseList(int slot) { _slot = slot; }

    public int Count => _items.Count - _holes + _pending.Count;

    public void Add(Component c)
    {
        if (c.PhaseSlots[_slot] != -1) return;
        if (_iterating > 0) { c.PhaseSlots[_slot] = -2; _pending.Add(c); return; }
        c.PhaseSlots[_slot] = _items.Count;
        _items.Add(c);
    }

    public void Remove(Component c)
    {
        int s = c.PhaseSlots[_slot];
        if (s == -1) return;
        if (s == -2) _pending.Remove(c);
        else { _items[s] = null; _holes++; }
        c.PhaseSlots[_slot] = -1;
    }

    public void Begin() => _iterating++;
    public int RawCount => _items.Count;
    public Component? this[int i] => _items[i];

    public void End()
    {
        // Begin and End nest; only the outermost End may move items, since an outer loop still
        // relies on its indices.
        if (--_iterating > 0) return;
        if (_holes > 0)
        {
            // Closes the gaps in order: from [a, null, c] c moves from slot 2 to 1, and its stored
            // slot must follow.
            int w = 0;
            for (int r = 0; r < _items.Count; r++)
            {
                var c = _items[r];
                if (c == null) continue;
                c.PhaseSlots[_slot] = w;
                _items[w++] = c;
            }
            _items.RemoveRange(w, _items.Count - w);
            _holes = 0;
        }
        foreach (var c in _pending)
        {
            c.PhaseSlots[_slot] = _items.Count;
            _items.Add(c);
        }
        _pending.Clear();
    }
}
