/*
 * Stages single fights on TestIsland and checks who shoots, who strikes and how much a hit costs.
 * The distance at which a test spawns its enemy decides whether gun or sword comes into play; the
 * host is then stepped until health drops or a frame limit runs out. A Journal on the message bus
 * writes ended shooting spells and created projectiles as lines into _events. Tests read that list
 * for what was fired and clear it where only later events matter.
 */
using System.Numerics;
using Thessarine.Enemies;
using Thessarine.Engine;
using Thessarine.Engine.Animation;
using Thessarine.Framework;
using Thessarine.Game.Tests.Pieces;
using Thessarine.Player;

namespace Thessarine.Game.Tests.Combat;

/// <summary>The hero's gun and the enemies' shots on a real island with the shipped templates.</summary>
public sealed class GunTests : IDisposable
{
    private readonly LiveGame _game = new LiveGame().Play("TestIsland");
    /// <summary>
    /// The journal holds this same list, so tests empty it with Clear; a new list put in its place
    /// would get no more lines.
    /// </summary>
    private readonly List<string> _events = new();
    private readonly Journal _journal;

    private sealed class Journal(List<string> into) : IPlayerShootEnded, ICreateProjectile
    {
        public void I_PlayerShootEnded(object? data) => into.Add("shoot ended");
        /// <summary>
        /// A creator other than a PlayerMediator is written down as an enemy, giving lines such as
        /// "projectile GUN by hero". Data of another type, null included, adds no line.
        /// </summary>
        public void I_CreateProjectile(object? data)
        {
            if (data is CreateProjectile_Message m) into.Add($"projectile {m.Type} by {(m.Creator is PlayerMediator ? "hero" : "enemy")}");
        }
    }

    public GunTests()
    {
        // The field initialisers have run by now, so the game is already playing and events from
        // its start are not in the list.
        _journal = new Journal(_events);
        TOLVEK.AddAllInterfaceListeners(_journal);
    }

    public void Dispose()
    {
        // Leaves the bus before the game is disposed, so that nothing sent during the teardown
        // reaches the journal.
        TOLVEK.RemoveAllInterfaceListeners(_journal);
        _game.Dispose();
    }

    private PlayerShootOnMove Gun => _game.Player.FindInChildren<PlayerShootOnMove>()!;
    /// <summary>
    /// The raw animator parameter. The tests expect 3 while the hero shoots, 0 once it walks after
    /// a spell, and 1 while it lies dead.
    /// </summary>
    private int HeroState => _game.Player.FindInChildren<Animator>()!.GetInteger("State");

    [Fact]
    public void Standing_still_the_hero_shoots_a_soldier_coming_at_it_and_moving_ends_the_spell_at_once()
    {
        var here = _game.Player.Transform.Position;
        var soldier = _game.Spawn("Enemy", here + new Vector3(0, 0, 7.5f), 180f).Find<EnemyMediator>()!;
        var health = soldier.Health!;
        // Out of the soldier's notice (6) but inside the hero's outer sphere (8): the gun opens up.
        _game.Host.RunUntilOrThrow(() => health.CurrentHealth < health.TotalHealth, 300, "the hero's gun hits the soldier");
        // The wait ends on the first frame with a loss, so the 20 missing here is the work of the
        // shot that landed.
        Assert.Equal(health.TotalHealth - 20f, health.CurrentHealth);
        Assert.Contains("projectile GUN by hero", _events);
        Assert.Equal(3, HeroState);
        Assert.Equal(EquipmentType.RangeWeapon, _game.Player.Find<PlayerEquipment>()!.CurrentEquipmentInHand!.Type);

        // One frame of the stick ends the spell; the gun stays quiet while the hero walks.
        _events.Clear();
        _game.World.Input.SetStick(new Vector2(1, 0));
        _game.Host.Step(2);
        // Compares the whole list: the end of the spell is reported once, and no projectile leaves
        // in those two frames.
        Assert.Equal(new[] { "shoot ended" }, _events);
        Assert.False(Gun.IsShooting);
        _game.Host.Step(30);
        Assert.DoesNotContain(_events, e => e.StartsWith("projectile", StringComparison.Ordinal));
        Assert.Equal(0, HeroState);
        _game.World.Input.SetStick(Vector2.Zero);
    }

