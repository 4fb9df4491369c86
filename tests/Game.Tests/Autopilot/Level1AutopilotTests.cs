using Thessarine.Autopilot;
using Thessarine.Data;
using Xunit.Abstractions;

namespace Thessarine.Game.Tests.Autopilot;

/// <summary>The first level played by the bot from its start screen to the finish screen, and on
/// to the next level, in one go and across a quit in the middle.</summary>
public sealed class Level1AutopilotTests : IDisposable
{
    private const int FrameCap = 30 * 60 * 30; // 30 simulated minutes at the game's 30 frames a second
    private readonly AutopilotFixture _f = new();
    private readonly ITestOutputHelper _out;

    public Level1AutopilotTests(ITestOutputHelper output) => _out = output;

    public void Dispose() => _f.Dispose();

    private bool NextLevelStarted() => _f.Bot.FinishScreens >= 1 && _f.Bot.Starts > _f.Bot.FinishScreens;

    /// <summary>The level after the first is in the scene, the first is gone, and the progress moved on.</summary>
    private void AssertNextLevelBuilt()
    {
        var data = DataAssetLoader.Load(_f.ContentRoot);
        string next = data.LevelInfoList[1].Prefab;
        Assert.Contains(_f.World.Roots, r => r.Name == next && r.IsAlive && !r.IsDestroying);
        Assert.DoesNotContain(_f.World.Roots, r => r.Name == "Level_1" && r.IsAlive && !r.IsDestroying);
        Assert.Equal(1, DataManager.PlayerData.CurrentLevelId);
        Assert.Equal(2, DataManager.PlayerData.CurrentLevel);
        Assert.Contains("Level:1:Complete", _f.Analytics.DesignEvents);
    }

    [Fact]
    public void FromTheStartScreenTheBotFinishesLevelOneAndStartsTheNext()
    {
        _f.PlaceOn("Level_1");
        _f.Start();
        var outcome = _f.Play(NextLevelStarted, FrameCap);
        _out.WriteLine($"Level_1 from the start screen: {outcome}");

        Assert.True(outcome.Reached, outcome + "\n" + _f.Story());
        Assert.Equal(1, _f.Bot.FinishScreens);
        AssertNextLevelBuilt();
    }

    [Fact]
    public void AQuitInTheMiddleOfLevelOneAndANewStartFinishItToo()
    {
        _f.PlaceOn("Level_1");
        _f.Start();
        var first = _f.Play(() => _f.Bot.View.Level != null && _f.Bot.View.OpenCellCount() >= 3, FrameCap);
        Assert.True(first.Reached, first + "\n" + _f.Story());
        var openAtQuit = _f.Bot.View.OpenCellNames();
        _f.Host.Quit();

        _f.Start();
        var back = _f.Play(() => _f.Bot.Starts >= 1 && _f.Bot.View.Level != null, FrameCap);
        Assert.True(back.Reached, back + "\n" + _f.Story());
        // The cells opened before the quit come back open from the file.
        Assert.Equal(openAtQuit.OrderBy(n => n), _f.Bot.View.OpenCellNames().OrderBy(n => n));
        var second = _f.Play(NextLevelStarted, FrameCap);
        _out.WriteLine($"Level_1 before the quit: {first}; after the new start: {second}");

        Assert.True(second.Reached, second + "\n" + _f.Story());
        foreach (var cell in openAtQuit)
            Assert.DoesNotContain(_f.Log.Lines, l => l.Message.StartsWith($"[Autopilot] plan: pay into Cell '{cell}'", StringComparison.Ordinal));
        AssertNextLevelBuilt();
    }
}
