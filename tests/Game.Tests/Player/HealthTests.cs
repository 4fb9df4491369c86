/*
 * Checks damage, waiting, regeneration, death and respawn of the player's health, and the
 * record-based health of an enemy. Time passes only when a test runs frames, so each check sits at
 * a known distance from the last hit. The player tests share a helper that builds a world with one
 * player and hands the world to the caller, who disposes it. Deaths are observed through the die
 * event, the announcements and the recorded analytics events.
 */
using System.Numerics;
using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Engine.Animation;
using Thessarine.Framework;
using Thessarine.Player;

namespace Thessarine.Game.Tests.Player;

public class HealthTests
{
    // Test data: full health 60 + 40, regeneration after 1 s without damage, 2 s from start to full.

    private static (PlayerWorld w, PlayerMediator mediator, PlayerHealth health, SceneObject bar) Spawn()
    {
        // One frame runs before anything is handed out, so the player has started up when the
        // first hit comes. The caller owns the world.
        var w = new PlayerWorld();
        var player = w.SpawnPlayer(Vector3.Zero);
        w.Frame();
        return (w, player.Find<PlayerMediator>()!, player.Find<PlayerHealth>()!, player.FindChild("HPBar")!);
    }

    /// <summary>
    /// Rounds to whole frames, because a float quotient just under a whole number would lose a
    /// frame if it were cut off.
    /// </summary>
    private static void Seconds(PlayerWorld w, float s) => w.Frames((int)MathF.Round(s / PlayerWorld.Dt));

    [Fact]
    public void EveryHitRestartsTheWaitAndStopsRegenerationWhereItIs()
    {
        var (w, mediator, health, bar) = Spawn();
        using var _ = w;
        Assert.Equal(100f, health.CurrentHealth);
        Assert.False(bar.ActiveSelf);

        mediator.TakeDamage(30);
        Assert.True(bar.ActiveSelf);
        Seconds(w, 0.8f);
        mediator.TakeDamage(10);
        Seconds(w, 0.8f); // 1.6 s after the first hit, 0.8 s after the second
        Assert.Equal(60f, health.CurrentHealth);
        Assert.False(health.IsRegenerating);

        // 0.8 + 0.3 = 1.1 s after the second hit, just past the 1 s wait that this hit restarted.
        Seconds(w, 0.3f);
        Assert.True(health.IsRegenerating);
        Seconds(w, 1f); // half way: 60 + 40 / 2
        Assert.InRange(health.CurrentHealth, 78f, 82f);

        mediator.TakeDamage(5);
        float stoppedAt = health.CurrentHealth;
        Assert.False(health.IsRegenerating);
        Seconds(w, 0.9f);
        Assert.Equal(stoppedAt, health.CurrentHealth);
        // 0.9 + 0.2 = 1.1 s gets past the wait, and 2.1 s is more than the 2 s a full regeneration
        // takes.
        Seconds(w, 0.2f + 2.1f);
        Assert.Equal(100f, health.CurrentHealth);
        Assert.False(health.IsRegenerating);
        Assert.True(bar.ActiveSelf);
        Seconds(w, 2.8f);
        Assert.True(bar.ActiveSelf);
        Seconds(w, 0.3f);
        Assert.False(bar.ActiveSelf); // hidden 3 s after regeneration ended
        Assert.Equal(1f, bar.FindChild("Fill")!.Find<Thessarine.UI.TOLVEKUIEntityImage>()!.FillTarget);
    }

    public static TheoryData<string, bool> KillingBlows => new()
    {
        { "enemy", true }, { "fall", false }, { "kill", false },
    };

    [Theory]
    [MemberData(nameof(KillingBlows))]
    public void OnlyAnEnemysKillingBlowIsReportedAsKilledByEnemy(string blow, bool reported)
    {
        var (w, mediator, health, _) = Spawn();
        using var __ = w;
        // Leaves 100 - 90 = 10 health. This hit comes from an enemy too but does not kill, so it
        // must not add an event of its own.
        mediator.TakeDamage(90);
        switch (blow)
        {
            case "enemy": mediator.TakeDamage(10); break; // exactly the remaining health
            case "fall": mediator.Fall(); break;
            default: mediator.Kill(); break;
        }
        Assert.True(health.IsDead);
        var events = w.World.Services.RecordedAnalytics!.DesignEvents;
        Assert.Equal(reported ? new[] { EntityHealth.KilledByEnemyEvent } : Array.Empty<string>(), events);
    }

