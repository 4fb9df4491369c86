/*
 * Plays TestIsland live to check how a walk into the sea is noticed, remembered and planned round.
 * FallWatch.Look is polled between frames and raises Fell with the last spot stood on and whether
 * the hero died. One test hands that spot to Walker.MarkHole so that later headings can keep off
 * it; another questions NavGrid directly, without walking. Each test builds its own LiveGame, and
 * Dispose then resets the statics.
 */
using System.Numerics;
using Thessarine.Autopilot;
using Thessarine.Game.Tests.Pieces;
using Thessarine.Player;
using static Thessarine.Player.EntityHealth;

namespace Thessarine.Game.Tests.Autopilot;

/// <summary>TestIsland's sea, like the islands', has its fall zone less than a metre under the
/// shore: the hero going in is hurt and put back, or killed, before it has dropped far.</summary>
public sealed class FallWatchTests : IDisposable
{
    private static readonly Vector3 Shore = new(11.2f, 1.2f, 0f);

    public void Dispose() => LiveGame.ResetStatics();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WalkingIntoTheSeaIsAFallFromTheLastSpotStoodOn(bool lastHealth)
    {
        using var game = new LiveGame().Play("TestIsland");
        var hero = game.Player.Find<PlayerMediator>()!;
        var walker = new Walker(game.World, 1);
        var watch = new FallWatch();
        var falls = new List<(Vector3 At, bool Died)>();
        watch.Fell += (at, died) => falls.Add((at, died));
        game.StandAt(Shore);
        // Takes all but one point of health (99 out of 100, say), which leaves the killing blow to
        // the sea.
        if (lastHealth) hero.Health!.TakeDamage(hero.Health.CurrentHealth - 1f, DamageSource.Other);

        game.World.Input.SetStick(walker.StickFor(Vector3.UnitX));
        game.Host.RunUntilOrThrow(() => { watch.Look(hero); return falls.Count > 0; }, 300, "a fall is seen");
        // With the stick still held, a hero put back on the shore would walk straight in again and
        // add a second fall.
        game.World.Input.SetStick(Vector2.Zero);
        game.Host.Step(30);
        // Looking goes on after the fall so that a repeated report of it would break the
        // Assert.Single below.
        for (int i = 0; i < 30; i++) { watch.Look(hero); game.Host.Step(); }

        var (at, died) = Assert.Single(falls);
        Assert.Equal(lastHealth, died);
        Assert.True(at.X > 10.5f && at.X < 12.3f && MathF.Abs(at.Z) < 0.5f, $"last stood at {at}");
        if (!lastHealth) Assert.True(hero.Health!.CurrentHealth > 0f && hero.Transform.Position.X < 12f, $"put back at {hero.Transform.Position}");
    }

    [Fact]
    public void SteeringBySightAtTheSeaGoesInOnceAndThenKeepsOff()
    {
        using var game = new LiveGame().Play("TestIsland");
        var hero = game.Player.Find<PlayerMediator>()!;
        var walker = new Walker(game.World, 1);
        var watch = new FallWatch();
        watch.Fell += (at, _) => walker.MarkHole(at);
        game.StandAt(Shore - Vector3.UnitX * 2f);
        // Across the water: there is no way over the ground, so the walker steers by sight.
        var goal = new Vector3(24f, 1.2f, 0f);
        for (int i = 0; i < 60 * 40; i++)
        {
            watch.Look(hero);
            game.World.Input.SetStick(walker.StickFor(walker.Heading(game.Player, goal, 0.5f, null, 0f)));
            game.Host.Step();
        }
        Assert.False(walker.HasPath);
        Assert.True(watch.Falls <= 1, $"{watch.Falls} falls into the same sea");
        Assert.False(hero.Health!.IsDead);
    }

    [Fact]
    public void ABeachSlopingUnderTheFallLineIsNoWay()
    {
        using var game = new LiveGame().Play("TestIsland");
        // From the east shore down into the sea, gentle enough to walk.
        var ramp = game.World.CreateObject("Beach", game.Level.Transform);
        ramp.Transform.Position = new Vector3(15f, 0.55f, 0f);
        // Drops 1.3 over 6, about 12 degrees: the top surface runs from about 1.25 at x = 12 to
        // just under 0 at x = 18.
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.Atan2(1.3f, 6f));
        ramp.Add<Thessarine.Engine.Physics.BoxCollider>().Size = new Vector3(6.2f, 0.1f, 4f);
        game.Host.Step(2);
        var grid = new NavGrid(game.World);

        // Height alone does not decide: 0.6 is under the line on the ramp at x = 15 but not at x =
        // 0.
        Assert.Equal([false, true, false], new[] { new Vector3(11f, 1.2f, 0f), new Vector3(15f, 0.6f, 0f), new Vector3(0f, 0.6f, 0f) }.Select(grid.UnderFallLine));
        // The goal lies close to the ramp's surface, so a missing way is not for want of ground
        // there.
        var way = grid.FindPath(game.Player, Shore, new Vector3(17.5f, 0.1f, 0f), 0.5f, null);
        Assert.True(way == null, way == null ? "" : "a way down the beach: " + string.Join(" ", way));
    }
}
