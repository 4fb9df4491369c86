/*
 * Checks how pointer input becomes an ordered series of reports: down, then click, hold or drag,
 * then the report for the release. Most tests move the pointer through a PlayerWorld one frame at
 * a time and compare the recorded touch messages as a whole sequence. The others cover the input
 * modes, a disabled camera, the angle rule for joystick directions, and the swipe element, which
 * takes its input from the canvas.
 */
using System.Numerics;
using Thessarine.Engine;
using Thessarine.Engine.UI;
using Thessarine.Framework;
using Thessarine.Player;
using static Thessarine.Framework.PlayerInputType;

namespace Thessarine.Game.Tests.Player;

public class PointerClassificationTests
{
    private static readonly Vector2 At = new(500, 400); // away from the joystick

    /// <summary>
    /// Joystick reports land in the same list, so they are filtered out by source before the order
    /// is compared.
    /// </summary>
    private static List<PlayerInputType> Touch(PlayerWorld w) =>
        w.PlayerInputs.Where(m => m.CurrentInput == InputManager.InputType.Touch).Select(m => m.InputType).ToList();

    /// <summary>Press at <see cref="At"/>, then each step moves the pointer by an offset and runs one
    /// frame (dt 0.05), then release at the last position.</summary>
    private static PlayerWorld Press(params Vector2[] steps)
    {
        // The world is returned running and the caller must dispose it. The threshold is set
        // before the press, so the whole gesture is judged by 10.
        var w = new PlayerWorld();
        w.Input.InputTreshold = 10f;
        w.Pointer(At, true); w.Frame(0.05f);
        var p = At;
        // Offsets count from the press point, not from the previous step, so (0, 30) then (0, 2)
        // moves the pointer back down.
        foreach (var s in steps) { p = At + s; w.Pointer(p, true); w.Frame(0.05f); }
        w.Pointer(p, false); w.Frame(0.05f);
        return w;
    }

    [Fact]
    public void AShortStillPressIsDownThenClickWithTheStartRay()
    {
        using var w = Press(new Vector2(10, 0)); // exactly the threshold: still a click
        Assert.Equal(new[] { DOWN, CLICK }, Touch(w));
        var expected = w.Camera.ScreenPointToRay(At);
        Assert.All(w.PlayerInputs, m => Assert.Equal(expected, m.StartViewRay));
    }

    /// <summary>
    /// Both borders belong to the vertical directions: 60 to 120 is up and −120 to −60 is down. One
    /// degree outside, at 59 or 121, the drag is already sideways.
    /// </summary>
    public static TheoryData<float, PlayerInputType> DragAngles => new()
    {
        { 0, DRAG_RIGHT }, { 59, DRAG_RIGHT }, { 60, DRAG_UP }, { 90, DRAG_UP }, { 120, DRAG_UP }, { 121, DRAG_LEFT },
        { 180, DRAG_LEFT }, { -60, DRAG_DOWN }, { -59, DRAG_RIGHT }, { -120, DRAG_DOWN }, { -121, DRAG_LEFT },
    };

    [Theory]
    [MemberData(nameof(DragAngles))]
    public void DragsBeyondTheThresholdAreClassifiedByAngleWithSixtyDegreesCountingAsVertical(float degrees, PlayerInputType expected)
    {
        float r = degrees * MathF.PI / 180f;
        // A length of 40 is well beyond the threshold of 10, so only the angle decides. At 60° the
        // offset is about (20, 34.6).
        var offset = new Vector2(MathF.Cos(r), MathF.Sin(r)) * 40f;
        using var w = Press(offset);
        // Once a press has become a drag, its release reports NONE and not CLICK.
        Assert.Equal(new[] { DOWN, expected, NONE }, Touch(w));
        var drag = w.PlayerInputs[1];
        Assert.Equal(40f, drag.DragLength, 3);
        Assert.Equal(w.Camera.ScreenPointToRay(At + offset), drag.DragViewRay);
        Assert.Equal(drag.DragViewRay, w.PlayerInputs[2].StartViewRay); // the release carries the drag ray
    }

    [Fact]
    public void ADragIsReportedEveryFrameOnceStartedEvenBackInsideTheThreshold()
    {
        // The second step is only 2 from the press point, yet still reported, and as up although
        // the pointer moved down: direction is taken from the press point. The third, at (−3, 0),
        // is left for the same reason.
        using var w = Press(new Vector2(0, 30), new Vector2(0, 2), new Vector2(-3, 0));
        Assert.Equal(new[] { DOWN, DRAG_UP, DRAG_UP, DRAG_LEFT, NONE }, Touch(w));
    }

