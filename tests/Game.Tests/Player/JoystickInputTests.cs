/*
 * Drives the on-screen joystick and the character it moves inside a PlayerWorld, which feeds in
 * pointer presses or a device stick and steps frames. A test sets an input, runs frames, then
 * reads the joystick's state, the reports PlayerWorld has collected, or the character's position.
 * Joystick reports (Start, Move, End) are turned into player inputs (DOWN, a drag, NONE), and the
 * tests check both sequences. Input is polled per frame, so a changed stick or pointer has no
 * effect until the next Frame call. Walking also needs GrantControl, which the tests call after a
 * first frame.
 */
using System.Numerics;
using Thessarine.Engine;
using Thessarine.Engine.UI;
using Thessarine.Flow;
using Thessarine.Framework;
using Thessarine.Player;

namespace Thessarine.Game.Tests.Player;

public class JoystickInputTests
{
    /// <summary>
    /// A camera pitched 40 and yawed 45 degrees, flattened to the ground, gives forward of about
    /// (0.71, 0, 0.71) and right of about (0.71, 0, -0.71). The expected walk is built from these
    /// two vectors, so they must match the yaw of the camera the character moves by.
    /// </summary>
    private static readonly Vector3 CameraForward = Flat(Maths.Rotate(Maths.Euler(40, 45, 0), Vector3.UnitZ));
    private static readonly Vector3 CameraRight = Flat(Maths.Rotate(Maths.Euler(40, 45, 0), Vector3.UnitX));

    /// <summary>
    /// Dropping Y shortens a pitched vector, so it is normalised again; without that the 40 degree
    /// pitch would scale the expected distance. A vertical vector has no flat direction and would
    /// give NaN.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0, v.Z));

    /// <summary>
    /// The deflections all have length 1 (0.6 and 0.8 included), so the character walks at full
    /// speed in every row and one distance formula serves them all.
    /// </summary>
    public static TheoryData<string, float, float> Deflections => new()
    {
        { "mouse", 0, 1 }, { "mouse", 1, 0 }, { "mouse", -0.6f, -0.8f },
        { "keys", 0, 1 }, { "keys", 1, 0 }, { "keys", -0.6f, -0.8f },
    };

    /// <summary>
    /// Both sources must end in the same input and the same walk. Ten frames at 5 units per second
    /// and 0.02 s a frame cover 1 unit; for (-0.6, -0.8) that is about (-0.99, 0, 0.14).
    /// </summary>
    [Theory]
    [MemberData(nameof(Deflections))]
    public void StickDirectionsMoveTheCharacterRelativeToTheCameraYaw(string source, float x, float y)
    {
        using var w = new PlayerWorld();
        var (player, move) = w.MovingCharacter(new Vector3(3, 0, 4));
        w.Frame();
        PlayerWorld.GrantControl(true);
        var start = player.Transform.Position;

        if (source == "mouse")
        {
            // The press lands on the centre and gets its own frame, so it adds no movement before
            // the ten measured frames.
            w.Pointer(PlayerWorld.StickCentre, true); w.Frame();
            // The pointer goes to 1.5 times the radius, past the edge of the stick, so the input
            // assertions also show that deflection is clamped to length 1 with its direction kept.
            w.Pointer(PlayerWorld.StickCentre + new Vector2(x, y) * PlayerWorld.StickRadius * 1.5f, true);
        }
        else w.Stick(new Vector2(x, y));
        w.Frames(10);

        Assert.Equal(new Vector2(x, y).X, w.Joystick.input.X, 3);
        Assert.Equal(new Vector2(x, y).Y, w.Joystick.input.Y, 3);
        var moved = player.Transform.Position - start;
        var expected = (CameraRight * x + CameraForward * y) * 5f * PlayerWorld.Dt * 10;
        Assert.True(Vector3.Distance(expected, moved) < 1e-3f, $"moved {moved}, expected {expected}");
        // The character must also face the way it walked, not just arrive at the right spot.
        Assert.True(Vector3.Distance(Vector3.Normalize(expected), player.Transform.Forward) < 1e-3f);
    }

