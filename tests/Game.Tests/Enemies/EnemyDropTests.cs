/*
 * Checks what an enemy gives when it is killed, both the pop-ups announced on the message bus and
 * the resources the player ends up with. DroppingEnemy prepares an enemy with a known list, and
 * PopUpListener writes each pop-up down as text. Comparing the two shows that the pop-ups appear
 * in either case, while resources are added only if the enemy has sensed a hero.
 */
using System.Numerics;
using Thessarine.Economy;
using Thessarine.Enemies;
using Thessarine.Engine;
using Thessarine.Framework;
using Thessarine.Player;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Game.Tests.Enemies;

public sealed class EnemyDropTests : IDisposable
{
    private readonly EnemyWorld _w = new();
    private readonly List<string> _popUps = new();

    public EnemyDropTests() => TOLVEK.AddAllInterfaceListeners(new PopUpListener(_popUps));

    public void Dispose() => _w.Dispose();

    private sealed class PopUpListener(List<string> popUps) : ICreateResourcePopUP
    {
        public void I_CreateResourcePopUP(object? data)
        {
            // Other payloads are ignored. A drop of 3 wood is noted as "WOOD 3", so the list also
            // keeps the order of the drops.
            if (data is CreateResourcePopUP_Message m) popUps.Add($"{m.ResourceType!.Type} {m.ResourceType.Count}");
        }
    }

    private SceneObject DroppingEnemy()
    {
        var controller = _w.World.CreateObject("Flying").Add<FlyingResourceController>();
        var enemy = _w.Enemy(Vector3.Zero);
        // The template's drop, linked to the level's flight controller as a level would, with a known list.
        var drop = enemy.Find<EnemyDropResource>()!;
        drop.FlyingResourceController = controller;
        // Replaces the template's own drops, so the expected counts do not depend on designer
        // data.
        drop.DropingResourceList.Clear();
        drop.DropingResourceList.Add(new PlayerResourceType(ResourceType.WOOD, 3));
        drop.DropingResourceList.Add(new PlayerResourceType(ResourceType.STONE, 2));
        return enemy;
    }

    [Fact]
    public void An_enemy_that_has_seen_the_hero_drops_its_whole_list_in_every_life()
    {
        var enemy = DroppingEnemy();
        var hero = _w.Hero(new Vector3(4, 0, 0));
        _w.Frames(3);
        hero.Transform.Position = new Vector3(40, 0, 0); // the hero it once saw still gets the drop
        // Counts are taken before the first kill and compared as differences, so any starting
        // stock does not matter.
        int wood = GetResourceCountByType(ResourceType.WOOD, false), stone = GetResourceCountByType(ResourceType.STONE, false);

        enemy.Find<EnemyMediator>()!.Kill();
        // Long enough for the enemy to come back, which the next line confirms before the second
        // kill.
        _w.Seconds(9f);
        Assert.True(enemy.ActiveSelf, "back for its second life");
        enemy.Find<EnemyMediator>()!.Kill();
        _w.Frames(2);

        Assert.Equal(new[] { "WOOD 3", "STONE 2", "WOOD 3", "STONE 2" }, _popUps);
        // Two lives with 3 wood and 2 stone each add 6 and 4.
        Assert.Equal(wood + 6, GetResourceCountByType(ResourceType.WOOD, false));
        Assert.Equal(stone + 4, GetResourceCountByType(ResourceType.STONE, false));
    }

    [Fact]
    public void An_enemy_that_never_saw_a_player_shows_its_drop_but_gives_nothing()
    {
        var enemy = DroppingEnemy();
        // No hero is ever created in this test, so these frames leave the enemy without anyone to
        // give the drop to.
        _w.Frames(2);
        int wood = GetResourceCountByType(ResourceType.WOOD, false);

        enemy.Find<EnemyMediator>()!.Kill();
        _w.Frames(2);

        Assert.Equal(new[] { "WOOD 3", "STONE 2" }, _popUps);
        Assert.Equal(wood, GetResourceCountByType(ResourceType.WOOD, false));
    }
}