    [Fact]
    public void AHoldFollowsEveryFrameOnceHoldTimeIsReachedAndDragsComeFirstBeyondTheThreshold()
    {
        // dt 0.05, HoldTime 0.2: the press frame and three more count up to 0.2, the fifth frame holds.
        using var w = Press(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(30, 0));
        // Three still frames after the press report nothing, the next two hold. Moving 30 to the
        // right brings a drag report, but a hold still follows it before the release gives NONE.
        Assert.Equal(new[] { DOWN, HOLD, HOLD, DRAG_RIGHT, HOLD, NONE }, Touch(w));
    }

    [Fact]
    public void JoystickModeIgnoresThePointerAndTouchModeIgnoresTheJoystick()
    {
        using (var w = new PlayerWorld(InputManager.InputType.Joystick))
        {
            w.Pointer(At, true); w.Frame(); w.Pointer(At, false); w.Frame();
            Assert.Empty(Touch(w));
        }
        using (var w = new PlayerWorld(InputManager.InputType.Touch))
        {
            w.Stick(new Vector2(0, 1)); w.Frames(2);
            // The joystick itself still reports its deflection; it is the input manager that must
            // not pass it on in touch mode.
            Assert.NotEmpty(w.JoystickReports);
            Assert.DoesNotContain(w.PlayerInputs, m => m.CurrentInput == InputManager.InputType.Joystick);
        }
    }

    [Fact]
    public void BothModeSkipsPointerFramesWithoutAMainCamera()
    {
        using var w = new PlayerWorld();
        // Without an enabled main camera there is no view ray to report, so neither the press nor
        // the release may produce a message.
        w.Camera.Enabled = false;
        w.Pointer(At, true); w.Frame(); w.Pointer(At, false); w.Frame();
        Assert.Empty(Touch(w));
    }

    [Theory]
    [InlineData(0.5f, 0.8660254f, DRAG_UP)]     // exactly 60°
    [InlineData(-0.5f, -0.8660254f, DRAG_DOWN)]  // exactly −120°
    [InlineData(0.5150381f, 0.8571673f, DRAG_RIGHT)] // 59°
    [InlineData(-1f, 0f, DRAG_LEFT)]
    public void JoystickDirectionsUseTheSameBoundary(float x, float y, PlayerInputType expected)
    {
        // The direction is calculated by a direct call, without frames. The inputs are unit
        // vectors rounded to float, so (0.5, 0.8660254) also checks that rounding does not push
        // 60° to the sideways side.
        using var w = new PlayerWorld();
        Assert.Equal(expected, w.Input.CalcDirectionNormalized(new Vector3(x, y, 0), true));
    }

    [Fact]
    public void SwipeElementReportsADragEndingOnItAndAClickThatWentDownOnIt()
    {
        using var w = new PlayerWorld();
        var o = w.World.CreateObject("Swipe", w.Canvas.Transform);
        var rect = o.Add<RectLayout>();
        // Centred on the canvas, the rect covers 300 to 500 across and 200 to 400 up. A drag
        // ending at x = 460 is therefore still on it, while (700, 50) is outside.
        rect.SizeDelta = new Vector2(200, 200);
        o.Add<Image>();
        var swipe = o.Add<OnSwipe>();
        int swiped = 0;
        swipe.OnSwiped += () => swiped++;
        var centre = new Vector2(400, 300);

        // A press and release on the same spot counts as one swipe.
        w.Pointer(centre, true); w.Frame(); w.Pointer(centre, false); w.Frame();
        Assert.Equal(1, swiped);
        w.Pointer(centre, true); w.Frame();
        w.Pointer(centre + new Vector2(40, 0), true); w.Frame();
        w.Pointer(centre + new Vector2(60, 0), true); w.Frame();
        Assert.Equal(1, swiped); // drag steps do nothing
        // Only the release raises the event, taking the count from 1 to 2.
        w.Pointer(centre + new Vector2(60, 0), false); w.Frame();
        Assert.Equal(2, swiped);
        w.Pointer(new Vector2(700, 50), true); w.Frame(); w.Pointer(new Vector2(700, 50), false); w.Frame();
        Assert.Equal(2, swiped);
    }
}
