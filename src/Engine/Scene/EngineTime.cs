namespace Thessarine.Engine;

/// <summary>The wall clock: UTC and local time. Injected so that Engine and Game never read the system clock.</summary>
public interface IWallClock
{
    DateTime UtcNow { get; }
    /// <summary>Offset of local time from UTC.</summary>
    TimeSpan LocalOffset { get; }
}

/// <summary>A wall clock that only moves when told to: the headless host advances it with each step.</summary>
public sealed class ManualClock : IWallClock
{
    public ManualClock(DateTime utcStart, TimeSpan? localOffset = null)
    {
        UtcNow = DateTime.SpecifyKind(utcStart, DateTimeKind.Utc);
        LocalOffset = localOffset ?? TimeSpan.Zero;
    }

    public DateTime UtcNow { get; set; }
    public TimeSpan LocalOffset { get; set; }
    public void Advance(double seconds) => UtcNow = UtcNow.AddTicks((long)Math.Round(seconds * TimeSpan.TicksPerSecond));
    public void Advance(TimeSpan span) => UtcNow += span;
}

/// <summary>Frame and game clocks of one world.</summary>
public sealed class EngineTime
{
    public static readonly DateTime Epoch2020 = new(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    internal double _time, _sceneLoadTime;
    private float _fixedStep = 0.02f;

    public EngineTime(IWallClock clock) { Clock = clock; }

    public IWallClock Clock { get; internal set; }
    /// <summary>Duration of the last frame, in seconds (the fixed step while inside a physics step).</summary>
    public float FrameTime { get; internal set; }
    /// <summary>Duration of the last frame even while inside a physics step.</summary>
    public float UnscaledFrameTime { get; internal set; }
    /// <summary>Game clock: sum of frame times since start.</summary>
    public float Now => (float)_time;
    public double NowPrecise => _time;
    public float SinceSceneLoad => (float)(_time - _sceneLoadTime);
    public long FrameCount { get; internal set; }
    public bool InPhysicsStep { get; internal set; }

    /// <summary>Physics step, seconds (default 0.02: 50 steps per second).</summary>
    public float FixedStep
    {
        get => _fixedStep;
        set => _fixedStep = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "The fixed step must be positive.");
    }

    /// <summary>Most physics steps run to catch up in one frame; the rest of a long frame is dropped.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 8;
    /// <summary>Frames per second the host should aim for; 0 or less means as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = 60;
    /// <summary>Cap on the first frame time after the application resumes.</summary>
    public float MaxFrameTimeAfterResume { get; set; } = 1f / 3f;

    public DateTime UtcNow => Clock.UtcNow;
    public DateTime LocalNow => DateTime.SpecifyKind(Clock.UtcNow + Clock.LocalOffset, DateTimeKind.Local);
    /// <summary>Fractional seconds since 2020-01-01 00:00 UTC.</summary>
    public double WallSeconds2020 => (Clock.UtcNow - Epoch2020).TotalSeconds;
    public long UnixSeconds => (long)Math.Floor((Clock.UtcNow - DateTime.UnixEpoch).TotalSeconds);

    internal void MarkSceneLoaded() => _sceneLoadTime = _time;
}
