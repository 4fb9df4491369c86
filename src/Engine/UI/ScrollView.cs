/*
 * Scrolls a content rect by changing its anchored position, whatever the cause: drag, wheel,
 * inertia, scrollbar or direct call. Measurements and limits are worked out in the viewport's
 * local space by Bounds and ClampOffset, then ToContentParent turns the offset into the units of
 * the content's parent. A drag needs a successful OnDragStart, which stores the start points that
 * OnDrag measures from. OnLateFrame samples the drag speed, glides after release, relinks the
 * scrollbars and refreshes them. ReportIfMoved compares the position with the last one reported,
 * so moves made by outside code are noticed there too.
 */
using System.Numerics;

namespace Thessarine.Engine.UI;

/// <summary>
/// Only Clamped lets ClampOffset return a correction; with Unrestricted, drag, wheel and inertia
/// can carry the content any distance.
/// </summary>
public enum ScrollMovement { Unrestricted, Clamped }

/// <summary>
/// Moves <see cref="Content"/> inside <see cref="Viewport"/> (its own rect unless set) by dragging and
/// the wheel. With <see cref="ScrollMovement.Clamped"/> the content never uncovers the viewport; a
/// content smaller than the viewport sits at its top left. The normalised position is 0 at the
/// bottom (left) end and 1 at the top (right) end. Value-changed listeners hear every move of the
/// content, however it was caused, once per change. A disabled scroll view ignores the pointer.
/// The viewport clips what it shows when <see cref="ClipContent"/> (a <see cref="RectMask"/> is added).
/// </summary>
public sealed class ScrollView : Component, IDragStartHandler, IDragHandler, IDragEndHandler, IWheelHandler
{
    public RectLayout? Content;
    public RectLayout? Viewport;
    /// <summary>
    /// The two axis flags limit dragging, gliding and clamping. MoveContent and the normalised
    /// setters ignore them and move along either axis.
    /// </summary>
    public bool Horizontal;
    public bool Vertical = true;
    public ScrollMovement Movement = ScrollMovement.Clamped;
    public bool Inertia = true;
    /// <summary>Fraction of the fling speed left after one second.</summary>
    public float DecelerationRate = 0.135f;
    /// <summary>Canvas units moved per wheel notch.</summary>
    public float WheelStep = 40f;
    public bool ClipContent = true;
    public Scrollbar? VerticalScrollbar;
    public Scrollbar? HorizontalScrollbar;

    private readonly List<Action<Vector2>> _listeners = new();
    private bool _dragging;
    /// <summary>
    /// The units differ: _pointerStart is in the viewport's local space, the positions are anchored
    /// positions of the content, and _velocity is in those same parent units per second.
    /// _lastReported is what listeners last heard, _prevPosition where the last late frame left the
    /// content.
    /// </summary>
    private Vector2 _pointerStart, _contentStart, _velocity, _lastReported, _prevPosition;
    /// <summary>
    /// While false, ReportIfMoved reports even an unmoved content, because _lastReported holds no
    /// real position yet.
    /// </summary>
    private bool _reportedOnce;

