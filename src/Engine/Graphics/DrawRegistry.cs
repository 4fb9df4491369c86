using System.Runtime.InteropServices;

namespace Thessarine.Engine.Graphics;

/// <summary>
/// The world's enabled renderers on active objects, kept up to date by the renderers themselves, and
/// the static batches built from them. The host asks for a <see cref="DrawList"/> per camera each frame.
/// </summary>
public sealed class DrawRegistry
{
    private readonly World _world;
    private readonly List<Renderer> _renderers = new();
    private readonly List<StaticBatchChunk> _chunks = new();
    private readonly List<MeshData> _retired = new();
    private float _cellSize = StaticBatch.DefaultCellSize;
    private int _maxVertices = StaticBatch.DefaultMaxVertices;

    internal DrawRegistry(World world) { _world = world; }

    public World World => _world;
    /// <summary>Registered renderers, in no particular order.</summary>
    public IReadOnlyList<Renderer> Renderers => _renderers;
    public IReadOnlyList<StaticBatchChunk> StaticChunks => _chunks;

    /// <summary>Merged meshes that are no longer drawn (their chunk was rebuilt or cleared). The host
    /// frees its copies of them and clears this list.</summary>
    public List<MeshData> RetiredMeshes => _retired;

    internal void Add(Renderer r)
    {
        if (r.DrawSlot >= 0) return;
        r.DrawSlot = _renderers.Count;
        _renderers.Add(r);
    }

    internal void Remove(Renderer r)
    {
        int i = r.DrawSlot;
        if (i < 0) return;
        int last = _renderers.Count - 1;
        if (i != last) { _renderers[i] = _renderers[last]; _renderers[i].DrawSlot = i; }
        _renderers.RemoveAt(last);
        r.DrawSlot = -1;
        if (r.BatchChunk != null) r.BatchChunk.Invalid = true;
    }

    /// <summary>Merges every registered static <see cref="MeshRenderer"/> into chunks by region, replacing
    /// earlier chunks. Merged renderers are no longer listed one by one; a member that moves, changes
    /// layer or is switched off is dropped from its chunk (which is rebuilt) and drawn on its own again.
    /// Its mesh, tint and colour overrides are baked: build again after changing them.</summary>
    public void BuildStaticBatches(float cellSize = StaticBatch.DefaultCellSize, int maxVertices = StaticBatch.DefaultMaxVertices)
    {
        ClearStaticBatches();
        _cellSize = cellSize;
        _maxVertices = maxVertices;
        var statics = new List<MeshRenderer>();
        foreach (var r in _renderers)
            if (r is MeshRenderer { IsStatic: true } mr && mr.IsActiveAndEnabled) statics.Add(mr);
        // Creation order keeps the merged vertex order independent of enable history.
        statics.Sort((a, b) => a.Object.InstanceId.CompareTo(b.Object.InstanceId));
        AddChunks(StaticBatch.Build(statics, cellSize, maxVertices));
    }

    /// <summary>Drops every chunk; their renderers draw one by one again.</summary>
    public void ClearStaticBatches()
    {
        foreach (var c in _chunks) Retire(c);
        _chunks.Clear();
    }

    private void AddChunks(List<StaticBatchChunk> chunks)
    {
        foreach (var c in chunks)
        {
            foreach (var m in c.Members) m.BatchChunk = c;
            _chunks.Add(c);
        }
    }

    private void Retire(StaticBatchChunk c)
    {
        foreach (var m in c.Members) if (m.BatchChunk == c) m.BatchChunk = null;
        _retired.Add(c.Mesh);
    }

    private void RefreshChunks()
    {
        for (int i = 0; i < _chunks.Count; i++)
        {
            var c = _chunks[i];
            if (c.StillMatches()) continue;
            var kept = c.KeptMembers().ToList();
            Retire(c);
            _chunks.RemoveAt(i);
            var rebuilt = StaticBatch.Build(kept, _cellSize, _maxVertices);
            foreach (var n in rebuilt) foreach (var m in n.Members) m.BatchChunk = n;
            _chunks.InsertRange(i, rebuilt);
            i += rebuilt.Count - 1;
        }
    }

    /// <summary>Fills <paramref name="list"/> with what <paramref name="camera"/> draws (by its culling mask).</summary>
    public void Collect(Camera camera, DrawList list) => Collect(camera.CullingMask, list);

    /// <summary>
    /// Fills <paramref name="list"/> with every enabled renderer on an active object whose layer is in
    /// <paramref name="layerMask"/> and that is not merged into a static chunk, plus the chunks on those
    /// layers. Mesh renderers whose mesh cannot be resolved and sprite renderers without a sprite are
    /// left out. Allocates nothing once the list has grown (unless a chunk needs rebuilding).
    /// </summary>
    public void Collect(int layerMask, DrawList list)
    {
        list.Clear();
        if (_chunks.Count > 0) RefreshChunks();
        foreach (var c in _chunks)
            if (InMask(layerMask, c.Layer)) list.Static.Add(c);
        foreach (var r in _renderers)
        {
            if (r.BatchChunk != null || !r.IsActiveAndEnabled || !InMask(layerMask, r.Object.Layer)) continue;
            switch (r)
            {
                case MeshRenderer mr:
                    var mesh = mr.ResolvedMesh;
                    if (mesh != null) list.Meshes.Add(new MeshDraw(mr, mesh, mr.Transform.WorldMatrix, mr.FinalColor));
                    break;
                case SpriteRenderer sr:
                    if (sr.Sprite != null) list.Sprites.Add(new SpriteDraw(sr, sr.Sprite, sr.Transform.WorldMatrix, sr.FinalColor, sr.LocalSize));
                    break;
                default:
                    list.Others.Add(r);
                    break;
            }
        }
        GroupMeshes(list);
    }

    // Counting sort into runs of one (mesh, material), in first-seen order: linear, and it moves each
    // 100-byte draw once instead of the n·log n swaps of a comparison sort.
    private readonly Dictionary<long, int> _groupOf = new();
    private readonly List<MeshDraw> _unsorted = new();
    private readonly List<int> _itemGroup = new();
    private readonly List<int> _groupNext = new();

    private void GroupMeshes(DrawList list)
    {
        _groupOf.Clear(); _unsorted.Clear(); _itemGroup.Clear(); _groupNext.Clear();
        _unsorted.AddRange(list.Meshes);
        var groups = list.Groups;
        foreach (var d in _unsorted)
        {
            long key = ((long)d.Mesh.Id << 32) | (uint)(d.Renderer.Material?.Id ?? 0);
            if (!_groupOf.TryGetValue(key, out int g))
            {
                g = groups.Count;
                _groupOf[key] = g;
                groups.Add(new InstanceGroup(d.Mesh, d.Renderer.Material, 0, 0));
            }
            groups[g] = groups[g] with { Count = groups[g].Count + 1 };
            _itemGroup.Add(g);
        }
        int start = 0;
        for (int g = 0; g < groups.Count; g++)
        {
            groups[g] = groups[g] with { Start = start };
            _groupNext.Add(start);
            start += groups[g].Count;
        }
        var dest = CollectionsMarshal.AsSpan(list.Meshes);
        var src = CollectionsMarshal.AsSpan(_unsorted);
        var next = CollectionsMarshal.AsSpan(_groupNext);
        for (int i = 0; i < src.Length; i++) dest[next[_itemGroup[i]]++] = src[i];
    }

    private static bool InMask(int mask, int layer) => (uint)layer < 32u && (mask & (1 << layer)) != 0;
}
