/*
 * Checks how a TakeDamageArea hung on a hero or an enemy turns a strike into lost health. One test
 * lets the world run until an enemy swings at the hero by itself; the others set the two 40 units
 * apart and call Interact directly, so only those calls can hurt. HurtVolume builds the volume
 * under its owner, and the results are read from the owner's health and the recorded analytics.
 * The constructor sets the swing reach in the shared DataManager data before a test spawns anyone.
 */
using System.Numerics;
using Thessarine.Areas;
using Thessarine.Data;
using Thessarine.Enemies;
using Thessarine.Engine;
using Thessarine.Engine.Animation;
using Thessarine.Engine.Physics;
using Thessarine.Framework;
using Thessarine.Game.Tests.Cameras;
using Thessarine.Game.Tests.Enemies;
using Thessarine.Player;

namespace Thessarine.Game.Tests.Hazards;

/// <summary>The enemy template against a plain hero that carries a hurt volume on the swing layer,
/// released together with the hero's start area.</summary>
public sealed class TakeDamageAreaTests : IDisposable
{
    private readonly EnemyWorld _w = new();

    // Swing reach as in the game's data; the shared fixture data leaves it at zero.
    public TakeDamageAreaTests() => DataManager.BaseDataSO!.PlayerInteractRange = 1.6f;

    public void Dispose() => _w.Dispose();

    private TakeDamageArea HurtVolume(SceneObject owner, EquipmentType mask = EquipmentType.Hand | EquipmentType.Weapon)
    {
        // A child of its owner, so the box moves with the body it guards.
        var o = _w.World.CreateObject("Hurt", owner.Transform);
        o.Layer = _w.World.Layers.Ensure(PlayerInteractor.SwingLayerName);
        var box = o.Add<BoxCollider>();
        box.Size = new Vector3(0.8f, 1.8f, 0.8f);
        // Half of the 1.8 height, so the box runs from the owner's origin up to 1.8 above it.
        box.Center = new Vector3(0, 0.9f, 0);
        var area = o.Add<TakeDamageArea>().Set("_interactingMask", mask);
        // The companion that CompleteInteract releases together with the volume; the release test
        // casts it and needs the hero to have one.
        area.StartInteractingArea = owner.FindInChildren<EnemyStartInteractingArea>(true);
        return area;
    }

    [Fact]
    public void An_enemy_swing_through_the_hurt_volume_costs_the_hero_its_damage_once_per_swing()
    {
        var enemy = _w.Enemy(Vector3.Zero);
        var swings = 0;
        // Swing starts are counted rather than assumed from a swing rate, so the expected loss
        // follows what really happened: three swings must cost 15.
        enemy.FindInChildren<AnimationEventListener>(true)!.OnAnimationEventInvoked +=
            id => { if (id == PlayerInteractor.SwingStartEvent) swings++; };
        var hero = _w.Hero(new Vector3(4, 0, 0));
        var area = HurtVolume(hero.Object);
        Assert.Same(hero, area.Owner);

        // The hero starts 4 units off, beyond the 1.6 reach, so this time has to cover the
        // approach as well as at least two swings.
        _w.Seconds(4f);

        Assert.True(swings >= 2, $"the enemy swung {swings} times");
        // Exact equality fails both when one swing hurts twice and when a swing goes by without
        // hurting.
        Assert.Equal(hero.Health!.TotalHealth - 5f * swings, hero.Health.CurrentHealth);
        Assert.False(area.IsInteracting); // every swing that ended released it
    }

    [Fact]
    public void The_volume_stays_busy_until_the_swing_ends_then_releases_its_companion_too()
    {
        var enemy = _w.Enemy(new Vector3(40, 0, 0)).Find<EnemyMediator>()!;
        var hero = _w.Hero(Vector3.Zero);
        var area = HurtVolume(hero.Object);
        var start = (EnemyStartInteractingArea)area.StartInteractingArea!;
        _w.Frames(1);
        float full = hero.Health!.CurrentHealth;

        // The companion is switched off first, so that finding it free after CompleteInteract
        // shows a release.
        start.DisableInteracting();
        // Repeated contact within one swing: the first call costs 5 and makes the volume busy, and
        // the other four are refused.
        for (int i = 0; i < 5; i++) area.Interact(enemy);
        Assert.Equal(full - 5f, hero.Health.CurrentHealth);
        Assert.True(area.IsInteracting);

        area.CompleteInteract();
        Assert.False(area.IsInteracting);
        Assert.False(start.IsInteracting);
        // With the volume free again the same striker hurts once more, which brings the total loss
        // to 10.
        area.Interact(enemy);
        Assert.Equal(full - 10f, hero.Health.CurrentHealth);
    }

