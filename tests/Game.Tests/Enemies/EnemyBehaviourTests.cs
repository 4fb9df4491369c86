/*
 * Checks how an enemy senses, chases, strikes and loses the hero, then returns to where it
 * started. Each test builds its scene from EnemyWorld, moves the hero by setting its position,
 * lets time pass with Seconds or Frames, and reads the flags of EnemyMove and EnemySensor. Losing
 * the hero starts a wait, and only after it does MoveToStartPos turn on for the walk home. Spawn
 * also records animation events and OnMove values, so that tests can look at what happened between
 * two reads.
 */
using System.Numerics;
using Thessarine.Enemies;
using Thessarine.Engine;
using Thessarine.Framework;
using Thessarine.Game.Tests.Player;
using Thessarine.Player;

namespace Thessarine.Game.Tests.Enemies;

public sealed class EnemyBehaviourTests : IDisposable
{
    private readonly EnemyWorld _w = new();

    public void Dispose() => _w.Dispose();

    private sealed record Enemy(SceneObject Root, EnemyMove Move, EnemySensor Sensor, List<int> Events, List<float> Moves);

    /// <summary>
    /// Subscribes before the test runs any frame, so the lists hold the enemy's events and move
    /// values from its first frame on. The lists in the record are the same ones the handlers fill,
    /// so they keep growing as the test runs.
    /// </summary>
    private Enemy Spawn(Vector3 at, int id = 1)
    {
        var root = _w.Enemy(at, id);
        var events = new List<int>();
        root.FindInChildren<AnimationEventListener>(true)!.OnAnimationEventInvoked += events.Add;
        var move = root.Find<EnemyMove>()!;
        var moves = new List<float>();
        move.OnMove += moves.Add;
        return new Enemy(root, move, root.FindInChildren<EnemySensor>(true)!, events, moves);
    }

    [Fact]
    public void An_enemy_chases_the_hero_it_senses_strikes_it_then_waits_and_walks_home_when_it_leaves()
    {
        var enemy = Spawn(Vector3.Zero);
        var hero = _w.Hero(new Vector3(4, 0, 0));

        _w.Seconds(2f);
        Assert.True(enemy.Move.PlayerSensed);
        Assert.Same(hero, enemy.Sensor.Sensed);
        var pos = enemy.Root.Transform.Position;
        // The enemy must stop close to the hero without running into it: from 4 units away it ends
        // between 0.7 and 1.25, measured by EnemyWorld.Flat.
        Assert.InRange(EnemyWorld.Flat(pos, hero.Transform.Position), 0.7f, 1.25f);
        Assert.True(enemy.Root.Transform.Forward.X > 0.99f, $"faces the hero, got {enemy.Root.Transform.Forward}");
        Assert.Contains(1f, enemy.Moves);
        // The hero's start area made it strike; the strike clip brackets its swing with 200/201.
        int start = enemy.Events.IndexOf(EnemyMove.StrikeStartEvent);
        Assert.True(start >= 0, "no strike started: " + string.Join(",", enemy.Events));
        // The strike starts with 200 and ends with 201, with events 0 and 1 between them. Taking
        // four entries from the first 200 ignores whatever came before it or follows from later
        // strikes.
        Assert.Equal(new[] { 200, 0, 1, 201 }, enemy.Events.Skip(start).Take(4));

        hero.Transform.Position = new Vector3(40, 0, 0);
        _w.Frames(5);
        Assert.False(enemy.Move.PlayerSensed);
        Assert.False(enemy.Move.IsAttacking);
        var lostAt = enemy.Root.Transform.Position;
        // After 1.8 s the enemy still stands where it lost the hero; a further 0.4 s brings it
        // past the end of its wait, and the walk home has begun.
        _w.Seconds(1.8f);
        Assert.False(enemy.Move.MoveToStartPos);
        PlayerWorld.Near(lostAt, enemy.Root.Transform.Position, 0.01f);
        Assert.Equal(0f, enemy.Moves[^1]);

        _w.Seconds(0.4f);
        Assert.True(enemy.Move.MoveToStartPos);
        _w.Seconds(3f);
        Assert.False(enemy.Move.MoveToStartPos);
        float home = Vector3.Distance(enemy.Root.Transform.Position, Vector3.Zero);
        Assert.InRange(home, 1.0f, 1.2f); // stops as soon as it is within reach of home
        Assert.Equal(0f, enemy.Moves[^1]);
    }

    [Fact]
    public void A_hero_returning_before_the_wait_ends_keeps_the_enemy_from_starting_home()
    {
        var enemy = Spawn(Vector3.Zero);
        var hero = _w.Hero(new Vector3(4, 0, 0));
        _w.Seconds(1f);
        bool everHome = false;
        // Samples the flag at every OnMove call. A short walk home in the middle of the test would
        // be caught here, while the check at the end alone would miss it.
        enemy.Move.OnMove += _ => everHome |= enemy.Move.MoveToStartPos;

        hero.Transform.Position = new Vector3(40, 0, 0);
        // Shorter than the wait, so the hero comes back while the enemy is still standing.
        _w.Seconds(1.5f);
        Assert.False(enemy.Move.PlayerSensed);
        hero.Transform.Position = new Vector3(3, 0, 0);
        _w.Seconds(3f);

        Assert.True(enemy.Move.PlayerSensed);
        Assert.False(everHome);
    }

