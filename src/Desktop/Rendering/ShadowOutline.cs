using System.Numerics;
using Thessarine.Engine;
using Thessarine.Engine.Graphics;

namespace Thessarine.Desktop.Rendering;

/// <summary>A caster's shadow on the flat ground, already in world space (engine convention): points on
/// the plane y = ground and triangles over them, facing any way (drawn without culling).</summary>
internal sealed class ShadowShape
{
    public static readonly ShadowShape Empty = new(Array.Empty<Vector3>(), Array.Empty<int>());

    public ShadowShape(Vector3[] points, int[] triangles)
    {
        Points = points;
        Triangles = triangles;
        if (points.Length == 0) return;
        Vector3 min = points[0], max = points[0];
        foreach (var p in points) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        Bounds = new Bounds((min + max) * 0.5f, (max - min) * 0.5f);
    }

    public Vector3[] Points { get; }
    public int[] Triangles { get; }
    public Bounds Bounds { get; }
}

/// <summary>Builds a caster's shadow from its mesh once, instead of flattening every triangle every
/// frame. The art is made of closed, nearly convex parts (trunk pieces, leaves, boxes), and the shadow
/// of a convex part is the convex hull of its corners seen along the sun: a handful of triangles where
/// the mesh had dozens. A part that is plainly not convex keeps its sun-facing triangles.</summary>
internal static class ShadowOutline
{
    /// <summary>How much larger than the part's own sun-facing triangles its hull may be before the hull
    /// would fill a visible hollow (the jitter of a rock stays well inside).</summary>
    public const float HullSlack = 1.08f;

    /// <summary>The shadow of <paramref name="mesh"/>'s opaque triangles placed by <paramref name="world"/>,
    /// thrown along <paramref name="sun"/> (pointing down) onto y = <paramref name="ground"/>.</summary>
    public static ShadowShape Build(MeshData mesh, in Matrix4x4 world, Vector3 sun, float ground)
    {
        var points = new List<Vector3>();
        var tris = new List<int>();
        var convex = new List<Vector2[]>();
        Throw(mesh, world, sun, ground, points, tris, convex);
        MergeOverlapping(convex);
        foreach (var poly in convex) AddFan(poly, ground, points, tris);
        return tris.Count == 0 ? ShadowShape.Empty : new ShadowShape(points.ToArray(), tris.ToArray());
    }

    /// <summary>Appends the shadow to <paramref name="points"/> and <paramref name="tris"/>. Convex pieces
    /// go to <paramref name="convex"/> when it is given (to be merged), else straight out as fans; then
    /// nothing is allocated once the lists have grown, so moving casters can be thrown every frame.</summary>
    public static void Throw(MeshData mesh, in Matrix4x4 world, Vector3 sun, float ground,
        List<Vector3> points, List<int> tris, List<Vector2[]>? convex = null)
    {
        if (sun.Y > -1e-4f) return;
        var scratch = t_scratch ??= new Scratch();
        var flat = scratch.Flat;
        var placed = scratch.Placed;
        var hull = scratch.Hull;
        var lit = scratch.Lit;
        float kx = -sun.X / sun.Y, kz = -sun.Z / sun.Y;
        // A mirroring matrix turns the mesh's outward normals inward.
        float facing = world.GetDeterminant() < 0f ? -1f : 1f;
        foreach (var part in PartsOf(mesh))
        {
            flat.Clear();
            placed.Clear();
            foreach (var p in part.Points)
            {
                var w = Vector3.Transform(p, world);
                placed.Add(w);
                flat.Add(new Vector2(w.X + kx * (w.Y - ground), w.Z + kz * (w.Y - ground)));
            }
            float litArea = 0f;
            lit.Clear();
            var t = part.Triangles;
            for (int i = 0; i < t.Length; i += 3)
            {
                var a = placed[t[i]];
                var n = Vector3.Cross(placed[t[i + 1]] - a, placed[t[i + 2]] - a);
                if (Vector3.Dot(n, sun) * facing >= 0f) continue;
                lit.Add(i);
                litArea += MathF.Abs(Cross(flat[t[i + 1]] - flat[t[i]], flat[t[i + 2]] - flat[t[i]])) * 0.5f;
            }
            if (litArea <= 1e-7f) continue;
            ConvexHull(flat, hull);
            if (part.NearlyConvex && hull.Count >= 3 && PolygonArea(flat, hull) <= litArea * HullSlack)
            {
                if (convex != null)
                {
                    var poly = new Vector2[hull.Count];
                    for (int k = 0; k < poly.Length; k++) poly[k] = flat[hull[k]];
                    convex.Add(poly);
                    continue;
                }
                int start = points.Count;
                foreach (int h in hull) points.Add(new Vector3(flat[h].X, ground, flat[h].Y));
                for (int k = 1; k + 1 < hull.Count; k++) { tris.Add(start); tris.Add(start + k); tris.Add(start + k + 1); }
                continue;
            }
            int first = points.Count;
            foreach (var f in flat) points.Add(new Vector3(f.X, ground, f.Y));
            foreach (int i in lit) { tris.Add(first + t[i]); tris.Add(first + t[i + 1]); tris.Add(first + t[i + 2]); }
        }
    }

