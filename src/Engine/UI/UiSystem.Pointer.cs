using System.Numerics;
using Thessarine.Engine.Graphics;

namespace Thessarine.Engine.UI;

public sealed partial class UiSystem
{
    private readonly PointerEvent _pointer = new();
    private bool _pressActive;
    private SceneObject? _clickTarget;
    private SceneObject? _worldPressed;
    private List<Selectable> _hovered = new(), _hoverScratch = new();

    /// <summary>Pixels the pointer must travel from the press before a drag starts.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The primary pointer as the UI sees it (press, drag and hover targets).</summary>
    public PointerEvent Pointer => _pointer;

    /// <summary>(d) Lays out, then turns this frame's pointer edges into UI and world-object events.
    /// Edges are replayed in the order they happened: a release of an earlier press first, then the
    /// new press, then its release when both fell between two frames.</summary>
    protected internal override void PointerDispatch()
    {
        var input = World.Input;
        // A still pointer can only change the hover look, so it hits what was drawn last frame.
        if (!_builtOnce || input.PointerPressed || input.PointerReleased || input.PointerDelta != Vector2.Zero || input.ScrollDelta != 0f)
            Refresh();
        var e = _pointer;
        var pos = input.PointerPosition;
        var hit = RaycastTopmost(pos)?.Object;
        e.Position = pos;
        e.Delta = input.PointerDelta;
        e.Hovered = hit;
        UpdateHover(hit);

        bool down = input.PointerWasHeld;
        if (down && input.PointerReleased) { Release(hit); down = false; }
        if (input.PointerPressed)
        {
            // The press lands where the pointer went down, even if it moved on before the frame.
            var at = input.PointerPressPosition;
            Press(at == pos ? hit : RaycastTopmost(at)?.Object, at);
            down = true;
        }
        if (down && !input.PointerHeld) Release(hit);
        else if (_pressActive && input.PointerHeld) Drag();

        if (input.ScrollDelta != 0f)
        {
            e.ScrollDelta = input.ScrollDelta;
            Execute<IWheelHandler>(HandlerObject<IWheelHandler>(hit), static (h, ev) => h.OnWheel(ev));
            e.ScrollDelta = 0f;
        }
    }

    private void Press(SceneObject? hit, Vector2 pressPosition)
    {
        var e = _pointer;
        e.PressPosition = pressPosition;
        e.PressTime = World.Time.Now;
        e.Dragging = false;
        e.UseDragThreshold = true;
        e.EligibleForClick = true;
        e.RawPressed = hit;
        e.DragTarget = null;
        // Movement before the press is hover, not drag.
        e.Delta = e.Position - pressPosition;
        var pressed = ExecuteUpwards<IPointerPressHandler>(hit, static (h, ev) => h.OnPointerPress(ev));
        _clickTarget = HandlerObject<IPointerClickHandler>(hit);
        e.SetPressed(pressed ?? _clickTarget);
        e.DragTarget = HandlerObject<IDragHandler>(hit);
        _pressActive = true;

        _worldPressed = PickWorld(pressPosition);
        Execute<IWorldPointerHandler>(_worldPressed, static (h, _) => h.OnWorldPointerDown());
    }

    private void Drag()
    {
        var e = _pointer;
        if (e.DragTarget == null || e.Delta == Vector2.Zero) return;
        if (!e.Dragging && (!e.UseDragThreshold || Vector2.Distance(e.Position, e.PressPosition) >= DragThreshold))
        {
            Execute<IDragStartHandler>(e.DragTarget, static (h, ev) => h.OnDragStart(ev));
            e.Dragging = true;
        }
        if (!e.Dragging) return;
        // A drag taken by another object (a list behind a button) ends the press without a click.
        if (e.Pressed != null && e.Pressed != e.DragTarget)
        {
            Execute<IPointerReleaseHandler>(e.Pressed, static (h, ev) => h.OnPointerRelease(ev));
            e.EligibleForClick = false;
            e.SetPressed(null);
            e.RawPressed = null;
        }
        Execute<IDragHandler>(e.DragTarget, static (h, ev) => h.OnDrag(ev));
    }

