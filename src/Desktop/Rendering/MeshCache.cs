using Thessarine.Engine.Graphics;

namespace Thessarine.Desktop.Rendering;

/// <summary>GPU copies of engine meshes, uploaded on first use. Meshes are immutable once handed out,
/// so the mesh's id is the key.</summary>
public sealed class MeshCache : IDisposable
{
    private readonly Dictionary<int, GpuMesh> _meshes = new();

    public int Count => _meshes.Count;

    public GpuMesh Get(MeshData mesh)
    {
        if (!_meshes.TryGetValue(mesh.Id, out var gpu)) _meshes[mesh.Id] = gpu = GpuMesh.Upload(mesh);
        return gpu;
    }

    /// <summary>Frees meshes the scene no longer draws (rebuilt static batches) and empties the list.</summary>
    public void Release(List<MeshData> retired)
    {
        foreach (var m in retired)
            if (_meshes.Remove(m.Id, out var gpu)) gpu.Dispose();
        retired.Clear();
    }

    public void Dispose()
    {
        foreach (var g in _meshes.Values) g.Dispose();
        _meshes.Clear();
    }
}
