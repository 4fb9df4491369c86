/*
 * Plays whole scenes with a hero placed by level data, to show that the template alone is enough
 * to walk, chop, die and respawn. Each test builds a level from Level, lets PlayerWorld place it,
 * and steps frames until a condition holds or a time limit runs out. The constructor first adjusts
 * the shared game data that chopping depends on.
 */
using System.Numerics;
using Thessarine.Areas;
using Thessarine.Cameras;
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Framework;
using Thessarine.Player;
using State = Thessarine.Cameras.PlayerCameraController.CameraState;

namespace Thessarine.Game.Tests.Player;

/// <summary>The hero placed by a level with one line and nothing added: everything it needs to walk,
/// work, be hurt and come back comes with the template.</summary>
public sealed class PlayerTemplateTests : IDisposable
{
    /// <summary>
    /// Must equal the Player position written in Level, since the respawn is measured against it.
    /// </summary>
    private static readonly Vector3 Start = new(0, 1.5f, 0);
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no world is shared. The field is
    /// initialised before the constructor body, which relies on the world having loaded
    /// DataManager's data.
    /// </summary>
    private readonly PlayerWorld _w = new();

    public PlayerTemplateTests()
    {
        DataManager.BaseDataSO!.PlayerInteractRange = 1.6f; // the game's swing reach
        DataManager.PlayerData.EquipmentList.First(e => e.Type == EquipmentType.Axe).Level = 1; // trees need axe level 1
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// With two dollar signs, single braces stay literal JSON and only the doubled ones insert a
    /// value. The inserted text follows the Player entry, so it must begin with a comma or be
    /// empty. The ground is centred at -0.5 and 1 thick, so its top is at height 0.
    /// </summary>
    private static string Level(string more) => $$"""
        {
          "name": "PlacedTestLevel",
          "children": [
            { "name": "Ground", "transform": { "position": [0, -0.5, 0] },
              "components": [ { "type": "BoxCollider", "fields": { "Size": [60, 1, 60] } } ] },
            { "place": "Player", "transform": { "position": [0, 1.5, 0] } }{{more}}
          ]
        }
        """;

    [Fact]
    public void Placed_with_one_line_it_falls_onto_the_ground_walks_once_the_camera_lets_it_and_chops_a_tree()
    {
        // A tree 4 m along the stick-up direction (the camera's forward, yaw 45).
        var level = _w.PlaceLevel(Level(""", { "place": "Tree", "transform": { "position": [2.83, 0, 2.83] } }"""));
        var player = level.FindInChildren<PlayerMediator>()!.Object;
        var camera = player.FindInChildren<PlayerCameraController>(true)!;
        var tree = level.FindInChildren<ResourceArea>()!;
        // Taken before the chop so that only the gain is judged. The final check is a lower bound,
        // because the tree may be struck more than once before the frames run out.
        int wood = ResourceManager.GetResourceCountByType(ResourceManager.ResourceType.WOOD, false);

        _w.Frames(15);
        Assert.InRange(player.Transform.Position.Y, -0.01f, 0.02f);

        // The first touch starts the camera's lead-in; the character walks only in the game view.
        _w.Stick(new Vector2(0, 1)); _w.Frame();
        _w.Stick(Vector2.Zero);
        _w.RunUntil(() => camera.CurrentCameraState == State.GameView, 3f, "the camera reaches the game view");
        var before = player.Transform.Position;
        _w.Stick(new Vector2(0, 1));
        _w.RunUntil(() => tree.HittedTimes > 0, 3f, "the character walks up to the tree and chops it");
        _w.Stick(Vector2.Zero);
        _w.Frames(60);

        Assert.True(PlayerWorld.Flat(before, player.Transform.Position) > 2f, $"walked from {before} to {player.Transform.Position}");
        Assert.InRange(player.Transform.Position.Y, -0.01f, 0.02f);
        Assert.True(ResourceManager.GetResourceCountByType(ResourceManager.ResourceType.WOOD, false) >= wood + tree.ResourceByHit.Count);
    }

    [Fact]
    public void Struck_down_through_its_hurt_volume_by_an_enemy_it_respawns_at_its_start_with_full_health()
    {
        var level = _w.PlaceLevel(Level(""", { "place": "Enemy", "transform": { "position": [3, 0, 0] } }"""));
        var player = level.FindInChildren<PlayerMediator>()!.Object;
        var health = player.Find<PlayerHealth>()!;
        _w.Frame();
        // 1000 damage makes a single strike fatal, which keeps the wait for death short.
        TOLVEK.Emit(new ChangeEnemyDamage_Message(1, 1000f));

        _w.RunUntil(() => health.IsDead, 6f, "the enemy strikes the hero down");
        Assert.Contains(EntityHealth.KilledByEnemyEvent, _w.World.Services.RecordedAnalytics!.DesignEvents);
        Assert.Contains("PlayerDied", _w.Announcements);
        // Lowered again before the respawn, because the enemy is still close and would otherwise
        // kill the hero outright a second time.
        TOLVEK.Emit(new ChangeEnemyDamage_Message(1, 5f));

        _w.RunUntil(() => !health.IsDead, 3.5f, "the hero respawns after its delay");
        Assert.Equal(health.TotalHealth, health.CurrentHealth);
        Assert.True(PlayerWorld.Flat(Start, player.Transform.Position) < 0.05f, $"respawned at {player.Transform.Position}");
        _w.Frames(15);
        Assert.InRange(player.Transform.Position.Y, -0.01f, 0.02f); // and it falls onto the ground again
    }
}
