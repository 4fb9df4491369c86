/*
 * Plays one level in two sessions on the same fixture, with a quit in the middle of a rope ride
 * between them. The first session stops once the ride is well under way and records how the
 * character is carried. The second checks where the character comes back, then lets the bot go on
 * until the treasure arrives, watching whether the crystal goes before a ride begins. The small
 * properties look up the level's objects through the bot's view.
 */
using Thessarine.Areas;
using Thessarine.Autopilot;
using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Engine.Animation;
using Thessarine.Engine.Physics;
using Thessarine.Flow;
using Thessarine.Framework;
using Thessarine.Game.Tests.Autopilot;
using static Thessarine.Areas.UnlockBase;

namespace Thessarine.Game.Tests.Levels;

/// <summary>Moonlit Peaks' rope over the gorge to the Moon Crag, played by the bot on the shipped level:
/// a quit half-way over comes back on solid ground, and the crystal the finale needs is only had by
/// riding across and back.</summary>
public sealed class PeaksRopeTests : IDisposable
{
    private readonly AutopilotFixture _f = new();
    private readonly TreasureArrival _arrival = new();

    public void Dispose()
    {
        _arrival.Dispose();
        _f.Dispose();
    }

    /// <summary>
    /// Looked up afresh at each use, because the second start brings a new level; an object kept
    /// from before the quit would belong to the old one.
    /// </summary>
    private SceneObject Level => _f.Bot.View.Level!;
    private RopeMove Rope => Level.FindChild("Cells/Moon Terrace/Contents/Crag Rope")!.Find<RopeMove>()!;
    private UnlockState Crystal => Level.FindChild("Cells/Moon Crag/Moon Crystal")!.Find<EntityData>()!.CurrentData.State;
    private float Distance(string ground) => System.Numerics.Vector3.Distance(
        Level.FindChild("Cells/Moon Terrace/Contents/Crag Rope/" + ground)!.Transform.Position, _f.Bot.View.PlayerPosition);

    [Fact]
    public void AQuitOnTheRopeComesBackOnTheTerraceAndTheBotStillNeedsTheRopeForTheCrystal()
    {
        _f.PlaceOn("Level_3");
        _f.Start(new AutopilotOptions { NoProgressSeconds = 90f });
        bool hanging = false;
        var outcome = _f.Play(() =>
        {
            // Polled from the first step on, so it must answer false until the level exists and
            // the terrace's contents are active; only then is the rope read.
            if (_f.Bot.View.Level == null || Level.FindChild("Cells/Moon Terrace/Contents") is not { ActiveInHierarchy: true }) return false;
            // Waiting until the ride is past 0.4 puts the quit clearly away from the starting end.
            if (!Rope.PlayerMoving || Rope.LerpValue <= 0.4f) return false;
            // Over the gorge: carried with movement off, in the hanging pose.
            var player = _f.Bot.View.Player!;
            // Only recorded here. The poll ends either way, so a wrong pose fails in its own
            // assertion below and not as a run out of time.
            hanging = !player.Find<CharacterController>()!.Enabled
                && player.Object.FindAllInChildren<Animator>(true).Any(a => a.Controller != null && a.GetInteger("State") == 4);
            return true;
        }, 30 * 60 * 10);
        Assert.True(outcome.Reached, outcome + "\n" + _f.Story(60));
        Assert.True(hanging, "the character crosses the gorge under its own control or out of its hanging pose");
        // An open record means the crystal is still there; the second session relies on this and
        // treats any other state as taken.
        Assert.Equal(UnlockState.Open, Crystal);
        _f.Host.Quit();

        // PlaceOn is not called again, so the level and the position must come from what the first
        // session left behind.
        _f.Start(new AutopilotOptions { NoProgressSeconds = 90f });
        // Refresh has to run inside the wait, since the view must hold the new level before the
        // player is read from it.
        _f.Host.RunUntilOrThrow(() => _f.Bot.View.Refresh() && GameManager.GameLoaded, 900, "the game loads again");
        _f.Host.Step(120);
        var body = _f.Bot.View.Player!.Find<CharacterController>()!;
        Assert.True(body.Enabled && body.IsGrounded && body.Support != null, "the character is not standing under its own control");
        Assert.False(Rope.PlayerMoving);
        Assert.True(MathF.Abs(_f.Bot.View.PlayerPosition.Y - 1.2f) < 0.1f, $"the character came back at {_f.Bot.View.PlayerPosition}");
        // Height alone cannot tell the two sides of the gorge apart, so the nearer of the rope's
        // two grounds decides.
        Assert.True(Distance("GroundA") < Distance("GroundB"), $"the character came back at {_f.Bot.View.PlayerPosition}, on the crag's side");

        _arrival.Listen();
        bool takenBeforeCrossing = false;
        bool crossed = false;
        var rest = _f.Play(() =>
        {
            // The ride is noted before the crystal is checked, so one poll that sees both does not
            // count as taken too early. Both flags stay set once raised.
            if (Rope.PlayerMoving) crossed = true;
            if (!crossed && Crystal != UnlockState.Open) takenBeforeCrossing = true;
            return _arrival.Arrived;
        }, 30 * 60 * 10);
        Assert.True(rest.Reached, rest + "\n" + _f.Story(60));
        Assert.False(takenBeforeCrossing, "the crystal was taken without crossing the gorge");
        // Over to the crag by one end and back by the other, each time through the stick.
        Assert.Contains(_f.Log.Lines, l => l.Message.Contains("using Rope 'EndA'", StringComparison.Ordinal));
        // The flag above shows only that some ride began; a use of EndB in the log shows that the
        // bot also took the rope from the other end.
        Assert.Contains(_f.Log.Lines, l => l.Message.Contains("using Rope 'EndB'", StringComparison.Ordinal));
        Console.WriteLine($"Level_3 after the restart: {rest}");
    }
}
