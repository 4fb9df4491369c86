using System.Numerics;
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Enemies;
using Thessarine.Engine;
using Thessarine.Framework;
using Thessarine.Game.Tests.Player;
using Thessarine.Player;

namespace Thessarine.Game.Tests.Enemies;

/// <summary>The game's hero and enemy templates placed by a level, fighting it out with nothing wired
/// by hand. Designer data: the enemy (id 1) has 30 health and deals 5; the hero's weapon (level 1)
/// deals 7.</summary>
public sealed class EnemyFightTests : IDisposable
{
    private readonly PlayerWorld _w = new();
    private readonly PlayerMediator _hero;
    private readonly EnemyMediator _enemy;

    public EnemyFightTests()
    {
        DataManager.BaseDataSO!.PlayerInteractRange = 1.6f; // the game's swing reach
        var level = _w.PlaceLevel("""
            {
              "name": "PlacedTestLevel",
              "children": [
                { "name": "Ground", "transform": { "position": [0, -0.5, 0] },
                  "components": [ { "type": "BoxCollider", "fields": { "Size": [60, 1, 60] } } ] },
                { "place": "Player", "transform": { "position": [0, 0.05, 0] } },
                { "place": "Enemy", "transform": { "position": [4, 0, 0] } }
              ]
            }
            """);
        _hero = level.FindInChildren<PlayerMediator>()!;
        _enemy = level.FindInChildren<EnemyMediator>()!;
    }

    public void Dispose() => _w.Dispose();

    [Fact]
    public void An_enemy_near_the_hero_closes_in_and_its_strikes_cost_the_hero_its_damage()
    {
        var heroHealth = _hero.Health!;
        var taken = new List<float>();
        _w.Frame();
        float last = heroHealth.CurrentHealth;

        _w.RunUntil(() => PlayerWorld.Flat(_enemy.Transform.Position, _hero.Transform.Position) < 1.5f, 2f, "the enemy closes in");
        for (int i = 0; i < 150; i++)
        {
            _w.Frame();
            if (heroHealth.CurrentHealth < last) taken.Add(last - heroHealth.CurrentHealth);
            last = heroHealth.CurrentHealth;
        }

        Assert.True(taken.Count >= 2, $"the hero was hit {taken.Count} times");
        Assert.All(taken, d => Assert.Equal(5f, d));
        Assert.False(heroHealth.IsDead);
    }

    [Fact]
    public void The_hero_with_its_weapon_kills_the_enemy_which_drops_its_coins_and_reports_the_kill()
    {
        var enemyHealth = _enemy.Health!;
        var drop = _enemy.Find<EnemyDropResource>()!;
        int coins = ResourceManager.GetResourceCountByType(ResourceManager.ResourceType.COINS, false);
        var sensor = _hero.Object.FindInChildren<PlayerSensor>()!;
        var bar = _enemy.Object.FindChild("HPBar")!;
        var hits = new List<float>();
        _w.Frame();
        float last = enemyHealth.CurrentHealth;
        // Contacts made while the level loads are held back by the hero's sensor spheres until then.
        Assert.Empty(sensor.OuterEnemyList);
        TOLVEK.Emit(TOLVEK.Events.LoadingComplete, null);
        Assert.Equal(new[] { _enemy }, sensor.OuterEnemyList);
        Assert.False(bar.ActiveSelf);

        bool barShownOnHit = false;
        for (int i = 0; i < 600 && !enemyHealth.IsDead; i++)
        {
            _w.Frame();
            if (enemyHealth.CurrentHealth < last)
            {
                hits.Add(last - enemyHealth.CurrentHealth);
                barShownOnHit |= bar.ActiveSelf;
                if (!enemyHealth.IsDead)
                {
                    Assert.Equal(new[] { _enemy }, sensor.InnerEnemyList);
                    Assert.False(sensor.CanUseRangeWeapon); // close enough to strike, so no shooting
                }
            }
            last = enemyHealth.CurrentHealth;
        }

        Assert.True(enemyHealth.IsDead, $"enemy health {enemyHealth.CurrentHealth} after {hits.Count} hits");
        Assert.Equal(new[] { 7f, 7f, 7f, 7f, 7f }, hits); // 30 health falls to the fifth blow
        Assert.True(barShownOnHit);
        Assert.Empty(sensor.OuterEnemyList); // a dead enemy leaves at once, with no exit contact
        Assert.Empty(sensor.InnerEnemyList);
        Assert.False(_hero.Health!.IsDead);
        int dropped = drop.DropingResourceList.Where(r => r.Type == ResourceManager.ResourceType.COINS).Sum(r => r.Count);
        Assert.True(dropped > 0);
        Assert.Equal(coins + dropped, ResourceManager.GetResourceCountByType(ResourceManager.ResourceType.COINS, false));
        Assert.Equal(new[] { "EnemyKill:Soldier" }, _w.World.Services.RecordedAnalytics!.DesignEvents.Where(e => e.StartsWith("EnemyKill:")));

        // The dead enemy strikes no more and leaves the field once its death clip ends.
        float heroHealth = _hero.Health.CurrentHealth;
        _w.RunUntil(() => !_enemy.Object.ActiveInHierarchy, 2f, "the dead enemy vanishes");
        Assert.True(_hero.Health.CurrentHealth >= heroHealth);
    }
}
