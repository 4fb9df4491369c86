using System.Numerics;

namespace Thessarine.Engine.Graphics;

/// <summary>
/// Builds flat-shaded, per-vertex coloured triangle lists. Every triangle is stored with its own
/// three vertices and its face normal, wound as <see cref="MeshData"/> documents
/// (<c>Cross(b − a, c − a)</c> points outward). Primitives are centred or based as their docs say and
/// take an optional placement matrix (row-vector convention, as <see cref="Transform.WorldMatrix"/>);
/// a mirroring matrix keeps the outside outward. Triangles with no area are dropped.
/// </summary>
public sealed class MeshBuilder
{
    private const float MinDoubleArea = 1e-10f;
    private readonly List<Vector3> _pos = new();
    private readonly List<Vector3> _nrm = new();
    private readonly List<Color> _col = new();

    public int VertexCount => _pos.Count;
    public int TriangleCount => _pos.Count / 3;

    public static Matrix4x4 Pose(Vector3 position) => Matrix4x4.CreateTranslation(position);

    /// <summary>Scale, then rotate by Euler degrees (engine order), then move.</summary>
    public static Matrix4x4 Pose(Vector3 position, Vector3 eulerDegrees, Vector3? scale = null) =>
        Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(Maths.Euler(eulerDegrees)) * Matrix4x4.CreateTranslation(position);

    // ---- triangles ------------------------------------------------------------------------------

