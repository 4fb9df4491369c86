using System.Numerics;

namespace Thessarine.Engine.Graphics;

/// <summary>One merged mesh: the static renderers of one layer, material and ground cell, their meshes
/// baked into world space. Its vertex colours are final (tint and material colour included), so the
/// host draws it once with an identity matrix and a white colour.</summary>
public sealed class StaticBatchChunk
{
    internal StaticBatchChunk(MeshData mesh, int layer, Material? material, (int X, int Z) cell, MeshRenderer[] members, int[] versions)
    {
        Mesh = mesh; Layer = layer; Material = material; Cell = cell; _members = members; _versions = versions;
    }

    private readonly MeshRenderer[] _members;
    private readonly int[] _versions;

    public MeshData Mesh { get; }
    public int Layer { get; }
    public Material? Material { get; }
    /// <summary>Ground cell (x, z) of the region, in units of the batch's cell size.</summary>
    public (int X, int Z) Cell { get; }
    public Bounds Bounds => Mesh.Bounds;
    public IReadOnlyList<MeshRenderer> Members => _members;
    internal bool Invalid;

    /// <summary>True while every member is enabled, active, on the chunk's layer and where it was when baked.</summary>
    internal bool StillMatches()
    {
        if (Invalid) return false;
        for (int i = 0; i < _members.Length; i++)
        {
            var r = _members[i];
            if (!r.IsActiveAndEnabled || r.Transform.Version != _versions[i] || r.Object.Layer != Layer) return false;
        }
        return true;
    }

    /// <summary>Members that may be baked again (enabled, active, same layer, unmoved).</summary>
    internal IEnumerable<MeshRenderer> KeptMembers()
    {
        for (int i = 0; i < _members.Length; i++)
        {
            var r = _members[i];
            if (r.IsActiveAndEnabled && r.Transform.Version == _versions[i] && r.Object.Layer == Layer) yield return r;
        }
    }
}

/// <summary>
/// Merges the meshes of static renderers by region (layer, material, square ground cell of
/// <c>cellSize</c> by the renderer's world-bounds centre) into combined meshes with baked transforms
/// and colours, so a level's fixed scenery draws in a few calls. A region whose mesh would pass
/// <c>maxVertices</c> is split into several chunks.
/// </summary>
public static class StaticBatch
{
    public const float DefaultCellSize = 32f;
    public const int DefaultMaxVertices = 60000;

    public static List<StaticBatchChunk> Build(IEnumerable<MeshRenderer> renderers, float cellSize = DefaultCellSize, int maxVertices = DefaultMaxVertices)
    {
        if (!(cellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "The batch cell size must be positive.");
        if (maxVertices < 3) throw new ArgumentOutOfRangeException(nameof(maxVertices), maxVertices, "A batch must hold at least one triangle.");
        var order = new List<(int Layer, int Material, int X, int Z)>();
        var groups = new Dictionary<(int, int, int, int), List<(MeshRenderer R, MeshData M)>>();
        foreach (var r in renderers)
        {
            var mesh = r.ResolvedMesh;
            if (mesh == null || mesh.VertexCount == 0) continue;
            var c = r.WorldBounds.Center;
            var key = (r.Object.Layer, r.Material?.Id ?? 0, (int)MathF.Floor(c.X / cellSize), (int)MathF.Floor(c.Z / cellSize));
            if (!groups.TryGetValue(key, out var list)) { groups[key] = list = new(); order.Add(key); }
            list.Add((r, mesh));
        }
        var chunks = new List<StaticBatchChunk>();
        foreach (var key in order)
        {
            var builder = new MeshBuilder();
            var members = new List<MeshRenderer>();
            foreach (var (r, mesh) in groups[key])
            {
                if (members.Count > 0 && builder.VertexCount + mesh.TriangleCount * 3 > maxVertices)
                {
                    chunks.Add(Finish(builder, members, key));
                    builder = new MeshBuilder();
                    members = new List<MeshRenderer>();
                }
                builder.Append(mesh, r.Transform.WorldMatrix, r.FinalColor);
                members.Add(r);
            }
            if (members.Count > 0) chunks.Add(Finish(builder, members, key));
        }
        return chunks;
    }

    private static StaticBatchChunk Finish(MeshBuilder b, List<MeshRenderer> members, (int Layer, int Material, int X, int Z) key)
    {
        var arr = members.ToArray();
        var versions = new int[arr.Length];
        for (int i = 0; i < arr.Length; i++) versions[i] = arr[i].Transform.Version;
        var mesh = b.Build($"static:{key.Layer}:{key.X}:{key.Z}");
        return new StaticBatchChunk(mesh, key.Layer, arr[0].Material, (key.X, key.Z), arr, versions);
    }
}
