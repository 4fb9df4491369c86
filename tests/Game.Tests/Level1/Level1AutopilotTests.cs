using Thessarine.Autopilot;
using Thessarine.Framework;
using Thessarine.Game.Tests.Autopilot;

namespace Thessarine.Game.Tests.Level1;

/// <summary>The bot plays Palm Reef from the start screen to the treasure's arrival through the stick
/// and the screen's buttons. It plays without hesitation, so a person takes longer; its time bounds
/// the pacing: far below the window the level is a walk-through, far above it a grind.</summary>
public sealed class Level1AutopilotTests : IDisposable
{
    private readonly AutopilotFixture _f = new();
    private readonly TreasureArrival _arrival = new();

    public void Dispose()
    {
        _arrival.Dispose();
        _f.Dispose();
    }

    [Fact]
    public void TheBotReachesTheTreasureInAPlayersPaceWindow()
    {
        _f.PlaceOn("Level_1");
        _f.Start(new AutopilotOptions { NoProgressSeconds = 90f });
        _arrival.Listen();
        var outcome = _f.Play(() => _arrival.Arrived, 30 * 60 * 15);
        Assert.True(outcome.Reached, outcome + "\n" + _f.Story(60));
        Assert.InRange(outcome.SimulatedSeconds, 200, 600);
        var (givers, untouched, quests) = _f.Quests("Level_1");
        Assert.True(givers.Count >= 2, $"{givers.Count} quest givers on the island");
        Assert.True(untouched.Count == 0, $"no quest of {string.Join(", ", untouched)} was completed on the way:\n" + _f.Story(40));
        Console.WriteLine($"Level_1: {outcome}; quests completed: {quests}");
    }
}
