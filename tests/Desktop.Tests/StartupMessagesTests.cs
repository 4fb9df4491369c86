namespace Thessarine.Desktop.Tests;

/// <summary>What a launch says about the data folder: a first start is news, not a fault; a folder that
/// cannot be written is said once and does not stop --level.</summary>
public class StartupMessagesTests
{
    private static string[] WarningsAndErrors(string stderr) =>
        stderr.Split('\n').Where(l => l.StartsWith("WARN", StringComparison.Ordinal) || l.StartsWith("ERROR", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void AFirstStartSaysNewProgressWasCreatedWithoutAWarningOrError()
    {
        var data = Path.Combine(Directory.CreateTempSubdirectory("first").FullName, "d");
        var r = ChildProcess.RunGame(new[] { "--headless", "--frames", "120", "--data-dir", data });
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("New progress created", r.StdErr);
        Assert.Empty(WarningsAndErrors(r.StdErr));
    }

    [Fact]
    public void AnUnwritableDataFolderIsReportedOnceAndLevelIsStillHonoured()
    {
        // A folder under a plain file can never be created, whoever runs the test.
        var blocker = Path.Combine(Directory.CreateTempSubdirectory("unwritable").FullName, "a-file");
        File.WriteAllText(blocker, "");
        var data = Path.Combine(blocker, "thessarine");

        var r = ChildProcess.RunGame(new[] { "--headless", "--level", "1", "--frames", "200", "--data-dir", data });
        Assert.Equal(0, r.ExitCode);
        var said = WarningsAndErrors(r.StdErr);
        Assert.True(said.Length == 1 && said[0].Contains("cannot be written", StringComparison.Ordinal) && said[0].Contains("will not be kept", StringComparison.Ordinal),
            string.Join("\n", said));

        // The level is the one a writable folder gets: the bot makes the same first plan on it.
        var writable = Path.Combine(Directory.CreateTempSubdirectory("writable").FullName, "d");
        var w = ChildProcess.RunGame(new[] { "--headless", "--autoplay", "--level", "1", "--frames", "200", "--data-dir", writable });
        var u = ChildProcess.RunGame(new[] { "--headless", "--autoplay", "--level", "1", "--frames", "200", "--data-dir", data });
        Assert.Equal(FirstPlan(w.StdErr), FirstPlan(u.StdErr));
        Assert.StartsWith("[Autopilot] plan:", FirstPlan(u.StdErr));
        Assert.DoesNotContain("Saw Cell", FirstPlan(u.StdErr)); // the tutorial's first plan
    }

    private static string FirstPlan(string stderr) =>
        stderr.Split('\n').FirstOrDefault(l => l.StartsWith("[Autopilot] plan:", StringComparison.Ordinal)) ?? "(no plan)";

    [Theory]
    [InlineData("""{"Channels":[],"Pending":[null]}""")]
    [InlineData("""{"Channels":[null],"Pending":[]}""")]
    public void ANotificationFileWithEmptyEntriesStillLetsTheGameLoad(string notifications)
    {
        var data = Directory.CreateTempSubdirectory("notes-launch").FullName;
        File.WriteAllText(Path.Combine(data, "notifications.json"), notifications);
        var r = ChildProcess.RunGame(new[] { "--headless", "--autoplay", "--frames", "150", "--data-dir", data });
        Assert.Equal(0, r.ExitCode);
        Assert.DoesNotContain("Unhandled", r.StdErr);
        Assert.Contains("tap 'tap to play'", r.StdErr); // past the loading and start screens
    }

    [Fact]
    public void TheBotGetsPastTheStartScreenAtOneFrameASecond()
    {
        var data = Path.Combine(Directory.CreateTempSubdirectory("slow").FullName, "d");
        var r = ChildProcess.RunGame(new[] { "--headless", "--fps", "1", "--autoplay", "--frames", "30", "--data-dir", data });
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("tap 'tap to play'", r.StdErr);
        Assert.DoesNotContain("while trying to start the game", r.StdOut);
    }
}
