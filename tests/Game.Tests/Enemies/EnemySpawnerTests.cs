/*
 * Checks what follows an enemy's death: one puff where it died, then either a return home at full
 * health or a lasting lock in the saved data. Each test builds its enemy through the shared world,
 * kills it through its mediator and advances time in frames, so the assertions depend on the order
 * and length of those steps. Puffs are observed through a message listener, registered in the
 * constructor, that fills the list the tests read.
 */
using System.Numerics;
using Thessarine.Areas;
using Thessarine.Data;
using Thessarine.Enemies;
using Thessarine.Engine;
using Thessarine.Framework;
using Thessarine.Game.Tests.Player;
using Thessarine.Player;

namespace Thessarine.Game.Tests.Enemies;

public sealed class EnemySpawnerTests : IDisposable
{
    private readonly EnemyWorld _w = new();
    private readonly List<Vector3> _poofs = new();

    public EnemySpawnerTests() => TOLVEK.AddAllInterfaceListeners(new PoofListener(_poofs));

    public void Dispose() => _w.Dispose();

    private sealed class PoofListener(List<Vector3> poofs) : ICreateDiePoof
    {
        public void I_CreateDiePoof(object? data)
        {
            // A null payload or one of another type fails the pattern and adds nothing to the
            // list.
            if (data is CreateDiePoof_Message m) poofs.Add(m.Position);
        }
    }

    [Fact]
    public void A_killed_enemy_is_not_struck_at_vanishes_in_a_puff_after_its_death_clip_and_returns_home_whole()
    {
        var enemy = _w.Enemy(Vector3.Zero);
        var hero = _w.Hero(new Vector3(4, 0, 0));
        // The enemy needs this time to leave its starting point; otherwise the later check that it
        // came back to zero would prove nothing.
        _w.Seconds(1.5f);
        var diedAt = enemy.Transform.Position;
        Assert.NotEqual(Vector3.Zero, diedAt); // it went after the hero
        var health = enemy.Find<EnemyHealth>()!;
        var area = enemy.FindInChildren<EnemyStartInteractingArea>(true)!;
        var spawner = enemy.Find<EnemySpawner>()!;

        hero.Transform.Position = new Vector3(3.5f, 0, 0); // still held by the sensor, and out of reach
        enemy.Find<EnemyMediator>()!.Kill();
        Assert.True(health.IsDead);
        Assert.False(area.Enabled);
        Assert.True(enemy.ActiveSelf);
        _w.Frames(10);
        Assert.Equal(diedAt, enemy.Transform.Position); // a dead enemy does not chase
        hero.Transform.Position = new Vector3(40, 0, 0); // so it is not chased again on return

        _w.Seconds(0.8f); // the death clip is 0.6 s
        Assert.Single(_poofs);
        PlayerWorld.Near(diedAt, _poofs[0], 0.01f);
        Assert.False(enemy.ActiveSelf);
        Assert.True(spawner.RespawnPending);

        // 0.8 + 7.2 makes 8 s, and the ten frames stepped earlier put the check slightly past that
        // mark.
        _w.Seconds(7.2f); // 8 s after death
        Assert.True(enemy.ActiveSelf);
        Assert.False(health.IsDead);
        Assert.Equal(health.TotalHealth, health.CurrentHealth);
        Assert.True(area.Enabled);
        Assert.Equal(Vector3.Zero, enemy.Transform.Position);
        // The model is checked apart from the root, because a root back at home could still carry
        // a displaced model.
        Assert.Equal(Vector3.Zero, enemy.FindChild("Model")!.Transform.LocalPosition);
    }

    [Fact]
    public void A_disposable_enemy_stays_dead_after_a_restart_once_its_death_clip_has_ended()
    {
        var enemy = _w.Enemy(Vector3.Zero);
        // Without its spawner the enemy has no respawn, so the disposable component alone decides
        // what happens after death.
        _w.World.Destroy(enemy.Find<EnemySpawner>()!);
        var proto = _w.World.CreatePrototype("Record");
        // The values go on the prototype before it is instantiated, so the copy starts with them.
        // The hash is the key under which the saved state is looked up at the end.
        var authored = proto.Add<EntityData>().CurrentData;
        authored.Hash = "enemy-cave-1";
        authored.State = UnlockBase.UnlockState.Unlocked;
        var record = _w.World.Instantiate(proto, enemy.Transform).Find<EntityData>()!;
        enemy.Add<EnemyDisposable>().CellData = record;
        _w.Frames(2);
        Assert.Equal(UnlockBase.UnlockState.Unlocked, record.CurrentData.State);

        enemy.Find<EnemyMediator>()!.Kill();
        _w.Frames(5);
        Assert.Equal(UnlockBase.UnlockState.Unlocked, record.CurrentData.State); // the clip is still playing
        _w.Seconds(1f);
        Assert.Single(_poofs);
        Assert.Equal(UnlockBase.UnlockState.Locked, record.CurrentData.State);
        Assert.True(enemy.Find<EnemyHealth>()!.IsDead);

        // Loading again makes the last assertion test what was saved, not the record still held by
        // the scene.
        DataManager.Init(); // the game starting again reads the saved progress
        Assert.Equal(UnlockBase.UnlockState.Locked, DataManager.PlayerData.EntityData["enemy-cave-1"].State);
    }
}
