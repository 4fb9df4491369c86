/*
 * Checks how renderers settle on their mesh, material, colours and overrides, and how MeshLibrary
 * supplies meshes by name. A value is looked up in the renderer's own property block first and
 * then in its material, which several renderers may share. The tests set up one or two renderers
 * in a new World, change one of them, and confirm that the shared material and the other renderer
 * are unaffected. The last two tests cover mesh creation on demand and what Collect does while a
 * mesh name is still unknown.
 */
using System.Numerics;
using Thessarine.Engine.Graphics;

namespace Thessarine.Engine.Tests.Graphics;

public class RendererTests
{
    [Fact]
    public void PropertyBlocksOverrideOneRendererAndNeverTheSharedMaterial()
    {
        var w = new World();
        // _Gloss has to be set before Register: a registered material refuses changes, as the
        // exception further down shows.
        var shared = w.Materials.Register(new Material("Stone", new Color(0.4f, 0.4f, 0.4f)).SetFloat("_Gloss", 0.2f));
        var a = w.CreateObject("a").Add<MeshRenderer>();
        var b = w.CreateObject("b").Add<MeshRenderer>();
        a.Material = shared; b.Material = shared;

        var block = new PropertyBlock();
        // Fills the caller's block instead of returning a new one, so a block can be reused. A
        // renderer without overrides leaves it empty.
        a.GetPropertyBlock(block);
        Assert.True(block.IsEmpty);
        block.SetColor(ShaderProperty.Color, Color.Red);
        block.SetFloat(ShaderProperty.Of("_Gloss"), 0.9f);
        block.SetVector(ShaderProperty.CustomClipRect, new Vector4(1, 2, 3, 4));
        a.SetPropertyBlock(block);
        block.SetColor(ShaderProperty.Color, Color.Blue); // the renderer holds a copy, not the scratch block

        Assert.Equal(Color.Red, a.ResolveColor(ShaderProperty.Color));
        Assert.Equal(0.9f, a.ResolveFloat(ShaderProperty.Of("_Gloss")));
        Assert.Equal(new Vector4(1, 2, 3, 4), a.ResolveVector(ShaderProperty.CustomClipRect));
        // GetMaterialColor skips the overrides, while ResolveColor prefers them; that is why the
        // same renderer gives two answers here.
        Assert.Equal(shared.Color, a.GetMaterialColor(ShaderProperty.Color));
        Assert.Equal(shared.Color, b.ResolveColor(ShaderProperty.Color));
        Assert.Equal(new Color(0.4f, 0.4f, 0.4f), shared.Color);
        Assert.Equal(0.2f, shared.GetFloat(ShaderProperty.Of("_Gloss")));
        // A change here would show on each renderer using the material, so it throws, and the
        // message names the material.
        var e = Assert.Throws<InvalidOperationException>(() => shared.SetColor("_Color", Color.Red));
        Assert.Contains("Stone", e.Message);

        var back = new PropertyBlock();
        back.SetFloat(99, 1f);
        a.GetPropertyBlock(back);
        Assert.Equal(Color.Red, back.GetColor(ShaderProperty.Color));
        Assert.False(back.TryGetFloat(99, out _)); // reading replaces, it does not merge

        // Passing null removes the whole block, and lookups fall back to the material.
        a.SetPropertyBlock(null);
        Assert.False(a.HasPropertyBlock);
        Assert.Equal(shared.Color, a.ResolveColor(ShaderProperty.Color));
    }

    [Fact]
    public void CopiesShareMeshAndMaterialButNotOverrides()
    {
        var w = new World();
        var mesh = new MeshBuilder().Box(Vector3.One, Color.White).Build("crate");
        var mat = w.Materials.Register(new Material("Wood", Color.White));
        var proto = w.CreatePrototype("Crate");
        var pr = proto.Add<MeshRenderer>();
        pr.Mesh = mesh; pr.Material = mat; pr.Tint = Color.Red; pr.IsStatic = true;
        var a = w.Instantiate(proto).Find<MeshRenderer>()!;
        var block = new PropertyBlock();
        block.SetColor(ShaderProperty.Color, Color.Blue);
        a.SetPropertyBlock(block);
        // The second copy is made from the first, which has an override, and not from the
        // prototype. That is the case in which the block could leak into a copy.
        var b = w.Instantiate(a.Object).Find<MeshRenderer>()!;
        Assert.Same(mesh, b.Mesh);
        Assert.Same(mat, b.Material);
        Assert.Equal(Color.Red, b.Tint);
        Assert.True(b.IsStatic);
        Assert.False(b.HasPropertyBlock);
        var list = new DrawList();
        w.Drawables.Collect(~0, list);
        // The two are a and b. Both are static but still listed in Meshes, because no static
        // batches were built.
        Assert.Equal(2, list.Meshes.Count); // the prototype itself is never drawn
    }

