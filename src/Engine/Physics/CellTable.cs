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
/// The broadphase cells by cell coordinates. Cells inside the box set by <see cref="Cover"/> sit in a
/// dense array in x, y, z order (no hashing, and the cells of one query lie close together); the others
/// in an open-addressing table keyed by the packed coordinates, stored in the table itself. Cells are
/// never taken out (the broadphase keeps emptied ones for their change clock), so there is no removal.
/// </summary>
internal sealed class CellTable
{
    private Cell[] _cells;
    private int _mask;
    private int _shift;
    private Cell[] _dense = Array.Empty<Cell>();
    // By place in the box: the clock of the last collider filed into or taken out of that cell, apart
    // from the cells so that a check of several reads a few bytes each.
    private int[] _members = Array.Empty<int>();
    private int _scratchClock;
    private int _bx, _by, _bz, _nx, _ny, _nz;

    public int Count { get; private set; }

    /// <summary>Cells the dense box holds (0 when there is none).</summary>
    public int DenseCells => _dense.Length;

    public CellTable(int capacity = 1024)
    {
        int cap = 16;
        while (cap < capacity) cap <<= 1;
        _cells = new Cell[cap];
        _mask = cap - 1;
        _shift = 64 - System.Numerics.BitOperations.Log2((uint)cap);
    }

    public static long Key(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);

    private int Home(long key) => (int)((ulong)(key * unchecked((long)0x9E3779B97F4A7C15UL)) >> _shift);

    /// <summary>True when the box holds the cell; <paramref name="index"/> is its place in the dense array.</summary>
    private bool InBox(int x, int y, int z, out int index)
    {
        uint dx = (uint)(x - _bx), dy = (uint)(y - _by), dz = (uint)(z - _bz);
        index = ((int)dx * _ny + (int)dy) * _nz + (int)dz;
        return dx < (uint)_nx && dy < (uint)_ny && dz < (uint)_nz;
    }

    /// <summary>Where the clock of the last change to what a cell holds is kept: in the box, beside it;
    /// outside, a scratch place (hashed cells keep none, see <see cref="Covers"/>).</summary>
    public ref int Members(int x, int y, int z)
    {
        if (InBox(x, y, z, out int d)) return ref _members[d];
        return ref _scratchClock;
    }

    /// <summary>The cell at the coordinates, or a null reference when there is none.</summary>
    public ref Cell Find(int x, int y, int z)
    {
        if (InBox(x, y, z, out int d))
        {
            ref var c = ref _dense[d];
            if (c.Used == 0) return ref Unsafe.NullRef<Cell>();
            return ref c;
        }
        int i = FindHashed(Key(x, y, z));
        if (i < 0) return ref Unsafe.NullRef<Cell>();
        return ref _cells[i];
    }

    private int FindHashed(long key)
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

    /// <summary>The cell at the coordinates, made empty when there is none yet. Valid until the next
    /// <see cref="GetOrAdd"/> or <see cref="Cover"/>.</summary>
    public ref Cell GetOrAdd(int x, int y, int z)
    {
        long key = Key(x, y, z);
        if (InBox(x, y, z, out int d))
        {
            ref var dc = ref _dense[d];
            if (dc.Used == 0) { dc.Key = key; dc.Used = 1; Count++; }
            return ref dc;
        }
        int i = FindHashed(key);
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

    /// <summary>True when the dense box holds every cell of the range.</summary>
    public bool Covers(int x0, int y0, int z0, int x1, int y1, int z1) =>
        _nx > 0 && x0 >= _bx && y0 >= _by && z0 >= _bz && x1 < _bx + _nx && y1 < _by + _ny && z1 < _bz + _nz;

    /// <summary>Widens the range to hold the dense box as well.</summary>
    public void BoxBounds(ref int x0, ref int y0, ref int z0, ref int x1, ref int y1, ref int z1)
    {
        x0 = Math.Min(x0, _bx); y0 = Math.Min(y0, _by); z0 = Math.Min(z0, _bz);
        x1 = Math.Max(x1, _bx + _nx - 1); y1 = Math.Max(y1, _by + _ny - 1); z1 = Math.Max(z1, _bz + _nz - 1);
    }

    /// <summary>Makes the dense box the given range (which must hold the old box), moving the cells
    /// inside it out of the table.</summary>
    /// <para>Every cell's change of contents counts as made at <paramref name="clock"/>.</para>
    public void Cover(int x0, int y0, int z0, int x1, int y1, int z1, int clock)
    {
        var oldDense = _dense;
        int obx = _bx, oby = _by, obz = _bz, ony = _ny, onz = _nz;
        _bx = x0; _by = y0; _bz = z0;
        _nx = x1 - x0 + 1; _ny = y1 - y0 + 1; _nz = z1 - z0 + 1;
        _dense = new Cell[_nx * _ny * _nz];
        _members = new int[_dense.Length];
        Array.Fill(_members, clock);
        for (int i = 0; i < oldDense.Length; i++)
        {
            if (oldDense[i].Used == 0) continue;
            int z = i % onz, y = i / onz % ony, x = i / (onz * ony);
            InBox(x + obx, y + oby, z + obz, out int d);
            _dense[d] = oldDense[i];
        }
        var old = _cells;
        _cells = new Cell[old.Length];
        for (int j = 0; j < old.Length; j++)
        {
            if (old[j].Used == 0) continue;
            long key = old[j].Key;
            int x = (int)(key >> 42) << 11 >> 11, y = (int)((key >> 21) & 0x1FFFFF) << 11 >> 11, z = (int)(key & 0x1FFFFF) << 11 >> 11;
            if (InBox(x, y, z, out int d)) { _dense[d] = old[j]; continue; }
            int i = Home(key);
            while (_cells[i].Used != 0) i = (i + 1) & _mask;
            _cells[i] = old[j];
        }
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
