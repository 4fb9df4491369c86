/*
 * Checks that what happens in a fight on the shipped levels is right after a restart as well. Each
 * test plays a first LiveGame over _folder, ends it, and resumes a second one over the same
 * folder, so the second has only the saved data to go by. The state of cells is read from their
 * unlock records through Record, and that of hero and enemies from the health behind their
 * mediators.
 */
using System.Numerics;
using Thessarine.Data;
using Thessarine.Enemies;
using Thessarine.Engine;
using Thessarine.Framework;
using Thessarine.Game.Tests.Pieces;
using Thessarine.Player;
using static Thessarine.Areas.UnlockBase;

namespace Thessarine.Game.Tests.Combat;

/// <summary>The enemies as the shipped islands place them.</summary>
public sealed class FightsOnTheIslandsTests : IDisposable
{
    /// <summary>
    /// Belongs to the test and not to either game, so it outlives the first game and the second can
    /// resume from it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "thessarine-fights-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Clears the static state the games leave behind, then removes the folder; a folder that
        // is still held is left there without failing the test.
        LiveGame.ResetStatics();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private static EntityData Record(SceneObject level, string path) => level.FindChild(path)!.Find<EntityData>()!;

    [Fact]
    public void The_quarry_guard_comes_with_the_monument_its_death_lets_the_quarry_be_paid_and_it_stays_dead()
    {
        using (var game = new LiveGame(_folder).Play("Level_2"))
        {
            var post = game.Level.FindChild("Cells/Quarry Guard")!;
            var guard = post.FindChild("Guard")!;
            var quarry = Record(game.Level, "Cells/Quarry");
            Assert.False(guard.ActiveInHierarchy, "the guard is not there before the monument wakes");

            // Opens the monument directly through its record, which spares the test from playing
            // up to it. Two frames later the guard must be standing.
            Record(game.Level, "Cells/Monument").ChangeState(UnlockState.Open);
            game.Host.Step(2);
            Assert.True(guard.ActiveInHierarchy);
            Assert.Equal(UnlockState.Locked, quarry.CurrentData.State); // not while it stands

            // Shot down from out of its short watch, as the hero's gun does it.
            var mediator = guard.Find<EnemyMediator>()!;
            while (!mediator.Health!.IsDead) mediator.TakeDamage(20f);
            Assert.Equal(UnlockState.Locked, quarry.CurrentData.State); // the record follows the end of the death clip
            game.Host.RunUntilOrThrow(() => !guard.ActiveInHierarchy, 120, "the guard's body goes");
            // Three records tell the outcome: the guard's post is Locked, its Unlock child is
            // Open, and the quarry has gone from Locked to Unlocked, the state in which its unlock
            // spot shows.
            Assert.Equal(UnlockState.Locked, Record(post, ".").CurrentData.State);
            Assert.Equal(UnlockState.Open, Record(post, "Unlock").CurrentData.State);
            Assert.Equal(UnlockState.Unlocked, quarry.CurrentData.State);
            Assert.True(game.Level.FindChild("Cells/Quarry/Area")!.ActiveInHierarchy, "the quarry's unlock spot shows");
            game.Host.Step(60 * 10); // past its respawn delay: a guard does not come back
            Assert.False(guard.ActiveInHierarchy);
        }

        // The death was saved at the end of the clip: a new start has no guard and an open quarry spot.
        using var again = new LiveGame(_folder).Resume("Level_2");
        // The first game was disposed at the end of its block, so the guard's absence and the
        // quarry's state are read back from the folder.
        again.Host.Step(10);
        Assert.False(again.Level.FindChild("Cells/Quarry Guard/Guard")!.ActiveInHierarchy);
        Assert.Equal(UnlockState.Unlocked, Record(again.Level, "Cells/Quarry").CurrentData.State);
        Assert.DoesNotContain(again.Errors, e => e.Contains("Guard", StringComparison.Ordinal));
    }

    [Fact]
    public void A_quit_in_the_middle_of_a_fight_comes_back_with_a_whole_hero_and_the_camp_at_home()
    {
        // Declared outside the block because the position noted in the first game is compared with
        // the one in the second.
        Vector3 home;
        using (var game = new LiveGame(_folder).Play("Level_1"))
        {
            var soldier = game.Level.FindChild("Enemies/Soldier Iron 1")!.Find<EnemyMediator>()!;
            // Noted before the hero is moved next to the soldier, so it is the spot where the
            // level placed it and not where the fight took it.
            home = soldier.Transform.Position;
            var hero = game.Player.Find<PlayerMediator>()!.Health!;
            game.StandAt(home + new Vector3(0, 0, -2.5f));
            // Both sides must be hurt at the same time; otherwise finding them at full health
            // after the restart would prove nothing.
            game.Host.RunUntilOrThrow(() => hero.CurrentHealth < hero.TotalHealth && soldier.Health!.CurrentHealth < soldier.Health.TotalHealth,
                600, "blows on both sides");
            Assert.False(hero.IsDead);
            // Quits while both are still wounded, before the block disposes the game.
            game.Host.Quit();
        }

        using var again = new LiveGame(_folder).Resume("Level_1");
        again.Host.Step(30);
        var back = again.Player.Find<PlayerMediator>()!.Health!;
        Assert.Equal(back.TotalHealth, back.CurrentHealth);
        // Goes through the whole camp, since an enemy other than the wounded soldier could also
        // come back hurt or missing.
        foreach (var enemy in again.Level.FindChild("Enemies")!.FindAllInChildren<EnemyMediator>())
        {
            Assert.True(enemy.Object.ActiveInHierarchy, enemy.Object.Name);
            Assert.Equal(enemy.Health!.TotalHealth, enemy.Health.CurrentHealth);
        }
        var soldierBack = again.Level.FindChild("Enemies/Soldier Iron 1")!;
        // Up to half a unit of drift is allowed; a soldier restored where it fought the hero could
        // stand further off.
        Assert.True(Vector3.Distance(home, soldierBack.Transform.Position) < 0.5f, $"the soldier stands at {soldierBack.Transform.Position}, home {home}");
        // Away from the camp the hero walks freely.
        var before = again.Player.Transform.Position;
        again.Walk(new Vector2(1, 0), 30);
        Assert.True(Vector3.Distance(before, again.Player.Transform.Position) > 1f);
    }
}
