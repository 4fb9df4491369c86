using System.Numerics;
using Thessarine.Engine;
using Thessarine.Engine.Graphics;

namespace Thessarine.Desktop.Rendering;

/// <summary>The shadows of casters that stand still, built once and kept by ground cell. A caster that
/// has kept its place and mesh for <see cref="SettleFrames"/> frames is baked into its cell; one that
/// moves, changes mesh or stops being drawn (a chopped tree, a mined rock) leaves it, and only that cell
/// is built again. Everything else (the hero, enemies, a villager walking) is flattened every frame.</summary>
internal sealed class StaticShadows
{
    /// <summary>Frames a caster must keep still before it is baked: long enough that a walking or swaying
    /// thing never qualifies, short enough that a tree is baked in the level's first half second.</summary>
    public const int SettleFrames = 20;
    /// <summary>Side of a ground cell, in metres: a few cells fill the view, so most are culled.</summary>
    public const float CellSize = 16f;
    /// <summary>Casters baked in one frame at most, so the first frames of a level do not stall.</summary>
    public const int BakesPerFrame = 32;

    internal sealed class Caster
    {
        public required MeshRenderer Renderer;
        public MeshData Mesh = null!;
        public Matrix4x4 World;
        public int StillFrames;
        public int SeenFrame;
        public (int X, int Z)? Cell;
        public ShadowShape Shape = ShadowShape.Empty;
    }

    internal sealed class Cell
    {
        public Cell((int X, int Z) key) { Key = key; }
        public (int X, int Z) Key { get; }
        public readonly List<Caster> Members = new();
        public Bounds Bounds;
        public int Triangles;
    }

    private readonly Dictionary<MeshRenderer, Caster> _casters = new();
    private readonly Dictionary<(int, int), Cell> _cells = new();
    private readonly HashSet<Cell> _changed = new();
    private readonly List<Caster> _gone = new();
    private readonly Func<MeshRenderer, float> _groundUnder;
    private readonly Func<MeshRenderer, bool> _buried;
    private Vector3 _sun;
    private int _frame;

    public StaticShadows(Func<MeshRenderer, float> groundUnder, Func<MeshRenderer, bool>? buried = null)
    {
        _groundUnder = groundUnder;
        _buried = buried ?? (_ => false);
    }

    public IReadOnlyCollection<Cell> Cells => _cells.Values;
    /// <summary>Cells whose shadows changed in the last <see cref="Track"/> (emptied ones included):
    /// the drawing side builds their meshes again.</summary>
    public IReadOnlyCollection<Cell> Changed => _changed;
    public int BakedCount { get; private set; }

    /// <summary>Whether <paramref name="r"/>'s shadow is in a baked cell (so it is not flattened again).</summary>
    public bool IsBaked(MeshRenderer r) => _casters.TryGetValue(r, out var c) && c.Cell != null;

    /// <summary>Takes this frame's drawn meshes: settles, bakes and drops casters. Silhouetted meshes
    /// (the hero and enemies) and see-through ones are never baked.</summary>
    public void Track(DrawList list, Vector3 sun, IReadOnlyDictionary<MeshRenderer, Color>? silhouetted = null)
    {
        _changed.Clear();
        if (sun != _sun)
        {
            // Every baked shadow falls elsewhere now.
            foreach (var c in _cells.Values) { c.Members.Clear(); _changed.Add(c); }
            _casters.Clear();
            BakedCount = 0;
            _sun = sun;
        }
        _frame++;
        int budget = BakesPerFrame;
        foreach (var d in list.Meshes)
        {
            var r = d.Renderer;
            if (!r.CastsShadow || d.Color.A < 0.999f || (silhouetted != null && silhouetted.ContainsKey(r))) continue;
            // The sea is drawn see-through whatever its colour, and casts nothing.
            if (d.Mesh.Name.StartsWith(SceneRenderer.WaterMeshPrefix, StringComparison.Ordinal)) continue;
            if (!_casters.TryGetValue(r, out var c))
            {
                _casters[r] = c = new Caster { Renderer = r, Mesh = d.Mesh, World = d.World };
            }
            else if (c.World != d.World || !ReferenceEquals(c.Mesh, d.Mesh))
            {
                Unbake(c);
                c.World = d.World;
                c.Mesh = d.Mesh;
                c.StillFrames = 0;
            }
            else c.StillFrames++;
            c.SeenFrame = _frame;
            if (c.Cell == null && c.StillFrames >= SettleFrames && budget > 0)
            {
                budget--;
                Bake(c, sun);
            }
        }
        _gone.Clear();
        foreach (var c in _casters.Values) if (c.SeenFrame != _frame) _gone.Add(c);
        foreach (var c in _gone)
        {
            Unbake(c);
            _casters.Remove(c.Renderer);
        }
        foreach (var cell in _changed) Measure(cell);
        foreach (var cell in _changed) if (cell.Members.Count == 0) _cells.Remove(cell.Key);
    }

    private void Bake(Caster c, Vector3 sun)
    {
        // A buried caster is kept as baked with no shadow; once it rises it moves, leaves its cell and is
        // baked again where it stops.
        c.Shape = _buried(c.Renderer) ? ShadowShape.Empty : ShadowOutline.Build(c.Mesh, c.World, sun, _groundUnder(c.Renderer));
        var t = c.World.Translation;
        var key = ((int)MathF.Floor(t.X / CellSize), (int)MathF.Floor(t.Z / CellSize));
        if (!_cells.TryGetValue(key, out var cell)) _cells[key] = cell = new Cell(key);
        cell.Members.Add(c);
        c.Cell = key;
        _changed.Add(cell);
        BakedCount++;
    }

    private void Unbake(Caster c)
    {
        if (c.Cell is not { } key) return;
        c.Cell = null;
        c.Shape = ShadowShape.Empty;
        BakedCount--;
        if (!_cells.TryGetValue(key, out var cell)) return;
        cell.Members.Remove(c);
        _changed.Add(cell);
    }

    private static void Measure(Cell cell)
    {
        int tris = 0;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var m in cell.Members)
        {
            if (m.Shape.Points.Length == 0) continue;
            tris += m.Shape.Triangles.Length / 3;
            min = Vector3.Min(min, m.Shape.Bounds.Min);
            max = Vector3.Max(max, m.Shape.Bounds.Max);
        }
        cell.Triangles = tris;
        cell.Bounds = tris == 0 ? default : Bounds.FromMinMax(min, max);
    }
}