    /// <summary>
    /// The frame that first sees a deflected device stick yields both Start and Move, so three held
    /// frames make one Start and three Moves, and the frame at rest adds End. The player inputs
    /// mirror this one for one: DOWN, three DRAG_RIGHT, NONE.
    /// </summary>
    [Fact]
    public void DeviceStickGoesThroughTheSameReportsAsAPress()
    {
        using var w = new PlayerWorld();
        w.Stick(new Vector2(0.5f, 0)); w.Frames(3);
        w.Stick(Vector2.Zero); w.Frame();
        Assert.Equal(new[] { JoystickInputType.Start, JoystickInputType.Move, JoystickInputType.Move, JoystickInputType.Move, JoystickInputType.End },
            w.JoystickReports.Select(r => r.Type));
        Assert.All(w.JoystickReports.Where(r => r.Type == JoystickInputType.Move), r => Assert.Equal(new Vector2(0.5f, 0), r.Direction));
        Assert.Equal(new[] { PlayerInputType.DOWN, PlayerInputType.DRAG_RIGHT, PlayerInputType.DRAG_RIGHT, PlayerInputType.DRAG_RIGHT, PlayerInputType.NONE },
            w.PlayerInputs.Where(m => m.CurrentInput == InputManager.InputType.Joystick).Select(m => m.InputType));
    }

    /// <summary>Releases the stick from inside the first joystick-sourced drag it hears.</summary>
    private sealed class ReleaseOnDrag : IPlayerInput
    {
        /// <summary>
        /// Set before the release is emitted, because that emission delivers further reports while
        /// this handler is still running; a later drag then finds the flag set and returns.
        /// </summary>
        private bool _done;
        public void I_PlayerInput(object? data)
        {
            if (_done || data is not PlayerInput_Message { CurrentInput: InputManager.InputType.Joystick, InputType: PlayerInputType.DRAG_RIGHT }) return;
            _done = true;
            TOLVEK.Emit(TOLVEK.Events.ReleaseJoystick, null);
        }
    }

    /// <summary>What handlers registered after the releaser are handed, read as they are handed it.</summary>
    private sealed class LateObserver : IPlayerInput, IJoystickInput
    {
        /// <summary>
        /// Messages are stored as text at the moment of delivery. Keeping the message objects
        /// instead would show their state at the end of the test, and would hide a report
        /// overwritten while still being delivered.
        /// </summary>
        public readonly List<string> Seen = new();
        public void I_PlayerInput(object? data) { if (data is PlayerInput_Message m) Seen.Add($"{m.CurrentInput} {m.InputType} {m.Direction}"); }
        public void I_JoystickInput(object? data) { if (data is JoystickInput_Message m) Seen.Add($"stick {m.Type} {m.Direction}"); }
    }

    [Fact]
    public void AReportSentFromInsideAnothersDeliveryLeavesTheOuterOneIntactForItsLaterHandlers()
    {
        using var w = new PlayerWorld(InputManager.InputType.Joystick);
        // Registration order matters here: the releaser comes before the observer, so the nested
        // release runs to its end before the observer hears the drag that caused it.
        TOLVEK.AddAllInterfaceListeners(new ReleaseOnDrag());
        var late = new LateObserver();
        TOLVEK.AddAllInterfaceListeners(late);

        w.Stick(new Vector2(0.5f, 0)); w.Frame();

        var right = new Vector2(0.5f, 0);
        // Each report is turned into its input before the late handler hears it; the release's End and
        // NONE are delivered inside the Move and its drag, and the outer two still read as they were
        // sent when the late handler's turn comes.
        Assert.Equal(new[]
        {
            $"Joystick DOWN {Vector2.Zero}", $"stick Start {Vector2.Zero}",
            $"Joystick NONE {Vector2.Zero}", $"stick End {Vector2.Zero}",
            $"Joystick DRAG_RIGHT {right}", $"stick Move {right}",
        }, late.Seen);
    }

