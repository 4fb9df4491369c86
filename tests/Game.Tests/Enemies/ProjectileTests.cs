/*
 * Fires projectiles in the enemy test world and checks whom they hit, how far they fly and which
 * sound they make. The first class assembles a projectile from components, so that each test can
 * choose range and speed; the second instantiates the game's own templates and starts them through
 * the projectile view interface. In both, Init hands over weapon values, creator and direction
 * before frames are stepped. The outcome is then read from whether the shot is alive and from the
 * characters' remaining health.
 */
using System.Numerics;
using Thessarine.Data;
using Thessarine.Enemies;
using Thessarine.Engine;
using Thessarine.Engine.Physics;
using Thessarine.Player;

namespace Thessarine.Game.Tests.Enemies;

public sealed class ProjectileTests : IDisposable
{
    private readonly EnemyWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Init is called last, once the collider, mover and damager are on the object. A null creator
    /// means a shot without a shooter. The default range and speed give 9 / 18 = 0.5 s of flight.
    /// </summary>
    private SceneObject Shoot(Vector3 from, Vector3 direction, IEntityMediator? creator, float range = 9f, float speed = 18f)
    {
        var o = _w.World.CreateObject("Projectile");
        o.Transform.Position = from;
        var trigger = o.Add<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.2f;
        o.Add<ProjectileMover>();
        o.Add<ProjectileDamager>();
        o.Add<ProjectileAgent>().Init(new RangeWeaponData.RangeWeapon
        {
            Type = RangeWeaponType.WINDPIPE, Damage = 8, FlyDistance = range, FlySpeed = speed,
        }, creator, direction);
        return o;
    }

    [Fact]
    public void An_enemys_shot_passes_through_its_shooter_and_scenery_and_hits_the_next_character_whatever_its_side()
    {
        var shooter = _w.Enemy(Vector3.Zero);
        var other = _w.Enemy(new Vector3(0, 0, 5));
        // The hero at 8 is within the range of 9, so it stays unhurt because the shot ended at the
        // enemy before it, not because it was too far away.
        var hero = _w.Hero(new Vector3(0, 0, 8));
        var wall = _w.World.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0, 1, 2.5f);
        wall.Add<BoxCollider>().Size = new Vector3(2, 2, 0.3f);
        _w.Frames(1);
        var shooterHealth = shooter.Find<EnemyHealth>()!;
        var otherHealth = other.Find<EnemyHealth>()!;

        // Starts inside the shooter's body and inside both enemies' sensors.
        var shot = Shoot(new Vector3(0, 1, 0), Vector3.UnitZ, shooter.Find<EnemyMediator>());
        _w.Frames(30);

        Assert.False(shot.IsAlive);
        Assert.Equal(30f, shooterHealth.CurrentHealth);
        // 30 health less 8 damage leaves 22, so the enemy was hit exactly once.
        Assert.Equal(22f, otherHealth.CurrentHealth);
        Assert.Equal(hero.Health!.TotalHealth, hero.Health.CurrentHealth);
    }

    [Fact]
    public void A_shot_that_meets_no_character_ends_at_its_range_measured_in_a_straight_line()
    {
        // 10 units a second along a slope of 3 up for 4 forward: 5 units from the start after 0.5 s.
        var shot = Shoot(new Vector3(50, 0, 50), new Vector3(0, 0.6f, 0.8f), null, range: 5f, speed: 10f);
        // 24 frames end just short of the 0.5 s and the two further frames pass it. Measured only
        // along the ground, the shot would have covered about 4 of its 5 units by then and would
        // still be alive.
        _w.Frames(24);
        Assert.True(shot.IsAlive);
        Assert.True(shot.Transform.Forward.Y > 0.59f, $"faces its flight, got {shot.Transform.Forward}");
        _w.Frames(2);
        Assert.False(shot.IsAlive);
    }
}

public sealed class ProjectileTemplateTests : IDisposable
{
    private readonly EnemyWorld _w = new();

    public ProjectileTemplateTests()
    {
        // Each clip lasts 4410 / 44100 = 0.1 s, so the voice must be looked at soon after the
        // shot.
        foreach (var clip in new[] { "gun_shoot_1", "gun_shoot_2", "blowpipe_shoot" })
            _w.World.Resources.Register(new Thessarine.Engine.Audio.AudioClip(clip, 4410, 1, 44100, false));
        // AudioData is static, so it is made to forget here and again on disposal to keep one
        // test's clips out of the next.
        Thessarine.Feedback.AudioData.Forget();
    }

    public void Dispose()
    {
        Thessarine.Feedback.AudioData.Forget();
        _w.Dispose();
    }

    [Theory]
    [InlineData("Projectile_Gun", RangeWeaponType.GUN, "gun_shoot")]
    [InlineData("Projectile_Windpipe", RangeWeaponType.WINDPIPE, "blowpipe_shoot")]
    [InlineData("Projectile_Crossbow", RangeWeaponType.CROSSBOW, "blowpipe_shoot")]
    public void The_game_s_projectile_takes_its_weapon_s_values_sounds_its_shot_and_hurts_an_enemy(string template, RangeWeaponType type, string sound)
    {
        var enemy = _w.Enemy(new Vector3(0, 0, 4));
        var hero = _w.Hero(Vector3.Zero);
        _w.Frames(1);
        var t = _w.World.Resources.TryGetTemplate(template)!;
        Assert.True(t.Errors.Count == 0, string.Join("\n", t.Errors));
        var shot = t.Instantiate(new Vector3(0, 1, 0), Quaternion.Identity);
        shot.Find<Thessarine.Flow.IProjectileView>()!.Init(new RangeWeaponData.RangeWeapon
        {
            Type = type, Damage = 20, FlyDistance = 12, FlySpeed = 30,
        }, hero, Vector3.UnitZ);
        _w.Frames(1);
        var voices = _w.World.Audio.Voices().Select(v => v.Clip.Name).ToList();
        // A prefix is compared because the gun has two numbered clips and either may be picked.
        Assert.True(voices.Count == 1 && voices[0].StartsWith(sound, StringComparison.Ordinal), string.Join(",", voices));

        _w.Frames(10);
        Assert.False(shot.IsAlive);
        Assert.Equal(10f, enemy.Find<EnemyHealth>()!.CurrentHealth);
    }
}
