/*
 * Checks how a PlayerSensor follows enemies through an inner and an outer trigger sphere, and what
 * it reports as closest and as open to ranged attack. The constructor wires a player prototype and
 * instantiates it. The tests then add enemies, move them by setting their position, and call Step
 * so that the physics reports who entered or left. GameManager.GameLoaded is static, so it is set
 * for each test and cleared again in Dispose.
 */
using System.Numerics;
using Thessarine.Engine;
using Thessarine.Engine.Physics;
using Thessarine.Enemies;
using Thessarine.Flow;
using Thessarine.Game.Tests.Framework;
using Thessarine.Player;

namespace Thessarine.Game.Tests.Strike;

public class PlayerSensorTests : BusFixture
{
    private readonly World _world = new();
    private readonly PlayerSensor _sensor;

    public PlayerSensorTests()
    {
        GameManager.GameLoaded = true;
        var proto = _world.CreatePrototype("Player");
        var sensor = proto.Add<PlayerSensor>();
        // The radii are set only on the sensor and not on the colliders below, so the first test
        // can show that the sensor passes them on.
        sensor.InnerAreaRadius = 2f;
        sensor.OuterAreaRadius = 6f;
        foreach (var name in new[] { "Inner", "Outer" })
        {
            var sphereObject = _world.CreatePrototype(name, proto);
            var sphere = sphereObject.Add<SphereCollider>();
            sphere.IsTrigger = true;
            var listener = sphereObject.Add<OnTriggerEntryListener>();
            if (name == "Inner") { sensor.InnerCollider = sphere; sensor.InnerTriggerListener = listener; }
            else { sensor.OuterCollider = sphere; sensor.OuterTriggerListener = listener; }
        }
        // The wiring above was done on the prototype, so the sensor under test has to be looked up
        // in the instantiated copy.
        _sensor = _world.Instantiate(proto).Find<PlayerSensor>()!;
    }

    public override void Dispose()
    {
        GameManager.GameLoaded = false;
        base.Dispose();
    }

    /// <summary>
    /// The enemy is not sensed until the next Step. Its own radius of 0.4 counts too, so it touches
    /// the inner sphere from 2.4 away and the outer one from 6.4.
    /// </summary>
    private EnemyMediator Enemy(string name, Vector3 at)
    {
        var o = _world.CreateObject(name);
        o.Transform.Position = at;
        o.Add<SphereCollider>().Radius = 0.4f;
        o.Add<TestHealth>();
        return o.Add<EnemyMediator>();
    }

    private void Step(int n = 1) { for (int i = 0; i < n; i++) _world.Step(0.02f); }

    [Fact]
    public void Spheres_take_the_designer_radii_and_keep_enemies_in_order_of_entry()
    {
        Assert.Equal((2f, 6f), (_sensor.InnerCollider!.Radius, _sensor.OuterCollider!.Radius));
        // At a distance of 5 it is within the outer sphere only, which allows ranged attack.
        var far = Enemy("Far", new Vector3(0, 0, 5));
        Step();
        Assert.True(_sensor.CanUseRangeWeapon);
        Assert.True(_sensor._hasEnemyToAttack);
        Assert.Same(far, _sensor.ClosestEnemy);

        var near = Enemy("Near", new Vector3(1, 0, 0));
        Step(2);
        Assert.Equal(new[] { near }, _sensor.InnerEnemyList);
        // Order of entry and not of distance: far stands at 5 and near at 1, yet far comes first.
        Assert.Equal(new[] { far, near }, _sensor.OuterEnemyList);
        Assert.False(_sensor.CanUseRangeWeapon); // one in melee reach rules shooting out
        Assert.Same(near, _sensor.ClosestEnemy);

        near.Transform.Position = new Vector3(20, 0, 0);
        Step();
        Assert.Empty(_sensor.InnerEnemyList);
        Assert.Equal(new[] { far }, _sensor.OuterEnemyList);
        Assert.True(_sensor.CanUseRangeWeapon);
    }

    [Fact]
    public void An_enemy_that_dies_inside_leaves_at_once_and_does_not_come_back_while_lying_there()
    {
        var enemy = Enemy("Enemy", new Vector3(0, 0, 4));
        Step();
        enemy.Health!.Kill();
        // No Step lies between the kill and these checks, so the removal must come from the death
        // itself and not from a trigger exit.
        Assert.Empty(_sensor.OuterEnemyList);
        Assert.Null(_sensor.ClosestEnemy);
        Assert.False(_sensor._hasEnemyToAttack);
        // The body still lies at 4, inside the outer sphere, and further physics steps must not
        // list it again.
        Step(3);
        Assert.Empty(_sensor.OuterEnemyList);
    }

    [Fact]
    public void An_enemy_that_came_and_went_many_times_leaves_both_lists_when_it_dies_and_is_tracked_again_after_respawning()
    {
        var enemy = Enemy("Enemy", new Vector3(4, 0, 0));
        Step();
        // Moving between 1 and 4 crosses only the inner sphere's edge, so the enemy enters the
        // inner list again and again while it stays in the outer one. The counts of 1 below show
        // that no duplicates build up.
        for (int i = 0; i < 5; i++)
        {
            enemy.Transform.Position = new Vector3(1, 0, 0);
            Step();
            enemy.Transform.Position = new Vector3(4, 0, 0);
            Step();
        }
        enemy.Transform.Position = new Vector3(1, 0, 0);
        Step();
        Assert.Equal((1, 1), (_sensor.InnerEnemyList.Count, _sensor.OuterEnemyList.Count));

        enemy.Health!.Kill();
        Assert.Equal((0, 0), (_sensor.InnerEnemyList.Count, _sensor.OuterEnemyList.Count));

        // Back on its feet it enters anew, and a second death removes it again.
        enemy.Health.Respawn();
        // Stepping once at 20, outside both spheres, makes the return to 1 a fresh entry into
        // each.
        enemy.Transform.Position = new Vector3(20, 0, 0);
        Step();
        enemy.Transform.Position = new Vector3(1, 0, 0);
        Step();
        Assert.Equal((1, 1), (_sensor.InnerEnemyList.Count, _sensor.OuterEnemyList.Count));
        enemy.Health.Kill();
        Assert.Equal((0, 0), (_sensor.InnerEnemyList.Count, _sensor.OuterEnemyList.Count));
    }

    [Fact]
    public void Of_two_enemies_at_the_same_distance_the_first_to_enter_is_closest()
    {
        var first = Enemy("First", new Vector3(-4, 0, 0));
        Step();
        var second = Enemy("Second", new Vector3(4, 0, 0));
        Step();
        Assert.Same(first, _sensor.ClosestEnemy);
        // No Step follows the move, so ClosestEnemy must measure current positions when it is
        // read: 3.9 beats 4, although the order of entry is unchanged.
        second.Transform.Position = new Vector3(3.9f, 0, 0);
        Assert.Same(second, _sensor.ClosestEnemy);
    }
}