    /// <summary>
    /// While the device stick holds the joystick, a press 50 to the right leaves the input at (0,
    /// 1). After the forced release the stick is still pushed for three frames yet nothing
    /// restarts; one frame at rest re-arms it, and the next push gives the second Start.
    /// </summary>
    [Fact]
    public void AForcedReleaseHoldsUntilTheDeviceStickRestsAndAPressElsewhereIsIgnoredMeanwhile()
    {
        using var w = new PlayerWorld();
        w.Stick(new Vector2(0, 1)); w.Frame();
        w.Pointer(PlayerWorld.StickCentre + new Vector2(50, 0), true); w.Frame(); // the stick holds the joystick
        Assert.Equal(new Vector2(0, 1), w.Joystick.input);
        // The pointer is let go before the release is emitted, so the held device stick is the
        // sole input that could restart the joystick.
        w.Pointer(PlayerWorld.StickCentre, false); w.Frame();
        TOLVEK.Emit(TOLVEK.Events.ReleaseJoystick, null);
        w.Frames(3);
        Assert.False(w.Joystick.IsActive);
        w.Stick(Vector2.Zero); w.Frame();
        w.Stick(new Vector2(0, 1)); w.Frame();
        Assert.True(w.Joystick.IsActive);
        Assert.Equal(new[] { JoystickInputType.Start, JoystickInputType.End, JoystickInputType.Start },
            w.JoystickReports.Where(r => r.Type != JoystickInputType.Move).Select(r => r.Type));
    }

    /// <summary>
    /// A press 20 off centre stays inside the 0.3 dead zone, so the reports carry zero and no drag
    /// input is made from them. The press still counts as a press: Start and DOWN open it, End and
    /// NONE close it.
    /// </summary>
    [Fact]
    public void AStickInsideTheDeadZoneStartsReportsZeroAndEndsWithoutDirections()
    {
        using var w = new PlayerWorld();
        // Must be assigned before the first frame, since the sign is dropped when the joystick
        // starts.
        w.Joystick.deadZone = -0.3f; // made absolute at start
        w.Frame();
        w.Pointer(PlayerWorld.StickCentre, true); w.Frame();
        w.Pointer(PlayerWorld.StickCentre + new Vector2(20, 0), true); w.Frames(2);
        w.Pointer(PlayerWorld.StickCentre + new Vector2(20, 0), false); w.Frame();

        Assert.Equal(0.3f, w.Joystick.deadZone);
        Assert.Equal(JoystickInputType.Start, w.JoystickReports[0].Type);
        Assert.Equal(JoystickInputType.End, w.JoystickReports[^1].Type);
        Assert.All(w.JoystickReports, r => Assert.Equal(Vector2.Zero, r.Direction));
        Assert.Equal(new[] { PlayerInputType.DOWN, PlayerInputType.NONE },
            w.PlayerInputs.Where(m => m.CurrentInput == InputManager.InputType.Joystick).Select(m => m.InputType));
        Assert.Equal(Vector2.Zero, w.Joystick.handle!.AnchoredPosition);
    }

    /// <summary>
    /// An offset of (60, 80) reads as (0.6, 0.8), and a single-axis setting zeroes the other
    /// component. The 0.5 handle range scales the drawn handle and leaves the input alone: for
    /// Both, the handle sits at 0.3 and 0.4 of the radius.
    /// </summary>
    [Theory]
    [InlineData(AxisOptions.Horizontal, 0.6f, 0f)]
    [InlineData(AxisOptions.Vertical, 0f, 0.8f)]
    [InlineData(AxisOptions.Both, 0.6f, 0.8f)]
    public void AxisOptionsKeepOneComponentAndTheHandleFollowsTheRange(AxisOptions axis, float x, float y)
    {
        using var w = new PlayerWorld();
        w.Joystick.axisOptions = axis;
        w.Joystick.handleRange = 0.5f;
        w.Frame();
        w.Pointer(PlayerWorld.StickCentre, true); w.Frame();
        w.Pointer(PlayerWorld.StickCentre + new Vector2(60, 80), true); w.Frame();
        Assert.Equal(x, w.Joystick.input.X, 4);
        Assert.Equal(y, w.Joystick.input.Y, 4);
        var handle = w.Joystick.handle!.AnchoredPosition;
        Assert.Equal(x * PlayerWorld.StickRadius * 0.5f, handle.X, 3);
        Assert.Equal(y * PlayerWorld.StickRadius * 0.5f, handle.Y, 3);
    }

