/*
 * Pins down the launcher's command line: which lines parse into which options, which are refused
 * with what message, and which exit codes result. The two tables drive CommandLine.Parse directly,
 * through Split, which turns a line into arguments. The exit-code test goes further and calls
 * Program.Main in this process for the usage errors, then starts the built game as a child for the
 * help text.
 */
using Thessarine.Desktop.Hosting;

namespace Thessarine.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Each row lists the complete expected result, implied settings included: --level, --screen,
    /// --cheats and --autoplay turn Game on without --game, while --demo sets it to false. A
    /// numeric --level fills Level, and a name such as TestIsland fills LevelName. The planar row
    /// expects plain default options, so planar is also the default shadow quality.
    /// </summary>
    public static TheoryData<string, LaunchOptions> Valid => new()
    {
        { "", new LaunchOptions() },
        { "--help", new LaunchOptions { Help = true } },
        { "-h", new LaunchOptions { Help = true } },
        { "--headless --frames 600", new LaunchOptions { Headless = true, Frames = 600 } },
        { "--frames=3", new LaunchOptions { Frames = 3 } },
        { "--screenshot out/shot.png --frames 120", new LaunchOptions { ScreenshotPath = "out/shot.png", Frames = 120 } },
        { "--data-dir /tmp/x y", new LaunchOptions { DataDir = "/tmp/x y" } },
        { "--fps 0", new LaunchOptions { Fps = 0 } },
        { "--fps 144", new LaunchOptions { Fps = 144 } },
        { "--seed -42", new LaunchOptions { Seed = -42 } },
        { "--seed=7 --headless", new LaunchOptions { Seed = 7, Headless = true } },
        { "--game --frames 5", new LaunchOptions { Game = true, Frames = 5 } },
        { "--screen settings", new LaunchOptions { Game = true, Screen = "settings" } },
        { "--game --screen=crystal", new LaunchOptions { Game = true, Screen = "crystal" } },
        { "--game --level 4", new LaunchOptions { Game = true, Level = 4 } },
        { "--level=0 --screen game", new LaunchOptions { Game = true, Level = 0, Screen = "game" } },
        { "--autoplay --headless", new LaunchOptions { Autoplay = true, Game = true, Headless = true } },
        { "--autoplay --level 4", new LaunchOptions { Autoplay = true, Game = true, Level = 4 } },
        { "--demo --frames 5", new LaunchOptions { Game = false, Frames = 5 } },
        { "--level 1", new LaunchOptions { Game = true, Level = 1 } },
        { "--level TestIsland", new LaunchOptions { Game = true, LevelName = "TestIsland" } },
        { "--cheats", new LaunchOptions { Game = true, Cheats = true } },
        { "--shadows blobs", new LaunchOptions { Shadows = Thessarine.Desktop.Rendering.ShadowQuality.Blobs } },
        { "--shadows=map --level 0", new LaunchOptions { Game = true, Level = 0, Shadows = Thessarine.Desktop.Rendering.ShadowQuality.Map } },
        { "--shadows planar", new LaunchOptions() },
        { "--screen collection", new LaunchOptions { Game = true, Screen = "collection" } },
        { "--cheats --level 0 --screen cheats", new LaunchOptions { Game = true, Cheats = true, Level = 0, Screen = "cheats" } },
    };

    /// <summary>
    /// The whole options object is compared, so a flag that changes a setting its row does not
    /// mention fails too.
    /// </summary>
    [Theory, MemberData(nameof(Valid))]
    public void ParsesEveryFlag(string line, LaunchOptions expected) =>
        Assert.Equal(expected, CommandLine.Parse(Split(line)));

    /// <summary>
    /// The messages are fragments that the real message must contain. Rows worth knowing: in
    /// "--frames --headless" the second flag is not swallowed as a value, although the valid table
    /// accepts -42 after --seed; 99999999999 does not fit a 32-bit integer and gets the same
    /// message as text would; --demo is refused together with --game, --level, --screen or
    /// --cheats, in either order where the table tries it.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "Unknown option '--bogus'")]
    [InlineData("play", "Unexpected argument 'play'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames --headless", "--frames needs a value")]
    [InlineData("--frames ten", "--frames needs a whole number, got 'ten'")]
    [InlineData("--frames 0", "--frames must be at least 1")]
    [InlineData("--frames 2.5", "--frames needs a whole number")]
    [InlineData("--fps -1", "--fps must be at least 0")]
    [InlineData("--seed 99999999999", "--seed needs a whole number")]
    [InlineData("--screenshot", "--screenshot needs a value")]
    [InlineData("--data-dir=", "--data-dir needs a non-empty path")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--game=1", "--game takes no value")]
    [InlineData("--autoplay=yes", "--autoplay takes no value")]
    [InlineData("--frames 2 --frames 3", "--frames is given twice")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs a window")]
    [InlineData("--demo --level 0", "--demo shows the demo island")]
    [InlineData("--demo --screen game", "--demo shows the demo island")]
    [InlineData("--game --demo", "--demo shows the demo island")]
    [InlineData("--cheats=1", "--cheats takes no value")]
    [InlineData("--shadows soft", "--shadows does not know 'soft'; give one of planar, map, blobs")]
    [InlineData("--shadows", "--shadows needs a value")]
    [InlineData("--demo --cheats", "--demo shows the demo island")]
    public void RejectsBadCommandLinesWithAMessageNamingTheFlag(string line, string message)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(Split(line)));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void ScreenshotIsTakenAtTheLastFrameOrTheDefault()
    {
        // Given both flags, the frame count is the limit: 120 here. A screenshot alone sets the
        // limit to the default screenshot frame, so the run ends by itself, and with neither flag
        // there is no limit.
        Assert.Equal(120, CommandLine.Parse(Split("--screenshot a.png --frames 120")).FrameLimit);
        var alone = CommandLine.Parse(Split("--screenshot a.png"));
        Assert.Equal(LaunchOptions.DefaultScreenshotFrame, alone.ScreenshotFrame);
        Assert.Equal(LaunchOptions.DefaultScreenshotFrame, alone.FrameLimit);
        Assert.Null(CommandLine.Parse(Split("")).FrameLimit);
    }

    [Fact]
    public void ExitCodesAreTwoForUsageErrorsAndZeroForHelp()
    {
        var err = new StringWriter();
        var oldErr = Console.Error;
        // Main writes its errors to the console of this process, so they are collected in one
        // writer, read after all four calls. The finally block puts the old writer back even when
        // an assertion fails, as Console.Error is shared by the whole process.
        Console.SetError(err);
        try
        {
            Assert.Equal(Program.ExitUsage, Program.Main(new[] { "--frames", "x" }));
            Assert.Equal(Program.ExitUsage, Program.Main(new[] { "--nope" }));
            // This line and the next are well formed but name levels the content lacks, so the
            // refusal has to come from comparing them with the level list. Headless and one frame
            // keep the run short if a level were accepted after all.
            Assert.Equal(Program.ExitUsage, Program.Main(new[] { "--game", "--level", "999", "--headless", "--frames", "1" }));
            Assert.Equal(Program.ExitUsage, Program.Main(new[] { "--level", "Level_99", "--headless", "--frames", "1" }));
        }
        finally { Console.SetError(oldErr); }
        Assert.Contains("--frames needs a whole number", err.ToString());
        Assert.Contains("--help", err.ToString());
        Assert.Contains("--level 999 is not in", err.ToString());
        Assert.Contains("Data.json's LevelInfoList, which has", err.ToString());
        Assert.Contains("--level Level_99:", err.ToString());
        Assert.Contains("give one of Level_1, Level_2", err.ToString());

        // Help goes to standard output with exit code 0, unlike the usage errors; the child
        // process gives both separately.
        var result = ChildProcess.RunGame(new[] { "--help" });
        Assert.Equal(0, result.ExitCode);
        foreach (var flag in new[] { "--headless", "--demo", "--frames", "--screenshot", "--data-dir", "--fps", "--seed", "--screen", "--level", "--autoplay", "--shadows", "--help" })
            Assert.Contains(flag, result.StdOut);
    }

    private static string[] Split(string line)
    {
        // Keeps "/tmp/x y" together: the one value with a space in the table.
        if (line.Contains("/tmp/x y")) return new[] { "--data-dir", "/tmp/x y" };
        // Dropping empty entries turns the empty line into no arguments at all, not into one empty
        // argument.
        return line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
    }
}
