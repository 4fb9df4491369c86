using System.Runtime.CompilerServices;

namespace Thessarine.Desktop.Hosting;

/// <summary>Checks that a window can be opened before any native code runs: raylib crashes the process
/// inside window creation when there is no display.</summary>
public static class WindowLauncher
{
    public static int Run(LaunchOptions options, IReadOnlyList<string>? args = null, Replay.ReplaySession? replay = null)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("thessarine: cannot open a window: the DISPLAY variable is not set.");
            Console.Error.WriteLine("Run it in a desktop session, under xvfb-run, or with --headless.");
            return Program.ExitFailure;
        }
        return RunWindow(options, args, replay);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int RunWindow(LaunchOptions options, IReadOnlyList<string>? args, Replay.ReplaySession? replay)
    {
        using var host = new WindowHost(options, args, replay);
        return host.Run();
    }
}
