using System.Reflection;
using Thessarine.Engine.Storage;

namespace Thessarine.Engine.Hosting;

public sealed class HeadlessHostOptions
{
    public int Seed { get; init; } = 1;
    /// <summary>Wall-clock start (UTC).</summary>
    public DateTime StartUtc { get; init; } = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
    public TimeSpan LocalOffset { get; init; } = TimeSpan.Zero;
    public ILogSink? LogSink { get; init; }
    /// <summary>Persistent data folder; null keeps the world's default (XDG) folder.</summary>
    public string? DataFolder { get; init; }
    /// <summary>Content root (the folder holding templates/ …); null finds it from the program's folder.</summary>
    public string? ContentRoot { get; init; }
    public float DefaultFrameTime { get; init; } = 1f / 60f;
    /// <summary>Assemblies whose component types templates may name (the engine's own is always there).</summary>
    public IReadOnlyList<Assembly> ComponentAssemblies { get; init; } = Array.Empty<Assembly>();
}

/// <summary>The run condition did not hold within the frame cap.</summary>
public sealed class HeadlessTimeoutException : Exception
{
    public HeadlessTimeoutException(string message) : base(message) { }
}

/// <summary>
/// Drives a <see cref="World"/> with no window and no native library: a manual wall clock that moves
/// with game time, so tests, the autopilot and benchmarks are deterministic.
/// </summary>
public sealed class HeadlessHost
{
    private readonly float _defaultFrameTime;

    public HeadlessHost(HeadlessHostOptions? options = null)
    {
        options ??= new HeadlessHostOptions();
        if (options.DefaultFrameTime <= 0f) throw new ArgumentOutOfRangeException(nameof(options), "DefaultFrameTime must be positive.");
        _defaultFrameTime = options.DefaultFrameTime;
        Clock = new ManualClock(options.StartUtc, options.LocalOffset);
        World = new World(new WorldOptions { Clock = Clock, Seed = options.Seed, LogSink = options.LogSink });
        if (options.DataFolder != null) World.Storage = new FileStore(options.DataFolder);
        if (options.ContentRoot != null) World.Resources.ContentRoot = options.ContentRoot;
        foreach (var a in options.ComponentAssemblies) World.Resources.RegisterComponentAssembly(a);
    }

    public World World { get; }
    public ManualClock Clock { get; }
    /// <summary>Frames run by the last <see cref="RunUntil"/> call.</summary>
    public int LastRunFrames { get; private set; }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="frameTime"/> seconds (default: the host's frame time).</summary>
    public void Step(int frames = 1, float? frameTime = null)
    {
        if (frames < 0) throw new ArgumentOutOfRangeException(nameof(frames), "Frame count cannot be negative.");
        float dt = CheckFrameTime(frameTime);
        for (int i = 0; i < frames; i++) StepOnce(dt);
    }

    /// <summary>Steps until <paramref name="condition"/> holds, checking before the first frame and
    /// after each one. Returns false when <paramref name="maxFrames"/> frames ran without it.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames, float? frameTime = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        if (maxFrames < 0) throw new ArgumentOutOfRangeException(nameof(maxFrames), "The frame cap cannot be negative.");
        float dt = CheckFrameTime(frameTime);
        LastRunFrames = 0;
        if (condition()) return true;
        while (LastRunFrames < maxFrames)
        {
            StepOnce(dt);
            LastRunFrames++;
            if (condition()) return true;
        }
        return false;
    }

    /// <summary>As <see cref="RunUntil"/>, but hitting the cap throws an exception naming
    /// <paramref name="what"/>, the frames run and the game time reached.</summary>
    public void RunUntilOrThrow(Func<bool> condition, int maxFrames, string what, float? frameTime = null)
    {
        if (RunUntil(condition, maxFrames, frameTime)) return;
        throw new HeadlessTimeoutException(
            $"'{what}' did not happen within {maxFrames} frames (game time {World.Time.NowPrecise:0.###} s, frame {World.Time.FrameCount}). " +
            "Raise the frame cap if the wait is legitimate, or look at the log for what stalled.");
    }

    public void Pause() => World.SetApplicationPaused(true);
    public void Resume() => World.SetApplicationPaused(false);
    public void Quit() => World.Quit();

    private void StepOnce(float dt)
    {
        Clock.Advance(dt);
        World.Step(dt);
    }

    private float CheckFrameTime(float? frameTime)
    {
        float dt = frameTime ?? _defaultFrameTime;
        if (!(dt > 0f) || float.IsInfinity(dt))
            throw new ArgumentOutOfRangeException(nameof(frameTime), $"Frame time must be a positive number of seconds, got {dt}.");
        return dt;
    }
}