    private static void AddFan(Vector2[] poly, float ground, List<Vector3> points, List<int> tris)
    {
        int first = points.Count;
        foreach (var v in poly) points.Add(new Vector3(v.X, ground, v.Y));
        for (int k = 1; k + 1 < poly.Length; k++) { tris.Add(first); tris.Add(first + k); tris.Add(first + k + 1); }
    }

    private sealed class Scratch
    {
        public readonly List<Vector2> Flat = new();
        public readonly List<Vector3> Placed = new();
        public readonly List<int> Hull = new();
        public readonly List<int> Lit = new();
        public int[] Order = new int[64];
        public int[] Chain = new int[128];
        public List<Vector2> Sorting = null!;
        public readonly Comparison<int> ByPosition;

        // Made once: sorting through an IComparer would wrap it in a new delegate every call.
        public Scratch() => ByPosition = (a, b) =>
        {
            Vector2 p = Sorting[a], q = Sorting[b];
            return p.X != q.X ? p.X.CompareTo(q.X) : p.Y.CompareTo(q.Y);
        };
    }

    [ThreadStatic] private static Scratch? t_scratch;

    /// <summary>How much larger than the two pieces together the hull of two overlapping pieces may
    /// be when they are drawn as that one hull instead.</summary>
    public const float MergeSlack = 1.02f;

    /// <summary>Overlapping pieces whose union is as good as convex (the segments of a trunk, a part
    /// inside another's shadow) become one hull: fewer triangles, and no pixel drawn twice.</summary>
    internal static void MergeOverlapping(List<Vector2[]> polys)
    {
        var areas = polys.Select(Area).ToList();
        var both = new List<Vector2>();
        var hull = new List<int>();
        for (int i = 0; i < polys.Count; i++)
        {
            for (int j = i + 1; j < polys.Count; j++)
            {
                float shared = IntersectionArea(polys[i], polys[j]);
                // Pieces that only touch or lie apart would have the gap between them filled.
                if (shared <= 1e-6f) continue;
                both.Clear();
                both.AddRange(polys[i]);
                both.AddRange(polys[j]);
                ConvexHull(both, hull);
                var merged = hull.Select(h => both[h]).ToArray();
                float area = Area(merged);
                if (area > (areas[i] + areas[j] - shared) * MergeSlack) continue;
                polys[i] = merged;
                areas[i] = area;
                polys.RemoveAt(j);
                areas.RemoveAt(j);
                // The grown piece may now overlap pieces already passed over.
                j = i;
            }
        }
    }

    private static float Area(Vector2[] poly)
    {
        float twice = 0f;
        for (int i = 0; i < poly.Length; i++) twice += Cross(poly[i], poly[(i + 1) % poly.Length]);
        return MathF.Abs(twice) * 0.5f;
    }

    /// <summary>Area shared by two convex polygons, both counter-clockwise: one clipped by the other's edges.</summary>
    internal static float IntersectionArea(Vector2[] a, Vector2[] b)
    {
        var ring = new List<Vector2>(a);
        var next = new List<Vector2>();
        for (int e = 0; e < b.Length && ring.Count > 0; e++)
        {
            Vector2 p0 = b[e], p1 = b[(e + 1) % b.Length], edge = p1 - p0;
            next.Clear();
            for (int i = 0; i < ring.Count; i++)
            {
                Vector2 cur = ring[i], prev = ring[(i + ring.Count - 1) % ring.Count];
                float dc = Cross(edge, cur - p0), dp = Cross(edge, prev - p0);
                if ((dc >= 0f) != (dp >= 0f)) next.Add(prev + (cur - prev) * (dp / (dp - dc)));
                if (dc >= 0f) next.Add(cur);
            }
            (ring, next) = (next, ring);
        }
        return ring.Count < 3 ? 0f : Area(ring.ToArray());
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static float PolygonArea(List<Vector2> pts, List<int> ring)
    {
        float twice = 0f;
        for (int i = 0; i < ring.Count; i++)
            twice += Cross(pts[ring[i]], pts[ring[(i + 1) % ring.Count]]);
        return MathF.Abs(twice) * 0.5f;
    }

    /// <summary>Indices of the hull of <paramref name="pts"/> in order round it, counter-clockwise
    /// (monotone chain).</summary>
    internal static void ConvexHull(List<Vector2> pts, List<int> hull)
    {
        hull.Clear();
        int n = pts.Count;
        if (n < 3) return;
        var scratch = t_scratch ??= new Scratch();
        if (scratch.Order.Length < n) { scratch.Order = new int[n * 2]; scratch.Chain = new int[n * 4]; }
        var order = scratch.Order;
        var chain = scratch.Chain;
        for (int i = 0; i < n; i++) order[i] = i;
        scratch.Sorting = pts;
        order.AsSpan(0, n).Sort(scratch.ByPosition);
        int k = 0;
        for (int i = 0; i < n; i++)
        {
            while (k >= 2 && Cross(pts[chain[k - 1]] - pts[chain[k - 2]], pts[order[i]] - pts[chain[k - 2]]) <= 0f) k--;
            chain[k++] = order[i];
        }
        for (int i = n - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(pts[chain[k - 1]] - pts[chain[k - 2]], pts[order[i]] - pts[chain[k - 2]]) <= 0f) k--;
            chain[k++] = order[i];
        }
        for (int i = 0; i < k - 1; i++) hull.Add(chain[i]);
    }

