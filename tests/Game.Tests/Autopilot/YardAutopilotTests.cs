using Thessarine.Autopilot;

namespace Thessarine.Game.Tests.Autopilot;

/// <summary>The bot on a level with every kind of piece: it sells wood for coins by ringing the
/// market's bell through the pointer, has the sawmill make lumber, picks up the crystal and accepts the crystal screen, opens
/// the three cells, and leaves the finish screen for the next level.</summary>
public sealed class YardAutopilotTests : IDisposable
{
    private readonly AutopilotFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void TheBotTradesProducesAndPaysItsWayToTheFinishScreen()
    {
        _f.UseYard();
        _f.PlaceOn(YardLevel.Name);
        _f.Start(new AutopilotOptions { NoProgressSeconds = 60f });
        var outcome = _f.Play(() => _f.Bot.FinishScreens >= 1 && _f.Bot.Starts >= 2, 30 * 60 * 10);

        Assert.True(outcome.Reached, outcome + "\n" + _f.Story());
        string story = _f.Story(1000);
        // Its plan wants every exchange the wood pays for, so one ring of the bell does them all.
        Assert.True(story.Contains("tap 'ring the bell of Changer 'Market'"), story);
        Assert.Contains("tap 'exchange for LUMBER'", story);
        Assert.Contains("tap 'accept the crystal'", story);
    }
}
