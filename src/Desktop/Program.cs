using Thessarine.Desktop.Hosting;

namespace Thessarine.Desktop;

public static class Program
{
    public const int ExitOk = 0, ExitFailure = 1, ExitUsage = 2;

    public static int Main(string[] args)
    {
        LaunchOptions options;
        try { options = CommandLine.Parse(args); }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine($"thessarine: {e.Message}");
            Console.Error.WriteLine("Run with --help to see the options.");
            return ExitUsage;
        }
        if (options.Help) { Console.Out.WriteLine(CommandLine.Usage); return ExitOk; }
        try { GameSession.DataFolderFor(options); }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"thessarine: {e.Message}");
            return ExitFailure;
        }
        // The headless path never reaches a type that touches the native library.
        return options.Headless ? HeadlessRunner.Run(options) : WindowLauncher.Run(options);
    }
}