    private void Release(SceneObject? hit)
    {
        if (_pressActive)
        {
            var e = _pointer;
            Execute<IPointerReleaseHandler>(e.Pressed, static (h, ev) => h.OnPointerRelease(ev));
            var clickHandler = HandlerObject<IPointerClickHandler>(hit);
            if (_clickTarget != null && _clickTarget == clickHandler && e.EligibleForClick)
                Execute<IPointerClickHandler>(_clickTarget, static (h, ev) => h.OnPointerClick(ev));
            e.EligibleForClick = false;
            e.SetPressed(null);
            e.RawPressed = null;
            if (e.Dragging) Execute<IDragEndHandler>(e.DragTarget, static (h, ev) => h.OnDragEnd(ev));
            e.Dragging = false;
            e.DragTarget = null;
            _clickTarget = null;
            _pressActive = false;
        }
        if (_worldPressed != null)
        {
            var pressed = _worldPressed;
            _worldPressed = null;
            if (PickWorld(World.Input.PointerPosition) == pressed)
                Execute<IWorldPointerHandler>(pressed, static (h, _) => h.OnWorldPointerUpAsButton());
            Execute<IWorldPointerHandler>(pressed, static (h, _) => h.OnWorldPointerUp());
        }
    }

    private readonly List<Physics.RaycastHit> _worldHits = new();

    /// <summary>The object of the first solid collider along the main camera's ray through the point, or null.
    /// Trigger volumes are passed through: they are unseen sensors and areas (a character's sense sphere
    /// reaches metres around it) and would swallow every press on what stands inside them.</summary>
    private SceneObject? PickWorld(Vector2 screen)
    {
        var cam = Camera.Main(World);
        if (cam == null) return null;
        var ray = cam.ScreenPointToRay(screen);
        int n = World.Physics.RaycastAll(ray, cam.FarClip, cam.CullingMask, _worldHits);
        SceneObject? picked = null;
        for (int i = 0; i < n && picked == null; i++)
            if (!_worldHits[i].Collider.IsTrigger) picked = _worldHits[i].Collider.Object;
        _worldHits.Clear();
        return picked;
    }

    private void UpdateHover(SceneObject? hit)
    {
        _hoverScratch.Clear();
        for (var o = hit; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Selectable s && !s.IsRemoved) _hoverScratch.Add(s);
        }
        foreach (var s in _hovered)
            if (!_hoverScratch.Contains(s)) s.SetPointerInside(false);
        foreach (var s in _hoverScratch) s.SetPointerInside(true);
        (_hovered, _hoverScratch) = (_hoverScratch, _hovered);
    }

    /// <summary>The first object from <paramref name="start"/> upwards with an active, enabled handler of T.</summary>
    private static SceneObject? HandlerObject<T>(SceneObject? start) where T : class
    {
        for (var o = start; o != null; o = o.Parent)
        {
            if (!o.ActiveInHierarchy) continue;
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return o;
        }
        return null;
    }

    private SceneObject? ExecuteUpwards<T>(SceneObject? start, Action<T, PointerEvent> call) where T : class
    {
        var target = HandlerObject<T>(start);
        Execute(target, call);
        return target;
    }

    /// <summary>Calls every active, enabled handler of T on the object, in component order.</summary>
    private void Execute<T>(SceneObject? target, Action<T, PointerEvent> call) where T : class
    {
        if (target == null || !target.IsAlive || !target.ActiveInHierarchy) return;
        var comps = target.Components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T h || !c.IsActiveAndEnabled) continue;
            try { call(h, _pointer); }
            catch (Exception ex) { World.ReportException(c, typeof(T).Name, ex); }
        }
    }
}
