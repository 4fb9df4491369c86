namespace Thessarine.Desktop.Tests;

/// <summary>The game as a process: headless without native code, and a clear failure without a display.</summary>
public class HostProcessTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void HeadlessRunLoadsNoNativeGraphicsLibrary(bool game)
    {
        // LD_DEBUG makes the dynamic loader report every library the process opens.
        var args = new List<string> { "--headless", "--frames", "600", "--data-dir", Directory.CreateTempSubdirectory("headless").FullName };
        if (!game) args.Add("--demo");
        var r = ChildProcess.RunGame(args,
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["LD_DEBUG"] = "libs" });
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{Tail(r.StdErr)}");
        Assert.Contains("libcoreclr.so", r.StdErr); // the loader trace is really there
        Assert.DoesNotContain("libraylib", r.StdErr);
        Assert.DoesNotContain("libGL", r.StdErr);
    }

    [Fact]
    public void WindowWithoutDisplayFailsCleanly()
    {
        var r = ChildProcess.RunGame(new[] { "--frames", "5" }, new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("DISPLAY", r.StdErr);
        Assert.Contains("--headless", r.StdErr);
    }

    private static string Tail(string s) => s.Length > 3000 ? s[^3000..] : s;
}
