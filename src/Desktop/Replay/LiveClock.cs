using Thessarine.Engine;

namespace Thessarine.Desktop.Replay;

/// <summary>The window's wall clock: a <see cref="FrameWall"/> kept within reach of the real clock, each
/// setting told to the recorder (when there is one) so that a replay reads the same times.</summary>
public sealed class LiveClock
{
    private double _nextOffsetCheck;

    public LiveClock(DateTime realUtc, TimeSpan localOffset)
    {
        Wall = new FrameWall(new ManualClock(realUtc, localOffset));
    }

    public FrameWall Wall { get; }
    public SessionRecorder? Recorder { get; set; }

    /// <summary>Before the frame's input is fed.</summary>
    public void BeforeInput(DateTime realUtc, float dt, double gameNow)
    {
        if (Wall.ShiftFor(realUtc, dt) is long shift) Shift(shift);
        if (gameNow < _nextOffsetCheck) return;
        _nextOffsetCheck = gameNow + 1.0;
        var offset = TimeZoneInfo.Local.GetUtcOffset(realUtc);
        if (offset == Wall.Clock.LocalOffset) return;
        Wall.Clock.LocalOffset = offset;
        Recorder?.LocalOffset(offset);
    }

    /// <summary>On resume the clock jumps over the time the pause took.</summary>
    public void Resumed(DateTime realUtc)
    {
        if (Wall.ShiftFor(realUtc, 0, force: true) is long shift) Shift(shift);
    }

    private void Shift(long ticks)
    {
        Wall.Shift(ticks);
        Recorder?.WallShift(ticks);
    }
}
