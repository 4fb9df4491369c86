/*
 * Turns the command line into one run of the game and returns its exit code. Main parses the
 * options, settles the level, answers a help request, finds the data folder, and then hands over
 * to the replay, headless or window runner. Usage errors return 2; failures to read data or find
 * the folder are reported as startup failures.
 */
using Thessarine.Desktop.Hosting;

namespace Thessarine.Desktop;

public static class Program
{
    public const int ExitOk = 0, ExitFailure = 1, ExitUsage = 2;

    public static int Main(string[] args)
    {
        // Given defaults first, so the handler below has options to report with even when parsing
        // itself throws.
        LaunchOptions options = new();
        try
        {
            options = CommandLine.Parse(args);
            // A level name becomes a number before the next line checks Level, so both forms go
            // through WithLevel. Help skips both steps and so creates no temporary folder.
            if (options.LevelName is { } name && !options.Help) options = options with { Level = LevelStart.Resolve(name), LevelName = null };
            if (options.Level is int level && !options.Help) options = WithLevel(options, level);
        }
        catch (Data.DataAssetException e)
        {
            // --level reads the designer data before the game does.
            return StartupFailure.Report(options, Flow.StartupCheck.Describe(new[] { e.Message }));
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine($"thessarine: {e.Message}");
            Console.Error.WriteLine("Run with --help to see the options.");
            return ExitUsage;
        }
        if (options.Help) { Console.Out.WriteLine(CommandLine.Usage); return ExitOk; }
        string dataFolder;
        try { dataFolder = GameSession.DataFolderFor(options); }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"thessarine: {e.Message}");
            return ExitFailure;
        }
        if (options.ReplayPath == null) StartupProfile.Start(dataFolder, options.Headless, UserCache.Resolve());
        // The headless path never reaches a type that touches the native library.
        if (options.ReplayPath != null) return Replay.ReplayRunner.Run(options);
        return options.Headless ? HeadlessRunner.Run(options, args) : WindowLauncher.Run(options, args);
    }

    // --level rewrites the progress record: the player's own folder is left alone unless --data-dir names it.
    private static LaunchOptions WithLevel(LaunchOptions options, int level)
    {
        // Checked first, so a level it rejects leaves no temporary folder behind.
        LevelStart.Validate(level);
        if (options.DataDir != null) return options;
        var temp = Directory.CreateTempSubdirectory("thessarine-level").FullName;
        Console.Error.WriteLine($"thessarine: --level without --data-dir: progress is kept in {temp}.");
        return options with { DataDir = temp };
    }
}