    /// <summary>
    /// No frame runs between the emitted click and the assertions, so they see exactly what the
    /// handler left behind: input cleared, handle still deflected, joystick still active.
    /// </summary>
    [Fact]
    public void TapsElsewhereZeroTheDeflectionWithoutMovingTheHandle()
    {
        using var w = new PlayerWorld();
        w.Pointer(PlayerWorld.StickCentre, true); w.Frame();
        w.Pointer(PlayerWorld.StickCentre + new Vector2(100, 0), true); w.Frame();
        var handle = w.Joystick.handle!.AnchoredPosition;
        TOLVEK.Emit(TOLVEK.Events.PlayerInput, new PlayerInput_Message(PlayerInputType.CLICK, default(Ray), InputManager.InputType.Touch));
        Assert.Equal(Vector2.Zero, w.Joystick.input);
        Assert.Equal(handle, w.Joystick.handle!.AnchoredPosition);
        Assert.True(w.Joystick.IsActive);
    }

    /// <summary>
    /// Taking the joystick out of the canvas hierarchy leaves it unable to work out a deflection.
    /// It must log the error and still send a complete Start, Move, Move, End sequence with zero
    /// directions, so that listeners are not left with an open press.
    /// </summary>
    [Fact]
    public void WithoutACanvasTheJoystickLogsAndReportsNoDeflection()
    {
        using var w = new PlayerWorld();
        w.Joystick.Transform.SetParent(null, true);
        w.Stick(new Vector2(1, 0)); w.Frames(2);
        w.Stick(Vector2.Zero); w.Frame();
        Assert.Contains(w.Save.Log.Lines, l => l.Message.Contains(Joystick.NoCanvasError));
        Assert.Equal(new[] { JoystickInputType.Start, JoystickInputType.Move, JoystickInputType.Move, JoystickInputType.End }, w.JoystickReports.Select(r => r.Type));
        Assert.All(w.JoystickReports, r => Assert.Equal(Vector2.Zero, r.Direction));
    }

    /// <summary>
    /// OnMove does not scale with the push: the 0.1 deflection raises 1 just as the full one does,
    /// while the distance walked is 0.1 of full speed, 0.01 units in one frame.
    /// </summary>
    [Fact]
    public void ReleaseStopsWithOnMoveZeroAndAZeroDirectionWhileStoppedRaisesItAgain()
    {
        using var w = new PlayerWorld();
        var (player, move) = w.MovingCharacter(Vector3.Zero);
        var seen = new List<float>();
        move.OnMove += seen.Add;
        w.Frame();
        PlayerWorld.GrantControl(true);
        w.Stick(new Vector2(1, 0)); w.Frames(2);
        w.Stick(Vector2.Zero); w.Frame();
        Assert.Equal(Vector2.Zero, move.LastMovingDir);
        var at = player.Transform.Position;
        var facing = player.Transform.Forward;
        w.Stick(new Vector2(0.1f, 0)); w.Frame(); // a fresh press: Start carries a zero direction
        // Start (zero, already stopped) -> 0 ; first Move report -> 1
        Assert.Equal(new[] { 0f, 1f, 1f, 0f, 0f, 1f }, seen.Select(v => MathF.Round(v, 4)));
        // Only the Move report displaced it: 0.1 of full speed for one frame.
        Assert.Equal(0.1f * 5f * PlayerWorld.Dt, Vector3.Distance(at, player.Transform.Position), 4);
        Assert.True(Vector3.Distance(facing, player.Transform.Forward) < 1e-3f);
    }

