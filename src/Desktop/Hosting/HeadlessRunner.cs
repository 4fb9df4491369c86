using Thessarine.Engine;

namespace Thessarine.Desktop.Hosting;

/// <summary>The game loop without a window: a manual clock advanced by one target frame per step.
/// Nothing here may reach the rendering library, so no native code is loaded.</summary>
public static class HeadlessRunner
{
    public static int Run(LaunchOptions options)
    {
        var clock = new ManualClock(DateTime.UtcNow, TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow));
        var session = GameSession.Start(options, clock);
        var world = session.World;
        bool cancelled = false;
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; cancelled = true; };

        int? limit = options.FrameLimit;
        for (int frame = 0; (limit == null || frame < limit) && !cancelled && !world.HasQuit; frame++)
            StepOnce(world, clock);

        world.Quit();
        return Program.ExitOk;
    }

    public static float FrameTimeFor(int targetFrameRate) => targetFrameRate > 0 ? 1f / targetFrameRate : 1f / 60f;

    private static void StepOnce(World world, ManualClock clock)
    {
        float dt = FrameTimeFor(world.Time.TargetFrameRate);
        clock.Advance(dt);
        world.Step(dt);
    }
}
