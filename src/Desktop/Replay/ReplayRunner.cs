/*
 * Opens the recording, warns about anything that may keep it from replaying exactly, then either
 * gives the session to the window or plays it here until it is done. A refused recording or failed
 * start-up ends the run early; otherwise the headless exit code is the comparison result from
 * Finish.
 */
using Thessarine.Desktop.Hosting;

namespace Thessarine.Desktop.Replay;

/// <summary>--replay: headless as fast as it goes (to check a recording), or in the window (to watch it).</summary>
public static class ReplayRunner
{
    public static int Run(LaunchOptions options)
    {
        ReplaySession session;
        try { session = ReplaySession.Open(options); }
        catch (ReplayRefusedException e)
        {
            Console.Error.WriteLine($"thessarine: cannot replay: {e.Message}");
            return Program.ExitFailure;
        }
        var h = session.Recording.Header;
        var content = BuildIdentity.ContentHash();
        // An empty recorded hash means there is nothing to compare. A mismatch only warns, whereas
        // a version mismatch is refused in Open.
        if (h.ContentHash.Length > 0 && h.ContentHash != content)
            Console.Error.WriteLine($"thessarine: {session.RecordingPath} was recorded with other content (content {h.ContentHash}, here {content}); it may not replay exactly.");
        if (session.Recording.StopReason is { } why)
            Console.Error.WriteLine($"thessarine: the recording stops after frame {session.Recording.WholeFrames}: {why}; replaying that far.");
        if (!options.Headless) return WindowLauncher.Run(options, null, session);
        var world = session.CreateWorld();
        // Must precede the loop: Done is true until Setup has made the player.
        try { session.Setup(world, paintSprites: false); }
        catch (StartupFailure e) { return StartupFailure.Report(options, e.Message); }
        while (!session.Done) session.StepFrame();
        return session.Finish(world);
    }
}