    /// <summary>One triangle, (a, b, c) clockwise seen from its outside.</summary>
    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        if (len < MinDoubleArea || float.IsNaN(len)) return this;
        n /= len;
        _pos.Add(a); _pos.Add(b); _pos.Add(c);
        _nrm.Add(n); _nrm.Add(n); _nrm.Add(n);
        _col.Add(color); _col.Add(color); _col.Add(color);
        return this;
    }

    private void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color, in Matrix4x4 m, bool flip)
    {
        a = Vector3.Transform(a, m); b = Vector3.Transform(b, m); c = Vector3.Transform(c, m);
        if (flip) Triangle(a, c, b, color); else Triangle(a, b, c, color);
    }

    /// <summary>A quad a-b-c-d, clockwise seen from its outside, as two triangles.</summary>
    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        Triangle(a, b, c, color);
        return Triangle(a, c, d, color);
    }

    private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, in Matrix4x4 m, bool flip)
    {
        Triangle(a, b, c, color, m, flip);
        Triangle(a, c, d, color, m, flip);
    }

    private static bool Mirrors(in Matrix4x4 m) => m.GetDeterminant() < 0f;

    // ---- primitives -----------------------------------------------------------------------------

    /// <summary>An axis-aligned box centred on the origin: 12 triangles.</summary>
    public MeshBuilder Box(Vector3 size, Color color, Matrix4x4? at = null)
    {
        var m = at ?? Matrix4x4.Identity;
        bool flip = Mirrors(m);
        var h = size * 0.5f;
        // Each face: centre n*h, tangents u, v with Cross(u, v) = n, so (p, p+u, p+u+v, p+v) faces out.
        Face(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        return this;

        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            var p = c - du - dv;
            Quad(p, p + 2 * du, p + 2 * du + 2 * dv, p + 2 * dv, color, m, flip);
        }
    }

    /// <summary>
    /// A surface of revolution about the y axis. <paramref name="profile"/> holds (radius, y) points;
    /// the surface faces to the right of the walking direction (walk bottom to top on the outside,
    /// radius to the right). A point of radius 0 closes the surface there. Each profile span gets
    /// <paramref name="segments"/> quads; span i is coloured <c>spanColors[i]</c> when given.
    /// The first segment starts on +x, with an angle offset in degrees.
    /// </summary>
    public MeshBuilder Lathe(ReadOnlySpan<Vector2> profile, int segments, Color color, Matrix4x4? at = null,
        ReadOnlySpan<Color> spanColors = default, float angleOffsetDegrees = 0f)
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), segments, "A lathe needs at least 3 segments.");
        if (profile.Length < 2) throw new ArgumentException("A lathe profile needs at least 2 points.", nameof(profile));
        var m = at ?? Matrix4x4.Identity;
        bool flip = Mirrors(m);
        float off = angleOffsetDegrees * Maths.Deg2Rad;
        for (int k = 0; k + 1 < profile.Length; k++)
        {
            var lo = profile[k];
            var hi = profile[k + 1];
            var c = k < spanColors.Length ? spanColors[k] : color;
            for (int i = 0; i < segments; i++)
            {
                float t0 = off + MathF.Tau * i / segments;
                float t1 = off + MathF.Tau * (i + 1) / segments;
                var d0 = new Vector3(MathF.Cos(t0), 0, MathF.Sin(t0));
                var d1 = new Vector3(MathF.Cos(t1), 0, MathF.Sin(t1));
                var a = d0 * lo.X + new Vector3(0, lo.Y, 0);
                var b = d0 * hi.X + new Vector3(0, hi.Y, 0);
                var cc = d1 * hi.X + new Vector3(0, hi.Y, 0);
                var d = d1 * lo.X + new Vector3(0, lo.Y, 0);
                Quad(a, b, cc, d, c, m, flip);
            }
        }
        return this;
    }

    /// <summary>A closed cylinder standing on the origin (base y = 0, top y = height): 4·segments triangles.</summary>
    public MeshBuilder Cylinder(float radius, float height, int segments, Color color, Matrix4x4? at = null) =>
        Frustum(radius, radius, height, segments, color, at);

    /// <summary>A closed cone standing on the origin, apex at y = height: 2·segments triangles.</summary>
    public MeshBuilder Cone(float radius, float height, int segments, Color color, Matrix4x4? at = null) =>
        Frustum(radius, 0f, height, segments, color, at);

    /// <summary>A closed truncated cone standing on the origin.</summary>
    public MeshBuilder Frustum(float bottomRadius, float topRadius, float height, int segments, Color color, Matrix4x4? at = null)
    {
        Span<Vector2> p = stackalloc Vector2[] { new(0, 0), new(bottomRadius, 0), new(topRadius, height), new(0, height) };
        return Lathe(p, segments, color, at);
    }

    /// <summary>A low-poly sphere centred on the origin: 2·segments·(rings − 1) triangles.</summary>
    public MeshBuilder Sphere(float radius, int segments, int rings, Color color, Matrix4x4? at = null)
    {
        if (rings < 2) throw new ArgumentOutOfRangeException(nameof(rings), rings, "A sphere needs at least 2 rings.");
        Span<Vector2> p = stackalloc Vector2[rings + 1];
        for (int j = 0; j <= rings; j++)
        {
            float phi = MathF.PI * (1f - (float)j / rings); // bottom pole first
            p[j] = new Vector2(radius * MathF.Sin(phi), radius * MathF.Cos(phi));
        }
        p[0].X = 0; p[rings].X = 0;
        return Lathe(p, segments, color, at);
    }

    /// <summary>A capsule centred on the origin along y; <paramref name="height"/> includes both caps.
    /// Each cap has <paramref name="capRings"/> rings.</summary>
    public MeshBuilder Capsule(float radius, float height, int segments, int capRings, Color color, Matrix4x4? at = null)
    {
        if (capRings < 1) throw new ArgumentOutOfRangeException(nameof(capRings), capRings, "A capsule cap needs at least 1 ring.");
        float half = MathF.Max(height * 0.5f - radius, 0f);
        Span<Vector2> p = stackalloc Vector2[2 * capRings + 2];
        int n = 0;
        for (int j = 0; j <= capRings; j++)
        {
            float phi = MathF.PI * 0.5f * (1f - (float)j / capRings); // from the bottom pole to the equator
            p[n++] = new Vector2(radius * MathF.Cos(phi), -half - radius * MathF.Sin(phi));
        }
        for (int j = 0; j <= capRings; j++)
        {
            float phi = MathF.PI * 0.5f * j / capRings;
            p[n++] = new Vector2(radius * MathF.Cos(phi), half + radius * MathF.Sin(phi));
        }
        p[0].X = 0; p[n - 1].X = 0;
        return Lathe(p[..n], segments, color, at);
    }

    /// <summary>A flat grid in the xz plane facing +y, centred on the origin: 2·resX·resZ triangles.</summary>
    public MeshBuilder Plane(float width, float depth, int resX, int resZ, Color color, Matrix4x4? at = null)
    {
        if (resX < 1 || resZ < 1) throw new ArgumentOutOfRangeException(nameof(resX), "A plane needs at least one cell each way.");
        var m = at ?? Matrix4x4.Identity;
        bool flip = Mirrors(m);
        float dx = width / resX, dz = depth / resZ;
        for (int i = 0; i < resX; i++)
            for (int j = 0; j < resZ; j++)
            {
                var p = new Vector3(-width * 0.5f + i * dx, 0, -depth * 0.5f + j * dz);
                // u = +z then v = +x: Cross(z, x) = +y.
                Quad(p, p + new Vector3(0, 0, dz), p + new Vector3(dx, 0, dz), p + new Vector3(dx, 0, 0), color, m, flip);
            }
        return this;
    }

    // ---- composition ----------------------------------------------------------------------------

    /// <summary>Adds another mesh placed by <paramref name="transform"/>, its colours multiplied by
    /// <paramref name="tint"/>. Face normals are recomputed, so any scale or mirror stays flat and outward.</summary>
    public MeshBuilder Append(MeshData mesh, Matrix4x4 transform, Color tint)
    {
        bool flip = Mirrors(transform);
        var pos = mesh.Positions;
        var col = mesh.Colors;
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            int a = mesh.Corner(t, 0), b = mesh.Corner(t, 1), c = mesh.Corner(t, 2);
            var pa = Vector3.Transform(pos[a], transform);
            var pb = Vector3.Transform(pos[b], transform);
            var pc = Vector3.Transform(pos[c], transform);
            if (flip) (pb, pc) = (pc, pb);
            int before = _pos.Count;
            Triangle(pa, pb, pc, col[a] * tint);
            if (_pos.Count == before) continue;
            // Keep each corner's own colour (the face colour above is corner a's).
            _col[before + 1] = (flip ? col[c] : col[b]) * tint;
            _col[before + 2] = (flip ? col[b] : col[c]) * tint;
        }
        return this;
    }

    public MeshBuilder Append(MeshData mesh) => Append(mesh, Matrix4x4.Identity, Color.White);

    public MeshBuilder Append(MeshBuilder other, Matrix4x4 transform, Color tint) => Append(other.Build("part"), transform, tint);

    // ---- finishing ------------------------------------------------------------------------------

    /// <summary>Moves every vertex from <paramref name="fromVertex"/> on by up to <paramref name="amount"/>
    /// along each axis, the offset a hash of the vertex's position and <paramref name="seed"/>, so corners
    /// shared by several triangles move together and the surface stays closed. Normals are recomputed.</summary>
    public MeshBuilder Jitter(float amount, int seed, int fromVertex = 0, Vector3? axisWeights = null)
    {
        var w = axisWeights ?? Vector3.One;
        for (int i = fromVertex; i < _pos.Count; i++)
        {
            var p = _pos[i];
            _pos[i] = p + new Vector3(Noise(p, seed, 0), Noise(p, seed, 1), Noise(p, seed, 2)) * w * amount;
        }
        RecomputeNormals(fromVertex - fromVertex % 3);
        return this;
    }

    /// <summary>Darkens or lightens each triangle from <paramref name="fromVertex"/> on by up to
    /// <paramref name="amount"/> (0..1), for a hand-painted look.</summary>
    public MeshBuilder VaryShade(float amount, int seed, int fromVertex = 0)
    {
        for (int t = fromVertex - fromVertex % 3; t + 2 < _pos.Count; t += 3)
        {
            var centre = (_pos[t] + _pos[t + 1] + _pos[t + 2]) / 3f;
            float k = 1f + amount * Noise(centre, seed, 7);
            for (int j = 0; j < 3; j++)
            {
                var c = _col[t + j];
                _col[t + j] = new Color(Maths.Clamp01(c.R * k), Maths.Clamp01(c.G * k), Maths.Clamp01(c.B * k), c.A);
            }
        }
        return this;
    }

    /// <summary>Recolours every triangle from <paramref name="fromVertex"/> on by a function of its centroid and normal.</summary>
    public MeshBuilder Recolor(Func<Vector3, Vector3, Color> colorOf, int fromVertex = 0)
    {
        for (int t = fromVertex - fromVertex % 3; t + 2 < _pos.Count; t += 3)
        {
            var c = colorOf((_pos[t] + _pos[t + 1] + _pos[t + 2]) / 3f, _nrm[t]);
            _col[t] = c; _col[t + 1] = c; _col[t + 2] = c;
        }
        return this;
    }

    private void RecomputeNormals(int from)
    {
        for (int t = from; t + 2 < _pos.Count; t += 3)
        {
            var n = Vector3.Cross(_pos[t + 1] - _pos[t], _pos[t + 2] - _pos[t]);
            float len = n.Length();
            n = len > 0f ? n / len : Vector3.UnitY;
            _nrm[t] = n; _nrm[t + 1] = n; _nrm[t + 2] = n;
        }
    }

    /// <summary>A deterministic value in [−1, 1] from a position (quantised to 0.1 mm), a seed and a channel.</summary>
    public static float Noise(Vector3 p, int seed, int channel)
    {
        unchecked
        {
            uint h = (uint)seed * 0x9E3779B1u ^ (uint)channel * 0x85EBCA77u;
            h = Mix(h ^ (uint)(int)MathF.Round(p.X * 10000f));
            h = Mix(h ^ (uint)(int)MathF.Round(p.Y * 10000f));
            h = Mix(h ^ (uint)(int)MathF.Round(p.Z * 10000f));
            return (h >> 8) / (float)(1 << 23) - 1f;
        }
    }

    private static uint Mix(uint h)
    {
        unchecked
        {
            h ^= h >> 16; h *= 0x7FEB352Du;
            h ^= h >> 15; h *= 0x846CA68Bu;
            h ^= h >> 16;
            return h;
        }
    }

    public MeshBuilder Clear() { _pos.Clear(); _nrm.Clear(); _col.Clear(); return this; }

    public MeshData Build(string name) => new(name, _pos.ToArray(), _nrm.ToArray(), _col.ToArray());
}
