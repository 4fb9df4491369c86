/*
 * Checks which renderers World.Drawables.Collect puts into a DrawList, and with what matrices,
 * sizes and grouping. A test builds its own World through NewWorld, fills it with Place, calls
 * Collect with a camera or a layer bit mask, then reads Meshes, Sprites, Groups or Static from the
 * list. The same list is passed to Collect again and again, so a call has to replace what the
 * previous one left. No world is shared between tests, so they can run in any order.
 */
using System.Numerics;
using Thessarine.Engine.Graphics;

namespace Thessarine.Engine.Tests.Graphics;

public class DrawListTests
{
    private static World NewWorld()
    {
        var w = new World();
        // The text given to Build is the name the mesh is registered under, so Place can ask for
        // "cube" or "cone" by name.
        w.Meshes.Register(new MeshBuilder().Box(Vector3.One, Color.White).Build("cube"));
        w.Meshes.Register(new MeshBuilder().Cone(1, 2, 5, Color.White).Build("cone"));
        return w;
    }

    /// <summary>
    /// The parent is set at creation and Position afterwards. The mesh is given by name, so it must
    /// be one that NewWorld registered; an unknown name would leave the renderer out of the list.
    /// </summary>
    private static MeshRenderer Place(World w, string name, string mesh, Vector3 pos, Transform? parent = null)
    {
        var o = w.CreateObject(name, parent);
        o.Transform.Position = pos;
        var r = o.Add<MeshRenderer>();
        r.MeshName = mesh;
        return r;
    }

    /// <summary>
    /// Sorted by name, so the tests that use it check which objects are listed and not the order
    /// Collect found them in.
    /// </summary>
    private static List<string> Names(DrawList l) => l.Meshes.Select(m => m.Renderer.Object.Name).Concat(l.Sprites.Select(s => s.Renderer.Object.Name)).OrderBy(n => n).ToList();

    [Fact]
    public void OnlyEnabledRenderersOnActiveObjectsInTheMaskAreListed()
    {
        var w = NewWorld();
        int treasure = w.Layers.Ensure("Treasure");
        var visible = Place(w, "visible", "cube", Vector3.Zero);
        var off = Place(w, "disabled", "cube", Vector3.Zero); off.Enabled = false;
        var parent = w.CreateObject("parent");
        Place(w, "child", "cube", Vector3.Zero, parent.Transform);
        parent.SetActive(false);
        var special = Place(w, "treasure", "cone", Vector3.Zero); special.Object.Layer = treasure;
        // Destroy takes effect only when the frame ends, yet the object must already be missing
        // from the first Collect, which runs before Step.
        var gone = Place(w, "destroyed", "cube", Vector3.Zero); gone.Object.Destroy();
        var sprite = w.CreateObject("sprite").Add<SpriteRenderer>();
        sprite.Sprite = new Sprite { Name = "icon", Rect = new Rect(0, 0, 50, 100) };
        // A SpriteRenderer with no Sprite has nothing to draw and must not appear.
        w.CreateObject("blank sprite").Add<SpriteRenderer>();

        var main = w.CreateObject("cam").Add<Camera>();
        // Ensure returns a layer index, used here as a bit position: the mask has each bit set
        // except the treasure one.
        main.CullingMask = ~(1 << treasure);
        var list = new DrawList();
        w.Drawables.Collect(main, list);
        Assert.Equal(new[] { "sprite", "visible" }, Names(list));
        // The 50 by 100 rect becomes 0.5 by 1 world units, so 100 sprite pixels make one unit
        // here.
        Assert.Equal(new Vector2(0.5f, 1f), list.Sprites[0].Size);

        w.Drawables.Collect(1 << treasure, list);
        Assert.Equal(new[] { "treasure" }, Names(list));

        w.Step(0.02f); // the destroyed object goes at the end of the frame
        // Nothing was done to the child itself; it comes back only because its parent is active
        // again. The treasure stays out because the camera mask still excludes it.
        parent.SetActive(true);
        off.Enabled = true;
        visible.Object.SetActive(false);
        w.Drawables.Collect(main, list);
        Assert.Equal(new[] { "child", "disabled", "sprite" }, Names(list));
    }

    [Fact]
    public void WorldMatricesFollowTheHierarchy()
    {
        var w = NewWorld();
        var root = w.CreateObject("root");
        root.Transform.Position = new Vector3(10, 0, 0);
        root.Transform.LocalScale = new Vector3(2, 2, 2);
        var arm = Place(w, "arm", "cube", Vector3.Zero, root.Transform);
        // The local offset (0, 1, 0) is doubled by the root's scale to (0, 2, 0), then moved by
        // (10, 0, 0), which gives (10, 2, 0).
        arm.Transform.LocalPosition = new Vector3(0, 1, 0);
        var list = new DrawList();
        w.Drawables.Collect(~0, list);
        Assert.Equal(new Vector3(10, 2, 0), list.Meshes[0].World.Translation);
        Assert.Equal(arm.Transform.WorldMatrix, list.Meshes[0].World);
    }

    [Fact]
    public void RepeatedMeshesFormInstanceGroupsByMeshAndMaterial()
    {
        var w = NewWorld();
        var wood = new Material("wood", Color.White);
        for (int i = 0; i < 5; i++) Place(w, $"c{i}", "cube", new Vector3(i, 0, 0));
        for (int i = 0; i < 3; i++) Place(w, $"k{i}", "cone", new Vector3(i, 0, 5));
        Place(w, "woodcube", "cube", Vector3.Zero).Material = wood;
        var list = new DrawList();
        w.Drawables.Collect(~0, list);
        // The groups are five cubes and three cones without a material, and one wooden cube: a
        // different material splits a group even when the mesh is the same.
        Assert.Equal(3, list.Groups.Count);
        Assert.Equal(9, list.Groups.Sum(g => g.Count));
        // A group is a range of indices into list.Meshes, so Collect must keep renderers with
        // equal mesh and material next to each other. The total of 9 above shows that no entry is
        // lost.
        foreach (var g in list.Groups)
            for (int i = g.Start; i < g.Start + g.Count; i++)
            {
                Assert.Same(g.Mesh, list.Meshes[i].Mesh);
                Assert.Same(g.Material, list.Meshes[i].Renderer.Material);
            }
        Assert.Contains(list.Groups, g => g.Count == 5 && g.Mesh.Name == "cube" && g.Material == null);
        Assert.Contains(list.Groups, g => g.Count == 1 && g.Material == wood);
    }

    [Fact]
    public void RefillingADrawListAllocatesNothing()
    {
        var w = NewWorld();
        // Each fourth object is static, so 50 of the 200 go into batches and 150 stay in Meshes.
        for (int i = 0; i < 200; i++) Place(w, $"c{i}", i % 3 == 0 ? "cone" : "cube", new Vector3(i, 0, 0)).IsStatic = i % 4 == 0;
        var s = w.CreateObject("s").Add<SpriteRenderer>();
        s.Sprite = new Sprite { Name = "x", Rect = new Rect(0, 0, 8, 8) };
        w.Drawables.BuildStaticBatches(cellSize: 16f);
        var list = new DrawList();
        // Two warm-up calls let the list's buffers grow and one-time work finish, so the
        // measurement below sees only the steady state.
        w.Drawables.Collect(~0, list);
        w.Drawables.Collect(~0, list);
        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) w.Drawables.Collect(~0, list);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(150, list.Meshes.Count);
        // The static objects stand from x = 0 to x = 196, far wider than one 16-unit cell, so they
        // must end up in several chunks.
        Assert.True(list.Static.Count > 1);
    }
}
