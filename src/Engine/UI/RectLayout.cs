using System.Numerics;
using Thessarine.Engine.Graphics;

namespace Thessarine.Engine.UI;

/// <summary>
/// Places a UI element inside its parent's rectangle. The anchors are fractions of the parent rect;
/// the element's size is the anchor span plus <see cref="SizeDelta"/>, and its pivot sits at
/// <see cref="AnchoredPosition"/> from the anchor reference point. The result is written into the
/// object's transform, so on an overlay canvas an element's world position is its screen position in
/// pixels. Moving the transform directly is honoured: the next layout pass turns the move into a new
/// anchored position. An element whose parent has no rect is free: its transform is left alone and
/// its size is <see cref="SizeDelta"/>.
/// </summary>
public sealed class RectLayout : Component
{
    [Designer] private Vector2 _anchorMin = new(0.5f, 0.5f);
    [Designer] private Vector2 _anchorMax = new(0.5f, 0.5f);
    [Designer] private Vector2 _pivot = new(0.5f, 0.5f);
    [Designer] private Vector2 _anchoredPosition;
    [Designer] private Vector2 _sizeDelta = new(100f, 100f);

    private bool _written;
    private Vector2 _writtenLocal;

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; Apply(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; Apply(); } }
    /// <summary>Sets both anchors to one point.</summary>
    public Vector2 Anchor { set { _anchorMin = _anchorMax = value; Apply(); } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; Apply(); } }
    public Vector2 AnchoredPosition
    {
        get { Apply(); return _anchoredPosition; }
        set { Apply(); _anchoredPosition = value; Apply(); }
    }
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; Apply(); } }

    /// <summary>The rect of the parent object, or null for a free element.</summary>
    public RectLayout? ParentRect => Object.Parent?.Find<RectLayout>();

    /// <summary>Width and height in the parent's units (canvas units inside a canvas).</summary>
    public Vector2 Size
    {
        get
        {
            var parent = ParentRect;
            if (parent == null) return _sizeDelta;
            return parent.Size * (_anchorMax - _anchorMin) + _sizeDelta;
        }
    }

    /// <summary>The element's rectangle in its own local space (the pivot is the origin).</summary>
    public Rect Rect
    {
        get
        {
            var s = Size;
            return new Rect(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>The nearest canvas on this object or its ancestors.</summary>
    public Canvas? Canvas => Object.FindInParents<Canvas>();

    /// <summary>Changes <see cref="SizeDelta"/> so that the element gets this size with its current anchors.</summary>
    public void SetSize(Vector2 size)
    {
        var parent = ParentRect;
        var span = parent == null ? Vector2.Zero : parent.Size * (_anchorMax - _anchorMin);
        SizeDelta = size - span;
    }

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public WorldQuad WorldCorners
    {
        get
        {
            ApplyChain();
            return WorldQuadNoApply(Rect);
        }
    }

    internal WorldQuad WorldQuadNoApply(Rect r)
    {
        var m = Transform.WorldMatrix;
        return new WorldQuad(
            Vector3.Transform(new Vector3(r.X, r.Y, 0), m),
            Vector3.Transform(new Vector3(r.X, r.YMax, 0), m),
            Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m),
            Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m));
    }

    internal ScreenQuad QuadNoApply(Rect local, Camera? cam) => QuadNoApply(local, cam, out _);

    /// <summary>A local rect on screen; <paramref name="depth"/> is the nearest corner's distance in front of the camera.</summary>
    internal ScreenQuad QuadNoApply(Rect local, Camera? cam, out float depth)
    {
        var w = WorldQuadNoApply(local);
        if (cam == null) return Flat(w, out depth);
        return Project(w, cam.Projection, out depth);
    }

    internal static ScreenQuad Flat(in WorldQuad w, out float depth)
    {
        depth = 0f;
        return new ScreenQuad(new(w.BottomLeft.X, w.BottomLeft.Y), new(w.TopLeft.X, w.TopLeft.Y),
            new(w.TopRight.X, w.TopRight.Y), new(w.BottomRight.X, w.BottomRight.Y));
    }

    internal static ScreenQuad Project(in WorldQuad w, in ScreenProjection p, out float depth)
    {
        var a = p.Project(w.BottomLeft);
        var b = p.Project(w.TopLeft);
        var c = p.Project(w.TopRight);
        var d = p.Project(w.BottomRight);
        depth = MathF.Min(MathF.Min(a.Z, b.Z), MathF.Min(c.Z, d.Z));
        return new ScreenQuad(new(a.X, a.Y), new(b.X, b.Y), new(c.X, c.Y), new(d.X, d.Y));
    }

    /// <summary>Corners in screen pixels, through the camera of the element's canvas (none for overlay).</summary>
    public ScreenQuad ScreenCorners
    {
        get
        {
            ApplyChain();
            return QuadNoApply(Rect, Canvas?.RootCanvas.EventCamera);
        }
    }

    /// <summary>The axis-aligned screen rectangle that holds the element.</summary>
    public Rect ScreenRect => ScreenCorners.Bounds;

    // Only this element: placing a root canvas here would act on a render mode not yet configured.
    protected internal override void OnCreated() => Apply();

    /// <summary>Brings this element's transform up to date with its ancestors' layout.</summary>
    public void ApplyChain()
    {
        var parent = ParentRect;
        if (parent != null) parent.ApplyChain();
        else
        {
            var canvas = Object.Find<Canvas>();
            if (canvas != null && canvas.IsRoot && canvas.IsActiveAndEnabled) canvas.Place();
        }
        Apply();
    }

    /// <summary>Writes the anchored placement into the transform (one element, parent assumed current).</summary>
    internal void Apply()
    {
        var parent = ParentRect;
        if (parent == null) { _written = false; return; }
        Apply(parent, parent.Size);
    }

    /// <summary>As <see cref="Apply()"/> with the parent's size already known; returns this element's size.</summary>
    internal Vector2 Apply(RectLayout? parent, Vector2 parentSize)
    {
        if (parent == null) { _written = false; return _sizeDelta; }
        var lp = Transform.LocalPosition;
        if (_written && (lp.X != _writtenLocal.X || lp.Y != _writtenLocal.Y))
            _anchoredPosition += new Vector2(lp.X - _writtenLocal.X, lp.Y - _writtenLocal.Y);
        var pMin = -parent._pivot * parentSize;
        var aMin = pMin + _anchorMin * parentSize;
        var aMax = pMin + _anchorMax * parentSize;
        var target = aMin + (aMax - aMin) * _pivot + _anchoredPosition;
        if (target.X != lp.X || target.Y != lp.Y) Transform.LocalPosition = new Vector3(target, lp.Z);
        _writtenLocal = target;
        _written = true;
        return parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
    }

    /// <summary>This element's size inside a parent of the given size.</summary>
    internal Vector2 SizeIn(Vector2 parentSize) => parentSize * (_anchorMax - _anchorMin) + _sizeDelta;

    /// <summary>Placement chosen by a layout group: replaces any move made to the transform since.</summary>
    internal void SetDriven(Vector2 anchor, Vector2 size, Vector2 anchored, RectLayout parent, Vector2 parentSize)
    {
        _anchorMin = _anchorMax = anchor;
        _sizeDelta = size;
        _anchoredPosition = anchored;
        _written = false;
        Apply(parent, parentSize);
    }

    internal Rect RectFor(Vector2 size) => new(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);

    /// <summary>Used by the canvas to drive a root rect without the anchored-position bookkeeping.</summary>
    internal void SetRootShape(Vector2 size, Vector2 pivot)
    {
        _sizeDelta = size;
        _pivot = pivot;
    }

    public override string ToString() => $"RectLayout on '{Object.Name}' pos {_anchoredPosition} size {Size}";
}
