/*
 * Merges two input paths into PlayerInput messages. OnFrame reads the pointer and classifies a
 * press as it goes on, while I_JoystickInput translates the reports that Joystick emits. Both
 * paths share _currentInput and _startClickPosition, and CurrentInputType decides which of them
 * runs. A Joystick also listens to PlayerInput and zeroes its deflection on NONE or CLICK, so
 * reports can nest on the bus.
 */
using System.Numerics;
using Thessarine.Engine;
using Thessarine.Engine.Graphics;
using Thessarine.Framework;

namespace Thessarine.Player;

/// <summary>
/// Turns the primary pointer into taps, holds and four-way drags, and the joystick's reports into
/// directions, all sent as <c>PlayerInput</c> tagged with their source.
/// </summary>
public partial class InputManager : Component, IJoystickInput
{
    private const float BoundaryTolerance = 1e-5f;

    public static InputType SelectedInputType;

    public float InputTreshold = 0.04f;
    public float HoldTime = 0.2f;
    public InputType CurrentInputType = InputType.Both;
    [Runtime] private PlayerInputType _currentInput;
    [Runtime] private Vector3 _startClickPosition;
    [Runtime] private Ray _startClickRay;
    [Runtime] private Ray _dragRay;
    [Runtime] private float _startHoldTime;
    [Runtime] private readonly PlayerInput_Message _message = new(PlayerInputType.NONE, Vector2.Zero, InputType.Touch);
    [Runtime] private int _sending;

    /// <summary>The classification of the current press.</summary>
    public PlayerInputType CurrentInput => _currentInput;

    protected override void OnCreated()
    {
        // Static copy for code that has no instance; the last InputManager created sets it.
        SelectedInputType = CurrentInputType;
        TOLVEK.AddAllInterfaceListeners(this);
    }

    protected override void OnDestroyed() => TOLVEK.RemoveAllInterfaceListeners(this);

    protected override void OnFrame()
    {
        if (CurrentInputType == InputType.Joystick) return;
        var pointer = World.Input;
        var camera = Camera.Main(World);
        bool activity = pointer.PointerPressed || pointer.PointerReleased || pointer.PointerHeld;
        // In Both mode a pointer event without a main camera is dropped. In Touch mode it is still
        // reported, with default rays.
        if (CurrentInputType == InputType.Both && activity && camera == null) return;
        var position = new Vector3(pointer.PointerPosition, 0f);

        if (pointer.PointerPressed)
        {
            _startHoldTime = 0f;
            // A press counts as a click until movement or time changes it, and the release below
            // relies on that.
            _currentInput = PlayerInputType.CLICK;
            _startClickPosition = position;
            _startClickRay = RayThrough(camera, _startClickPosition);
            _dragRay = RayThrough(camera, position);
            Send(PlayerInputType.DOWN, _startClickRay, 0f, default, default, InputType.Touch);
        }
        if (pointer.PointerReleased)
        {
            // Only a press that never became a drag or a hold ends as CLICK. CurrentInput is
            // cleared after sending, so handlers can still read how the press was classified.
            if (_currentInput == PlayerInputType.CLICK) Send(PlayerInputType.CLICK, _startClickRay, 0f, default, default, InputType.Touch);
            else Send(PlayerInputType.NONE, _dragRay, 0f, default, default, InputType.Touch);
            _currentInput = PlayerInputType.NONE;
        }
        if (pointer.PointerHeld)
        {
            float distance = Vector3.Distance(_startClickPosition, position);
            // Once a drag has begun it keeps reporting, even if the pointer comes back within the
            // threshold.
            if (IsDrag(_currentInput) || distance > InputTreshold)
            {
                _dragRay = RayThrough(camera, position);
                _currentInput = CalcDirectionNormalized(position, false);
                Send(_currentInput, _startClickRay, distance, _dragRay, default, InputType.Touch);
            }
            // The time runs during drags too, so a long drag sends its direction and then HOLD in
            // the same frame. With HoldTime 0.2 and frames of 0.1 s, the first two held frames add
            // time and the third sends HOLD, which then repeats each frame until release.
            if (_startHoldTime >= HoldTime)
            {
                _currentInput = PlayerInputType.HOLD;
                Send(PlayerInputType.HOLD, _startClickRay, 0f, default, default, InputType.Touch);
            }
            else _startHoldTime += Time.FrameTime;
        }
    }

