/*
 * Lets a screen element be driven by bus messages: pulsing, moving, reporting its position and
 * scrolling its list to itself. AfterBaseInit caches the tween and the enclosing scroll view,
 * which the I_ handlers then use. Each handler takes an untyped payload and does nothing when it
 * is of another type or CheckProperties rejects it. A subclass that overrides AfterBaseInit calls
 * the base version first, because some then replace _scrollRect with a view of their own.
 */
using System.Numerics;
using Thessarine.Engine;
using Thessarine.Engine.Graphics;
using Thessarine.Engine.UI;
using Thessarine.Framework;

namespace Thessarine.UI;

/// <summary>An entity on a screen element: moves, pulses and reports the element's position, and
/// scrolls its enclosing scroll view to it.</summary>
public class TOLVEKUIEntity : TOLVEKEntity, IUITween, IUISetPosition, IUISetMousePosition, IUIEntityScrollToElement,
    IEntityThrowUIPositionEvent, IEntityThrowPositionEvent
{
    [Runtime] protected ScaleTween? _tweener;
    [Runtime] protected ScrollView? _scrollRect;

    public override void AfterBaseInit()
    {
        _tweener = Find<ScaleTween>();
        // The search starts at the parent, so a ScrollView on this object itself is not picked up.
        // With no parent the field is null and scroll requests do nothing.
        _scrollRect = Object.Parent?.FindInParents<ScrollView>();
    }

    public virtual void I_UITween(object? data)
    {
        if (_tweener == null || data is not UITween_Message m || !CheckProperties(m)) return;
        if (m.Play) _tweener.Play();
        else _tweener.Reset();
    }

    public virtual void I_UISetPosition(object? data)
    {
        if (data is UISetPosition_Message m && CheckProperties(m)) Transform.Position = m.Position;
    }

    public virtual void I_UISetMousePosition(object? data)
    {
        if (data is not UISetMousePosition_Message m || !CheckProperties(m)) return;
        var rect = Find<RectLayout>();
        if (rect == null) return;
        rect.AnchoredPosition = ScreenPointToAnchoredPosition(World.Input.PointerPosition);
    }

    /// <summary>A screen point as an anchored position of this element inside its canvas; (0, 0) when
    /// the point cannot be placed on the canvas.</summary>
    public Vector2 ScreenPointToAnchoredPosition(Vector2 screenPosition)
    {
        var own = Find<RectLayout>();
        var canvas = Object.FindInParents<Canvas>();
        if (own == null || canvas == null) return Vector2.Zero;
        var canvasRect = canvas.RectLayout;
        var camera = canvas.RootCanvas.RenderMode == CanvasRenderMode.Overlay ? null : Camera.Main(World);
        if (!RectUtility.ScreenPointToLocalPointInRectangle(canvasRect, screenPosition, camera, out var local)) return Vector2.Zero;
        var size = canvasRect.Size;
        var pivot = canvasRect.Pivot;
        var anchorMax = own.AnchorMax;
        // The local point is measured from the canvas pivot. Adding size times pivot measures it
        // from the lower left corner, and subtracting size times anchorMax measures it from the
        // anchor. On an 800 wide canvas with pivot 0.5, local X 100 and anchorMax 0.5 give 400 +
        // 100 - 400 = 100.
        return new Vector2(size.X * pivot.X + local.X - size.X * anchorMax.X, size.Y * pivot.Y + local.Y - size.Y * anchorMax.Y);
    }

    public virtual void I_UIEntityScrollToElement(object? data)
    {
        if (_scrollRect == null || data is not EntityMessage m || !CheckProperties(m)) return;
        var content = _scrollRect.Content;
        if (content == null) return;
        int n = content.Transform.ChildCount;
        if (n == 0) return;
        // Of 10 children, index 0 gives 1 (the top), index 7 gives 0.3 lowered to 0.2, and index 9
        // gives 0.1 lowered to about 0, so the last one reaches the bottom. The index counts this
        // element's own siblings, so the element has to be a direct child of content.
        float position = 1f - (float)Transform.SiblingIndex / n;
        if (position < 0.4f) position -= 1f / n;
        _scrollRect.VerticalNormalizedPosition = position;
    }

    public virtual void I_EntityThrowUIPositionEvent(object? data)
    {
        if (data is EntityThrowUIPositionEvent_Message m && CheckProperties(m)) TOLVEK.Emit(m.EventToThrow, Transform.Position);
    }

    public virtual void I_EntityThrowPositionEvent(object? data)
    {
        if (data is not EntityThrowPositionEvent_Message m || !CheckProperties(m)) return;
        var camera = Camera.Main(World);
        if (camera == null)
        {
            LogSystem.Log($"{this}: no main camera to turn the position into a world point for {m.EventToThrow}.",
                LogSystem.LogImportance.important, LogSystem.NotificationType.Warning);
            return;
        }
        TOLVEK.Emit(m.EventToThrow, camera.ScreenToWorldPoint(Transform.Position));
    }
}
