using System.Numerics;

namespace Thessarine.Engine.UI;

/// <summary>
/// The primary pointer's state as UI handlers see it. One instance lives for the whole press, so
/// handlers may keep reading it; the fields describe the moment of the current call.
/// </summary>
public sealed class PointerEvent
{
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the previous frame, pixels.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Game time of the press, seconds.</summary>
    public float PressTime { get; internal set; }
    /// <summary>The topmost raycast target under the pointer now.</summary>
    public SceneObject? Hovered { get; internal set; }
    /// <summary>The object that took the press (it handles press or click), until release or until a drag elsewhere takes over.</summary>
    public SceneObject? Pressed { get; internal set; }
    /// <summary>The raycast target that was hit when the pointer went down, whether or not it handles anything.</summary>
    public SceneObject? RawPressed { get; internal set; }
    /// <summary>The object that last held the press: set once the press ends or is taken over by a drag.</summary>
    public SceneObject? LastPressed { get; internal set; }
    /// <summary>The object that receives drag calls for this press.</summary>
    public SceneObject? DragTarget { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>Cleared in a press handler to start dragging on the first movement, not after the threshold.</summary>
    public bool UseDragThreshold { get; set; } = true;
    public bool EligibleForClick { get; internal set; }
    /// <summary>Wheel notches this frame, for wheel handlers.</summary>
    public float ScrollDelta { get; internal set; }

    internal void SetPressed(SceneObject? o)
    {
        if (o == Pressed) return;
        LastPressed = Pressed;
        Pressed = o;
    }
}

public interface IPointerPressHandler { void OnPointerPress(PointerEvent e); }
/// <summary>Called on the object that took the press, wherever the pointer is released.</summary>
public interface IPointerReleaseHandler { void OnPointerRelease(PointerEvent e); }
/// <summary>Called when the pointer is released over the object that took the press.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }
public interface IDragStartHandler { void OnDragStart(PointerEvent e); }
public interface IDragHandler { void OnDrag(PointerEvent e); }
public interface IDragEndHandler { void OnDragEnd(PointerEvent e); }
public interface IWheelHandler { void OnWheel(PointerEvent e); }

/// <summary>
/// Pointer notifications for an object with a solid collider, picked along the main camera's ray through
/// the pointer (trigger volumes are passed through). They arrive whether or not a UI element covers the object.
/// </summary>
public interface IWorldPointerHandler
{
    /// <summary>The pointer went down over this object.</summary>
    void OnWorldPointerDown() { }
    /// <summary>The pointer went up over the object it went down on; comes before <see cref="OnWorldPointerUp"/>.</summary>
    void OnWorldPointerUpAsButton() { }
    /// <summary>The pointer went up after going down on this object, wherever it is now.</summary>
    void OnWorldPointerUp() { }
}
