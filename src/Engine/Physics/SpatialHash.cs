using System.Numerics;
using System.Runtime.CompilerServices;

namespace Thessarine.Engine.Physics;

/// <summary>
/// Uniform grid broadphase keyed by cell coordinates. A collider sits in every cell its bounds touch
/// (with a small margin, so that small moves do not re-file it); one that would span more than
/// <see cref="MaxCellsPerCollider"/> cells (ground, sea) goes to a short list that every query visits.
/// Cells hold registry slots, and bounds live in a dense array by slot, so a query touches a collider
/// object only when its bounds match. Each cell remembers the <see cref="Clock"/> of the last change to
/// what is filed in it (a collider filed, taken out or moved inside it), so a static trigger can tell
/// that nothing near it changed; emptied cells stay in the table for that. A settled scene allocates nothing.
/// </summary>
internal sealed class SpatialHash
{
    public const int MaxCellsPerCollider = 64;
    private const int CoordLimit = (1 << 20) - 1;

    private struct Entry
    {
        public Vector3 Min, Max;
        public int Stamp;
    }

    private readonly float _cellSize, _inv, _margin;
    private readonly CellTable _cells = new();
    private int _largeChanged = -1;
    private readonly List<int> _large = new();
    private readonly List<Collider> _all;   // the registry, indexed by slot
    private Entry[] _entries = new Entry[256];
    private int _stamp;

    public SpatialHash(float cellSize, List<Collider> all)
    {
        _cellSize = cellSize;
        _inv = 1f / cellSize;
        _margin = cellSize * 0.125f;
        _all = all;
    }

    public int OccupiedCells => _cells.Count;

    // Grow-only range of the cells anything was ever filed in.
    private int _fx0, _fy0, _fz0, _fx1, _fy1, _fz1, _filedCells;

    /// <summary>Cells held in the dense box of the cell table.</summary>
    public int DenseCells => _cells.DenseCells;

    /// <summary>Once per step: when colliders were filed outside the dense box, and a box around all
    /// of them stays within a few cells per collider, moves the cells into such a box. In a settled
    /// scene this does nothing; a scene spread thin (a lone rover far out) keeps its cells hashed.</summary>
    public void Maintain()
    {
        if (_filedCells == 0 || _cells.Covers(_fx0, _fy0, _fz0, _fx1, _fy1, _fz1)) return;
        int x0 = _fx0 - 1, y0 = _fy0 - 1, z0 = _fz0 - 1, x1 = _fx1 + 1, y1 = _fy1 + 1, z1 = _fz1 + 1;
        if (_cells.DenseCells > 0) _cells.BoxBounds(ref x0, ref y0, ref z0, ref x1, ref y1, ref z1);
        long volume = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        if (volume > DenseCellsPerCollider * (long)_all.Count || volume > MaxDenseCells) return;
        _cells.Cover(x0, y0, z0, x1, y1, z1, MemberClock);
    }

    private const int DenseCellsPerCollider = 8, MaxDenseCells = 1 << 18;

    public void ReserveCells(int count) => _cells.Reserve(count);

    /// <summary>Stamped on the cells a change touches; the physics world advances it every step.</summary>
    public int Clock;

    /// <summary>Stamped on the cells whose contents change (a collider filed in or taken out); the
    /// physics world advances it before and after its trigger passes.</summary>
    public int MemberClock;
    private int _largeMembersChanged = -1;

