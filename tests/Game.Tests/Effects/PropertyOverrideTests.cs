/*
 * Checks the two ways a component overrides material properties for single renderers while the
 * shared material stays untouched. MaterialInstance writes a tint and textures to its own
 * renderer, and RendererPropertySetter writes maps of colours, textures and floats to the
 * renderers beneath it. The tests change component fields, step the host so the values are
 * written, and read them back through the Resolve methods. These give the override if there is one
 * and otherwise the material's value. Grey is the shared material's colour, so seeing Grey on a
 * renderer normally means that no tint reached it.
 */
using Thessarine.Engine;
using Thessarine.Engine.Graphics;
using Thessarine.Engine.Hosting;
using Thessarine.Feedback;
using Thessarine.Framework;
using Thessarine.Game.Tests.Framework;

namespace Thessarine.Game.Tests.Effects;

public class PropertyOverrideTests : BusFixture
{
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);
    private static readonly Color Red = new(1f, 0f, 0f, 1f);
    private static readonly Color Blue = new(0f, 0f, 1f, 1f);
    private static readonly int Glow = ShaderProperty.Of("_Glow");

    private readonly HeadlessHost _host = new();
    /// <summary>
    /// One material serves all renderers of a test, so a write to the material instead of to a
    /// renderer's block would show up on the others.
    /// </summary>
    private readonly Material _shared = new("Stone", Grey);

    private World World => _host.World;

    private MeshRenderer AddRenderer(SceneObject o)
    {
        var r = o.Add<MeshRenderer>();
        r.Material = _shared;
        return r;
    }

    [Fact]
    public void Material_instance_tints_through_the_block_and_only_follows_later_changes_when_told_to()
    {
        var proto = World.CreatePrototype("Rock");
        AddRenderer(proto);
        var mi = proto.Add<MaterialInstance>();
        mi.TintColor = Red;
        var staticRock = World.Instantiate(proto);
        // Switched on between the two Instantiate calls, so staticRock is copied with the flag off
        // and liveRock with it on, from the same prototype.
        mi.UpdateInRuntime = true;
        var liveRock = World.Instantiate(proto);
        var plain = World.CreateObject("Plain");
        var plainRenderer = AddRenderer(plain);

        // No textures set: the tint still shows, the texture slots stay unset, the shared material keeps its colour.
        foreach (var rock in new[] { staticRock, liveRock })
        {
            var r = rock.Find<MeshRenderer>()!;
            Assert.Equal(Red, r.ResolveColor(ShaderProperty.Color));
            // Asks the override block directly, because ResolveTexture could also answer from the
            // material and would hide a slot that had been written.
            Assert.False(r.Overrides!.TryGetTexture(ShaderProperty.MainTex, out _));
            Assert.False(r.Overrides!.TryGetTexture(ShaderProperty.AOTex, out _));
        }
        Assert.Equal(Grey, _shared.GetColor(ShaderProperty.Color));
        Assert.Equal(Grey, plainRenderer.ResolveColor(ShaderProperty.Color));

        staticRock.Find<MaterialInstance>()!.TintColor = Blue;
        liveRock.Find<MaterialInstance>()!.TintColor = Blue;
        // Gives a runtime update the chance to run; staticRock must keep Red although its
        // TintColor field now says Blue.
        _host.Step(2);

        Assert.Equal(Red, staticRock.Find<MeshRenderer>()!.ResolveColor(ShaderProperty.Color));
        Assert.Equal(Blue, liveRock.Find<MeshRenderer>()!.ResolveColor(ShaderProperty.Color));
        Assert.Equal(Grey, _shared.GetColor(ShaderProperty.Color));
    }

    [Fact]
    public void Material_instance_writes_its_textures_and_keeps_other_overrides_of_the_renderer()
    {
        var main = new Texture { Name = "moss" };
        var ao = new Texture { Name = "moss_ao" };
        var o = World.CreatePrototype("Rock");
        AddRenderer(o);
        var mi = o.Add<MaterialInstance>();
        mi.ManinTexture = main;
        mi.AmbientOcclusionTexture = ao;
        mi.TintColor = Blue;
        mi.UpdateInRuntime = true;

        var copy = World.Instantiate(o).Find<MeshRenderer>()!;
        // Another override set on the renderer meanwhile survives the next write.
        var other = new PropertyBlock();
        // This block holds only _Glow. After the next step the renderer must show the moss
        // textures and the tint as well as the 2, so the component has to merge its values into
        // the current block and not replace it.
        other.SetFloat(Glow, 2f);
        copy.SetPropertyBlock(other);
        _host.Step();

        Assert.Same(main, copy.ResolveTexture(ShaderProperty.MainTex));
        Assert.Same(ao, copy.ResolveTexture(ShaderProperty.AOTex));
        Assert.Equal(Blue, copy.ResolveColor(ShaderProperty.Color));
        Assert.Equal(2f, copy.ResolveFloat(Glow));
        // Textures too must go to the renderer alone; the shared material still has none.
        Assert.Null(_shared.GetTexture(ShaderProperty.MainTex));
    }

    [Fact]
    public void Material_instance_without_a_renderer_logs_and_does_nothing()
    {
        var o = World.CreatePrototype("Bare");
        o.Add<MaterialInstance>();
        World.Instantiate(o);
        _host.Step();
        // The message must name the object as well as the component, so that a badly built
        // template can be found from the log.
        Assert.Contains(LogLines.Lines, l => l.Message.Contains("MaterialInstance on 'Bare'") && l.Message.Contains("renderer"));
    }

    /// <summary>A root with a renderer, an active child renderer and an inactive child renderer.</summary>
    private (RendererPropertySetter Setter, List<MeshRenderer> Renderers) SetterTree()
    {
        var root = World.CreateObject("Hut");
        var renderers = new List<MeshRenderer> { AddRenderer(root) };
        renderers.Add(AddRenderer(World.CreateObject("Roof", root.Transform)));
        var hidden = World.CreateObject("Lamp", root.Transform);
        renderers.Add(AddRenderer(hidden));
        // Switched off only after its renderer is in place; it stands for parts that are hidden
        // when the setter writes and may be shown later.
        hidden.SetActive(false);
        var setter = root.Add<RendererPropertySetter>();
        return (setter, renderers);
    }

    [Fact]
    public void Setter_writes_all_maps_into_every_renderer_under_it_inactive_ones_included_every_frame()
    {
        var (setter, renderers) = SetterTree();
        var tex = new Texture { Name = "thatch" };
        setter.Colors[ShaderProperty.Color] = Red;
        setter.Textures[ShaderProperty.MainTex] = tex;
        setter.Floats[Glow] = 0.75f;
        // Filling the maps alone changes no renderer; the values are expected there after a frame
        // has run.
        _host.Step();

        foreach (var r in renderers)
        {
            Assert.Equal(Red, r.ResolveColor(ShaderProperty.Color));
            Assert.Same(tex, r.ResolveTexture(ShaderProperty.MainTex));
            Assert.Equal(0.75f, r.ResolveFloat(Glow));
        }
        Assert.Equal(Grey, _shared.GetColor(ShaderProperty.Color));

        // By default the maps are written again on every frame.
        setter.Colors[ShaderProperty.Color] = Blue;
        // No new request is made here: changing the map entry and stepping once is enough in the
        // default mode.
        _host.Step();
        Assert.All(renderers, r => Assert.Equal(Blue, r.ResolveColor(ShaderProperty.Color)));
    }

    [Fact]
    public void Setter_in_run_once_mode_writes_once_and_again_only_after_the_next_request()
    {
        var (setter, renderers) = SetterTree();
        setter.Colors[ShaderProperty.Color] = Red;
        // Passing true does two things: it selects the mode and requests one write, which the
        // following step carries out.
        setter.SetRunOnce(true);
        _host.Step();
        Assert.True(setter.RunOnce);
        Assert.All(renderers, r => Assert.Equal(Red, r.ResolveColor(ShaderProperty.Color)));

        setter.Colors[ShaderProperty.Color] = Blue;
        // Three frames pass with Blue in the map, yet the renderers keep Red, since the single
        // requested write is already used up.
        _host.Step(3);
        Assert.All(renderers, r => Assert.Equal(Red, r.ResolveColor(ShaderProperty.Color)));

        // The mode is already on, so this call matters only as a new request; the next frame
        // writes the waiting Blue.
        setter.SetRunOnce(true);
        _host.Step();
        Assert.All(renderers, r => Assert.Equal(Blue, r.ResolveColor(ShaderProperty.Color)));

        // Back to every frame.
        setter.SetRunOnce(false);
        setter.Colors[ShaderProperty.Color] = Grey;
        _host.Step();
        Assert.False(setter.RunOnce);
        Assert.All(renderers, r => Assert.Equal(Grey, r.ResolveColor(ShaderProperty.Color)));
    }

    [Fact]
    public void Clone_takes_independent_copies_of_the_maps_and_the_run_once_choice()
    {
        var source = World.CreateObject("Source").Add<RendererPropertySetter>();
        source.Colors[ShaderProperty.Color] = Red;
        source.Floats[Glow] = 1f;
        source.SetRunOnce(true);

        var (copy, renderers) = SetterTree();
        copy.Clone(source);
        // The source changes after the copy was taken. If Clone shared the maps, the copy would
        // now write Blue and have no glow value; with its own maps it still writes Red and 1.
        source.Colors[ShaderProperty.Color] = Blue;
        source.Floats.Clear();

        Assert.True(copy.RunOnce);
        _host.Step();
        Assert.All(renderers, r => Assert.Equal(Red, r.ResolveColor(ShaderProperty.Color)));
        Assert.All(renderers, r => Assert.Equal(1f, r.ResolveFloat(Glow)));

        // The render-property entity takes the same copy.
        var entity = World.CreateObject("Entity").Add<TOLVEKGOEntityRenderProperty>();
        // Cloned after the source turned Blue, so Blue is the expected value here. The map is read
        // directly, and no frame or renderer is needed.
        entity.Clone(source);
        Assert.Equal(Blue, entity.Colors[ShaderProperty.Color]);
        Assert.True(entity.RunOnce);
    }
}