    public bool IsDragging => _dragging;
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }
    /// <summary>
    /// Reading this can add a RectLayout to the object, so it is never null.
    /// </summary>
    public RectLayout ViewRect => Viewport ?? Object.Find<RectLayout>() ?? Object.Add<RectLayout>();

    public void AddValueChangedListener(Action<Vector2> l) => _listeners.Add(l);
    public bool RemoveValueChangedListener(Action<Vector2> l) => _listeners.Remove(l);

    protected internal override void OnCreated()
    {
        if (ClipContent && ViewRect.Object.Find<RectMask>() == null) ViewRect.Object.Add<RectMask>();
        // Takes the starting position as already reported, so listeners hear nothing until the
        // content leaves it.
        if (Content != null) { _lastReported = Content.AnchoredPosition; _prevPosition = _lastReported; _reportedOnce = true; }
        LinkScrollbars();
    }

    private Scrollbar? _linkedVertical, _linkedHorizontal;
    private Action<float>? _onVertical, _onHorizontal;

    /// <summary>Listens to the scrollbars currently set, so that they can be assigned at any time.</summary>
    private void LinkScrollbars()
    {
        if (_linkedVertical != VerticalScrollbar)
        {
            // The delegate is created once and kept, because removing a listener later needs the
            // same one that was added.
            _onVertical ??= v => { if (IsActiveAndEnabled) VerticalNormalizedPosition = v; };
            _linkedVertical?.RemoveValueChangedListener(_onVertical);
            _linkedVertical = VerticalScrollbar;
            _linkedVertical?.AddValueChangedListener(_onVertical);
        }
        if (_linkedHorizontal != HorizontalScrollbar)
        {
            _onHorizontal ??= v => { if (IsActiveAndEnabled) HorizontalNormalizedPosition = v; };
            _linkedHorizontal?.RemoveValueChangedListener(_onHorizontal);
            _linkedHorizontal = HorizontalScrollbar;
            _linkedHorizontal?.AddValueChangedListener(_onHorizontal);
        }
    }

    protected internal override void OnDisabled()
    {
        // Without this, a drag cut short by disabling would carry on after enabling; now OnDrag
        // does nothing until a new OnDragStart.
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    // ---- positions ------------------------------------------------------------------------------

    /// <summary>Content and viewport bounds, both in the viewport's local space.</summary>
    private bool Bounds(out Rect content, out Rect view)
    {
        content = default;
        var vp = ViewRect;
        view = vp.Rect;
        if (Content == null) return false;
        // Two opposite corners are enough while content and viewport share their axes; the min and
        // max below keep the size positive if a scale is negative.
        var w = Content.WorldCorners;
        var t = vp.Transform;
        var a = t.InverseTransformPoint(w.BottomLeft);
        var b = t.InverseTransformPoint(w.TopRight);
        var min = Vector2.Min(new(a.X, a.Y), new(b.X, b.Y));
        var max = Vector2.Max(new(a.X, a.Y), new(b.X, b.Y));
        content = new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        return true;
    }

    /// <summary>0 = bottom and left ends shown, 1 = top and right ends shown.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        // Each axis is a separate move, so a change of both reports twice.
        set { HorizontalNormalizedPosition = value.X; VerticalNormalizedPosition = value.Y; }
    }

    public float VerticalNormalizedPosition
    {
        get
        {
            if (!Bounds(out var c, out var v)) return 0f;
            float hidden = c.Height - v.Height;
            // With nothing hidden there is no range to divide by, so the result is 0 or 1,
            // depending on which bottom edge is lower.
            if (hidden <= 0f) return v.Y > c.Y ? 1f : 0f;
            return (v.Y - c.Y) / hidden;
        }
        set
        {
            if (!Bounds(out var c, out var v)) return;
            float hidden = MathF.Max(0f, c.Height - v.Height);
            // The value is not clamped here. For a content 300 high in a view 100 high, 200 is
            // hidden: 1 puts the content's bottom 200 below the view's so that the tops meet, and
            // 0.5 puts it 100 below.
            float targetMin = v.Y - value * hidden;
            MoveContent(new Vector2(0f, targetMin - c.Y));
        }
    }

    public float HorizontalNormalizedPosition
    {
        get
        {
            if (!Bounds(out var c, out var v)) return 0f;
            float hidden = c.Width - v.Width;
            if (hidden <= 0f) return v.X > c.X ? 1f : 0f;
            return (v.X - c.X) / hidden;
        }
        set
        {
            if (!Bounds(out var c, out var v)) return;
            float hidden = MathF.Max(0f, c.Width - v.Width);
            float targetMin = v.X - value * hidden;
            MoveContent(new Vector2(targetMin - c.X, 0f));
        }
    }

    /// <summary>Moves the content by a viewport-space offset and reports the change.</summary>
    public void MoveContent(Vector2 delta)
    {
        // Does not clamp: a caller that wants the limits kept must apply ClampOffset afterwards,
        // as OnWheel does.
        if (Content == null || delta == Vector2.Zero) return;
        Content.AnchoredPosition += ToContentParent(delta);
        ReportIfMoved();
    }

    private Vector2 ToContentParent(Vector2 viewDelta)
    {
        var parent = Content!.Transform.Parent;
        if (parent == null) return viewDelta;
        var vt = ViewRect.Transform;
        // Converting two points and subtracting cancels the translation, leaving only rotation and
        // scale. If the parent is scaled to twice the viewport, an offset of 10 becomes 5.
        var l0 = parent.InverseTransformPoint(vt.TransformPoint(Vector3.Zero));
        var l1 = parent.InverseTransformPoint(vt.TransformPoint(new Vector3(viewDelta, 0f)));
        return new Vector2(l1.X - l0.X, l1.Y - l0.Y);
    }

    /// <summary>The offset that brings the content back inside the clamping limits (viewport space).</summary>
    private Vector2 ClampOffset()
    {
        if (Movement != ScrollMovement.Clamped || !Bounds(out var c, out var v)) return Vector2.Zero;
        var d = Vector2.Zero;
        if (Horizontal)
        {
            if (c.Width <= v.Width) d.X = v.X - c.X;
            else if (c.X > v.X) d.X = v.X - c.X;
            else if (c.XMax < v.XMax) d.X = v.XMax - c.XMax;
        }
        if (Vertical)
        {
            // A content that fits is held to the top edge. Otherwise only an uncovered edge is
            // corrected: a content top at 40 under a view top at 50 gives an offset of 10 upwards.
            if (c.Height <= v.Height) d.Y = v.YMax - c.YMax;
            else if (c.YMax < v.YMax) d.Y = v.YMax - c.YMax;
            else if (c.Y > v.Y) d.Y = v.Y - c.Y;
        }
        return d;
    }

    // ---- pointer --------------------------------------------------------------------------------

    private bool PointerLocal(Vector2 screen, out Vector2 local) =>
        RectUtility.ScreenPointToLocalPointInRectangle(ViewRect, screen, ViewRect.Canvas?.EventCamera, out local);

    /// <summary>Measured from the press, so that the distance travelled before the drag started is not lost.</summary>
    public void OnDragStart(PointerEvent e)
    {
        // If the press cannot be mapped onto the viewport's plane, _dragging is not set and the
        // OnDrag calls that follow are ignored.
        if (!IsActiveAndEnabled || Content == null || !PointerLocal(e.PressPosition, out _pointerStart)) return;
        _contentStart = Content.AnchoredPosition;
        _velocity = Vector2.Zero;
        _dragging = true;
    }

    public void OnDrag(PointerEvent e)
    {
        if (!_dragging || !IsActiveAndEnabled || Content == null || !PointerLocal(e.Position, out var now)) return;
        var delta = now - _pointerStart;
        if (!Horizontal) delta.X = 0f;
        if (!Vertical) delta.Y = 0f;
        // Worked out from the start of the drag, not from the last frame, so clamping adds no
        // drift: after overshooting a limit, the pointer must come back to it before the content
        // moves again.
        var target = _contentStart + ToContentParent(delta);
        Content.AnchoredPosition = target;
        var fix = ClampOffset();
        if (fix != Vector2.Zero) Content.AnchoredPosition += ToContentParent(fix);
        ReportIfMoved();
    }

    /// <summary>
    /// _velocity is kept, since OnLateFrame glides on with it when Inertia is set.
    /// </summary>
    public void OnDragEnd(PointerEvent e) => _dragging = false;

    public void OnWheel(PointerEvent e)
    {
        if (!IsActiveAndEnabled || Content == null) return;
        // A positive notch moves the content down, showing what lies above. The wheel drives x
        // only when Vertical is off.
        var d = Vertical ? new Vector2(0f, -e.ScrollDelta * WheelStep) : new Vector2(e.ScrollDelta * WheelStep, 0f);
        MoveContent(d);
        var fix = ClampOffset();
        if (fix != Vector2.Zero) MoveContent(fix);
    }

    protected internal override void OnLateFrame()
    {
        if (Content == null) return;
        float dt = Time.UnscaledFrameTime;
        var pos = Content.AnchoredPosition;
        if (_dragging)
        {
            // Smooths the measured speed: a frame of 0.02 s moves it 20% of the way to the new
            // sample, one of 0.1 s or more replaces it. The check on dt avoids dividing by zero
            // while time stands still.
            if (dt > 0f) _velocity = Vector2.Lerp(_velocity, (pos - _prevPosition) / dt, MathF.Min(1f, dt * 10f));
        }
        else if (Inertia && _velocity != Vector2.Zero && dt > 0f)
        {
            // The power makes the slowdown independent of frame rate: at 0.135, a speed of 1000 is
            // 135 after one second, however many frames that took. Speeds under 1 unit per second
            // become zero, which ends the glide.
            _velocity *= MathF.Pow(DecelerationRate, dt);
            if (_velocity.LengthSquared() < 1f) _velocity = Vector2.Zero;
            var step = _velocity * dt;
            if (!Horizontal) step.X = 0f;
            if (!Vertical) step.Y = 0f;
            Content.AnchoredPosition = pos + step;
            var fix = ClampOffset();
            // Hitting a limit on either axis ends the glide on both.
            if (fix != Vector2.Zero) { Content.AnchoredPosition += ToContentParent(fix); _velocity = Vector2.Zero; }
        }
        else if (!Inertia) _velocity = Vector2.Zero;
        // Updated when not dragging as well, so that the first sample of a drag does not include
        // older movement.
        _prevPosition = Content.AnchoredPosition;
        ReportIfMoved();
        LinkScrollbars();
        if (VerticalScrollbar != null || HorizontalScrollbar != null) UpdateScrollbars();
    }

    /// <summary>Scrollbar handles show the visible share of the content and where it is.</summary>
    private void UpdateScrollbars()
    {
        if (!Bounds(out var c, out var v)) return;
        if (VerticalScrollbar != null)
        {
            // A view 100 high over a content 400 high gives a handle of 0.25; an empty content
            // gives a full handle and avoids dividing by zero.
            VerticalScrollbar.Size = c.Height > 0 ? Maths.Clamp01(v.Height / c.Height) : 1f;
            // A notifying set would come back through _onVertical and move the content again.
            VerticalScrollbar.SetValueWithoutNotify(VerticalNormalizedPosition);
        }
        if (HorizontalScrollbar != null)
        {
            HorizontalScrollbar.Size = c.Width > 0 ? Maths.Clamp01(v.Width / c.Width) : 1f;
            HorizontalScrollbar.SetValueWithoutNotify(HorizontalNormalizedPosition);
        }
    }

    private void ReportIfMoved()
    {
        if (Content == null) return;
        var pos = Content.AnchoredPosition;
        if (_reportedOnce && pos == _lastReported) return;
        _reportedOnce = true;
        // Stored before the listeners run, so one that moves the content causes a nested report of
        // the new position and not a repeat of this one.
        _lastReported = pos;
        if (_listeners.Count == 0) return;
        var n = NormalizedPosition;
        // Iterates over a copy, so a listener may add or remove listeners during the call.
        foreach (var l in _listeners.ToArray())
        {
            // Caught per listener, so one that throws does not keep the rest from being called.
            try { l(n); }
            catch (Exception ex) { World.ReportException(this, "Scroll listener", ex); }
        }
    }
}
