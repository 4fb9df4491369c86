using Thessarine.Data;
using Thessarine.Tutorial;

namespace Thessarine.Game.Tests.Autopilot;

/// <summary>A new player's first run, played by the bot from an empty data folder: the tutorial
/// island's steps, the boat, the cut scene, the first level's start screen and that level to its
/// finish screen.</summary>
public sealed class TutorialAutopilotTests : IDisposable
{
    private readonly AutopilotFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static readonly string[] TutorialSteps =
    [
        "Tutorial:Level:Start", "Tutorial:TreeChop:Complete", "Tutorial:ResourceExchange:Complete",
        "Tutorial:CellUnlock:Complete", "Tutorial:SawmillUsed:Complete", "Tutorial:BoatBuilt:Complete",
        "Tutorial:Level:Complete",
    ];

    [Fact]
    public void FromAnEmptyDataFolderTheBotPlaysTheTutorialThroughTheCutSceneAndTheFirstLevelToItsFinish()
    {
        Assert.Empty(Directory.EnumerateFileSystemEntries(_f.DataFolder));
        _f.Start();
        bool cutScene = false;
        var outcome = _f.Play(() =>
        {
            if (!cutScene && _f.World.Time.FrameCount % 10 == 0) cutScene = _f.World.FindFirst<TutorialCutSceneCamera>() != null;
            return _f.Bot.Starts >= 2;
        }, 30 * 60 * 8);

        Assert.True(outcome.Reached, outcome + "\n" + _f.Story());
        Assert.True(cutScene, "no cut scene between the tutorial and the first level");
        Assert.Equal(1, DataManager.PlayerData.TutorialLevel);
        Assert.Equal(0, DataManager.PlayerData.CurrentLevelId);
        var events = _f.Analytics.DesignEvents;
        // Each step once, in the order the tutorial teaches them.
        Assert.Equal(TutorialSteps, events.Where(e => e.StartsWith("Tutorial:", StringComparison.Ordinal)).ToArray());
        // The first level starts with the boat: its record comes with the boat's, after every earlier step.
        Assert.Single(events, "Level:1:Start");
        Assert.True(events.IndexOf("Level:1:Start") > events.IndexOf("Tutorial:SawmillUsed:Complete"), string.Join(", ", events));

        var level = _f.Play(() => _f.Bot.FinishScreens >= 1, 30 * 60 * 30);
        Assert.True(level.Reached, level + "\n" + _f.Story());
        Assert.Contains(_f.World.Roots, r => r.Name == "Level_1" && r.IsAlive);
        Assert.Single(events, "Level:1:Complete");
        Assert.True(events.IndexOf("Level:1:Complete") > events.IndexOf("Tutorial:Level:Complete"), string.Join(", ", events));
        // No tutorial step is reported again on the first level.
        Assert.Equal(TutorialSteps, events.Where(e => e.StartsWith("Tutorial:", StringComparison.Ordinal)).ToArray());
    }
}
