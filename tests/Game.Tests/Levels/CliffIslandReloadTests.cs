using Thessarine.Areas;
using Thessarine.Autopilot;
using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Engine.Physics;
using Thessarine.Flow;
using Thessarine.Framework;
using Thessarine.Game.Tests.Autopilot;
using Thessarine.Player;
using static Thessarine.Areas.UnlockBase;

namespace Thessarine.Game.Tests.Levels;

/// <summary>Copperleaf Cliffs quit while the character rides a mechanism and started again: the
/// character stands on the landing, what the mechanisms opened is open again, and the bot finishes.</summary>
public sealed class CliffIslandReloadTests : IDisposable
{
    private readonly AutopilotFixture _f = new();
    private readonly TreasureArrival _arrival = new();

    public void Dispose()
    {
        _arrival.Dispose();
        _f.Dispose();
    }

    private SceneObject Level => _f.Bot.View.Level!;
    private UnlockState StateOf(string path) => Level.FindChild(path)!.Find<EntityData>()!.CurrentData.State;
    private T Get<T>(string path) where T : class => Level.FindChild(path)!.Find<T>()!;

    public static TheoryData<string> Rides() => new() { "lift", "rope", "steps" };

    [Theory]
    [MemberData(nameof(Rides))]
    public void AQuitWhileRidingComesBackOnTheLandingWithTheWayStillOpen(string ride)
    {
        _f.PlaceOn("Level_4");
        _f.Start(new AutopilotOptions { NoProgressSeconds = 90f });
        Func<bool> riding = ride switch
        {
            "lift" => () => Get<Elevator>("Mechanisms/Lift") is { IsTravelling: true, CurrentState: PlatformController.PlatformStateEnum.Up }
                            && _f.Bot.View.PlayerPosition.Y > 2.5f,
            "rope" => () => Get<RopeMove>("Mechanisms/Gorge Rope") is { PlayerMoving: true, LerpValue: > 0.4f },
            _ => () => _f.Bot.View.PlayerPosition.Z > 94f && _f.Bot.View.PlayerPosition.Z < 97f,
        };
        var outcome = _f.Play(() => _f.Bot.View.Level != null && riding(), 30 * 60 * 5);
        Assert.True(outcome.Reached, outcome + "\n" + _f.Story(40));
        _f.Host.Quit();

        _f.Start(new AutopilotOptions { NoProgressSeconds = 90f });
        _f.Host.RunUntilOrThrow(() => _f.Bot.View.Refresh() && GameManager.GameLoaded, 900, "the game loads again");
        _f.Host.Step(120);

        // Back where it last walked on ground that stays put, short of the ride, under its own control.
        var player = _f.Bot.View.Player!;
        var body = player.Find<CharacterController>()!;
        Assert.True(body.Enabled && body.IsGrounded, "the character is not standing under its own control");
        // A risen step it may stand at the edge of counts as ground: the steps' cell is open and keeps them up.
        Assert.True(body.Support != null && (!MovingGround.Carries(body.Support) || ride == "steps"), $"the character stands on {body.Support?.Object.Name ?? "nothing"}");
        // Short of the rope's near end and of the steps; beside the lift's shaft at its foot.
        float boardedAt = ride switch { "lift" => 28.4f, "rope" => 69.5f, _ => 92.6f };
        Assert.True(player.Transform.Position.Z < boardedAt, $"the character came back at {player.Transform.Position}");
        float y = player.Transform.Position.Y;
        Assert.True(MathF.Abs(y - (ride == "lift" ? 1.2f : 5.2f)) < 0.1f, $"the character came back at {player.Transform.Position}");
        Assert.False(Get<RopeMove>("Mechanisms/Gorge Rope").PlayerMoving);
        Assert.Equal(PlatformController.PlatformStateEnum.Down, Get<Elevator>("Mechanisms/Lift").CurrentState);

        // The gate was thrown before any ride: it is open, sunk again, and its lever is dead.
        Assert.Equal(UnlockState.Open, StateOf("Cells/North Gate"));
        Assert.Equal(PlatformController.PlatformStateEnum.Up, Get<PlatformController>("Cells/North Gate").CurrentState);
        Assert.False(Get<LeverArea>("Mechanisms/North Lever").IsActive);
        if (ride != "lift")
        {
            // The beams were turned into line before the rope: they come back in line.
            foreach (var column in new[] { "Cells/Column 1", "Cells/Column 2" })
            {
                Assert.Equal(UnlockState.Locked, StateOf(column + "/Pad"));
                Assert.True(Get<SpinnerController>(column).InCorrectRange, column + " is out of line");
            }
        }
        if (ride == "steps")
        {
            Assert.Equal(UnlockState.Open, StateOf("Cells/Rising Steps"));
            foreach (var n in new[] { 1, 2, 3 })
                Assert.Equal(PlatformController.PlatformStateEnum.Up, Get<PlatformController>($"Cells/Rising Steps/Stone {n}").CurrentState);
        }

        _arrival.Listen();
        var rest = _f.Play(() => _arrival.Arrived, 30 * 60 * 5);
        Assert.True(rest.Reached, rest + "\n" + _f.Story(60));
    }
}