    [Fact]
    public void A_soldier_at_sword_range_gets_no_shot_and_falls_to_three_strikes_of_the_starting_sword()
    {
        var here = _game.Player.Transform.Position;
        var soldier = _game.Spawn("Enemy", here + new Vector3(0, 0, 2f), 180f).Find<EnemyMediator>()!;
        var health = soldier.Health!;
        var hits = new List<float>();
        float last = health.CurrentHealth;
        // Requests from before the fight are subtracted later, so that they do not pass for blows;
        // without a recorder the count starts at 0.
        int rumbles = _game.World.Services.RecordedVibration?.Requests.Count ?? 0;
        for (int i = 0; i < 900 && !health.IsDead; i++)
        {
            _game.Host.Step();
            // Keeps the size of each loss and not just the number, so the check below covers both
            // three blows and 10 apiece.
            if (health.CurrentHealth < last) hits.Add(last - health.CurrentHealth);
            last = health.CurrentHealth;
        }
        Assert.True(health.IsDead, $"soldier at {health.CurrentHealth} after {string.Join(", ", hits)}");
        Assert.Equal(new[] { 10f, 10f, 10f }, hits);   // 30 health, 10 a blow at weapon level 1
        // Every blow that lands, the hero's and the soldier's, is felt in the hand.
        Assert.True(_game.World.Services.RecordedVibration!.Requests.Count - rumbles >= hits.Count);
        Assert.DoesNotContain(_events, e => e.StartsWith("projectile", StringComparison.Ordinal));
        Assert.False(_game.Player.Find<PlayerMediator>()!.Health!.IsDead);
    }

    [Fact]
    public void A_shooter_closes_to_its_range_stands_and_its_dart_hurts_the_hero_and_is_gone()
    {
        var here = _game.Player.Transform.Position;
        Gun.Enabled = false; // this fight is about the dart
        // Beyond the hero's outer sphere, inside the shooter's notice.
        var shooter = _game.Spawn("Enemy_Shooter", here + new Vector3(0, 0, 9f), 180f).Find<EnemyMediator>()!;
        var hero = _game.Player.Find<PlayerMediator>()!.Health!;
        // The default value means "not noted yet". The lambda runs again and again during the
        // wait, and this keeps the place of the first dart: spawned 9 units off, the shooter must
        // by then stand 4 to 6 units away.
        Vector3 stoodAt = default;
        _game.Host.RunUntilOrThrow(() =>
        {
            if (_events.Contains("projectile WINDPIPE by enemy") && stoodAt == default) stoodAt = shooter.Transform.Position;
            return hero.CurrentHealth < hero.TotalHealth;
        }, 600, "the shooter's dart hits the hero");
        Assert.Equal(hero.TotalHealth - 8f, hero.CurrentHealth);
        // It shot from where it stood, out of sword reach.
        Assert.InRange(Vector3.Distance(stoodAt, here), 4f, 6f);
        _game.Host.Step(2);
        // A dart that has hit must be out of the world two frames later, not lying about as a live
        // object.
        Assert.DoesNotContain(_game.World.AllObjects(), o => o.Name == "Projectile_Windpipe" && o.IsAlive);
    }

    [Fact]
    public void The_boss_swings_at_the_hero_it_reaches_and_each_swing_hurls_a_bolt_then_it_rests()
    {
        Gun.Enabled = false;
        var here = _game.Player.Transform.Position;
        var boss = _game.Spawn("Enemy_Boss", here + new Vector3(0, 0, -6f), 0f);
        var thrower = boss.FindInChildren<PlayerRangeInteractor>()!;
        var hero = _game.Player.Find<PlayerMediator>()!.Health!;
        // Stops on the frame the first loss shows, so the 9 is read before another bolt can add to
        // it, and the thrower is looked at while it should be resting.
        _game.Host.RunUntilOrThrow(() => hero.CurrentHealth < hero.TotalHealth, 600, "the boss's bolt hits the hero");
        Assert.Equal(hero.TotalHealth - 9f, hero.CurrentHealth);
        Assert.Contains("projectile CROSSBOW by enemy", _events);
        Assert.False(thrower.TimeToInteract); // resting before the next swing
        Assert.DoesNotContain(_events, e => e.StartsWith("projectile GUN", StringComparison.Ordinal));
    }

