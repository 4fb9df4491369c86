using Thessarine.Desktop.Hosting;
using Thessarine.Engine;

namespace Thessarine.Desktop.Replay;

/// <summary>A host's recording of its session: where it goes, what it starts from and ends with.</summary>
public sealed class LiveRecording : IDisposable
{
    private readonly World _world;
    private readonly string _dataFolder;
    private readonly long _analyticsStart;

    private LiveRecording(World world, string dataFolder, SessionRecorder recorder, long analyticsStart)
    {
        _world = world;
        _dataFolder = dataFolder;
        Recorder = recorder;
        _analyticsStart = analyticsStart;
    }

    public SessionRecorder Recorder { get; }
    public string Path => Recorder.Path;

    /// <summary>The recording this launch should write: --record's file, else (in the window, unless
    /// --no-record) a new one in the data folder's replays/; null for none.</summary>
    public static string? PathFor(LaunchOptions options, string dataFolder, bool window, DateTime utcNow)
    {
        if (options.RecordPath != null) return System.IO.Path.GetFullPath(options.RecordPath);
        if (!window || options.NoRecord || !options.Game) return null;
        return ReplayFolder.NewRecording(dataFolder, utcNow);
    }

    /// <summary>Starts recording before the game reads its data folder; every input report the world
    /// gets from then on is kept. Null (and a warning) when the file cannot be written.</summary>
    public static LiveRecording? Begin(string path, World world, string dataFolder, IReadOnlyList<string> args, int seed, string host)
    {
        var clock = world.Time.Clock;
        long analyticsStart = DataSnapshot.AnalyticsLength(dataFolder);
        var header = new RecordingHeader
        {
            Version = BuildIdentity.Version,
            Seed = seed,
            Args = args.ToArray(),
            StartUtcTicks = clock.UtcNow.Ticks,
            LocalOffsetTicks = clock.LocalOffset.Ticks,
            Host = host,
            AnalyticsStart = analyticsStart,
        };
        SessionRecorder recorder;
        try { recorder = SessionRecorder.Start(path, header, DataSnapshot.Read(dataFolder), world); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Warning($"This session is not recorded: {path} cannot be written ({e.Message}). Give --record a writable file, or --no-record.");
            return null;
        }
        var contentRoot = world.Resources.ContentRoot;
        recorder.ContentHashWhenDone(Task.Run(() => BuildIdentity.ContentHash(contentRoot)));
        var live = new LiveRecording(world, dataFolder, recorder, analyticsStart);
        world.Input.Tap = recorder;
        world.Log.Info($"This session is recorded in {path} (replay it with --replay).");
        s_current = live;
        return live;
    }

    // ---- the one recording of this process, for the fault handler ------------------------------

    private static LiveRecording? s_current;

    static LiveRecording()
    {
        AppDomain.CurrentDomain.UnhandledException += (_, _) =>
        {
            if (s_current is not { } live) return;
            live.Recorder.Flush();
            Console.Error.WriteLine($"thessarine: an unhandled fault ended the game. This play session is recorded in {live.Path}; replay it with: Thessarine --replay {live.Path} --headless");
        };
    }

    /// <summary>After the world quit: the files and analytics the session ended with close the recording.</summary>
    public void Finish()
    {
        Recorder.Finish(DataSnapshot.Read(_dataFolder), DataSnapshot.AnalyticsSince(_dataFolder, _analyticsStart));
        if (Recorder.Failure is { } why) _world.Log.Warning($"The recording {Path} stops early: it could not be written on ({why}).");
        if (_world.Input.Tap == Recorder) _world.Input.Tap = null;
        if (s_current == this) s_current = null;
    }

    public void Dispose()
    {
        Recorder.Dispose();
        if (s_current == this) s_current = null;
    }
}
