/*
 * Carries one replay from file to verdict. Open checks the recording and fills the data folder,
 * CreateWorld and Setup build the game on it, StepFrame runs until Done, and Finish compares the
 * results; they must be called in that order. The world and the frame wall share one manual clock,
 * so time in the replay starts from the recording and not from the machine.
 */
using Thessarine.Desktop.Hosting;
using Thessarine.Desktop.Services;
using Thessarine.Engine;

namespace Thessarine.Desktop.Replay;

/// <summary>The recording cannot be replayed here: the message says why and what to do.</summary>
public sealed class ReplayRefusedException(string message) : Exception(message);

/// <summary>One replay: the recording's files laid into a data folder, a world set up as the recorded
/// command line set it up, its events played frame by frame, and at the end the data folder compared
/// with what the recorded session ended with.</summary>
public sealed class ReplaySession
{
    private readonly ManualClock _clock;
    private readonly LaunchOptions _setup;
    private long _analyticsStart;
    private NotificationStore? _notifications;
    private double _nextNotificationCheck;
    private World? _world;

    private ReplaySession(Recording recording, string path, string dataFolder, LaunchOptions setup)
    {
        Recording = recording;
        RecordingPath = path;
        DataFolder = dataFolder;
        _setup = setup;
        // Both header values are ticks of 100 ns: an offset of 36,000,000,000 is one hour ahead of
        // UTC.
        _clock = new ManualClock(new DateTime(recording.Header.StartUtcTicks, DateTimeKind.Utc), TimeSpan.FromTicks(recording.Header.LocalOffsetTicks));
        Wall = new FrameWall(_clock);
    }

    public Recording Recording { get; }
    public string RecordingPath { get; }
    public string DataFolder { get; }
    public FrameWall Wall { get; }
    public ReplayPlayer? Player { get; private set; }
    /// <summary>
    /// True before Setup too, so a loop on it plays nothing until a player exists.
    /// </summary>
    public bool Done => Player == null || Player.AtEnd || _stopped;
    private bool _stopped;

    /// <summary>Reads the recording and lays its starting files into the data folder.</summary>
    public static ReplaySession Open(LaunchOptions options)
    {
        var path = Path.GetFullPath(options.ReplayPath ?? throw new ArgumentException("no --replay file", nameof(options)));
        Recording recording;
        // Load, command line and level name errors are all turned into ReplayRefusedException, the
        // one type the runner catches from Open.
        try { recording = Recording.Load(path); }
        catch (RecordingException e) { throw new ReplayRefusedException(e.Message); }
        var h = recording.Header;
        if (h.Version != BuildIdentity.Version)
            throw new ReplayRefusedException($"{path} was recorded by Thessarine {h.Version}; this is Thessarine {BuildIdentity.Version}, which may play it differently. Replay it with Thessarine {h.Version}.");
        LaunchOptions recorded;
        try { recorded = CommandLine.Parse(h.Args); }
        catch (CommandLineException e) { throw new ReplayRefusedException($"{path} holds a command line this version does not take ({e.Message})."); }
        string dataFolder;
        if (options.DataDir != null)
        {
            dataFolder = Path.GetFullPath(options.DataDir);
            // Checked before anything is written, so a refusal leaves the given folder as it was.
            // Leftover game files would mix with the recorded ones and spoil both the start and
            // the final comparison.
            var present = DataSnapshot.Read(dataFolder);
            if (present.Count > 0)
                throw new ReplayRefusedException($"--data-dir {dataFolder} already holds game files ({string.Join(", ", present.Select(f => f.Name))}); a replay starts from the recording's own. Give an empty folder, or leave out --data-dir for a fresh temporary one.");
        }
        else dataFolder = Directory.CreateTempSubdirectory("thessarine-replay").FullName;
        Directory.CreateDirectory(dataFolder);
        foreach (var (name, bytes) in recording.StartFiles) File.WriteAllBytes(Path.Combine(dataFolder, name), bytes);

        int? level = recorded.Level;
        // A level name takes precedence over a recorded number and is resolved here, which is why
        // LevelName can be null below.
        try { if (recorded.LevelName is { } levelName) level = LevelStart.Resolve(levelName); }
        catch (CommandLineException e) { throw new ReplayRefusedException($"{path}: {e.Message}"); }
        // Keeps the recorded options except those that would disturb a replay: input comes from
        // the recording, so autoplay is off, and no new recording is made. Only Headless and the
        // data folder follow the present command line.
        var setup = recorded with
        {
            Level = level, LevelName = null, DataDir = dataFolder, Autoplay = false, Frames = null, ScreenshotPath = null,
            RecordPath = null, NoRecord = true, ReplayPath = null, Headless = options.Headless,
        };
        return new ReplaySession(recording, path, dataFolder, setup);
    }

