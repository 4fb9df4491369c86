using System.Numerics;
using Thessarine.Engine;
using Thessarine.Engine.Graphics;
using Thessarine.Engine.UI;
using Thessarine.Framework;

namespace Thessarine.Player;

/// <summary>
/// The on-screen stick. A press on it and the drags that follow set the deflection; the engine's
/// stick (keys, gamepad) drives the same deflection when no press is in progress, so every source
/// reaches the game as the same <c>JoystickInput</c> reports.
/// </summary>
public class Joystick : Component, IPointerPressHandler, IDragHandler, IPointerReleaseHandler,
    IPlayerInput, IReleaseJoystick, IGlobalDestroy
{
    public const string NoCanvasError = "The Joystick is not placed inside a canvas";

    public float handleRange = 1f;
    public float deadZone;
    public AxisOptions axisOptions = AxisOptions.Both;
    public bool snapX;
    public bool snapY;
    public RectLayout? background;
    public RectLayout? handle;
    [Runtime] public RectLayout? baseRect;
    [Runtime] public Canvas? canvas;
    [Runtime] public Camera? cam;
    [Runtime] public Vector2 input;
    [Runtime] protected bool _isActive;

    private enum Source { None, Pointer, Stick }
    [Runtime] private Source _source;
    // After a forced release the device stick must come back to rest before it presses again, as a
    // finger would have to lift.
    [Runtime] private bool _stickMustRest;
    [Runtime] private readonly JoystickInput_Message _report = new(JoystickInputType.Move, Vector2.Zero);
    [Runtime] private int _reporting;

    public float Horizontal => snapX && axisOptions == AxisOptions.Both ? Snap(input.X, AxisOptions.Horizontal) : input.X;
    public float Vertical => snapY && axisOptions == AxisOptions.Both ? Snap(input.Y, AxisOptions.Vertical) : input.Y;
    public Vector2 Direction => new(Horizontal, Vertical);
    public bool IsActive => _isActive;

    protected override void OnCreated() => TOLVEK.AddAllInterfaceListeners(this);

    protected override void OnDestroyed() => TOLVEK.RemoveAllInterfaceListeners(this);

    protected override void OnStart()
    {
        handleRange = MathF.Abs(handleRange);
        deadZone = MathF.Abs(deadZone);
        canvas = FindInParents<Canvas>();
        if (canvas == null)
            LogSystem.Log(NoCanvasError, LogSystem.LogImportance.veryImportant, LogSystem.NotificationType.Error);
        baseRect = Find<RectLayout>();
        var centre = new Vector2(0.5f, 0.5f);
        if (background != null) background.Pivot = centre;
        if (handle != null)
        {
            handle.AnchorMin = centre;
            handle.AnchorMax = centre;
            handle.Pivot = centre;
            handle.AnchoredPosition = Vector2.Zero;
        }
    }

    protected override void OnFrame()
    {
        ReadDeviceStick();
        if (_isActive) Report(JoystickInputType.Move);
    }

    // ---- pointer ---------------------------------------------------------------------------------

    public void OnPointerPress(PointerEvent e)
    {
        if (_isActive) return;
        // The stick follows the finger from its first movement, not after the UI's drag threshold.
        e.UseDragThreshold = false;
        Begin(Source.Pointer);
        PointerDrag(e.Position);
    }

    public void OnDrag(PointerEvent e)
    {
        if (_source == Source.Pointer) PointerDrag(e.Position);
    }

    public void OnPointerRelease(PointerEvent e)
    {
        if (_source == Source.Pointer) ReleaseJoystick();
    }

    // ---- bus -------------------------------------------------------------------------------------

    public void I_PlayerInput(object? data)
    {
        if (data is PlayerInput_Message m && m.InputType is PlayerInputType.NONE or PlayerInputType.CLICK)
            input = Vector2.Zero;
    }

    public void I_ReleaseJoystick(object? data) => ReleaseJoystick();

    public void I_GlobalDestroy(object? data) => ReleaseJoystick();

    /// <summary>Lets go of the stick: deflection zero, handle centred, an End report.</summary>
    public void ReleaseJoystick()
    {
        if (!_isActive) return;
        if (_source == Source.Stick) _stickMustRest = true;
        input = Vector2.Zero;
        if (handle != null) handle.AnchoredPosition = Vector2.Zero;
        _isActive = false;
        _source = Source.None;
        Report(JoystickInputType.End);
    }

    /// <summary>Reports the stick with its current deflection. Handlers read a report while it is
    /// delivered and keep none, so one message is refilled for every report; a report sent from inside
    /// another's delivery gets its own, so the outer one is not changed under its remaining handlers.</summary>
    private void Report(JoystickInputType type)
    {
        var m = _reporting == 0 ? _report : new JoystickInput_Message(type, input);
        m.Type = type;
        m.Direction = input;
        _reporting++;
        try { TOLVEK.Emit(m); }
        finally { _reporting--; }
    }

    // ---- deflection ------------------------------------------------------------------------------

    private void Begin(Source source)
    {
        _isActive = true;
        _source = source;
        Report(JoystickInputType.Start);
    }

    private void PointerDrag(Vector2 pointer)
    {
        // The Start report above may have released the stick (a listener reacting to it).
        if (_source != Source.Pointer || canvas == null || background == null) return;
        cam = canvas.RootCanvas.RenderMode == CanvasRenderMode.ScreenSpaceCamera ? canvas.RootCanvas.WorldCamera : null;
        var centre = RectUtility.WorldToScreenPoint(cam, background.Transform.Position);
        var radius = background.Size / 2f;
        var scale = canvas.ScaleFactor;
        var span = radius * scale;
        input = new Vector2(span.X != 0f ? (pointer.X - centre.X) / span.X : 0f, span.Y != 0f ? (pointer.Y - centre.Y) / span.Y : 0f);
        ApplyDeflection(radius);
    }

    /// <summary>The engine stick (keys, gamepad) as a press on the joystick that nothing else holds.</summary>
    private void ReadDeviceStick()
    {
        var stick = World.Input.Stick;
        bool atRest = stick.LengthSquared() < 1e-10f;
        if (_source == Source.Stick && atRest) ReleaseJoystick();
        if (atRest) { _stickMustRest = false; return; }
        if (!_isActive)
        {
            if (_stickMustRest) return;
            Begin(Source.Stick);
        }
        if (_source != Source.Stick || canvas == null || background == null) return;
        input = stick;
        ApplyDeflection(background.Size / 2f);
    }

    private void ApplyDeflection(Vector2 radius)
    {
        if (axisOptions == AxisOptions.Horizontal) input.Y = 0f;
        else if (axisOptions == AxisOptions.Vertical) input.X = 0f;
        float m = input.Length();
        if (m > deadZone)
        {
            if (m > 1f) input /= m;
        }
        else input = Vector2.Zero;
        if (handle != null) handle.AnchoredPosition = input * radius * handleRange;
    }

    private float Snap(float value, AxisOptions snapAxis)
    {
        if (value == 0f) return value;
        if (axisOptions != AxisOptions.Both) return value > 0f ? 1f : -1f;
        float angle = Maths.Angle(input, Vector2.UnitY);
        if (snapAxis == AxisOptions.Horizontal)
            return angle < 22.5f || angle > 157.5f ? 0f : value > 0f ? 1f : -1f;
        return angle > 67.5f && angle < 112.5f ? 0f : value > 0f ? 1f : -1f;
    }
}