    /// <summary>Files the collider at its slot from its cached bounds.</summary>
    public void Insert(Collider c)
    {
        int slot = c.Slot;
        if (slot >= _entries.Length) Array.Resize(ref _entries, Math.Max(slot + 1, _entries.Length * 2));
        SetBounds(slot, c.CachedBounds);
        var b = c.CachedBounds;
        b.Extents += new Vector3(_margin);
        CellRange(b, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        c.CellMinX = x0; c.CellMinY = y0; c.CellMinZ = z0; c.CellMaxX = x1; c.CellMaxY = y1; c.CellMaxZ = z1;
        long count = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        if (count > MaxCellsPerCollider) { c.InLargeList = true; _large.Add(slot); _largeChanged = Clock; _largeMembersChanged = MemberClock; return; }
        c.InLargeList = false;
        Extend(x0, y0, z0, x1, y1, z1);
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                {
                    ref var cell = ref _cells.GetOrAdd(x, y, z);
                    cell.Add(slot);
                    cell.Changed = Clock;
                    _cells.Members(x, y, z) = MemberClock;
                }
    }

    /// <summary>Takes the collider (at its current slot) out of every cell.</summary>
    public void Remove(Collider c)
    {
        int slot = c.Slot;
        if (c.InLargeList) { RemoveUnordered(_large, slot); c.InLargeList = false; _largeChanged = Clock; _largeMembersChanged = MemberClock; return; }
        for (int x = c.CellMinX; x <= c.CellMaxX; x++)
            for (int y = c.CellMinY; y <= c.CellMaxY; y++)
                for (int z = c.CellMinZ; z <= c.CellMaxZ; z++)
                {
                    ref var cell = ref _cells.Find(x, y, z);
                    if (Unsafe.IsNullRef(ref cell)) continue;
                    cell.Remove(slot);
                    cell.Changed = Clock;
                    _cells.Members(x, y, z) = MemberClock;
                }
    }

    /// <summary>Takes new cached bounds; re-files only when they leave the cells the collider is filed in.</summary>
    public void Update(Collider c)
    {
        SetBounds(c.Slot, c.CachedBounds);
        CellRange(c.CachedBounds, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        if (!c.InLargeList && x0 >= c.CellMinX && y0 >= c.CellMinY && z0 >= c.CellMinZ && x1 <= c.CellMaxX && y1 <= c.CellMaxY && z1 <= c.CellMaxZ)
        {
            Stamp(c);
            return;
        }
        if (c.InLargeList) { Remove(c); Insert(c); return; }
        Refile(c);
    }

    // Moves the collider to the cells of its bounds now, touching what the cells it stays in hold as
    // little as a move inside them does: there it keeps its place, so those cells' contents and order
    // stay as they were.
    private void Refile(Collider c)
    {
        int slot = c.Slot;
        var b = c.CachedBounds;
        b.Extents += new Vector3(_margin);
        CellRange(b, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        long count = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        if (count > MaxCellsPerCollider) { Remove(c); Insert(c); return; }
        int ox0 = c.CellMinX, oy0 = c.CellMinY, oz0 = c.CellMinZ, ox1 = c.CellMaxX, oy1 = c.CellMaxY, oz1 = c.CellMaxZ;
        for (int x = ox0; x <= ox1; x++)
            for (int y = oy0; y <= oy1; y++)
                for (int z = oz0; z <= oz1; z++)
                {
                    ref var cell = ref _cells.Find(x, y, z);
                    if (Unsafe.IsNullRef(ref cell)) continue;
                    cell.Changed = Clock;
                    if (x >= x0 && x <= x1 && y >= y0 && y <= y1 && z >= z0 && z <= z1) continue;
                    cell.Remove(slot);
                    _cells.Members(x, y, z) = MemberClock;
                }
        Extend(x0, y0, z0, x1, y1, z1);
        c.CellMinX = x0; c.CellMinY = y0; c.CellMinZ = z0; c.CellMaxX = x1; c.CellMaxY = y1; c.CellMaxZ = z1;
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                {
                    if (x >= ox0 && x <= ox1 && y >= oy0 && y <= oy1 && z >= oz0 && z <= oz1) continue;
                    ref var cell = ref _cells.GetOrAdd(x, y, z);
                    cell.Add(slot);
                    cell.Changed = Clock;
                    _cells.Members(x, y, z) = MemberClock;
                }
    }

    private void Extend(int x0, int y0, int z0, int x1, int y1, int z1)
    {
        if (_filedCells == 0) { _fx0 = x0; _fy0 = y0; _fz0 = z0; _fx1 = x1; _fy1 = y1; _fz1 = z1; }
        else
        {
            _fx0 = Math.Min(_fx0, x0); _fy0 = Math.Min(_fy0, y0); _fz0 = Math.Min(_fz0, z0);
            _fx1 = Math.Max(_fx1, x1); _fy1 = Math.Max(_fy1, y1); _fz1 = Math.Max(_fz1, z1);
        }
        _filedCells = 1;
    }

    private void Stamp(Collider c)
    {
        for (int x = c.CellMinX; x <= c.CellMaxX; x++)
            for (int y = c.CellMinY; y <= c.CellMaxY; y++)
                for (int z = c.CellMinZ; z <= c.CellMaxZ; z++)
                {
                    ref var cell = ref _cells.Find(x, y, z);
                    if (!Unsafe.IsNullRef(ref cell)) cell.Changed = Clock;
                }
    }

    /// <summary>True when nothing that a query of the bounds filed at <paramref name="slot"/> could return
    /// changed at or after clock <paramref name="since"/>: no collider filed in, taken out of or moved
    /// inside its cells, and no change to the colliders every query visits.</summary>
    public bool UnchangedSinceAt(int slot, int since)
    {
        ref var e = ref _entries[slot];
        return UnchangedSince(e.Min, e.Max, since);
    }

    public bool UnchangedSince(Vector3 min, Vector3 max, int since)
    {
        if (_largeChanged >= since) return false;
        CellRange(min, max, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        long count = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        if (count > MaxCellsPerCollider) return false;
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                {
                    ref var cell = ref _cells.Find(x, y, z);
                    if (!Unsafe.IsNullRef(ref cell) && cell.Changed >= since) return false;
                }
        return true;
    }

    /// <summary>Adds to <paramref name="output"/> the slot of every collider whose bounds touch those
    /// filed at <paramref name="slot"/> (itself included), each once, in the order of <see cref="Query"/>:
    /// slots rather than colliders, so that the caller can read what it needs from dense copies.</summary>
    public void QuerySlots(int slot, List<int> output) => QuerySlots(slot, output, null);

    /// <summary>As <see cref="QuerySlots(int, List{int})"/>, and every slot filed in the cells visited
    /// goes to <paramref name="near"/> (each once, in the order visited), touching or not.</summary>
    public void QuerySlots(int slot, List<int> output, List<int>? near)
    {
        int stamp = NextStamp();
        var entries = _entries;
        var min = entries[slot].Min;
        var max = entries[slot].Max;
        CellRange(min, max, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        long count = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        if (count > _all.Count + 8)
        {
            for (int s = 0; s < _all.Count; s++) if (Touches(entries[s], min, max)) output.Add(s);
            return;
        }
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                {
                    ref var cell = ref _cells.Find(x, y, z);
                    if (Unsafe.IsNullRef(ref cell)) continue;
                    for (int i = 0; i < cell.Count; i++)
                    {
                        int s = cell[i];
                        ref var e = ref entries[s];
                        if (e.Stamp == stamp) continue;
                        e.Stamp = stamp;
                        near?.Add(s);
                        if (Touches(e, min, max)) output.Add(s);
                    }
                }
        foreach (int s in _large)
        {
            near?.Add(s);
            if (Touches(entries[s], min, max)) output.Add(s);
        }
    }

    /// <summary>True when a query from <paramref name="slot"/> visits the cells <paramref name="cells"/>, they all lie in the dense box
    /// and none had a collider filed in or taken out at or after <see cref="MemberClock"/> <paramref name="since"/>, and the
    /// colliders every query visits did not change either: the query would visit the same slots in the
    /// same order as then. A query that scans everything instead counts as changed.</summary>
    public bool SameSlotsSince(int slot, int since, in CellBox cells)
    {
        if (_largeMembersChanged >= since) return false;
        ref var e = ref _entries[slot];
        CellRange(e.Min, e.Max, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        if (x0 != cells.X0 || y0 != cells.Y0 || z0 != cells.Z0 || x1 != cells.X1 || y1 != cells.Y1 || z1 != cells.Z1) return false;
        long count = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        if (count > _all.Count + 8 || !_cells.Covers(x0, y0, z0, x1, y1, z1)) return false;
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                    if (_cells.Members(x, y, z) >= since) return false;
        return true;
    }

    /// <summary>The cells a query from <paramref name="slot"/> visits.</summary>
    public CellBox QueryCells(int slot)
    {
        ref var e = ref _entries[slot];
        CellRange(e.Min, e.Max, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        return new CellBox { X0 = x0, Y0 = y0, Z0 = z0, X1 = x1, Y1 = y1, Z1 = z1 };
    }

    /// <summary>True when the bounds filed at the two slots touch.</summary>
    public bool TouchesAt(int a, int b)
    {
        ref var e = ref _entries[b];
        return Touches(_entries[a], e.Min, e.Max);
    }

    /// <summary>Adds to <paramref name="output"/> every collider whose bounds touch <paramref name="box"/>,
    /// each once. A box wider than the whole population is answered by scanning everything.</summary>
    public void Query(in Bounds box, List<Collider> output)
    {
        int stamp = NextStamp();
        var min = box.Min;
        var max = box.Max;
        var entries = _entries;
        CellRange(box, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        long count = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        if (count > _all.Count + 8)
        {
            for (int s = 0; s < _all.Count; s++) if (Touches(entries[s], min, max)) output.Add(_all[s]);
            return;
        }
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                {
                    ref var cell = ref _cells.Find(x, y, z);
                    if (Unsafe.IsNullRef(ref cell)) continue;
                    for (int i = 0; i < cell.Count; i++)
                    {
                        int s = cell[i];
                        ref var e = ref entries[s];
                        if (e.Stamp == stamp) continue;
                        e.Stamp = stamp;
                        if (Touches(e, min, max)) output.Add(_all[s]);
                    }
                }
        foreach (int s in _large) if (Touches(entries[s], min, max)) output.Add(_all[s]);
    }

    /// <summary>Adds every collider filed in a cell that the segment crosses (a 3D grid walk), each once.
    /// <paramref name="direction"/> is a unit vector and <paramref name="length"/> finite.</summary>
    public void QueryRay(Vector3 origin, Vector3 direction, float length, List<Collider> output)
    {
        int stamp = NextStamp();
        var entries = _entries;
        foreach (int s in _large) { entries[s].Stamp = stamp; output.Add(_all[s]); }
        if (_cells.Count == 0) return;
        // The walk visits at most the cells the segment crosses; when that is more than a scan of
        // everything would cost, scan instead.
        int maxSteps = (int)MathF.Min(length * _inv * 1.75f + 3f, 1_000_000f);
        if (maxSteps > _all.Count * 4 + 64)
        {
            for (int s = 0; s < _all.Count; s++) if (entries[s].Stamp != stamp) { entries[s].Stamp = stamp; output.Add(_all[s]); }
            return;
        }
        int x = Coord(origin.X), y = Coord(origin.Y), z = Coord(origin.Z);
        int stepX = direction.X > 0 ? 1 : -1, stepY = direction.Y > 0 ? 1 : -1, stepZ = direction.Z > 0 ? 1 : -1;
        float tMaxX = Boundary(origin.X, direction.X, x), tMaxY = Boundary(origin.Y, direction.Y, y), tMaxZ = Boundary(origin.Z, direction.Z, z);
        float dX = direction.X != 0 ? _cellSize / MathF.Abs(direction.X) : float.PositiveInfinity;
        float dY = direction.Y != 0 ? _cellSize / MathF.Abs(direction.Y) : float.PositiveInfinity;
        float dZ = direction.Z != 0 ? _cellSize / MathF.Abs(direction.Z) : float.PositiveInfinity;
        for (int i = 0; i < maxSteps; i++)
        {
            ref var cell = ref _cells.Find(x, y, z);
            if (!Unsafe.IsNullRef(ref cell))
            {
                for (int j = 0; j < cell.Count; j++)
                {
                    int s = cell[j];
                    if (entries[s].Stamp != stamp) { entries[s].Stamp = stamp; output.Add(_all[s]); }
                }
            }
            float t;
            if (tMaxX <= tMaxY && tMaxX <= tMaxZ) { t = tMaxX; x += stepX; tMaxX += dX; }
            else if (tMaxY <= tMaxZ) { t = tMaxY; y += stepY; tMaxY += dY; }
            else { t = tMaxZ; z += stepZ; tMaxZ += dZ; }
            if (t > length) break;
        }
    }

    private int NextStamp()
    {
        if (_stamp == int.MaxValue)
        {
            // After two billion queries: start again from clean marks rather than wrap into old ones.
            for (int i = 0; i < _entries.Length; i++) _entries[i].Stamp = 0;
            _stamp = 0;
        }
        return ++_stamp;
    }

    private void SetBounds(int slot, in Bounds b)
    {
        ref var e = ref _entries[slot];
        e.Min = b.Min;
        e.Max = b.Max;
    }

    private static bool Touches(in Entry e, Vector3 min, Vector3 max) =>
        e.Min.X <= max.X && e.Max.X >= min.X && e.Min.Y <= max.Y && e.Max.Y >= min.Y && e.Min.Z <= max.Z && e.Max.Z >= min.Z;

    // Order inside a cell does not matter; List.Remove would shift the tail on every move.
    private static void RemoveUnordered(List<int> list, int slot)
    {
        int i = list.IndexOf(slot);
        if (i < 0) return;
        int last = list.Count - 1;
        list[i] = list[last];
        list.RemoveAt(last);
    }

    private float Boundary(float o, float d, int cell)
    {
        if (d == 0) return float.PositiveInfinity;
        float edge = (d > 0 ? cell + 1 : cell) * _cellSize;
        return (edge - o) / d;
    }

    private int Coord(float v) => float.IsNaN(v) ? 0 : (int)Math.Clamp(MathF.Floor(v * _inv), -CoordLimit, CoordLimit);

    private void CellRange(in Bounds b, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1) =>
        CellRange(b.Min, b.Max, out x0, out y0, out z0, out x1, out y1, out z1);

    private void CellRange(Vector3 min, Vector3 max, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1)
    {
        x0 = Coord(min.X); y0 = Coord(min.Y); z0 = Coord(min.Z);
        x1 = Coord(max.X); y1 = Coord(max.Y); z1 = Coord(max.Z);
    }

}

/// <summary>A range of cells, both corners included.</summary>
internal struct CellBox
{
    public int X0, Y0, Z0, X1, Y1, Z1;
}
