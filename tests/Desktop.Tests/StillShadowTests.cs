/*
 * Checks the flat shadows thrown on the ground, from single outlines up to the baked set. The
 * first half gives ShadowOutline small box meshes whose shadow area and edges can be worked out by
 * hand, measured by Area and Covers. The second half runs StaticShadows frame by frame, by Scene
 * or by MillScene, and looks at which casters are baked, into which cells, and when they leave.
 * Frame counts matter: a caster is baked on frame SettleFrames + 1 of standing still, and any
 * movement starts the count again.
 */
using System.Numerics;
using Thessarine.Desktop.Rendering;
using Thessarine.Engine;
using Thessarine.Engine.Graphics;

namespace Thessarine.Desktop.Tests;

public class StillShadowTests
{
    /// <summary>
    /// Sun vectors point the way the light travels. FromWest goes one metre east for each metre
    /// down, so a point at height h lands h further along +X.
    /// </summary>
    private static readonly Vector3 Overhead = new(0f, -1f, 0f);
    private static readonly Vector3 FromWest = Vector3.Normalize(new Vector3(1f, -1f, 0f));

    /// <summary>
    /// Adds up half the cross product of two edges of each triangle in the XZ plane. The absolute
    /// value makes winding irrelevant, and ground covered by two triangles counts twice, which the
    /// crossed cases below rely on.
    /// </summary>
    private static float Area(ShadowShape s)
    {
        float a = 0f;
        var p = s.Points;
        var t = s.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 u = p[t[i + 1]] - p[t[i]], v = p[t[i + 2]] - p[t[i]];
            a += MathF.Abs(u.X * v.Z - u.Z * v.X) * 0.5f;
        }
        return a;
    }

    /// <summary>
    /// A point is inside a triangle when it lies on the same side of all three edges. Both signs
    /// are accepted because the winding may go either way, and a point on an edge counts as
    /// covered.
    /// </summary>
    private static bool Covers(ShadowShape s, float x, float z)
    {
        var p = s.Points;
        var t = s.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            float Side(Vector3 a, Vector3 b) => (b.X - a.X) * (z - a.Z) - (b.Z - a.Z) * (x - a.X);
            float d0 = Side(p[t[i]], p[t[i + 1]]), d1 = Side(p[t[i + 1]], p[t[i + 2]]), d2 = Side(p[t[i + 2]], p[t[i]]);
            if ((d0 >= 0 && d1 >= 0 && d2 >= 0) || (d0 <= 0 && d1 <= 0 && d2 <= 0)) return true;
        }
        return false;
    }

    /// <summary>
    /// Lifted by half its height so that it stands from y = 0 to y = 1.
    /// </summary>
    private static MeshData UnitBoxOnGround() =>
        new MeshBuilder().Box(Vector3.One, Color.White, Matrix4x4.CreateTranslation(0f, 0.5f, 0f)).Build("box");

    /// <summary>
    /// The numbers are the shadow's area and its largest X. Under the low sun the box's foot stays
    /// at x = -0.5 and its top edge lands at 0.5 + 1 = 1.5, two metres in all. Raised by 1 m, the
    /// foot lands at 0.5 and the top edge at 0.5 + 2 = 2.5. Mirroring reverses the triangles'
    /// winding but must change nothing for a symmetric box.
    /// </summary>
    public static TheoryData<string, Matrix4x4, bool, float, float> Boxes => new()
    {
        // A unit box under a sun straight overhead throws its own square.
        { "overhead", Matrix4x4.Identity, false, 1f, 0.5f },
        // A 45° sun stretches it to two metres, away from the sun.
        { "low sun", Matrix4x4.Identity, true, 2f, 1.5f },
        { "mirrored", Matrix4x4.CreateScale(-1f, 1f, 1f), true, 2f, 1.5f },
        { "raised 1 m", Matrix4x4.CreateTranslation(0f, 1f, 0f), true, 2f, 2.5f },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void ConvexPartThrowsItsHullAsAFewTriangles(string _, Matrix4x4 world, bool lowSun, float area, float farEdge)
    {
        var shape = ShadowOutline.Build(UnitBoxOnGround(), world, lowSun ? FromWest : Overhead, ground: 0f);

        Assert.Equal(area, Area(shape), 3);
        // Each of these outlines is a rectangle, and two triangles are the fewest that fill it.
        Assert.Equal(2, shape.Triangles.Length / 3);
        Assert.All(shape.Points, p => Assert.Equal(0f, p.Y));
        Assert.Equal(farEdge, shape.Bounds.Max.X, 3);
    }

    [Fact]
    public void AnLShapedPartKeepsItsHollow()
    {
        // Three boxes that share faces weld into one piece; its hull would fill the missing corner.
        var b = new MeshBuilder();
        // The boxes fill three of the four squares of a 2 by 2 block. The true area is 3, while a
        // convex hull round them would have 3.5.
        foreach (var (x, z) in new[] { (0.5f, 0.5f), (1.5f, 0.5f), (0.5f, 1.5f) })
            b.Box(Vector3.One, Color.White, Matrix4x4.CreateTranslation(x, 0.5f, z));
        var mesh = b.Build("ell");

        // Makes sure the boxes really did weld; as separate parts they would keep the hollow
        // without testing anything.
        Assert.Single(ShadowOutline.PartsOf(mesh));
        var shape = ShadowOutline.Build(mesh, Matrix4x4.Identity, Overhead, 0f);
        Assert.Equal(3f, Area(shape), 3);
        Assert.True(Covers(shape, 1.5f, 0.5f));
        Assert.False(Covers(shape, 1.6f, 1.6f));
    }

    /// <summary>
    /// Boxes are given by centre and size in X and Z, followed by the expected triangles and area.
    /// The row spans -0.5 to 1.3, hence 1.8. Each crossed plank has area 2, so 4 means both were
    /// drawn whole and their overlap counted twice.
    /// </summary>
    public static TheoryData<string, (float X, float Z, float W, float D)[], int, float> Overlaps => new()
    {
        // Trunk pieces in a row: their union is a box, drawn as one.
        { "in a row", new[] { (0f, 0f, 1f, 1f), (0.4f, 0f, 1f, 1f), (0.8f, 0f, 1f, 1f) }, 2, 1.8f },
        { "under a roof", new[] { (0f, 0f, 3f, 3f), (0.5f, 0.2f, 0.4f, 0.4f) }, 2, 9f },
        // Crossed planks: one hull would fill both corners, so both stay (the overlap drawn twice).
        { "crossed", new[] { (0.6f, 0f, 2f, 1f), (0f, 0.6f, 1f, 2f) }, 4, 4f },
        // Sharing a corner welds them into one piece, which is no box either.
        { "crossed, welded", new[] { (0.5f, 0f, 2f, 1f), (0f, 0.5f, 1f, 2f) }, 4, 4f },
        { "side by side", new[] { (0f, 0f, 1f, 1f), (2f, 0f, 1f, 1f) }, 4, 2f },
    };

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void OverlappingPiecesMergeOnlyWhereTheirUnionIsConvex(string _, (float X, float Z, float W, float D)[] boxes, int triangles, float area)
    {
        var b = new MeshBuilder();
        // With the sun overhead each shadow equals the box's footprint, so the common height of 1
        // has no effect on the areas.
        foreach (var (x, z, w, d) in boxes) b.Box(new Vector3(w, 1f, d), Color.White, Matrix4x4.CreateTranslation(x, 0.5f, z));
        var shape = ShadowOutline.Build(b.Build("pieces"), Matrix4x4.Identity, Overhead, 0f);

        Assert.Equal(triangles, shape.Triangles.Length / 3);
        Assert.Equal(area, Area(shape), 3);
    }

    [Fact]
    public void AMovingCasterIsThrownEveryFrameWithoutAllocating()
    {
        var mesh = UnitBoxOnGround();
        var points = new List<Vector3>();
        var tris = new List<int>();
        // A warm-up call: it grows the lists and does any first-time work for the mesh. Clear
        // keeps the lists' capacity, so the measured call can refill them without allocating.
        ShadowOutline.Throw(mesh, Matrix4x4.Identity, FromWest, 0f, points, tris);
        points.Clear();
        tris.Clear();

        // This counter covers the current thread only, so tests running on other threads do not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        ShadowOutline.Throw(mesh, Matrix4x4.CreateTranslation(3f, 0f, 0f), FromWest, 0f, points, tris);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        var shape = new ShadowShape(points.ToArray(), tris.ToArray());
        Assert.Equal(2f, Area(shape), 3);
        // The low sun's far edge of 1.5, moved by the 3 m translation.
        Assert.Equal(4.5f, shape.Bounds.Max.X, 3);
    }

    [Fact]
    public void SeeThroughTrianglesThrowNothing()
    {
        var mesh = new MeshBuilder()
            .Box(Vector3.One, Color.White, Matrix4x4.CreateTranslation(0f, 0.5f, 0f))
            .Box(Vector3.One, Color.White.WithAlpha(0.5f), Matrix4x4.CreateTranslation(5f, 0.5f, 0f))
            .Build("half clear");

        // The half-clear box would reach x = 5.5 and double the area; only the opaque one, ending
        // at 0.5, may show.
        var shape = ShadowOutline.Build(mesh, Matrix4x4.Identity, Overhead, 0f);
        Assert.Equal(1f, Area(shape), 3);
        Assert.True(shape.Bounds.Max.X < 1f);
    }

    /// <summary>
    /// A small world with its draw list and shadow tracker on flat ground at height 0. Tests place
    /// casters, change them, and call Frames to let the tracker see the result.
    /// </summary>
    private sealed class Scene
    {
        public readonly World World = new();
        public readonly DrawList List = new();
        public readonly StaticShadows Shadows = new(_ => 0f);
        /// <summary>
        /// Renderers entered here are passed to Track on each frame and must not be baked.
        /// </summary>
        public readonly Dictionary<MeshRenderer, Color> Silhouetted = new();
        private readonly MeshData _box = UnitBoxOnGround();

        public MeshRenderer Place(string name, float x, float z)
        {
            var o = World.CreateObject(name);
            o.Transform.Position = new Vector3(x, 0f, z);
            var r = o.Add<MeshRenderer>();
            r.Mesh = _box;
            return r;
        }

        /// <summary>
        /// Runs the given action before collecting, so the tracker sees a change in that same
        /// frame. The mask ~0 has every bit set and so leaves out no layer; without a sun given,
        /// FromWest is used.
        /// </summary>
        public void Frames(int n, Vector3? sun = null, Action? each = null)
        {
            for (int i = 0; i < n; i++)
            {
                each?.Invoke();
                World.Drawables.Collect(~0, List);
                Shadows.Track(List, sun ?? FromWest, Silhouetted);
            }
        }
    }

    /// <summary>
    /// Only the tree qualifies. Each of the others breaks one condition: moving, being silhouetted,
    /// being see-through, having shadows switched off, or carrying a water mesh name.
    /// </summary>
    [Fact]
    public void OnlyCastersThatStandStillAreBaked()
    {
        var s = new Scene();
        var tree = s.Place("tree", 0f, 0f);
        var walker = s.Place("walker", 3f, 0f);
        var hero = s.Place("hero", 6f, 0f);
        s.Silhouetted[hero] = Color.White;
        var ghost = s.Place("ghost", 9f, 0f);
        ghost.Tint = Color.White.WithAlpha(0.5f);
        var noShadow = s.Place("flat", 12f, 0f);
        noShadow.CastsShadow = false;
        var pond = s.Place("pond", 15f, 0f);
        pond.Mesh = new MeshBuilder().Box(Vector3.One, Color.White).Build(SceneRenderer.WaterMeshPrefix + "_pond");

        s.Frames(StaticShadows.SettleFrames, each: () => walker.Transform.Position += new Vector3(0f, 0f, 0.05f));
        Assert.False(s.Shadows.IsBaked(tree)); // not still for long enough yet
        // The one frame that completes the tree's wait. The walker has to move here too, or it
        // would begin to settle.
        s.Frames(1, each: () => walker.Transform.Position += new Vector3(0f, 0f, 0.05f));

        Assert.True(s.Shadows.IsBaked(tree));
        Assert.All(new[] { walker, hero, ghost, noShadow, pond }, r => Assert.False(s.Shadows.IsBaked(r)));
        Assert.Equal(1, s.Shadows.BakedCount);
        var cell = Assert.Single(s.Shadows.Cells);
        Assert.Equal(2, cell.Triangles);
    }

    [Fact]
    public void AChoppedOrMovedCasterLeavesItsCellAndOnlyThatCellIsBuiltAgain()
    {
        // The palm and the rock stand close enough to share a cell, while the far palm gets its
        // own, so three casters make two cells.
        var s = new Scene();
        var near = s.Place("palm", 1f, 1f);
        var neighbour = s.Place("rock", 2f, 2f);
        var far = s.Place("far palm", 40f, 40f);
        s.Frames(StaticShadows.SettleFrames + 1);
        Assert.Equal(3, s.Shadows.BakedCount);
        Assert.Equal(2, s.Shadows.Cells.Count);

        near.Object.SetActive(false); // chopped
        s.Frames(1);
        Assert.False(s.Shadows.IsBaked(near));
        // Changed holds what the last frame rebuilt; the far palm's cell must not be in it.
        var changed = Assert.Single(s.Shadows.Changed);
        Assert.Equal(new[] { neighbour }, changed.Members.Select(m => m.Renderer));
        Assert.Equal(2, changed.Triangles);

        neighbour.Transform.Position += Vector3.UnitX; // knocked over: flattened every frame until still again
        s.Frames(1);
        Assert.False(s.Shadows.IsBaked(neighbour));
        Assert.Single(s.Shadows.Cells); // the emptied cell is gone
        Assert.True(s.Shadows.IsBaked(far));
        // SettleFrames is enough here, without the extra one, because the frame that saw the move
        // already counts as the first.
        s.Frames(StaticShadows.SettleFrames);
        Assert.True(s.Shadows.IsBaked(neighbour));

        near.Object.SetActive(true); // grown back: baked again once settled
        s.Frames(StaticShadows.SettleFrames + 1);
        Assert.Equal(3, s.Shadows.BakedCount);
    }

    [Fact]
    public void ANewSunThrowsEveryShadowAgain()
    {
        var s = new Scene();
        var tree = s.Place("tree", 0f, 0f);
        s.Frames(StaticShadows.SettleFrames + 1);
        // Read before the sun changes, since the cell is built anew afterwards. The low sun gives
        // a width of 2, the overhead sun 1.
        float before = s.Shadows.Cells.Single().Bounds.Size.X;

        s.Frames(1, Overhead);
        // One frame with a new direction is enough to drop the bake, and the caster then has to
        // settle again like a new one.
        Assert.False(s.Shadows.IsBaked(tree));
        s.Frames(StaticShadows.SettleFrames + 1, Overhead);
        Assert.True(s.Shadows.IsBaked(tree));
        Assert.Equal(1f, s.Shadows.Cells.Single().Bounds.Size.X, 3);
        Assert.Equal(2f, before, 3);
    }

    [Fact]
    public void ALevelFullOfCastersIsBakedOverSeveralFrames()
    {
        var s = new Scene();
        // Enough for two full frames of baking and a third with five left over. All casters settle
        // on the same frame, so that frame bakes one full share and the next two finish the rest.
        int n = StaticShadows.BakesPerFrame * 2 + 5;
        for (int i = 0; i < n; i++) s.Place("tree " + i, i * 2f, 0f);
        s.Frames(StaticShadows.SettleFrames + 1);
        Assert.Equal(StaticShadows.BakesPerFrame, s.Shadows.BakedCount);
        s.Frames(2);
        Assert.Equal(n, s.Shadows.BakedCount);
    }

    /// <summary>
    /// After the name come the sink depth, the cover's kind, the height of its top, and whether the
    /// mill counts as buried. The bridge row shows that a solid cover overhead is not enough: the
    /// mill must also be sunk.
    /// </summary>
    public static TheoryData<string, float, string?, float, bool> Burials => new()
    {
        // A building sunk 8 m under its cell's ground until the cell opens.
        { "sunk under the ground", -8f, "solid", 0f, true },
        // The same depth in an open gorge: its shadow falls on the gorge floor.
        { "lowered into a gorge", -8f, null, 0f, false },
        // A trigger over it is no ground.
        { "under a trigger", -8f, "trigger", 0f, false },
        // Standing where it belongs, under a bridge: not sunk below what carries it.
        { "under a bridge", 0f, "solid", 6f, false },
    };

    /// <summary>A 3 m high mill carried <paramref name="sunk"/> metres below its cell, with a 1 m thick
    /// slab whose top is at <paramref name="coverTop"/> (or none).</summary>
    private static (World World, MeshRenderer Mill) MillScene(float sunk, string? cover, float coverTop)
    {
        var w = new World();
        w.Meshes.Register(new MeshBuilder().Box(new Vector3(4f, 3f, 4f), Color.White, Matrix4x4.CreateTranslation(0f, 1.5f, 0f)).Build("mill"));
        var cell = w.CreateObject("Cell");
        if (cover != null)
        {
            var slab = w.CreateObject("Slab", cell.Transform).Add<Engine.Physics.BoxCollider>();
            slab.Size = new Vector3(10f, 1f, 10f);
            // A centre half a metre under the top puts the 1 m slab in place: for a top at 0 it
            // fills -1 to 0, well above a mill sunk to between -8 and -5.
            slab.Center = new Vector3(0f, coverTop - 0.5f, 0f);
            slab.IsTrigger = cover == "trigger";
        }
        // The sink is set on this carrier and not on the model below it, so raising the carrier
        // later lifts the mill.
        var carrier = w.CreateObject("Mill", cell.Transform);
        carrier.Transform.LocalPosition = new Vector3(0f, sunk, 0f);
        var r = w.CreateObject("Model", carrier.Transform).Add<MeshRenderer>();
        r.MeshName = "mill";
        r.CastsShadow = true;
        w.Step(1f / 60f);
        return (w, r);
    }

    [Theory]
    [MemberData(nameof(Burials))]
    public void OnlyACasterSunkUnderSolidGroundIsBuried(string _, float sunk, string? cover, float coverTop, bool buried)
    {
        var (_, mill) = MillScene(sunk, cover, coverTop);
        Assert.Equal(buried, PlanarShadows.IsBuried(mill));
    }

    [Fact]
    public void ABuriedBuildingCastsNothingUntilItHasRisen()
    {
        var (w, mill) = MillScene(-8f, "solid", 0f);
        // The second argument is asked whether a caster is buried; the Scene tests leave it out.
        var shadows = new StaticShadows(_ => 0f, PlanarShadows.IsBuried);
        var list = new DrawList();
        // Unlike Scene.Frames, this also steps the world on each frame, after the action and
        // before collecting.
        void Frames(int n, Action? each = null)
        {
            for (int i = 0; i < n; i++) { each?.Invoke(); w.Step(1f / 60f); w.Drawables.Collect(~0, list); shadows.Track(list, FromWest); }
        }
        Frames(StaticShadows.SettleFrames + 1);
        // Kept as baked, so it is not flattened every frame either.
        Assert.True(shadows.IsBaked(mill));
        // The mill keeps its place in a cell but adds no triangles to it.
        Assert.All(shadows.Cells, c => Assert.Equal(0, c.Triangles));

        var carrier = mill.Transform.Parent!;
        // 16 frames of 0.5 m make up the 8 m, so the mill ends level with its cell.
        Frames(16, () => carrier.LocalPosition += new Vector3(0f, 0.5f, 0f));
        Assert.False(shadows.IsBaked(mill)); // still rising
        Frames(StaticShadows.SettleFrames + 1);
        Assert.True(shadows.IsBaked(mill));
        // Having moved, it is judged again when it settles, and this time its shadow is really
        // built.
        Assert.True(Assert.Single(shadows.Cells).Triangles > 0);
    }
}
