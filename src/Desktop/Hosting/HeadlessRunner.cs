using Thessarine.Autopilot;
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
        HeadlessHost host;
        try { host = CreateHost(options); }
        catch (StartupFailure e) { return StartupFailure.Report(options, e.Message); }
        bool cancelled = false;
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; cancelled = true; };

        int? limit = options.FrameLimit;
        var bot = options.Autoplay ? new AutopilotDriver(host.World, new AutopilotOptions { Seed = options.Seed }) : null;
        double start = host.World.Time.NowPrecise;
        int frame = 0;
        for (; (limit == null || frame < limit) && !cancelled && !host.World.HasQuit; frame++)
        {
            if (bot != null && (bot.Failed || limit == null && LevelDone(bot))) break;
            bot?.Tick();
            host.Step(1, FrameTimeFor(host.World.Time.TargetFrameRate));
        }
        host.Quit();
        if (bot == null) return Program.ExitOk;
        double seconds = host.World.Time.NowPrecise - start;
        if (bot.Failed)
        {
            Console.Error.WriteLine($"thessarine: autoplay failed after {seconds:0.0} simulated seconds, {frame} frames: {bot.Failure}");
            return Program.ExitFailure;
        }
        Console.Out.WriteLine(LevelDone(bot)
            ? $"autoplay: finished the level and started the next in {seconds:0.0} simulated seconds, {frame} frames"
            : $"autoplay: stopped after {seconds:0.0} simulated seconds, {frame} frames, while trying to {bot.CurrentPlan}");
        if (bot.QuestsCompleted.Count > 0)
            Console.Out.WriteLine("autoplay: quests completed: " + string.Join(", ", bot.QuestsCompleted.Select(q => $"{q.Level} {q.Count}")));
        return Program.ExitOk;
    }

    /// <summary>A finish screen was left by "next level" and the next level's start screen tapped.</summary>
    private static bool LevelDone(AutopilotDriver bot) => bot.FinishScreens >= 1 && bot.Starts > bot.FinishScreens;

    public static float FrameTimeFor(int targetFrameRate) => targetFrameRate > 0 ? 1f / targetFrameRate : 1f / 60f;
}
