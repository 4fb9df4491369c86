using System.Numerics;

namespace Thessarine.Engine.Physics;

/// <summary>
/// Uniform grid broadphase keyed by cell coordinates. A collider sits in every cell its bounds touch;
/// one that would span more than <see cref="MaxCellsPerCollider"/> cells (ground, sea) goes to a short
/// list that every query visits. Empty cells go back to a pool, so a settled scene allocates nothing.
/// </summary>
internal sealed class SpatialHash
{
    public const int MaxCellsPerCollider = 64;
    private const int CoordLimit = (1 << 20) - 1;

    private readonly float _cellSize, _inv;
    private readonly Dictionary<long, List<Collider>> _cells = new();
    private readonly Stack<List<Collider>> _pool = new();
    private readonly List<Collider> _large = new();
    private readonly List<Collider> _all;
    private int _stamp;

    public SpatialHash(float cellSize, List<Collider> all)
    {
        _cellSize = cellSize;
        _inv = 1f / cellSize;
        _all = all;
    }

    public float CellSize => _cellSize;
    public int OccupiedCells => _cells.Count;

    public void Insert(Collider c)
    {
        var b = c.CachedBounds;
        CellRange(b, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        c.CellMinX = x0; c.CellMinY = y0; c.CellMinZ = z0; c.CellMaxX = x1; c.CellMaxY = y1; c.CellMaxZ = z1;
        long count = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        if (count > MaxCellsPerCollider) { c.InLargeList = true; _large.Add(c); return; }
        c.InLargeList = false;
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                {
                    long key = Key(x, y, z);
                    if (!_cells.TryGetValue(key, out var list))
                    {
                        list = _pool.Count > 0 ? _pool.Pop() : new List<Collider>(4);
                        _cells.Add(key, list);
                    }
                    list.Add(c);
                }
    }

    public void Remove(Collider c)
    {
        if (c.InLargeList) { _large.Remove(c); c.InLargeList = false; return; }
        for (int x = c.CellMinX; x <= c.CellMaxX; x++)
            for (int y = c.CellMinY; y <= c.CellMaxY; y++)
                for (int z = c.CellMinZ; z <= c.CellMaxZ; z++)
                {
                    long key = Key(x, y, z);
                    if (!_cells.TryGetValue(key, out var list)) continue;
                    list.Remove(c);
                    if (list.Count == 0) { _cells.Remove(key); _pool.Push(list); }
                }
    }

    /// <summary>Re-files a collider whose cached bounds changed; cheap when it stays in the same cells.</summary>
    public void Update(Collider c)
    {
        CellRange(c.CachedBounds, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        if (x0 == c.CellMinX && y0 == c.CellMinY && z0 == c.CellMinZ && x1 == c.CellMaxX && y1 == c.CellMaxY && z1 == c.CellMaxZ)
            return;
        Remove(c);
        Insert(c);
    }

    /// <summary>Adds to <paramref name="output"/> every collider whose cached bounds touch <paramref name="box"/>,
    /// each once. A box wider than the whole population is answered by scanning everything.</summary>
    public void Query(in Bounds box, List<Collider> output)
    {
        int stamp = ++_stamp;
        CellRange(box, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        long count = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        if (count > _all.Count + 8)
        {
            foreach (var c in _all) if (c.CachedBounds.Intersects(box)) output.Add(c);
            return;
        }
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                {
                    if (!_cells.TryGetValue(Key(x, y, z), out var list)) continue;
                    foreach (var c in list)
                    {
                        if (c.QueryStamp == stamp) continue;
                        c.QueryStamp = stamp;
                        if (c.CachedBounds.Intersects(box)) output.Add(c);
                    }
                }
        foreach (var c in _large) if (c.CachedBounds.Intersects(box)) output.Add(c);
    }

    /// <summary>Adds every collider filed in a cell that the segment crosses (a 3D grid walk), each once.
    /// <paramref name="direction"/> is a unit vector and <paramref name="length"/> finite.</summary>
    public void QueryRay(Vector3 origin, Vector3 direction, float length, List<Collider> output)
    {
        int stamp = ++_stamp;
        foreach (var c in _large) { c.QueryStamp = stamp; output.Add(c); }
        if (_cells.Count == 0) return;
        int x = Coord(origin.X), y = Coord(origin.Y), z = Coord(origin.Z);
        int stepX = direction.X > 0 ? 1 : -1, stepY = direction.Y > 0 ? 1 : -1, stepZ = direction.Z > 0 ? 1 : -1;
        float tMaxX = Boundary(origin.X, direction.X, x), tMaxY = Boundary(origin.Y, direction.Y, y), tMaxZ = Boundary(origin.Z, direction.Z, z);
        float dX = direction.X != 0 ? _cellSize / MathF.Abs(direction.X) : float.PositiveInfinity;
        float dY = direction.Y != 0 ? _cellSize / MathF.Abs(direction.Y) : float.PositiveInfinity;
        float dZ = direction.Z != 0 ? _cellSize / MathF.Abs(direction.Z) : float.PositiveInfinity;
        // The walk visits at most the cells the segment crosses; when that is more than a scan of
        // everything would cost, scan instead.
        int maxSteps = (int)MathF.Min(length * _inv * 1.75f + 3f, 1_000_000f);
        if (maxSteps > _all.Count * 4 + 64)
        {
            foreach (var c in _all) if (c.QueryStamp != stamp) { c.QueryStamp = stamp; output.Add(c); }
            return;
        }
        for (int i = 0; i < maxSteps; i++)
        {
            if (_cells.TryGetValue(Key(x, y, z), out var list))
                foreach (var c in list)
                    if (c.QueryStamp != stamp) { c.QueryStamp = stamp; output.Add(c); }
            float t;
            if (tMaxX <= tMaxY && tMaxX <= tMaxZ) { t = tMaxX; x += stepX; tMaxX += dX; }
            else if (tMaxY <= tMaxZ) { t = tMaxY; y += stepY; tMaxY += dY; }
            else { t = tMaxZ; z += stepZ; tMaxZ += dZ; }
            if (t > length) break;
        }
    }

    private float Boundary(float o, float d, int cell)
    {
        if (d == 0) return float.PositiveInfinity;
        float edge = (d > 0 ? cell + 1 : cell) * _cellSize;
        return (edge - o) / d;
    }

    private int Coord(float v) => float.IsNaN(v) ? 0 : (int)Math.Clamp(MathF.Floor(v * _inv), -CoordLimit, CoordLimit);

    private void CellRange(in Bounds b, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1)
    {
        var min = b.Min; var max = b.Max;
        x0 = Coord(min.X); y0 = Coord(min.Y); z0 = Coord(min.Z);
        x1 = Coord(max.X); y1 = Coord(max.Y); z1 = Coord(max.Z);
    }

    private static long Key(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);
}
