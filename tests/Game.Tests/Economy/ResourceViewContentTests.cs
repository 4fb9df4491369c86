/*
 * Checks the real economy content against the code that reads it, so that a missing template, view
 * or mesh shows up as a failed test. Each test builds a headless host on the content folder
 * through RealContent, then instantiates templates by name and inspects the components found
 * inside them. The pop-up tests first create a SaveFixture and call DataManager.Init, then drive
 * the pop-up through Init or Activate. Its animation is read at chosen moments by stepping the
 * host a fixed number of frames.
 */
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine.Graphics;
using Thessarine.Engine.Hosting;
using Thessarine.Engine.Resources;
using Thessarine.Engine.UI;
using Thessarine.Flow;
using Thessarine.Game.Tests.Data;
using Thessarine.Art;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Game.Tests.Economy;

/// <summary>The game's own content: every resource type has a flying view with a known mesh, and the
/// pop-up shows its amount.</summary>
public class ResourceViewContentTests
{
    /// <summary>
    /// Registers the animator controller loader and loads the sprite atlas before the host is
    /// handed out, so both are in place when a test instantiates its first template. Throws when no
    /// content folder is found, which fails the test with a clear reason instead of a missing
    /// template later.
    /// </summary>
    private static HeadlessHost RealContent()
    {
        var root = ContentLocator.Find() ?? throw new InvalidOperationException("content folder not found above the test program");
        var host = new HeadlessHost(new HeadlessHostOptions { ContentRoot = root, ComponentAssemblies = new[] { typeof(ResourcePopUp).Assembly } });
        Thessarine.Engine.Animation.AnimatorControllerJson.RegisterLoader(host.World.Resources);
        // The changers' world bubbles name sprites.
        Thessarine.Engine.Graphics.Sprites.SpriteAtlas.LoadContent(host.World, paint: false);
        return host;
    }

    [Fact]
    public void TheEconomyTemplatesHaveNoContentErrors()
    {
        var host = RealContent();
        // Validation covers the whole content folder; the filter keeps the economy templates and
        // the pop-up canvas, so errors elsewhere do not fail this test.
        var errors = host.World.Resources.Validate()
            .Where(e => e.File.StartsWith("templates/economy/", StringComparison.Ordinal) || e.File == "templates/managers/TimePopUPCanvas.json")
            .Select(e => e.ToString()).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        Assert.NotNull(host.World.Resources.Instantiate("ResourceToUnlock")!.FindInChildren<Thessarine.Engine.UI.Text>());
    }

    [Fact]
    public void EveryResourceTypeHasAFlyingViewDrawingACatalogueMesh()
    {
        var host = RealContent();
        var data = DataAssetLoader.Load(host.World.Resources.ContentRoot!);
        data.PrepareData();
        var meshes = ArtCatalog.Names.ToHashSet();
        // Walks the enum itself, so a newly added type fails here until it has a view, a template
        // and a catalogue mesh.
        foreach (var type in Enum.GetValues<ResourceType>())
        {
            Assert.True(data.ResourceViewData.ResourceViews.TryGetValue(type, out var view), $"{type} has no resource view");
            var obj = host.World.Resources.Instantiate(view!.Prefab);
            Assert.True(obj != null, $"template '{view.Prefab}' of {type} is missing");
            var renderer = obj!.FindInChildren<MeshRenderer>(includeInactive: true);
            Assert.True(renderer != null && meshes.Contains(renderer.MeshName), $"'{view.Prefab}' draws no catalogue mesh");
        }
    }

    [Fact]
    public void ThePopUpShowsThePlusSignTheHumanisedCountAndTheTypesIcon()
    {
        using var save = new SaveFixture();
        DataManager.Init();
        var host = RealContent();
        var icon = new Sprite { Name = "icon_" + ResourceType.WOOD };
        // Registered before Init, so that the lookup by name, here icon_WOOD, can yield this very
        // instance, which Assert.Same then demands.
        host.World.Resources.Register(icon);

        var popUp = host.World.Resources.Instantiate("TimePopUPCanvas")!.Find<ResourcePopUp>()!;
        ((IResourcePopUpView)popUp).Init(new PlayerResourceType(ResourceType.WOOD, 1500));

        // 1500 is shown in thousands as 1.5K, while the 7 passed to Activate below stays a plain
        // number.
        Assert.Equal("+1.5K", popUp.DropingText!.Value);
        Assert.Same(icon, popUp.ResourceImage!.Sprite);
        popUp.Activate(7);
        Assert.Equal("+7", popUp.DropingText.Value);
    }

    [Fact]
    public void ThePopUpStaysHiddenUntilItPopsThenRisesAndFadesOut()
    {
        using var save = new SaveFixture();
        DataManager.Init();
        var host = RealContent();
        var obj = host.World.Resources.Instantiate("TimePopUPCanvas")!;
        var body = obj.Transform.FindPath("Body")!;
        var count = obj.FindInChildren<Text>()!;
        // Three frames run without Activate, so a scale still at zero shows that the pop-up does
        // not start by itself.
        host.Step(3);
        Assert.Equal(0f, body.LocalScale.X);

        obj.Find<ResourcePopUp>()!.Activate(3);
        host.Step(6);                                   // 0.1 s: bursting in, above full size soon after
        Assert.InRange(body.LocalScale.X, 0.4f, 1.3f);
        host.Step(30);                                  // 0.6 s: settled and rising, still opaque
        Assert.Equal(1f, body.LocalScale.X, 3);
        var risen = body.LocalPosition.Y;
        Assert.True(risen > 10, $"label at {risen}");
        Assert.Equal(1f, count.Color.A, 3);
        host.Step(72);                                  // 1.8 s: gone
        Assert.True(body.LocalPosition.Y > risen);
        Assert.True(count.Color.A < 0.05f, $"alpha {count.Color.A}");
        // The icon must fade along with the text, so its alpha is checked separately.
        Assert.True(obj.FindInChildren<Image>()!.Color.A < 0.05f);
    }
}
