using Thessarine.Autopilot;

namespace Thessarine.Game.Tests.Autopilot;

/// <summary>The bot on the small test island: it starts the game from the start screen and opens
/// both cells, one asking for wood and one for stone, through the stick alone.</summary>
public sealed class TestIslandAutopilotTests : IDisposable
{
    private readonly AutopilotFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void TheBotTapsToPlayAndOpensEveryCellOfTheTestIsland()
    {
        _f.PlaceOn("TestIsland");
        _f.Start(new AutopilotOptions { NoProgressSeconds = 60f });
        var outcome = _f.Play(() => _f.Bot.View.Level != null && _f.Bot.View.OpenCellCount() == 2, 30 * 60 * 6);

        Assert.True(outcome.Reached, outcome + "\n" + _f.Story());
        Assert.Equal(1, _f.Bot.Starts);
    }
}
