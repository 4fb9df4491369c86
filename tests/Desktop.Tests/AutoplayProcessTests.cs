namespace Thessarine.Desktop.Tests;

/// <summary>--autoplay from the command line, headless: the bot plays the first level to its finish
/// screen, starts the next and the launcher reports the run and the quests done on the way.</summary>
public class AutoplayProcessTests
{
    [Fact]
    public void HeadlessAutoplayFinishesTheFirstLevelAndReportsTheSimulatedTimeAndFrames()
    {
        var data = Directory.CreateTempSubdirectory("autoplay").FullName;
        var r = ChildProcess.RunGame(new[] { "--headless", "--autoplay", "--level", "0", "--data-dir", data },
            new Dictionary<string, string?> { ["DISPLAY"] = null }, timeoutSeconds: 300);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{Tail(r.StdErr)}");
        Assert.Matches(@"autoplay: finished the level and started the next in \d+\.\d simulated seconds, \d+ frames", r.StdOut);
        Assert.Contains("[Autopilot] tap 'next level'", r.StdErr);
        Assert.Contains("[Autopilot] plan: pay into", r.StdErr);
        // Palm Reef's route runs through its folk: the tally names the level and a count above zero.
        Assert.Matches(@"autoplay: quests completed: Level_1 [1-9]\d*", r.StdOut);
    }

    private static string Tail(string s) => s.Length > 3000 ? s[^3000..] : s;
}