    [Fact]
    public void DeathReactsOnceInSubscriptionOrderAndLaterDamageIsIgnored()
    {
        var (w, mediator, health, _) = Spawn();
        using var __ = w;
        var animator = health.Object.FindInChildren<Animator>()!;
        var seenAtAnnouncement = new List<string>();
        // Notes the joystick and the animator state at the moment of the call, since reading them
        // after the blow would not show the order of the reactions.
        health.OnDie += () => seenAtAnnouncement.Add($"joystick shown {w.Joystick.Object.ActiveSelf}, state {animator.GetInteger("State")}");

        // Takes health to 100 - 130 = -30. The hit and the kill that follow must change nothing:
        // health stays at -30 and the death is announced once.
        mediator.TakeDamage(130);
        mediator.TakeDamage(10);
        mediator.Kill();

        Assert.Equal(-30f, health.CurrentHealth); // not clamped at 0 until respawn
        Assert.Equal(new[] { "PlayerDied" }, w.Announcements.Where(a => a == "PlayerDied"));
        // The spawner and the animator subscribed before the late subscriber above.
        Assert.Equal(new[] { "joystick shown False, state 1" }, seenAtAnnouncement);
    }

    [Fact]
    public void RespawnRestoresTheTotalFromCreationEvenAfterEquipmentChanged()
    {
        var (w, mediator, health, bar) = Spawn();
        using var __ = w;
        // The change comes after the total was worked out at creation; a total worked out again at
        // respawn would have to use this level.
        DataManager.PlayerData.Equipments[EquipmentType.Helmet].Level = 3; // a level the designer list lacks
        mediator.Kill();
        Seconds(w, 3.2f);
        Assert.False(health.IsDead);
        Assert.Equal(100f, health.CurrentHealth);
        Assert.False(bar.ActiveSelf);
        // A hit after the respawn counts again, 100 - 20 = 80, so the dead state is really over.
        mediator.TakeDamage(20);
        Assert.Equal(80f, health.CurrentHealth);
    }
}

public class EnemyHealthTests
{
    [Fact]
    public void AnEnemyTakesItsTotalFromItsRecordAndHidesItsBarAWhileAfterTheLastHit()
    {
        using var w = new PlayerWorld();
        var enemy = w.World.CreateObject("Enemy");
        // The enemy stays inactive while it is put together, so that its health starts up with the
        // id, the bar and the delay already set.
        enemy.SetActive(false);
        enemy.Add<Thessarine.Enemies.EnemyDataComponent>().Id = 1; // Health 30 in the test data
        var health = enemy.Add<EnemyHealth>();
        var bar = w.World.CreateObject("Bar", enemy.Transform);
        health.HPBarParent = bar.Add<TOLVEKEntity>();
        health.HPBarHideDelay = 1f;
        int died = 0;
        ((Thessarine.Analytics.IDeathAnnouncer)health).OnDie += () => died++;
        enemy.SetActive(true);
        w.Frame();
        Assert.Equal(30f, health.CurrentHealth);
        Assert.False(bar.ActiveSelf);

        health.TakeDamage(10, EntityHealth.DamageSource.Player);
        w.Frames(40); // 0.8 s
        Assert.True(bar.ActiveSelf);
        health.TakeDamage(5, EntityHealth.DamageSource.Player);
        // 1.6 s after the first hit but 0.8 s after the second, so a delay of 1 s counted from the
        // first would have hidden the bar. The next 15 frames bring it to 1.1 s.
        w.Frames(40);
        Assert.True(bar.ActiveSelf); // the second hit restarted the hide
        w.Frames(15);
        Assert.False(bar.ActiveSelf);

        // 30 - 10 - 5 leaves 15, so this blow takes exactly the rest and zero counts as dead. It
        // comes from the player, so no killed-by-enemy event is recorded.
        health.TakeDamage(15, EntityHealth.DamageSource.Player);
        Assert.Equal(1, died);
        Assert.Empty(w.World.Services.RecordedAnalytics!.DesignEvents);
    }
}
