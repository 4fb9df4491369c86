using Thessarine.Engine.Hosting;

namespace Thessarine.Desktop.Hosting;

/// <summary>The game loop without a window: a manual clock advanced by one target frame per step.
/// Nothing here may reach the rendering library, so no native code is loaded.</summary>
public static class HeadlessRunner
{
    /// <summary>A host with the world set up as the command line asks, before its first frame.</summary>
    public static HeadlessHost CreateHost(LaunchOptions options)
    {
        var host = new HeadlessHost(new HeadlessHostOptions
        {
            Seed = options.Seed,
            StartUtc = DateTime.UtcNow,
            LocalOffset = TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow),
            DataFolder = GameSession.DataFolderFor(options),
        });
        GameSession.Setup(host.World, options, paintSprites: false);
        return host;
    }

    public static int Run(LaunchOptions options)
    {
        var host = CreateHost(options);
        bool cancelled = false;
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; cancelled = true; };

        int? limit = options.FrameLimit;
        for (int frame = 0; (limit == null || frame < limit) && !cancelled && !host.World.HasQuit; frame++)
            host.Step(1, FrameTimeFor(host.World.Time.TargetFrameRate));
        host.Quit();
        return Program.ExitOk;
    }

    public static float FrameTimeFor(int targetFrameRate) => targetFrameRate > 0 ? 1f / targetFrameRate : 1f / 60f;
}
