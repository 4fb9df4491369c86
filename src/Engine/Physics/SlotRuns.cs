namespace Thessarine.Engine.Physics;

/// <summary>
/// A short list of ints for each registry slot, all in runs of one shared array, so that reading one
/// slot's list touches one place. A run that fills moves to the end at twice its room; the array is
/// packed again when half of it is left behind. Nothing is allocated once the runs have their room.
/// </summary>
internal sealed class SlotRuns
{
    private struct Run
    {
        public int Start, Count, Room;
    }

    private int[] _items = new int[1024];
    // The array given up at the last packing, packed into next time: packing then allocates nothing.
    private int[]? _spare;
    private Run[] _runs = new Run[256];
    private int _used, _abandoned;

    public ReadOnlySpan<int> Of(int slot) => slot < _runs.Length ? _items.AsSpan(_runs[slot].Start, _runs[slot].Count) : default;

    /// <summary>Makes <paramref name="slot"/>'s list a copy of <paramref name="values"/>.</summary>
    public void Set(int slot, List<int> values)
    {
        if (slot >= _runs.Length) Array.Resize(ref _runs, Math.Max(slot + 1, _runs.Length * 2));
        ref var r = ref _runs[slot];
        if (values.Count > r.Room) Widen(slot, values.Count);
        r = ref _runs[slot];
        values.CopyTo(_items, r.Start);
        r.Count = values.Count;
    }

    /// <summary>The collider at <paramref name="from"/> takes over <paramref name="to"/>, whose list is given up.</summary>
    public void Move(int from, int to)
    {
        if (from >= _runs.Length) { Drop(to); return; }
        if (to >= _runs.Length) Array.Resize(ref _runs, Math.Max(to + 1, _runs.Length * 2));
        _abandoned += _runs[to].Room;
        _runs[to] = _runs[from];
        _runs[from] = default;
    }

    public void Drop(int slot)
    {
        if (slot >= _runs.Length) return;
        _abandoned += _runs[slot].Room;
        _runs[slot] = default;
    }

    private void Widen(int slot, int need)
    {
        int room = Math.Max(8, _runs[slot].Room * 2);
        while (room < need) room *= 2;
        if (_used + room > _items.Length)
        {
            if (_abandoned * 2 >= _used) Pack(room);
            else Array.Resize(ref _items, Math.Max(_items.Length * 2, _used + room));
        }
        ref var r = ref _runs[slot];
        _abandoned += r.Room;
        r.Start = _used;
        r.Room = room;
        r.Count = 0;
        _used += room;
    }

    // Every run to the front of a fresh array, in slot order, leaving room for one more of `extra`.
    private void Pack(int extra)
    {
        int live = _used - _abandoned;
        int size = Math.Max(_items.Length, (live + extra) * 2);
        var items = _spare != null && _spare.Length >= size ? _spare : new int[size];
        int at = 0;
        for (int s = 0; s < _runs.Length; s++)
        {
            ref var r = ref _runs[s];
            if (r.Room == 0) continue;
            Array.Copy(_items, r.Start, items, at, r.Count);
            r.Start = at;
            at += r.Room;
        }
        _spare = _items;
        _items = items;
        _used = at;
        _abandoned = 0;
    }
}
