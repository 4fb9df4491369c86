/*
 * Checks that static renderers are merged into chunk meshes and that the chunks stay in step with
 * the world. The first two tests call StaticBatch.Build directly to examine cells, baked vertices
 * and the vertex cap. The others go through World.Drawables, where BuildStaticBatches makes the
 * chunks and a later Collect lists them in Static, with unbatched renderers in Meshes. Moving or
 * disabling a member after the build takes it out of its chunk at the next Collect.
 */
using System.Numerics;
using Thessarine.Engine.Graphics;

namespace Thessarine.Engine.Tests.Graphics;

public class StaticBatchTests
{
    /// <summary>
    /// Built once and shared by all tests in the class; Place assigns it directly, so no mesh needs
    /// registering in the world.
    /// </summary>
    private static MeshData Cube { get; } = new MeshBuilder().Box(Vector3.One, Color.White).Build("cube");

    private static MeshRenderer Place(World w, string name, Vector3 pos, bool isStatic = true)
    {
        var o = w.CreateObject(name);
        o.Transform.Position = pos;
        var r = o.Add<MeshRenderer>();
        r.Mesh = Cube;
        r.IsStatic = isStatic;
        return r;
    }

    [Fact]
    public void MergesByRegionBakingTransformsAndColours()
    {
        var w = new World();
        var a = Place(w, "a", new Vector3(1, 0, 1));
        var b = Place(w, "b", new Vector3(5, 2, 3));
        b.Transform.LocalScale = new Vector3(2, 1, 1);
        b.Tint = new Color(1, 0, 0);
        var far = Place(w, "far", new Vector3(100, 0, 1));
        // Cells come from x and z divided by the cell size: a and b both fall in (0, 0), while 100
        // / 32 = 3.125 puts far in (3, 0).
        var chunks = StaticBatch.Build(new[] { a, b, far }, cellSize: 32f);

        Assert.Equal(2, chunks.Count);
        var near = chunks.Single(c => c.Cell == (0, 0));
        Assert.Equal(new[] { a, b }, near.Members);
        Assert.Equal(2 * Cube.VertexCount, near.Mesh.VertexCount);
        Assert.Equal(Cube.VertexCount, chunks.Single(c => c.Cell == (3, 0)).Mesh.VertexCount);
        // Vertices are stored in member order, so those of b start at Cube.VertexCount. They are
        // already in world space, and the tint is multiplied into the white corners.
        for (int i = 0; i < Cube.VertexCount; i++)
        {
            Assert.Equal(Vector3.Transform(Cube.Positions[i], a.Transform.WorldMatrix), near.Mesh.Positions[i]);
            Assert.Equal(Vector3.Transform(Cube.Positions[i], b.Transform.WorldMatrix), near.Mesh.Positions[Cube.VertexCount + i]);
            Assert.Equal(new Color(1, 0, 0), near.Mesh.Colors[Cube.VertexCount + i]);
        }
        // Set by b: its doubled x size gives 5 + 1 = 6, and the other axes 2 + 0.5 and 3 + 0.5.
        Assert.Equal(new Vector3(6, 2.5f, 3.5f), near.Bounds.Max);
    }

    [Fact]
    public void SplitsARegionThatWouldPassTheVertexCap()
    {
        var w = new World();
        var rs = Enumerable.Range(0, 5).Select(i => Place(w, $"r{i}", new Vector3(i, 0, 0))).ToList();
        // All five cubes lie in one 32-unit cell, but the cap holds only two, so the cell is split
        // into chunks of 2, 2 and 1.
        var chunks = StaticBatch.Build(rs, 32f, maxVertices: 2 * Cube.VertexCount);
        Assert.Equal(new[] { 2, 2, 1 }, chunks.Select(c => c.Members.Count));
        Assert.All(chunks, c => Assert.True(c.Mesh.VertexCount <= 2 * Cube.VertexCount));
    }

    [Fact]
    public void BatchedRenderersLeaveTheDrawListAndComeBackWhenTheyMove()
    {
        var w = new World();
        var a = Place(w, "a", new Vector3(1, 0, 1));
        var b = Place(w, "b", new Vector3(2, 0, 1));
        var c = Place(w, "c", new Vector3(3, 0, 1));
        Place(w, "mover", new Vector3(4, 0, 1), isStatic: false);
        w.Drawables.BuildStaticBatches();
        var list = new DrawList();
        w.Drawables.Collect(~0, list);
        Assert.Single(list.Static);
        Assert.Equal(3 * Cube.VertexCount, list.Static[0].Mesh.VertexCount);
        Assert.Equal(new[] { "mover" }, list.Meshes.Select(m => m.Renderer.Object.Name));
        // Kept so that the test can look for this mesh after the chunk has been rebuilt without
        // it.
        var first = list.Static[0].Mesh;

        a.Transform.Position += Vector3.UnitY; // it was promised not to move: it drops out
        c.Enabled = false;
        w.Drawables.Collect(~0, list);
        Assert.Single(list.Static);
        // Only b still qualifies. The moved a is drawn on its own again, while the disabled c
        // appears in neither list.
        Assert.Equal(new[] { b }, list.Static[0].Members);
        Assert.Equal(Cube.VertexCount, list.Static[0].Mesh.VertexCount);
        Assert.Equal(new[] { "a", "mover" }, list.Meshes.Select(m => m.Renderer.Object.Name).OrderBy(n => n));
        // The replaced mesh is reported in RetiredMeshes and does not just vanish from the list.
        Assert.Contains(first, w.Drawables.RetiredMeshes);

        c.Enabled = true; // back on, drawn alone until batches are built again
        w.Drawables.Collect(~0, list);
        Assert.Contains(list.Meshes, m => m.Renderer == c);

        w.Drawables.ClearStaticBatches();
        w.Drawables.Collect(~0, list);
        Assert.Empty(list.Static);
        // With the chunks cleared, the three static cubes and the mover are all drawn singly.
        Assert.Equal(4, list.Meshes.Count);
    }

    [Fact]
    public void ChunksOnlyShowToCamerasThatDrawTheirLayer()
    {
        var w = new World();
        int deco = w.Layers.Ensure("Deco");
        var r = Place(w, "rock", Vector3.Zero);
        // Set before the build, because the layer decides the chunk: both cubes share a position
        // and a cell, yet must not be merged.
        r.Object.Layer = deco;
        Place(w, "ground", Vector3.Zero);
        w.Drawables.BuildStaticBatches();
        var list = new DrawList();
        w.Drawables.Collect(1 << deco, list);
        Assert.Equal(new[] { r }, list.Static.Single().Members);
        // Mask 1 selects layer 0, where the ground object was left by default.
        w.Drawables.Collect(1, list);
        Assert.Equal("ground", list.Static.Single().Members[0].Object.Name);
    }
}
