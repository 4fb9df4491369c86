using Thessarine.Autopilot;
using Thessarine.Framework;
using Thessarine.Game.Tests.Autopilot;

namespace Thessarine.Game.Tests.Levels;

/// <summary>The bot plays the later islands from the start screen to the treasure's arrival, through
/// the stick and the screen's buttons only, so every cell can be found, reached and paid in play, and
/// no seam between grounds drops the character into the sea.</summary>
public sealed class IslandLevelAutopilotTests : IDisposable
{
    private sealed class Arrival : ITreasureReachCamera, IPlayerDied
    {
        public bool Arrived;
        public int Deaths;
        public void I_TreasureReachCamera(object? data) => Arrived = true;
        public void I_PlayerDied(object? data) => Deaths++;
    }

    private readonly AutopilotFixture _f = new();
    private readonly Arrival _arrival = new();

    public void Dispose()
    {
        TOLVEK.RemoveAllInterfaceListeners(_arrival);
        _f.Dispose();
    }

    [Theory]
    [InlineData("Level_2")]
    [InlineData("Level_3")]
    [InlineData("Level_4")]
    public void TheBotPlaysTheLevelToItsTreasure(string prefab)
    {
        _f.PlaceOn(prefab);
        _f.Start(new AutopilotOptions { NoProgressSeconds = 90f });
        TOLVEK.AddAllInterfaceListeners(_arrival);
        var outcome = _f.Play(() => _arrival.Arrived, 30 * 60 * 25);
        Assert.True(outcome.Reached, outcome + "\n" + _f.Story(80) + "\nledger: " +
            string.Join(", ", Enum.GetValues<Thessarine.Economy.ResourceManager.ResourceType>().Select(t => $"{t} {Thessarine.Economy.ResourceManager.GetResourceCountByType(t, false)}")));
        // A step off a seam between two grounds is a fall into the sea, which costs the bot its life.
        Assert.True(_arrival.Deaths == 0, $"the character died {_arrival.Deaths} time(s) on the way:\n" + _f.Story(40));
        var (givers, untouched, quests) = _f.Quests(prefab);
        Assert.True(givers.Count >= 2, $"{givers.Count} quest givers on the island");
        Assert.True(untouched.Count == 0, $"no quest of {string.Join(", ", untouched)} was completed on the way:\n" + _f.Story(40));
        Console.WriteLine($"{prefab}: {outcome}; quests completed: {quests}");
    }
}
