using System.Numerics;
using Raylib_cs;
using Thessarine.Engine;
using Thessarine.Engine.Graphics;
using static Raylib_cs.Raylib;

namespace Thessarine.Desktop.Rendering;

/// <summary>A mesh uploaded to the GPU, with its engine-space bounds for culling. Owns the native buffers.</summary>
public sealed class GpuMesh : IDisposable
{
    private readonly Mesh _mesh;
    private bool _disposed;

    private GpuMesh(Mesh mesh, Bounds localBounds)
    {
        _mesh = mesh;
        LocalBounds = localBounds;
        LocalRadius = localBounds.Extents.Length();
    }

    public Mesh Mesh => _mesh;
    public Bounds LocalBounds { get; }
    /// <summary>Radius of the sphere round the bounds' centre that holds the mesh.</summary>
    public float LocalRadius { get; }
    public bool IsEmpty => _mesh.VertexCount == 0;

    /// <summary>Uploads the z-mirrored copy of <paramref name="source"/> as a flat triangle list.</summary>
    public static GpuMesh Upload(MeshData source)
    {
        var m = source.MirroredZ();
        int n = m.TriangleCount * 3;
        var mesh = new Mesh(n, m.TriangleCount);
        if (n > 0)
        {
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocColors();
            var pos = mesh.VerticesAs<Vector3>();
            var nrm = mesh.NormalsAs<Vector3>();
            var col = mesh.ColorsAs<byte>();
            for (int t = 0; t < m.TriangleCount; t++)
                for (int k = 0; k < 3; k++)
                {
                    int v = t * 3 + k, src = m.Corner(t, k);
                    pos[v] = m.Positions[src];
                    nrm[v] = m.Normals[src];
                    var c = m.Colors[src];
                    col[v * 4] = c.R8; col[v * 4 + 1] = c.G8; col[v * 4 + 2] = c.B8; col[v * 4 + 3] = c.A8;
                }
            UploadMesh(ref mesh, false);
        }
        return new GpuMesh(mesh, source.Bounds);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_mesh.VertexCount > 0) UnloadMesh(_mesh);
    }
}
