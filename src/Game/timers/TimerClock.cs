using Thessarine.Engine;

namespace Thessarine.Timers;

/// <summary>The clocks object timers read. Timers are plain objects with no world of their own, so the
/// frame-tick relay points this at its world's time when it is created.</summary>
public static class TimerClock
{
    public static EngineTime? Source { get; set; }

    /// <summary>Duration of the last frame in seconds; 0 before any world is attached.</summary>
    public static float FrameTime => Source?.FrameTime ?? 0f;

    /// <summary>Fractional seconds of UTC time since 2020-01-01 00:00.</summary>
    public static double WallSeconds2020 => Source?.WallSeconds2020 ?? 0d;
}