    public World CreateWorld() => _world = new World(new WorldOptions { Clock = _clock, Seed = Recording.Header.Seed });

    public SessionParts Setup(World world, bool paintSprites)
    {
        // Measured before the game is set up, so that events appended during set-up count as the
        // replayed session's own when Finish compares.
        _analyticsStart = DataSnapshot.AnalyticsLength(DataFolder);
        var parts = GameSession.Setup(world, _setup, paintSprites);
        _notifications = parts.Notifications;
        // The check time is a field passed by reference, so it carries over from one step to the
        // next.
        Player = new ReplayPlayer(Recording, world, Wall)
        {
            AfterStep = () => DueNotifications.Take(world, _notifications, ref _nextNotificationCheck),
        };
        return parts;
    }

    public void StepFrame()
    {
        // A step that returns false latches the stop, ending the caller's loop even if the player
        // is not at its end.
        if (Player == null || !Player.StepFrame()) _stopped = true;
    }

    /// <summary>Ends the replayed session and says whether it ended as the recorded one did; the exit code.</summary>
    public int Finish(World world)
    {
        // Quitting and flushing come before the comparison, which reads the data folder: saves
        // still waiting to be written would show up as differences.
        if (!world.HasQuit) world.Quit();
        Data.DataManager.FlushSaves();
        long frames = Player?.Frames ?? 0;
        double seconds = world.Time.NowPrecise;
        long bytes = new FileInfo(RecordingPath).Length;
        Console.Out.WriteLine($"replay: {RecordingPath}: {frames} frames played into {DataFolder}");
        // Guards the division when no time was played. For example, 61,440 bytes over 120 s is 60
        // KB in 2 minutes, printed as 30.0 KB per minute.
        if (seconds > 0)
            Console.Out.WriteLine(FormattableString.Invariant($"replay: {seconds:0.0} s of play in {bytes} bytes, {bytes / 1024.0 / (seconds / 60):0.0} KB per minute"));
        // A cut-off recording gives the failure code even when all its frames played, because its
        // end state was not recorded.
        if (!Recording.Complete)
        {
            Console.Out.WriteLine($"replay: the recording stops after frame {Recording.WholeFrames}: {Recording.StopReason}. It was replayed that far; there is no end to compare with.");
            return Program.ExitFailure;
        }
        // Also taken when there is no player. Without the recorded quit the files reflect a
        // session only partly played, so comparing them would report false differences.
        if (Player is not { Quit: true })
        {
            Console.Out.WriteLine($"replay: stopped at frame {frames} of {Recording.WholeFrames} before the recorded session ended; nothing compared.");
            return Program.ExitFailure;
        }
        var differences = ReplayComparison.Compare(Recording, DataFolder, _analyticsStart);
        if (differences.Count == 0)
        {
            Console.Out.WriteLine("replay: MATCH: the progress and settings files and the analytics are the ones the recorded session ended with.");
            return Program.ExitOk;
        }
        Console.Out.WriteLine("replay: DIFFERENT from the recorded session:");
        foreach (var d in differences) Console.Out.WriteLine($"  {d}");
        return Program.ExitFailure;
    }
}