    [Fact]
    public void While_the_hero_chops_a_tree_the_gun_stays_silent_with_an_enemy_in_range()
    {
        // Tree A stands at (-6, 5); the hero against it chops on its own, stroke after stroke.
        _game.StandAt(new Vector3(-6f, 1.2f, 3.9f));
        var interactor = _game.Player.FindInChildren<PlayerInteractor>()!;
        // The chopping must be under way before the soldier appears, or the gun could open up
        // first.
        _game.Host.RunUntilOrThrow(() => interactor.IsInteracting, 120, "the hero chops");
        // Stands 6.4 units from the hero (3.9 to -2.5 along Z), inside the gun's outer sphere of 8
        // and beyond the soldier's own notice of 6.
        var soldier = _game.Spawn("Enemy", new Vector3(-6f, 1.2f, -2.5f), 0f).Find<EnemyMediator>()!;
        var sensor = _game.Player.FindInChildren<PlayerSensor>()!;
        bool inRange = false;
        for (int i = 0; i < 90; i++)
        {
            _game.Host.Step();
            // One frame in range is enough to set this. Without it, a silent gun could simply mean
            // that the soldier was too far away.
            inRange |= sensor.CanUseRangeWeapon;
        }
        Assert.True(inRange, "the soldier stood in gun range");
        Assert.DoesNotContain(_events, e => e.StartsWith("projectile GUN", StringComparison.Ordinal));
        Assert.Equal(soldier.Health!.TotalHealth, soldier.Health.CurrentHealth);
    }

    [Fact]
    public void A_hero_killed_in_a_gun_fight_lies_dead_without_shooting_and_comes_back_at_the_checkpoint()
    {
        var here = _game.Player.Transform.Position;
        var hero = _game.Player.Find<PlayerMediator>()!.Health!;
        var soldier = _game.Spawn("Enemy", here + new Vector3(0, 0, 7f), 180f).Find<EnemyMediator>()!;
        _game.Host.RunUntilOrThrow(() => Gun.IsShooting, 300, "the gun opens up");
        _game.Player.Find<PlayerMediator>()!.TakeDamage(hero.CurrentHealth); // struck down mid-spell
        Assert.True(hero.IsDead);
        // Shots fired before the death are dropped, so a projectile found after the loop must have
        // come from a dead hero.
        _events.Clear();
        for (int i = 0; i < 90; i++)
        {
            _game.Host.Step();
            // Checked on each of the 90 frames, so a single frame in another state fails.
            Assert.Equal(1, HeroState);
        }
        Assert.DoesNotContain(_events, e => e.StartsWith("projectile", StringComparison.Ordinal));
        Assert.False(soldier.Health!.IsDead);
        _game.Host.RunUntilOrThrow(() => !hero.IsDead, 300, "the hero respawns");
        Assert.Equal(hero.TotalHealth, hero.CurrentHealth);
        var spawn = _game.Player.Find<CharacterSpawner>()!.StartPosition;
        Assert.True(PlayerWorldDistance(spawn) < 0.5f, $"back at {_game.Player.Transform.Position}, the spawn is {spawn}");
    }

    /// <summary>
    /// Distance over the ground, with Y left out, so a difference in height between the spawn point
    /// and the standing hero does not count. From (0, 0, 0) to a hero at (3, 1.2, 4) it gives 5.
    /// </summary>
    private float PlayerWorldDistance(Vector3 p)
    {
        var b = _game.Player.Transform.Position;
        return Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(b.X, b.Z));
    }
}