    [Fact]
    public void Without_moving_on_strikes_it_stands_still_while_a_strike_plays_and_a_lost_end_event_times_out()
    {
        var enemy = Spawn(Vector3.Zero);
        enemy.Move.MoveOnAttackTime = false;
        // Out of the striker's reach, so only the strike started here plays, and it never ends by event.
        _w.Hero(new Vector3(5, 0, 0));
        _w.Frames(3);
        Assert.True(enemy.Move.PlayerSensed);
        // Raises the strike start by hand, without the clip that would later send the end event,
        // so only the time limit can finish this strike.
        enemy.Move.OnAnimationEvent(EnemyMove.StrikeStartEvent);
        var at = enemy.Root.Transform.Position;

        _w.Seconds(0.8f);
        Assert.True(enemy.Move.IsAttacking);
        PlayerWorld.Near(at, enemy.Root.Transform.Position, 0.001f);

        // The strike is still on at 0.8 s and over at 1.0 s, so the time limit must lie between
        // the two.
        _w.Seconds(0.2f);
        Assert.False(enemy.Move.IsAttacking);
        _w.Frames(5);
        Assert.True(enemy.Root.Transform.Position.X > at.X + 0.1f, "moves again once the strike times out");
    }

    [Fact]
    public void A_hero_exactly_at_reach_is_not_approached()
    {
        var enemy = Spawn(Vector3.Zero);
        // Hero distance and minimum distance are both 2, which tests the boundary itself: equal
        // counts as close enough, and the enemy must not move at all.
        enemy.Move.MinPlayerDistance = 2f;
        _w.Hero(new Vector3(2f, 0, 0));
        _w.Frames(20);
        Assert.True(enemy.Move.PlayerSensed);
        Assert.Equal(Vector3.Zero, enemy.Root.Transform.Position);
        Assert.All(enemy.Moves, m => Assert.Equal(0f, m));
    }

    [Fact]
    public void When_the_hero_dies_every_follower_waits_then_walks_home()
    {
        var a = Spawn(new Vector3(0, 0, 0));
        var b = Spawn(new Vector3(0, 0, 8));
        // Stands midway between the two enemies, 4 units from each, so both sense it.
        _w.Hero(new Vector3(0, 0, 4));
        _w.Seconds(1f);
        Assert.True(a.Move.PlayerSensed && b.Move.PlayerSensed);

        TOLVEK.Emit(new PlayerDied_Message());
        // Both enemies have dropped the hero but are still within their wait, so neither has set
        // out for home yet.
        _w.Seconds(1.5f);
        Assert.False(a.Move.PlayerSensed || b.Move.PlayerSensed);
        Assert.False(a.Move.MoveToStartPos || b.Move.MoveToStartPos);
        _w.Seconds(3f);
        // The hero is still inside both sensors, but a dead hero is not chased again.
        Assert.True(Vector3.Distance(a.Root.Transform.Position, a.Move.StartPosition) <= 1.2f);
        Assert.True(Vector3.Distance(b.Root.Transform.Position, b.Move.StartPosition) <= 1.2f);
        Assert.False(a.Move.PlayerSensed || b.Move.PlayerSensed);
    }

    [Fact]
    public void The_sensor_holds_the_first_hero_until_it_leaves_and_ignores_a_second()
    {
        var enemy = Spawn(Vector3.Zero);
        var first = _w.Hero(new Vector3(4, 0, 0), "First");
        // Lets the sensor take the first hero before the second exists, so the order of arrival is
        // certain.
        _w.Frames(2);
        var second = _w.Hero(new Vector3(-4, 0, 0), "Second");
        _w.Frames(2);
        Assert.Same(first, enemy.Sensor.Sensed);

        first.Transform.Position = new Vector3(40, 0, 0);
        _w.Frames(3);
        // The second hero is picked up without being moved, once the first has left.
        Assert.Same(second, enemy.Sensor.Sensed);
        Assert.True(enemy.Move.PlayerSensed);
    }

    [Fact]
    public void Enemy_damage_comes_from_its_record_and_the_debug_change_alters_only_that_id()
    {
        var one = Spawn(Vector3.Zero, 1).Root.Find<EnemyMediator>()!;
        // The enemies stand 30 units apart and the hero another 30 beyond, so that the only damage
        // is the direct Atack call below.
        var two = Spawn(new Vector3(30, 0, 0), 2).Root.Find<EnemyMediator>()!;
        var hero = _w.Hero(new Vector3(60, 0, 0));
        _w.Frames(1);
        Assert.Equal((5f, 10f), (one.Damage, two.Damage));

        // Names id 2 only: its damage goes from 10 to 99, while the enemy with id 1 keeps its 5.
        TOLVEK.Emit(new ChangeEnemyDamage_Message(2, 99f));
        Assert.Equal((5f, 99f), (one.Damage, two.Damage));

        float before = hero.Health!.CurrentHealth;
        one.Atack(hero);
        Assert.Equal(before - 5f, hero.Health.CurrentHealth);
        Assert.Equal(EquipmentType.Weapon, one.CurrentEquipment.Type);
        Assert.Equal(EntityRelation.EntityRelationType.Enemy, one.RelationType);
    }

    [Fact]
    public void An_enemy_alone_never_strikes_at_its_own_start_area()
    {
        // Its striker sits inside its own start area, which avoids its side.
        var enemy = Spawn(Vector3.Zero);
        _w.Seconds(2f);
        Assert.DoesNotContain(EnemyMove.StrikeStartEvent, enemy.Events);
        Assert.False(enemy.Move.IsAttacking);
    }
}
