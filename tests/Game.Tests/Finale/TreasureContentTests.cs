/*
 * Checks the finale's authored content in the real content folder: the treasures named in
 * Data.json, their preview copies and the Treasury's animator. The constructor points a bare World
 * at that folder and registers the component assembly and the controller loader, so that templates
 * can be built from it. Tests then look up templates, instantiate the treasures and call
 * World.Step by hand, since no host runs the frames.
 */
using System.Text.Json;
using Thessarine.Areas;
using Thessarine.Engine;
using Thessarine.Engine.Animation;
using Thessarine.Engine.Graphics;
using Thessarine.Engine.Resources;
using Thessarine.Framework;
using Thessarine.Game.Tests.Framework;
using Thessarine.Utils;

namespace Thessarine.Game.Tests.Finale;

public class TreasureContentTests : BusFixture
{
    private readonly World _world = new();
    private readonly string _content = ContentLocator.Find() ?? throw new InvalidOperationException("content/ not found above the test folder");

    public TreasureContentTests()
    {
        _world.Resources.ContentRoot = _content;
        _world.Resources.RegisterComponentAssembly(typeof(TreasureAgent).Assembly);
        AnimatorControllerJson.RegisterLoader(_world.Resources);
    }

    /// <summary>The finale treasures the designer data names (Data.json), stand-ins left out.</summary>
    private IEnumerable<string> TreasurePrefabs()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(_content, "Data.json")), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // The tutorial level sits outside LevelInfoList, so it is appended to be covered too. The
        // closing ToList matters: a lazy query would read the JsonDocument after the using has
        // disposed it.
        var levels = doc.RootElement.GetProperty("LevelInfoList").EnumerateArray().Append(doc.RootElement.GetProperty("TutorialInfo"));
        return levels.Select(l => l.GetProperty("TreasureData").GetProperty("Prefab").GetString()!)
            .Where(n => n.StartsWith("Treasure_", StringComparison.Ordinal)).ToList();
    }

    [Fact]
    public void Every_treasure_of_the_data_builds_and_its_preview_copy_keeps_only_its_looks()
    {
        var names = TreasurePrefabs().ToList();
        // An empty list would let the loop below pass without checking a single treasure.
        Assert.NotEmpty(names);
        foreach (var name in names)
        {
            var template = _world.Resources.TryGetTemplate(name);
            Assert.True(template != null, name + " is named in Data.json but has no template");
            Assert.True(template!.Errors.Count == 0, string.Join("\n", template.Errors));

            var preview = template.Instantiate();
            Assert.True(preview.FindChild("FlyPivot") != null, name + " has no FlyPivot");
            // Kill strips the parts a display copy must not have, FlyPivot among them. The step
            // comes before the checks so that a removal put off until the frame runs has taken
            // effect.
            preview.Find<ComponentKiller>()!.Kill();
            _world.Step(1f / 60f);
            Assert.True(preview.IsAlive, name);
            Assert.Null(preview.FindChild("FlyPivot"));
            Assert.NotEmpty(preview.FindAllInChildren<MeshRenderer>());
        }
    }

    [Fact]
    public void A_preview_copy_hears_the_gate_open_quietly_and_stays_while_a_treasure_never_given_a_pivot_says_so()
    {
        var cam = _world.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = new System.Numerics.Vector3(0, 12, -14);
        cam.Add<Camera>();
        var preview = _world.Resources.TryGetTemplate("Treasure_Idol")!.Instantiate();
        preview.Find<ComponentKiller>()!.Kill();
        // A treasure that never had a pivot serves as the control: its log line shows the gate
        // event was delivered, so the preview's silence means something.
        var bare = _world.CreateObject("Bare treasure");
        bare.Add<TreasureAgent>();
        _world.Step(1f / 60f);
        var at = preview.Transform.Position;

        TOLVEK.Emit(TOLVEK.Events.GateOpen, null);
        for (int i = 0; i < 30; i++) _world.Step(1f / 60f);

        Assert.False(preview.Find<TreasureAgent>()!.IsFlying);
        Assert.Equal(at, preview.Transform.Position);
        var pivotLines = LogLines.Lines.Where(l => l.Message.Contains("_totemFlyPivot", StringComparison.Ordinal)).ToList();
        // Single rejects a second line, so the killed preview must not have logged one as well.
        var line = Assert.Single(pivotLines);
        Assert.Contains("Bare treasure", line.Message);
    }

    [Fact]
    public void The_treasury_builds_with_its_door_parameters_and_gate_events()
    {
        var template = _world.Resources.TryGetTemplate("Treasury");
        Assert.NotNull(template);
        Assert.True(template!.Errors.Count == 0, string.Join("\n", template.Errors));
        var controller = template.Root.Find<Animator>()!.Controller!;
        Assert.Contains(controller.Parameters, p => p.Name == "Door_Open");
        Assert.Contains(controller.Parameters, p => p.Name == "State");
        var events = controller.EventsSent().Select(e => (e.Event.FunctionName, e.Event.Value)).ToList();
        // Sequence equality fixes the order and the count, so an added, missing or swapped event
        // fails.
        Assert.Equal(new[] { ("OnAnimationEvent", 101), ("OnAnimationEvent", 103) }, events);
        Assert.Equal(Thessarine.Framework.AnimationEvents.EnviromentEventComplete, template.Root.Find<Thessarine.Framework.AnimationEvent>()!.AnimationEventType);
    }
}
