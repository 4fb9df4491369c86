/*
 * Checks how World.Input turns raw device calls into per-frame state. SetPointer, SetKey and
 * SetStick only record a change; the next World.Step publishes it, and the readable properties
 * then stay fixed until the step after. Press and release are edges that last one frame, while
 * held is the state at the end of the recorded changes. The tests therefore follow one pattern:
 * set input, step, read.
 */
using System.Numerics;
using Thessarine.Engine.Input;

namespace Thessarine.Engine.Tests.Input;

public class InputStateTests
{
    /// <summary>
    /// The order is pressed, released, held; the expected tuples below depend on it.
    /// </summary>
    private static (bool pressed, bool released, bool held) Pointer(World w) =>
        (w.Input.PointerPressed, w.Input.PointerReleased, w.Input.PointerHeld);

    [Fact]
    public void PressAndReleaseBetweenTwoFramesAreEachSeenForExactlyOneFrame()
    {
        var w = new World();
        w.Input.SetPointer(new Vector2(10, 20), true);
        w.Input.SetPointer(new Vector2(12, 20), false);
        w.Step(0.02f);
        // Both edges survive although the pointer is already up again, so a quick tap between
        // frames is not lost. Held is false because the last recorded state is up.
        Assert.Equal((true, true, false), Pointer(w));
        // The press position is kept apart from the current one, which has moved on to x = 12.
        Assert.Equal(new Vector2(10, 20), w.Input.PointerPressPosition);
        Assert.Equal(new Vector2(12, 20), w.Input.PointerPosition);
        w.Step(0.02f);
        Assert.Equal((false, false, false), Pointer(w));
    }

    [Fact]
    public void HeldPointerReportsPressOnceThenHeldThenReleaseOnce()
    {
        var w = new World();
        var seen = new List<(bool, bool, bool)>();
        w.Input.SetPointer(new Vector2(5, 5), true);
        w.Step(0.02f); seen.Add(Pointer(w));
        w.Input.SetPointer(new Vector2(9, 5), true); // moving while down is no new press
        w.Step(0.02f); seen.Add(Pointer(w));
        // The change since the previous frame: (9, 5) - (5, 5).
        Assert.Equal(new Vector2(4, 0), w.Input.PointerDelta);
        w.Input.SetPointer(new Vector2(9, 5), false);
        w.Step(0.02f); seen.Add(Pointer(w));
        w.Step(0.02f); seen.Add(Pointer(w));
        // Held is already true in the frame of the press and already false in the frame of the
        // release.
        Assert.Equal(new[] { (true, false, true), (false, false, true), (false, true, false), (false, false, false) }, seen);
    }

    [Fact]
    public void InputSetDuringAFrameIsSeenOnlyFromTheNextFrame()
    {
        var w = new World();
        var o = w.CreateObject("o");
        var probe = o.Add<KeyProbe>();
        w.Step(0.02f);
        w.Input.SetKey(Key.S, true);
        Assert.False(w.Input.KeyHeld(Key.S));
        w.Step(0.02f);
        Assert.Equal((true, true, false), probe.Last);
        // The key is down from the last frame. Up, down, up leaves it up, but a press and a
        // release both happened, so both edges are reported.
        w.Input.SetKey(Key.S, false);
        w.Input.SetKey(Key.S, true);
        w.Input.SetKey(Key.S, false);
        w.Step(0.02f);
        Assert.Equal((false, true, true), probe.Last); // went down and up again between frames
        w.Step(0.02f);
        Assert.Equal((false, false, false), probe.Last);
    }

    /// <summary>
    /// Input within unit length passes unchanged. (1, 1) has length 1.414, so each part becomes
    /// 0.7071, and (-3, 0) shrinks to (-1, 0) with its direction kept.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.25f, 0.5f, 0.25f)]
    [InlineData(1f, 1f, 0.70710677f, 0.70710677f)]
    [InlineData(-3f, 0f, -1f, 0f)]
    public void StickIsLimitedToUnitLength(float x, float y, float ex, float ey)
    {
        var w = new World();
        w.Input.SetStick(new Vector2(x, y));
        w.Step(0.02f);
        Assert.Equal(ex, w.Input.Stick.X, 5);
        Assert.Equal(ey, w.Input.Stick.Y, 5);
    }

    [Fact]
    public void BadArgumentsAreRejected()
    {
        var w = new World();
        // The bad value is refused by the setter itself, without waiting for a Step.
        Assert.Throws<ArgumentOutOfRangeException>(() => w.Input.SetStick(new Vector2(float.NaN, 0)));
        Assert.Throws<ArgumentOutOfRangeException>(() => w.Input.SetKey((Key)9999, true));
    }

    /// <summary>
    /// Reads the keys from inside OnFrame, as game code would. Its tuple order is held, pressed,
    /// released, which differs from that of Pointer above.
    /// </summary>
    private sealed class KeyProbe : Component
    {
        public (bool held, bool pressed, bool released) Last;
        protected internal override void OnFrame() =>
            Last = (World.Input.KeyHeld(Key.S), World.Input.KeyPressed(Key.S), World.Input.KeyReleased(Key.S));
    }
}
