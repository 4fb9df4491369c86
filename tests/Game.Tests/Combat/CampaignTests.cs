/*
 * Has the autopilot bot play from a fresh data folder until the levels in the designer data are
 * done, then judges the run by the recorded analytics events and the bot's own level summaries.
 */
using Thessarine.Autopilot;
using Thessarine.Data;
using Thessarine.Game.Tests.Autopilot;
using Xunit.Abstractions;

namespace Thessarine.Game.Tests.Combat;

/// <summary>The whole game from an empty data folder, fights included, as the bot plays it.</summary>
public sealed class CampaignTests(ITestOutputHelper output) : IDisposable
{
    private readonly AutopilotFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void FromAFreshDataFolderTheBotFightsItsWayThroughTheTutorialAndEveryLevelToItsFinish()
    {
        var levels = DataAssetLoader.Load(_f.ContentRoot).LevelInfoList;
        _f.Start(new AutopilotOptions { NoProgressSeconds = 120f });
        int Completed() => _f.Analytics.DesignEvents.Count(e => e.StartsWith("Level:", StringComparison.Ordinal) && e.EndsWith(":Complete", StringComparison.Ordinal));
        // Both counts must reach the number of levels, so the run does not end on a completion
        // event whose finish screen is still to come.
        var outcome = _f.Play(() => Completed() >= levels.Count && _f.Bot.FinishScreens >= levels.Count, 60 * 60 * 60);
        // Written before the assertions, so that a failed run still leaves its summaries in the
        // output.
        foreach (var line in _f.Bot.LevelSummaries) output.WriteLine(line);
        var kills = _f.Analytics.DesignEvents.Where(e => e.StartsWith("EnemyKill:", StringComparison.Ordinal)).ToList();
        output.WriteLine($"{outcome}; analytics: {string.Join(", ", kills.GroupBy(k => k).Select(g => $"{g.Key} x{g.Count()}"))}, " +
                         $"{_f.Analytics.DesignEvents.Count(e => e.StartsWith("Death:", StringComparison.Ordinal))} deaths");

        Assert.True(outcome.Reached, outcome + "\n" + _f.Story(80));
        // The space after the prefab name keeps Level_1 from also matching a summary of Level_10.
        Assert.Equal(levels.Count, _f.Bot.LevelSummaries.Count(l => levels.Any(i => l.StartsWith(i.Prefab + " ", StringComparison.Ordinal))));
        foreach (var kind in new[] { "EnemyKill:Soldier", "EnemyKill:Shooter", "EnemyKill:Boss" })
            Assert.Contains(kind, kills);
    }
}
