using System.Numerics;
using Raylib_cs;
using Thessarine.Engine;
using Thessarine.Engine.Graphics;
using static Raylib_cs.Raylib;

namespace Thessarine.Desktop.Rendering;

/// <summary>A mesh uploaded to the GPU, with its engine-space bounds for culling. Triangles with a
/// see-through vertex colour (water merged into a static batch, say) go into a second buffer that is
/// drawn after the opaque ones. Owns the native buffers.</summary>
public sealed class GpuMesh : IDisposable
{
    private readonly Mesh _mesh;
    private readonly Mesh? _translucent;
    private bool _disposed;

    private GpuMesh(Mesh mesh, Mesh? translucent, Bounds localBounds)
    {
        _mesh = mesh;
        _translucent = translucent;
        LocalBounds = localBounds;
        LocalRadius = localBounds.Extents.Length();
    }

    /// <summary>The opaque triangles.</summary>
    public Mesh Mesh => _mesh;
    /// <summary>The see-through triangles, if any.</summary>
    public Mesh? Translucent => _translucent;
    public Bounds LocalBounds { get; }
    /// <summary>Radius of the sphere round the bounds' centre that holds the mesh.</summary>
    public float LocalRadius { get; }
    public bool IsEmpty => _mesh.VertexCount == 0 && _translucent == null;

    /// <summary>Uploads the z-mirrored copy of <paramref name="source"/> as flat triangle lists.</summary>
    public static GpuMesh Upload(MeshData source)
    {
        var m = source.MirroredZ();
        var (opaque, seeThrough) = SplitByAlpha(m);
        var main = Build(m, opaque);
        Mesh? clearMesh = seeThrough.Count > 0 ? Build(m, seeThrough) : null;
        return new GpuMesh(main, clearMesh, source.Bounds);
    }

    /// <summary>Triangle indices with every corner opaque, and those with a see-through corner.</summary>
    public static (List<int> Opaque, List<int> SeeThrough) SplitByAlpha(MeshData m)
    {
        var opaque = new List<int>(m.TriangleCount);
        var seeThrough = new List<int>();
        for (int t = 0; t < m.TriangleCount; t++)
        {
            bool clear = m.Colors[m.Corner(t, 0)].A < 0.999f || m.Colors[m.Corner(t, 1)].A < 0.999f || m.Colors[m.Corner(t, 2)].A < 0.999f;
            (clear ? seeThrough : opaque).Add(t);
        }
        return (opaque, seeThrough);
    }

    private static Mesh Build(MeshData m, List<int> triangles)
    {
        int n = triangles.Count * 3;
        var mesh = new Mesh(n, triangles.Count);
        if (n == 0) return mesh;
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        var pos = mesh.VerticesAs<Vector3>();
        var nrm = mesh.NormalsAs<Vector3>();
        var col = mesh.ColorsAs<byte>();
        int v = 0;
        foreach (int t in triangles)
            for (int k = 0; k < 3; k++, v++)
            {
                int src = m.Corner(t, k);
                pos[v] = m.Positions[src];
                nrm[v] = m.Normals[src];
                var c = m.Colors[src];
                col[v * 4] = c.R8; col[v * 4 + 1] = c.G8; col[v * 4 + 2] = c.B8; col[v * 4 + 3] = c.A8;
            }
        UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_mesh.VertexCount > 0) UnloadMesh(_mesh);
        if (_translucent is Mesh t) UnloadMesh(t);
    }
}
