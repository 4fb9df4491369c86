namespace Thessarine.Engine.Physics;

/// <summary>
/// Open-addressing map from a packed cell key to the list of colliders filed there. The broadphase
/// looks cells up many times per step; this table does it without the indirections of a general
/// dictionary, and removes with backward shifting so that no tombstones build up.
/// </summary>
/// <summary>The slots filed in one cell, and the physics clock of the last change to them.</summary>
internal sealed class CellList : List<int>
{
    public int Changed;
    public CellList(int capacity) : base(capacity) { }
}

internal sealed class CellTable
{
    private long[] _keys;
    private CellList?[] _values;
    private int _mask;
    private int _shift;

    public int Count { get; private set; }

    public CellTable(int capacity = 1024)
    {
        int cap = 16;
        while (cap < capacity) cap <<= 1;
        _keys = new long[cap];
        _values = new CellList?[cap];
        _mask = cap - 1;
        _shift = 64 - System.Numerics.BitOperations.Log2((uint)cap);
    }

    private int Home(long key) => (int)((ulong)(key * unchecked((long)0x9E3779B97F4A7C15UL)) >> _shift);

    public CellList? Get(long key)
    {
        int i = Home(key);
        while (true)
        {
            var v = _values[i];
            if (v == null) return null;
            if (_keys[i] == key) return v;
            i = (i + 1) & _mask;
        }
    }

    /// <summary>Adds a key known to be absent.</summary>
    public void Add(long key, CellList list)
    {
        if ((Count + 1) * 2 > _keys.Length) Grow();
        int i = Home(key);
        while (_values[i] != null) i = (i + 1) & _mask;
        _keys[i] = key;
        _values[i] = list;
        Count++;
    }

    public void Remove(long key)
    {
        int i = Home(key);
        while (true)
        {
            if (_values[i] == null) return;
            if (_keys[i] == key) break;
            i = (i + 1) & _mask;
        }
        // Shift later members of the probe run back into the hole.
        int hole = i;
        int j = i;
        while (true)
        {
            j = (j + 1) & _mask;
            if (_values[j] == null) break;
            int home = Home(_keys[j]);
            bool movable = hole <= j ? (home <= hole || home > j) : (home <= hole && home > j);
            if (!movable) continue;
            _keys[hole] = _keys[j];
            _values[hole] = _values[j];
            hole = j;
        }
        _values[hole] = null;
        _keys[hole] = 0;
        Count--;
    }

    private void Grow()
    {
        var oldKeys = _keys;
        var oldValues = _values;
        int cap = oldKeys.Length * 2;
        _keys = new long[cap];
        _values = new CellList?[cap];
        _mask = cap - 1;
        _shift = 64 - System.Numerics.BitOperations.Log2((uint)cap);
        Count = 0;
        for (int i = 0; i < oldKeys.Length; i++)
            if (oldValues[i] is { } v) Add(oldKeys[i], v);
    }
}