    /// <summary>
    /// Each row leaves a single reason to refuse. In the first the mask takes weapons, so only the
    /// striker being the owner can stop it; in the second a hero strikes an enemy, so only the
    /// axe-only mask can.
    /// </summary>
    [Theory]
    [InlineData(true, EquipmentType.Hand | EquipmentType.Weapon)] // the owner's own strike
    [InlineData(false, EquipmentType.Axe)]                          // a weapon the volume does not take
    public void Strikes_the_volume_refuses_neither_hurt_nor_make_it_busy(bool ownStrike, EquipmentType mask)
    {
        var enemy = _w.Enemy(new Vector3(40, 0, 0)).Find<EnemyMediator>()!;
        var area = HurtVolume(enemy.Object, mask);
        var hero = _w.Hero(Vector3.Zero);
        _w.Frames(1);
        var health = enemy.Health!;
        float full = health.CurrentHealth;

        // An enemy holds a weapon; the hero's hand is empty until it equips one.
        IEntityMediator striker = ownStrike ? enemy : new WeaponStriker(hero);
        area.Interact(striker);

        Assert.Equal(full, health.CurrentHealth);
        Assert.False(area.IsInteracting);
    }

    [Fact]
    public void A_lethal_enemy_strike_through_the_volume_is_reported_as_killed_by_an_enemy()
    {
        var enemy = _w.Enemy(new Vector3(40, 0, 0)).Find<EnemyMediator>()!;
        var hero = _w.Hero(Vector3.Zero);
        var area = HurtVolume(hero.Object);
        _w.Frames(1);
        // Far more damage than the hero has health, so a single Interact is enough to kill.
        TOLVEK.Emit(new ChangeEnemyDamage_Message(1, 10_000f));

        area.Interact(enemy);

        Assert.True(hero.Health!.IsDead);
        Assert.Contains(EntityHealth.KilledByEnemyEvent, _w.World.Services.RecordedAnalytics!.DesignEvents);
    }

    [Fact]
    public void A_hero_strike_through_an_enemy_volume_costs_the_enemy_the_hero_damage()
    {
        var enemy = _w.Enemy(new Vector3(40, 0, 0)).Find<EnemyMediator>()!;
        var area = HurtVolume(enemy.Object);
        var hero = _w.Hero(Vector3.Zero);
        _w.Frames(1);
        float full = enemy.Health!.CurrentHealth;
        TOLVEK.Emit(new ChangePlayerMeleeDamage_Message(7f));

        area.Interact(new WeaponStriker(hero));

        // The expected loss is read from hero.Damage, not from the 7 in the message, which ties
        // the result to the figure the hero itself reports.
        Assert.Equal(full - hero.Damage, enemy.Health.CurrentHealth);
        Assert.DoesNotContain(EntityHealth.KilledByEnemyEvent, _w.World.Services.RecordedAnalytics!.DesignEvents);
    }

    /// <summary>The hero as a striker holding its weapon, as during a strike.</summary>
    private sealed class WeaponStriker(PlayerMediator hero) : IEntityMediator
    {
        public Transform transform => hero.transform;
        /// <summary>
        /// Reports a weapon whatever the hero really holds, so the volume's mask is tested against
        /// EquipmentType.Weapon.
        /// </summary>
        public EquipmentData CurrentEquipment => new(EquipmentType.Weapon, 0);
        public EntityRelation.EntityRelationType RelationType => hero.RelationType;
        public void Collect(Thessarine.Economy.PlayerResourceType resource) { }
        public void Punch(EquipmentType equipmentType) { }
        public void ClearHand() { }
        public void TakeDamage(float damage) => hero.TakeDamage(damage);
        /// <summary>
        /// Passed on to the real hero, so the blow carries the hero's own damage; the members with
        /// empty bodies leave the hero as it was.
        /// </summary>
        public void Atack(IEntityMediator target) => hero.Atack(target);
        public void Kill() { }
        public void Fall() { }
    }
}