    [Fact]
    public void PropertyIdsAreStablePerName()
    {
        Assert.Equal(ShaderProperty.Of("_Color"), ShaderProperty.Color);
        Assert.NotEqual(ShaderProperty.MainTex, ShaderProperty.AOTex);
        // The first request for an unknown name assigns an id and later requests return the same
        // one, so ids can be kept and compared.
        int id = ShaderProperty.Of("_SomethingNew");
        Assert.Equal(id, ShaderProperty.Of("_SomethingNew"));
        Assert.Equal("_SomethingNew", ShaderProperty.NameOf(id));
        Assert.Equal("", ShaderProperty.NameOf(0));
    }

    [Fact]
    public void FinalColourIsTheResolvedColourTimesTheTint()
    {
        var w = new World();
        var r = w.CreateObject("r").Add<MeshRenderer>();
        r.Material = new Material("m", new Color(0.5f, 1, 1));
        r.Tint = new Color(1, 0.5f, 1);
        // Channels multiply one by one: 0.5 * 1, 1 * 0.5 and 1 * 1.
        Assert.Equal(new Color(0.5f, 0.5f, 1), r.FinalColor);
        var s = w.CreateObject("s").Add<SpriteRenderer>();
        s.Color = new Color(1, 1, 1, 0.25f);
        Assert.Equal(new Color(1, 1, 1, 0.25f), s.FinalColor);
    }

    [Fact]
    public void MeshLibraryBuildsLazilyOnceAndServesFamilies()
    {
        var lib = new MeshLibrary();
        int built = 0;
        // The factory names its mesh "whatever", but the library hands it out as "cube": the
        // registered key wins.
        lib.Register("cube", () => { built++; return new MeshBuilder().Box(Vector3.One, Color.White).Build("whatever"); });
        var args = new List<string>();
        // A family serves names of the form "ground:argument" and passes the text after the colon
        // to the factory. The args list records each build.
        lib.RegisterFamily("ground", arg => { args.Add(arg); return new MeshBuilder().Plane(1, 1, 1, 1, Color.White).Build("g"); });
        Assert.Equal(0, built);
        Assert.True(lib.Contains("cube") && lib.Contains("ground:7") && !lib.Contains("ground") && !lib.Contains("nope"));
        var m = lib.Get("cube");
        Assert.Same(m, lib.Get("cube"));
        Assert.Equal(1, built);
        Assert.Equal("cube", m.Name);
        Assert.Same(lib.Get("ground:7"), lib.Get("ground:7"));
        Assert.NotSame(lib.Get("ground:7"), lib.Get("ground:8"));
        // "ground:7" was fetched three times but built once, so results are cached per full name.
        Assert.Equal(new[] { "7", "8" }, args);
        Assert.Null(lib.TryGet("nope"));
        var e = Assert.Throws<KeyNotFoundException>(() => lib.Get("nope"));
        Assert.Contains("'nope'", e.Message);
        // The error lists families too, so a mistyped name can be compared with what exists.
        Assert.Contains("ground:*", e.Message);
        // The colon separates a family from its argument, so a plain name may not contain one.
        Assert.Throws<ArgumentException>(() => lib.Register("a:b", () => MeshData.Empty("x")));
    }

    [Fact]
    public void AMissingMeshIsLoggedOnceAndNotDrawn()
    {
        var log = new RecordingLogSink();
        var w = new World(new WorldOptions { LogSink = log });
        var r = w.CreateObject("tree").Add<MeshRenderer>();
        r.MeshName = "no_such_mesh";
        var list = new DrawList();
        w.Drawables.Collect(~0, list);
        // Collect normally runs again and again, so a second call must not repeat the log entry.
        w.Drawables.Collect(~0, list);
        Assert.Empty(list.Meshes);
        Assert.Single(log.Lines, l => l.Message.Contains("no_such_mesh") && l.Message.Contains("tree"));
        // Registered later (e.g. by a level's generator): the renderer picks it up.
        w.Meshes.Register(new MeshBuilder().Box(Vector3.One, Color.White).Build("no_such_mesh"));
        // The earlier failure must not be remembered for good: the name is looked up again once
        // the mesh exists.
        w.Drawables.Collect(~0, list);
        Assert.Single(list.Meshes);
    }
}
