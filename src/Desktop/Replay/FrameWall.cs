using Thessarine.Engine;

namespace Thessarine.Desktop.Replay;

/// <summary>The wall clock the game sees in a recorded or replayed session: it moves with the frame time
/// and is set to the real clock only when the two part by more than <see cref="MaxDrift"/> (a pause, a
/// capped frame). So every reading the game takes follows from the frame times and the few settings a
/// recording keeps, and a replay gives the same readings.</summary>
public sealed class FrameWall
{
    public static readonly TimeSpan MaxDrift = TimeSpan.FromMilliseconds(100);

    private bool _setThisFrame;

    public FrameWall(ManualClock clock) { Clock = clock; }

    public ManualClock Clock { get; }

    /// <summary>Moves the clock by <paramref name="ticks"/> (a recorded setting) instead of this frame's time.</summary>
    public void Shift(long ticks)
    {
        Clock.UtcNow = Clock.UtcNow.AddTicks(ticks);
        _setThisFrame = true;
    }

    /// <summary>The shift that brings the clock to <paramref name="realUtc"/> if it would drift too far
    /// by moving <paramref name="frameSeconds"/>, else null. <paramref name="force"/> always sets it.</summary>
    public long? ShiftFor(DateTime realUtc, double frameSeconds, bool force = false)
    {
        var predicted = Clock.UtcNow.AddTicks(Ticks(frameSeconds));
        var drift = realUtc - predicted;
        if (!force && drift.Duration() <= MaxDrift) return null;
        return (realUtc - Clock.UtcNow).Ticks;
    }

    /// <summary>Just before the world steps: the clock moves by the frame time unless it was set this frame.</summary>
    public void BeforeStep(double frameSeconds)
    {
        if (!_setThisFrame) Clock.Advance(frameSeconds);
        _setThisFrame = false;
    }

    /// <summary>As <see cref="ManualClock.Advance(double)"/> rounds.</summary>
    public static long Ticks(double seconds) => (long)Math.Round(seconds * TimeSpan.TicksPerSecond);
}