    public void I_JoystickInput(object? data)
    {
        if (CurrentInputType == InputType.Touch || data is not JoystickInput_Message m) return;
        switch (m.Type)
        {
            case JoystickInputType.Start:
                _currentInput = PlayerInputType.DOWN;
                _startClickPosition = new Vector3(World.Input.PointerPosition, 0f);
                Send(PlayerInputType.DOWN, default, 0f, default, m.Direction, InputType.Joystick);
                break;
            case JoystickInputType.End:
                _startClickPosition = Vector3.Zero;
                _currentInput = PlayerInputType.NONE;
                Send(PlayerInputType.NONE, default, 0f, default, m.Direction, InputType.Joystick);
                break;
            case JoystickInputType.Move:
                // A stick at rest has no direction, so lengths under 0.00001 send nothing and
                // leave the last classification in place.
                if (m.Direction.LengthSquared() < 1e-10f) return;
                _currentInput = CalcDirectionNormalized(new Vector3(m.Direction, 0f), true);
                Send(_currentInput, default, 0f, default, m.Direction, InputType.Joystick);
                break;
        }
    }

    /// <summary>Left or right within 60° of the horizontal, up or down beyond (60° itself is up or down).</summary>
    public PlayerInputType CalcDirectionNormalized(Vector3 position, bool isDirection)
    {
        // A joystick direction is used as it is; a pointer position is first turned into a unit
        // vector from the press point.
        var v = isDirection ? position : Maths.Normalized(position - _startClickPosition);
        float a = Maths.Angle(v, Vector3.UnitX) * 0.017453292f;
        float c = MathF.Cos(a);
        float s = MathF.Sin(a);
        // The angle from the X axis carries no sign, so the sine is negated for downward vectors.
        // For example (1, 2) has cosine 0.45 and sine 0.89 and gives DRAG_UP, while (1, -2) gives
        // DRAG_DOWN.
        if (v.Y < 0f) s = -s;
        // Rounding in the angle would otherwise put exactly 60° on either side depending on the quadrant.
        if (c < -0.5f - BoundaryTolerance) return PlayerInputType.DRAG_LEFT;
        if (c > 0.5f + BoundaryTolerance) return PlayerInputType.DRAG_RIGHT;
        if (s < -0.5f) return PlayerInputType.DRAG_DOWN;
        if (s > 0.5f) return PlayerInputType.DRAG_UP;
        // With a cosine near or within ±0.5 the sine is at least about 0.87 in size, so a real
        // angle has already returned; a NaN angle fails each comparison and ends here.
        return PlayerInputType.CLICK;
    }

    private static bool IsDrag(PlayerInputType t) =>
        t is PlayerInputType.DRAG_LEFT or PlayerInputType.DRAG_RIGHT or PlayerInputType.DRAG_UP or PlayerInputType.DRAG_DOWN;

    private static Ray RayThrough(Camera? camera, Vector3 screen) =>
        camera == null ? default : camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>Sends one report. Handlers read a report while it is delivered and keep none, so one
    /// message is refilled for every report; a report sent from inside another's delivery gets its
    /// own, so the outer one is not changed under its remaining handlers.</summary>
    private void Send(PlayerInputType type, Ray startViewRay, float dragLength, Ray dragViewRay, Vector2 direction, InputType source)
    {
        // A depth of zero means no report is being delivered, so the shared message is free to
        // refill.
        var m = _sending == 0 ? _message : new PlayerInput_Message(type, direction, source);
        m.InputType = type;
        m.StartViewRay = startViewRay;
        m.DragViewRay = dragViewRay;
        m.DragLength = dragLength;
        m.Direction = direction;
        m.CurrentInput = source;
        _sending++;
        // The finally block restores the depth even when a handler throws; otherwise later reports
        // would each allocate a new message.
        try { TOLVEK.Emit(TOLVEK.Events.PlayerInput, m); }
        finally { _sending--; }
    }
}
