using System.Numerics;

namespace Thessarine.Engine.Graphics;

/// <summary>
/// A drawable mesh on the CPU: positions, one normal and one colour per vertex, and optional
/// indices. Meshes made by <see cref="MeshBuilder"/> are flat-shaded triangle lists (three vertices
/// per triangle, the face normal on each, no indices).
/// <para><b>Winding.</b> In engine (left-handed) coordinates every triangle (a, b, c) satisfies
/// <c>Cross(b − a, c − a)</c> · outward normal &gt; 0, i.e. it is clockwise seen from outside, as a
/// left-handed engine expects. A right-handed host that negates z must also reverse each triangle;
/// <see cref="MirroredZ"/> does both, so the host's whole rule is: upload <c>mesh.MirroredZ()</c>
/// and draw it with <see cref="MirrorZ(Matrix4x4)"/> of the world matrix.</para>
/// Treat a mesh as immutable once it is handed out: hosts cache their uploads by reference.
/// </summary>
public sealed class MeshData : Asset
{
    private static int s_nextId;
    private readonly Vector3[] _positions;
    private readonly Vector3[] _normals;
    private readonly Color[] _colors;
    private readonly int[]? _indices;

    public MeshData(string name, Vector3[] positions, Vector3[] normals, Color[] colors, int[]? indices = null)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(colors);
        if (normals.Length != positions.Length || colors.Length != positions.Length)
            throw new ArgumentException($"Mesh '{name}': {positions.Length} positions need as many normals ({normals.Length}) and colours ({colors.Length}).");
        int corners = indices?.Length ?? positions.Length;
        if (corners % 3 != 0)
            throw new ArgumentException($"Mesh '{name}': {corners} {(indices == null ? "vertices" : "indices")} is not a whole number of triangles.");
        if (indices != null)
            foreach (var i in indices)
                if ((uint)i >= (uint)positions.Length)
                    throw new ArgumentException($"Mesh '{name}': index {i} is outside its {positions.Length} vertices.");
        Name = name;
        _positions = positions;
        _normals = normals;
        _colors = colors;
        _indices = indices;
        Id = Interlocked.Increment(ref s_nextId);
        Bounds = ComputeBounds(positions);
    }

    /// <summary>Unique per mesh in the process; hosts and batches key on it.</summary>
    public int Id { get; }
    public ReadOnlySpan<Vector3> Positions => _positions;
    public ReadOnlySpan<Vector3> Normals => _normals;
    public ReadOnlySpan<Color> Colors => _colors;
    /// <summary>Empty for a plain triangle list.</summary>
    public ReadOnlySpan<int> Indices => _indices;
    public bool IsIndexed => _indices != null;
    public int VertexCount => _positions.Length;
    public int TriangleCount => (_indices?.Length ?? _positions.Length) / 3;
    /// <summary>Local-space box around every vertex (zero-sized at the origin for an empty mesh).</summary>
    public Bounds Bounds { get; }

    /// <summary>Corner <paramref name="corner"/> (0..2) of triangle <paramref name="triangle"/>, as a vertex index.</summary>
    public int Corner(int triangle, int corner) => _indices != null ? _indices[triangle * 3 + corner] : triangle * 3 + corner;

    public static MeshData Empty(string name) => new(name, Array.Empty<Vector3>(), Array.Empty<Vector3>(), Array.Empty<Color>());

    private static Bounds ComputeBounds(Vector3[] p)
    {
        if (p.Length == 0) return new Bounds(Vector3.Zero, Vector3.Zero);
        var min = p[0];
        var max = p[0];
        for (int i = 1; i < p.Length; i++) { min = Vector3.Min(min, p[i]); max = Vector3.Max(max, p[i]); }
        return Bounds.FromMinMax(min, max);
    }

    /// <summary>The highest point of the surface straight above or below (x, z), in the mesh's own
    /// space; false when no triangle covers that spot. Walks every triangle: for placing things on
    /// ground at load time, not for per-frame queries.</summary>
    public bool TryGetHeightAt(float x, float z, out float y)
    {
        y = float.NegativeInfinity;
        var p = new Vector2(x, z);
        for (int t = 0; t < TriangleCount; t++)
        {
            var a = _positions[Corner(t, 0)]; var b = _positions[Corner(t, 1)]; var c = _positions[Corner(t, 2)];
            var a2 = new Vector2(a.X, a.Z); var b2 = new Vector2(b.X, b.Z); var c2 = new Vector2(c.X, c.Z);
            float den = (b2.Y - c2.Y) * (a2.X - c2.X) + (c2.X - b2.X) * (a2.Y - c2.Y);
            if (MathF.Abs(den) < 1e-12f) continue; // a wall seen from above
            float wa = ((b2.Y - c2.Y) * (p.X - c2.X) + (c2.X - b2.X) * (p.Y - c2.Y)) / den;
            float wb = ((c2.Y - a2.Y) * (p.X - c2.X) + (a2.X - c2.X) * (p.Y - c2.Y)) / den;
            float wc = 1f - wa - wb;
            const float eps = -1e-5f;
            if (wa < eps || wb < eps || wc < eps) continue;
            y = MathF.Max(y, wa * a.Y + wb * b.Y + wc * c.Y);
        }
        return !float.IsNegativeInfinity(y);
    }

    /// <summary>This mesh for a right-handed host: z negated on positions and normals and every triangle
    /// reversed, so it is counter-clockwise seen from outside there. Indices stay indices.</summary>
    public MeshData MirroredZ()
    {
        var pos = new Vector3[_positions.Length];
        var nrm = new Vector3[_normals.Length];
        var col = (Color[])_colors.Clone();
        for (int i = 0; i < pos.Length; i++)
        {
            pos[i] = new Vector3(_positions[i].X, _positions[i].Y, -_positions[i].Z);
            nrm[i] = new Vector3(_normals[i].X, _normals[i].Y, -_normals[i].Z);
        }
        if (_indices != null)
        {
            var idx = (int[])_indices.Clone();
            for (int t = 0; t < idx.Length; t += 3) (idx[t + 1], idx[t + 2]) = (idx[t + 2], idx[t + 1]);
            return new MeshData(Name, pos, nrm, col, idx);
        }
        for (int t = 0; t < pos.Length; t += 3)
        {
            (pos[t + 1], pos[t + 2]) = (pos[t + 2], pos[t + 1]);
            (nrm[t + 1], nrm[t + 2]) = (nrm[t + 2], nrm[t + 1]);
            (col[t + 1], col[t + 2]) = (col[t + 2], col[t + 1]);
        }
        return new MeshData(Name, pos, nrm, col);
    }

    private static readonly Matrix4x4 s_flipZ = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>An engine world matrix (row-vector convention) expressed in the z-negated frame:
    /// S·M·S with S = scale(1, 1, −1). Pair it with <see cref="MirroredZ"/>; transpose it for raylib.</summary>
    public static Matrix4x4 MirrorZ(Matrix4x4 world) => s_flipZ * world * s_flipZ;

    /// <summary>A point in the z-negated frame.</summary>
    public static Vector3 MirrorZ(Vector3 p) => new(p.X, p.Y, -p.Z);

    public override string ToString() => $"MeshData '{Name}' ({TriangleCount} triangles)";
}