    /// <summary>
    /// Each name selects one obstacle in the test below. The strings are compared literally there,
    /// so a new or renamed entry also needs its own branch.
    /// </summary>
    public static TheoryData<string> Blocks => new() { "touch mode", "paused", "no control yet", "level completed" };

    [Theory]
    [MemberData(nameof(Blocks))]
    public void InputThatMayNotMoveTheCharacterLeavesItInPlace(string why)
    {
        using var w = new PlayerWorld(why == "touch mode" ? InputManager.InputType.Touch : InputManager.InputType.Both);
        var (player, _) = w.MovingCharacter(new Vector3(1, 0, 1));
        w.Frame();
        if (why != "no control yet") PlayerWorld.GrantControl(true);
        if (why == "paused") GameManager.GamePause = true;
        if (why == "level completed") TOLVEK.Emit(new PlayerCompleteLevel_Message());
        // The device stick and then the pointer are both tried, so neither route may slip past the
        // obstacle.
        w.Stick(new Vector2(1, 0)); w.Frames(5);
        w.Pointer(PlayerWorld.StickCentre, true); w.Frame();
        w.Pointer(PlayerWorld.StickCentre + new Vector2(0, 90), true); w.Frames(5);
        Assert.Equal(new Vector3(1, 0, 1), player.Transform.Position);
    }

    /// <summary>
    /// Both characters share one world and thus one PlayerData. The first finds no stored position
    /// and writes (2, 0, 3); the second is given the same scene position but must take the altered
    /// (7, 0, -1).
    /// </summary>
    [Fact]
    public void AFirstStartStoresTheScenePositionAndALaterStartUsesTheSavedOne()
    {
        using var w = new PlayerWorld();
        var (first, _) = w.MovingCharacter(new Vector3(2, 0, 3));
        Assert.Equal(new Vector3(2, 0, 3), first.Transform.Position);
        Assert.Equal(new Vector3(2, 0, 3), Thessarine.Data.DataManager.PlayerData.PlayerPosition);
        Thessarine.Data.DataManager.PlayerData.PlayerPosition = new Vector3(7, 0, -1);
        var (second, _) = w.MovingCharacter(new Vector3(2, 0, 3));
        Assert.Equal(new Vector3(7, 0, -1), second.Transform.Position);
    }
}

/// <summary>
/// Runs the joystick inside the real GameScreen template through both input sources, which shows
/// that the template's own references and sizes work with the pointer.
/// </summary>
public class HudJoystickTests
{
    [Fact]
    public void TheHudsJoystickFollowsTheMouseAndTheKeys()
    {
        using var w = new PlayerWorld();
        w.SpawnPlayer(new Vector3(50, 0, 50)); // readies the content folder
        var screen = w.World.Resources.TryGetTemplate("GameScreen")!.Instantiate(w.Canvas.Transform);
        var joystick = screen.FindChild("Joystick")!.Find<FixedJoystick>()!;
        // The world's own joystick listens to the same input, so leaving it active would mix its
        // reports into JoystickReports.
        w.Joystick.Object.SetActive(false); // only the HUD's joystick in play
        w.Frame();
        var centre = RectUtilityCentre(joystick);

        w.Pointer(centre, true); w.Frame();
        // 400 above the centre is well beyond the stick's edge, so the input clamps to (0, 1).
        w.Pointer(centre + new Vector2(0, 400), true); w.Frame();
        Assert.Equal(new Vector2(0, 1), joystick.input);
        w.Pointer(centre, false); w.Frame();
        Assert.Equal(Vector2.Zero, joystick.input);

        w.Stick(new Vector2(-1, 0)); w.Frame();
        Assert.Equal(new Vector2(-1, 0), joystick.input);
        Assert.Equal(JoystickInputType.Move, w.JoystickReports[^1].Type);
    }

    /// <summary>
    /// Uses the background's world X and Y as pointer coordinates. This gives the centre as long as
    /// the background's pivot is its middle and canvas units match pointer units.
    /// </summary>
    private static Vector2 RectUtilityCentre(Joystick j)
    {
        var p = j.background!.Transform.Position;
        return new Vector2(p.X, p.Y);
    }
}
