/*
 * Turns objects that carry a mesh component into draw items, and builds simple vertex-coloured
 * shapes for them. A shape method appends triangles to parallel position and colour lists, then a
 * last step derives one normal per triangle and packs everything into a mesh source. The collector
 * walks the world, uploads a source the first time it meets it, and reuses that upload for later
 * objects and later calls. Triangle corners must run clockwise as seen from outside, because the
 * normals come from their order.
 */
using System.Numerics;
using Thessarine.Desktop.Rendering;
using Thessarine.Engine;

namespace Thessarine.Desktop.Demo;

/// <summary>A mesh on a demo object.</summary>
public sealed class DemoMesh : Component
{
    [Runtime] public MeshSource? Source;
    public Color Tint = Color.White;
    public float ShadowRadius;
}

/// <summary>Collects the demo meshes, uploading each source once.</summary>
public sealed class DemoDrawCollector : IDrawCollector
{
    /// <summary>
    /// Keyed by source, so objects that share a source share its GPU mesh. Entries stay as long as
    /// the collector does.
    /// </summary>
    private readonly Dictionary<MeshSource, GpuMesh> _uploaded = new();

    /// <summary>
    /// Appends to the list without clearing it, so whatever the caller left there stays in front.
    /// </summary>
    public void Collect(World world, List<DrawItem> items)
    {
        foreach (var o in world.AllObjects())
        {
            if (!o.ActiveInHierarchy) continue;
            var m = o.Find<DemoMesh>();
            if (m == null || !m.Enabled || m.Source == null) continue;
            if (!_uploaded.TryGetValue(m.Source, out var gpu)) _uploaded[m.Source] = gpu = GpuMesh.Upload(m.Source);
            items.Add(new DrawItem
            {
                Mesh = gpu, World = o.Transform.WorldMatrix, Tint = m.Tint, Layer = o.Layer,
                ShadowRadius = m.ShadowRadius, ShadowPosition = o.Transform.Position,
            });
        }
    }
}

/// <summary>Small low-poly shapes for the demo.</summary>
public static class DemoShapes
{
    /// <summary>
    /// Each side adds four triangles, two for the wall and one for each cap, so 6 sides give 72
    /// vertices. Corners are repeated, not shared, which lets neighbouring faces keep their own
    /// normals.
    /// </summary>
    public static MeshSource Prism(float bottomRadius, float topRadius, float height, int sides, Color bottom, Color top, float y0 = 0f)
    {
        var p = new List<Vector3>(); var c = new List<Color>();
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var b0 = new Vector3(MathF.Cos(a0) * bottomRadius, y0, MathF.Sin(a0) * bottomRadius);
            var b1 = new Vector3(MathF.Cos(a1) * bottomRadius, y0, MathF.Sin(a1) * bottomRadius);
            var t0 = new Vector3(MathF.Cos(a0) * topRadius, y0 + height, MathF.Sin(a0) * topRadius);
            var t1 = new Vector3(MathF.Cos(a1) * topRadius, y0 + height, MathF.Sin(a1) * topRadius);
            Tri(p, c, b0, t0, b1, bottom, top, bottom);
            Tri(p, c, b1, t0, t1, bottom, top, top);
            Tri(p, c, new Vector3(0, y0 + height, 0), t1, t0, top, top, top);
            Tri(p, c, new Vector3(0, y0, 0), b0, b1, bottom, bottom, bottom);
        }
        return Flat(p, c);
    }

    public static MeshSource Box(Vector3 size, Color color)
    {
        var h = size / 2;
        var p = new List<Vector3>(); var c = new List<Color>();
        Vector3[] v = { new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(-h.X, h.Y, -h.Z),
                        new(-h.X, -h.Y, h.Z), new(h.X, -h.Y, h.Z), new(h.X, h.Y, h.Z), new(-h.X, h.Y, h.Z) };
        // Corner order decides which way a face points: 0, 3, 2 gives a normal along -Z, out of
        // the box.
        int[][] faces = { new[] { 0, 3, 2, 1 }, new[] { 5, 6, 7, 4 }, new[] { 4, 7, 3, 0 }, new[] { 1, 2, 6, 5 }, new[] { 3, 7, 6, 2 }, new[] { 4, 0, 1, 5 } };
        foreach (var f in faces) { Tri(p, c, v[f[0]], v[f[1]], v[f[2]], color, color, color); Tri(p, c, v[f[0]], v[f[2]], v[f[3]], color, color, color); }
        return Flat(p, c);
    }

    private static void Tri(List<Vector3> p, List<Color> c, Vector3 a, Vector3 b, Vector3 d, Color ca, Color cb, Color cd)
    {
        p.Add(a); p.Add(b); p.Add(d); c.Add(ca); c.Add(cb); c.Add(cd);
    }

    /// <summary>Flat normals from clockwise (left-handed front) winding.</summary>
    private static MeshSource Flat(List<Vector3> p, List<Color> c)
    {
        // Steps in threes to match Tri, which adds three positions and three colours per call.
        var n = new Vector3[p.Count];
        for (int i = 0; i < p.Count; i += 3)
        {
            var f = Vector3.Normalize(Vector3.Cross(p[i + 1] - p[i], p[i + 2] - p[i]));
            n[i] = n[i + 1] = n[i + 2] = f;
        }
        return new MeshSource { Positions = p.ToArray(), Normals = n, Colors = c.ToArray() };
    }
}
