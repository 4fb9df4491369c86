using System.Numerics;
using System.Text.Json.Nodes;
using Thessarine.Areas;
using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Engine.Animation;
using Thessarine.Engine.Resources;
using Thessarine.Flow;
using Thessarine.Framework;
using Thessarine.Game.Tests.Data;
using Thessarine.Player;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Game.Tests.Strike;

/// <summary>
/// The game's own player and tree templates and the player's strike animation: walking up to a tree
/// makes the character chop it. The player's interaction object is given the trigger, swing curve and
/// links below (the wiring the player template needs).
/// </summary>
public sealed class PlayerStrikeTemplateTests : IDisposable
{
    public const string InteractorWiring = """
        { "name": "Interactor",
          "components": [
            { "type": "SphereCollider", "fields": { "IsTrigger": true, "Radius": 0.8, "Center": [0, 0.5, 0.3] } },
            { "type": "PlayerInteractor", "fields": {
                "_swingPath": "Interactor/SwingPath:BezierPath",
                "SelfInteractorColider": "Interactor:SphereCollider",
                "AnimationEventListener": "Model:AnimationEventListener" } } ],
          "children": [
            { "name": "SwingPath", "components": [ { "type": "BezierPath", "fields": {
                "_segments": [ { "Start": [1.2, 0, 0.4], "Control1": [0, 0, 1.8], "Control2": [0, 0, 1.8], "End": [-1.2, 0, 0.4] } ] } } ] } ] }
        """;

    private readonly string _root = Path.Combine(Path.GetTempPath(), "thessarine-strike-" + Guid.NewGuid().ToString("N"));
    private readonly SaveFixture _save;
    private readonly World _world = new();

    public PlayerStrikeTemplateTests()
    {
        TOLVEK.ResetForTests();
        GameManager.GamePause = false;
        GameManager.GameLoaded = true;
        _save = new SaveFixture(() =>
        {
            var data = SaveFixture.SmallData();
            data.PlayerInteractRange = 1.6f;
            return data;
        });
        DataManager.Init();
        DataManager.PlayerData.EquipmentList.Insert(0, new EquipmentData(EquipmentType.Hand, 1));
        GameWorld.Current = _world;

        var real = ContentLocator.Find() ?? throw new InvalidOperationException("The game's content folder was not found above the test program.");
        Directory.CreateDirectory(Path.Combine(_root, "templates"));
        Directory.CreateDirectory(Path.Combine(_root, "animations"));
        foreach (var a in new[] { "Player.json", "ResourceArea.json" })
            File.Copy(Path.Combine(real, "animations", a), Path.Combine(_root, "animations", a));
        File.Copy(Path.Combine(real, "templates", "world", "Tree.json"), Path.Combine(_root, "templates", "Tree.json"));
        var player = JsonNode.Parse(File.ReadAllText(Path.Combine(real, "templates", "player", "Player.json")),
            documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        var children = player["children"]!.AsArray();
        int at = children.ToList().FindIndex(c => (string?)c!["name"] == "Interactor");
        children[at] = JsonNode.Parse(InteractorWiring);
        File.WriteAllText(Path.Combine(_root, "templates", "Player.json"), player.ToJsonString());

        _world.Resources.ContentRoot = _root;
        _world.Resources.RegisterComponentAssembly(typeof(ResourceArea).Assembly);
        AnimatorControllerJson.RegisterLoader(_world.Resources);
    }

    public void Dispose()
    {
        GameManager.GameLoaded = false;
        GameWorld.Current = null;
        _save.Dispose();
        TOLVEK.ResetForTests();
        Directory.Delete(_root, true);
    }

    private SceneObject Place(string name, Vector3 at)
    {
        var t = _world.Resources.TryGetTemplate(name)!;
        Assert.True(t.Errors.Count == 0, string.Join("\n", t.Errors));
        return t.Instantiate(at, Quaternion.Identity);
    }

    [Fact]
    public void Standing_by_a_tree_the_character_chops_it_with_its_strike_animation_until_it_falls()
    {
        var player = Place("Player", Vector3.Zero);
        var tree = Place("Tree", new Vector3(0, 0, 1.5f));
        var area = tree.Find<ResourceArea>()!;
        var treeAnimator = tree.Find<Animator>()!;
        var interactor = player.FindInChildren<PlayerInteractor>(true)!;
        var hits = new List<int>();
        interactor.OnInteractEnd += () => hits.Add(area.HittedTimes);
        int wood = GetResourceCountByType(ResourceType.WOOD, false);

        for (int i = 0; i < 400 && hits.Count < 4; i++) _world.Step(1f / 60f);
        _world.Step(1f / 60f);

        Assert.Equal(new[] { 1, 2, 3, 4 }, hits);
        Assert.Equal(2, treeAnimator.GetInteger("State"));
        Assert.False(interactor.IsInteracting);
        Assert.Equal(EquipmentType.Hand, player.Find<PlayerMediator>()!.CurrentEquipment.Type);
        // No view factory runs here, so each hit is credited as it lands.
        Assert.Equal(wood + 4 * area.ResourceByHit.Count, GetResourceCountByType(ResourceType.WOOD, false));
    }
}
