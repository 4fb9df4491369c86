using System.Runtime.CompilerServices;

namespace Thessarine.Engine.Physics;

[InlineArray(Cell.InlineCapacity)]
internal struct CellSlots
{
    private int _first;
}

/// <summary>One broadphase cell: its key, the physics clock of the last change to what is filed in it,
/// and the slots filed there. A cell holds few slots, so they sit inside the entry itself (one cache
/// line with the key) until it needs more; then they all move to an array of their own.</summary>
internal struct Cell
{
    public const int InlineCapacity = 9;

    public long Key;
    public int Changed;
    public int Count;
    internal int Used;
    private CellSlots _inline;
    private int[]? _more;

    public readonly int this[int i] => _more != null ? _more[i] : _inline[i];

    public void Add(int slot)
    {
        if (_more == null)
        {
            if (Count < InlineCapacity) { _inline[Count++] = slot; return; }
            _more = new int[InlineCapacity * 2];
            for (int i = 0; i < Count; i++) _more[i] = _inline[i];
        }
        else if (Count == _more.Length) Array.Resize(ref _more, _more.Length * 2);
        _more[Count++] = slot;
    }

    // Order inside a cell does not matter; shifting the tail would cost on every move.
    public void Remove(int slot)
    {
        if (_more != null)
        {
            int i = Array.IndexOf(_more, slot, 0, Count);
            if (i < 0) return;
            _more[i] = _more[--Count];
            return;
        }
        for (int i = 0; i < Count; i++)
            if (_inline[i] == slot) { _inline[i] = _inline[--Count]; return; }
    }
}

/// <summary>
/// Open-addressing map from a packed cell key to its cell, the cells stored in the table itself. The
/// broadphase looks cells up many times per step; in one flat array a lookup reads one place instead
/// of a key, a reference and the objects behind it. Cells are never taken out (the broadphase keeps
/// emptied ones for their change clock), so there is no removal.
/// </summary>
internal sealed class CellTable
{
    private Cell[] _cells;
    private int _mask;
    private int _shift;

    public int Count { get; private set; }

    public CellTable(int capacity = 1024)
    {
        int cap = 16;
        while (cap < capacity) cap <<= 1;
        _cells = new Cell[cap];
        _mask = cap - 1;
        _shift = 64 - System.Numerics.BitOperations.Log2((uint)cap);
    }

    private int Home(long key) => (int)((ulong)(key * unchecked((long)0x9E3779B97F4A7C15UL)) >> _shift);

    /// <summary>The index of the cell with <paramref name="key"/>, or -1. Valid until the next <see cref="GetOrAdd"/>.</summary>
    public int Find(long key)
    {
        var cells = _cells;
        int i = Home(key);
        while (true)
        {
            ref var c = ref cells[i];
            if (c.Used == 0) return -1;
            if (c.Key == key) return i;
            i = (i + 1) & _mask;
        }
    }

    public ref Cell At(int index) => ref _cells[index];

    /// <summary>The cell with <paramref name="key"/>, made empty when there is none yet.</summary>
    public ref Cell GetOrAdd(long key)
    {
        int i = Find(key);
        if (i >= 0) return ref _cells[i];
        if ((Count + 1) * 2 > _cells.Length) Grow();
        i = Home(key);
        while (_cells[i].Used != 0) i = (i + 1) & _mask;
        ref var c = ref _cells[i];
        c.Key = key;
        c.Used = 1;
        Count++;
        return ref c;
    }

    /// <summary>Makes room for <paramref name="count"/> cells in all, so that adding them grows nothing.</summary>
    public void Reserve(int count)
    {
        int cap = _cells.Length;
        while (count * 2L > cap) cap <<= 1;
        if (cap > _cells.Length) Grow(cap);
    }

    private void Grow() => Grow(_cells.Length * 2);

    private void Grow(int cap)
    {
        var old = _cells;
        _cells = new Cell[cap];
        _mask = cap - 1;
        _shift = 64 - System.Numerics.BitOperations.Log2((uint)cap);
        for (int j = 0; j < old.Length; j++)
        {
            if (old[j].Used == 0) continue;
            int i = Home(old[j].Key);
            while (_cells[i].Used != 0) i = (i + 1) & _mask;
            _cells[i] = old[j];
        }
    }
}
