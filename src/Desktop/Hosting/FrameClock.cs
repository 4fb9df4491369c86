using System.Diagnostics;

namespace Thessarine.Desktop.Hosting;

/// <summary>Real frame times from a monotonic timer, capped so that a stall (a debugger, a drag of the
/// window) does not become one huge step.</summary>
public sealed class FrameClock
{
    public const float MaxFrameTime = 1f / 3f;

    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private long _last;

    /// <summary>Seconds since the previous call (or since start / <see cref="Reset"/>), at most <see cref="MaxFrameTime"/>.</summary>
    public float Next()
    {
        long now = _watch.ElapsedTicks;
        double seconds = (now - _last) / (double)Stopwatch.Frequency;
        _last = now;
        return Cap(seconds);
    }

    /// <summary>Forgets the time spent since the last frame (after a pause).</summary>
    public void Reset() => _last = _watch.ElapsedTicks;

    public double ElapsedSeconds => _watch.Elapsed.TotalSeconds;

    public static float Cap(double seconds) => (float)Math.Clamp(seconds, 0.0, MaxFrameTime);
}
