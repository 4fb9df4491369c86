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

    [Fact]
    public void AfterQuittingWithOneCellOpenANewStartPlaysOnFromTheSave()
    {
        _f.PlaceOn("TestIsland");
        _f.Start();
        var first = _f.Play(() => _f.Bot.View.Level != null && _f.Bot.View.OpenCellCount() == 1, 30 * 60 * 3);
        Assert.True(first.Reached, first + "\n" + _f.Story());
        _f.Host.Quit();

        _f.Start();
        var second = _f.Play(() => _f.Bot.View.Level != null && _f.Bot.View.OpenCellCount() == 2, 30 * 60 * 3);
        Assert.True(second.Reached, second + "\n" + _f.Story());
        // The opened cell came back from the file: the second run had only one left to open.
        Assert.Single(_f.Log.Lines, l => l.Message.StartsWith("[Autopilot] plan: pay into", StringComparison.Ordinal));
    }

    [Fact]
    public void WithNothingLeftToDoTheBotStopsWithAFailureNamingWhatItWaitedFor()
    {
        // The test island has no finale: once both cells are open nothing changes any more.
        _f.PlaceOn("TestIsland");
        _f.Start(new AutopilotOptions { NoProgressSeconds = 20f });
        var outcome = _f.Play(() => false, 30 * 60 * 4);

        Assert.False(outcome.Reached);
        Assert.True(_f.Bot.Failed, outcome.ToString());
        Assert.Contains("no progress for 20 simulated seconds", _f.Bot.Failure);
        Assert.Contains("waiting for the finale", _f.Bot.Failure);
        Assert.Equal(2, _f.Bot.View.OpenCellCount());
        Assert.True(outcome.Frames < 30 * 60 * 4, "the bot ran to the frame cap instead of giving up");
        Assert.True(_f.Log.Lines.Exists(l => l.Level == Thessarine.Engine.LogLevel.Error && l.Message.StartsWith("[Autopilot] giving up", StringComparison.Ordinal)));
    }
}
