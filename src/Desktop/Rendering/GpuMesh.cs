using System.Numerics;
using Raylib_cs;
using Thessarine.Engine;
using static Raylib_cs.Raylib;

namespace Thessarine.Desktop.Rendering;

/// <summary>A mesh uploaded to the GPU, with its engine-space bounds for culling. Owns the native buffers.</summary>
public sealed class GpuMesh : IDisposable
{
    private Mesh _mesh;
    private bool _disposed;

    private GpuMesh(Mesh mesh, Bounds localBounds)
    {
        _mesh = mesh;
        LocalBounds = localBounds;
        LocalRadius = localBounds.Extents.Length();
    }

    public Mesh Mesh => _mesh;
    public Bounds LocalBounds { get; }
    /// <summary>Radius of the sphere round <see cref="Bounds.Center"/> that holds the mesh.</summary>
    public float LocalRadius { get; }
    public int VertexCount => _mesh.VertexCount;

    public static GpuMesh Upload(MeshSource source)
    {
        var (pos, nrm, col) = Handedness.Convert(source);
        var mesh = new Mesh(pos.Length, pos.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        pos.CopyTo(mesh.VerticesAs<Vector3>());
        nrm.CopyTo(mesh.NormalsAs<Vector3>());
        col.CopyTo(mesh.ColorsAs<byte>());
        UploadMesh(ref mesh, false);
        return new GpuMesh(mesh, source.ComputeBounds());
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        UnloadMesh(_mesh);
    }
}