    /// <summary>One connected piece of a mesh: its distinct corners and its triangles over them, and
    /// whether no corner stands out in front of a face by more than <see cref="ConvexSlack"/> of its size.</summary>
    internal sealed record Part(Vector3[] Points, int[] Triangles, bool NearlyConvex);

    /// <summary>A rock's jitter dents it by up to about a quarter of its radius; an L of two boxes
    /// stands out by most of its size.</summary>
    public const float ConvexSlack = 0.3f;

    private static bool IsNearlyConvex(Vector3[] pts, int[] tris)
    {
        Vector3 min = pts[0], max = pts[0];
        foreach (var p in pts) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        float slack = (max - min).Length() * 0.5f * ConvexSlack;
        for (int i = 0; i < tris.Length; i += 3)
        {
            var a = pts[tris[i]];
            var n = Vector3.Cross(pts[tris[i + 1]] - a, pts[tris[i + 2]] - a);
            float len = n.Length();
            if (len < 1e-12f) continue;
            n /= len;
            foreach (var p in pts)
                if (Vector3.Dot(n, p - a) > slack) return false;
        }
        return true;
    }

    // Weak, so the pieces of a level's meshes go with the level.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<MeshData, Part[]> s_parts = new();

    /// <summary>The mesh's connected pieces (corners joined where they share a position), worked out
    /// once per mesh; see-through triangles cast nothing.</summary>
    internal static Part[] PartsOf(MeshData mesh) => s_parts.GetValue(mesh, static m => Split(m));

    private static Part[] Split(MeshData mesh)
    {
        var pos = mesh.Positions;
        var colors = mesh.Colors;
        var ids = new Dictionary<Vector3, int>();
        var points = new List<Vector3>();
        var corners = new List<int>();
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            int a = mesh.Corner(t, 0), b = mesh.Corner(t, 1), c = mesh.Corner(t, 2);
            if (colors[a].A < 0.999f || colors[b].A < 0.999f || colors[c].A < 0.999f) continue;
            foreach (int v in stackalloc[] { a, b, c })
            {
                if (!ids.TryGetValue(pos[v], out int id)) { id = points.Count; ids[pos[v]] = id; points.Add(pos[v]); }
                corners.Add(id);
            }
        }
        var root = new int[points.Count];
        for (int i = 0; i < root.Length; i++) root[i] = i;
        int Find(int x) { while (root[x] != x) x = root[x] = root[root[x]]; return x; }
        for (int i = 0; i < corners.Count; i += 3)
        {
            int r0 = Find(corners[i]);
            root[Find(corners[i + 1])] = r0;
            root[Find(corners[i + 2])] = Find(r0);
        }
        var partOf = new Dictionary<int, int>();
        var pointLists = new List<List<Vector3>>();
        var triLists = new List<List<int>>();
        var local = new int[points.Count];
        Array.Fill(local, -1);
        for (int i = 0; i < corners.Count; i += 3)
        {
            int r = Find(corners[i]);
            if (!partOf.TryGetValue(r, out int p)) { p = pointLists.Count; partOf[r] = p; pointLists.Add(new()); triLists.Add(new()); }
            for (int k = 0; k < 3; k++)
            {
                int v = corners[i + k];
                if (local[v] < 0) { local[v] = pointLists[p].Count; pointLists[p].Add(points[v]); }
                triLists[p].Add(local[v]);
            }
        }
        var parts = new Part[pointLists.Count];
        for (int p = 0; p < parts.Length; p++)
        {
            var pts = pointLists[p].ToArray();
            var tris = triLists[p].ToArray();
            parts[p] = new Part(pts, tris, IsNearlyConvex(pts, tris));
        }
        return parts;
    }
}
