using Thessarine.Autopilot;
using Thessarine.Desktop.Replay;
using Thessarine.Engine.Hosting;

namespace Thessarine.Desktop.Hosting;

/// <summary>The game loop without a window: a manual clock advanced by one target frame per step.
/// Nothing here may reach the rendering library, so no native code is loaded.</summary>
public static class HeadlessRunner
{
    /// <summary>A host with the world set up as the command line asks, before its first frame.</summary>
    public static HeadlessHost CreateHost(LaunchOptions options) => CreateHost(options, [], out _);

    /// <summary>As <see cref="CreateHost(LaunchOptions)"/>; with --record the recording starts before the game reads its data.</summary>
    public static HeadlessHost CreateHost(LaunchOptions options, IReadOnlyList<string> args, out LiveRecording? recording)
    {
        var host = new HeadlessHost(new HeadlessHostOptions
        {
            Seed = options.Seed,
            StartUtc = DateTime.UtcNow,
            LocalOffset = TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow),
            DataFolder = GameSession.DataFolderFor(options),
        });
        var dataFolder = GameSession.DataFolderFor(options);
        recording = LiveRecording.PathFor(options, dataFolder, window: false, DateTime.UtcNow) is { } path
            ? LiveRecording.Begin(path, host.World, dataFolder, args, options.Seed, "headless")
            : null;
        try { GameSession.Setup(host.World, options, paintSprites: false); }
        catch { recording?.Dispose(); throw; }
        return host;
    }

    public static int Run(LaunchOptions options, IReadOnlyList<string>? args = null)
    {
        HeadlessHost host;
        LiveRecording? recording;
        try { host = CreateHost(options, args ?? [], out recording); }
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
            float dt = FrameTimeFor(host.World.Time.TargetFrameRate);
            recording?.Recorder.Frame(dt);
            host.Step(1, dt);
        }
        recording?.Recorder.Quit();
        host.Quit();
        Data.DataManager.FlushSaves();
        recording?.Finish();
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
