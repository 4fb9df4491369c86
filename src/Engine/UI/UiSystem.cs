using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Thessarine.Engine.Graphics;

namespace Thessarine.Engine.UI;

/// <summary>
/// Lays out every canvas, builds the draw list and delivers pointer events. Before pointer dispatch
/// (frame point d) and again after the late updates, every root canvas is placed, each rect is
/// brought up to date in hierarchy order and each enabled layout group arranges its children; the
/// visible graphics are then listed in draw order: world-space canvases first (by sort order, the
/// farthest first), then screen-space-camera and overlay canvases by sort order; inside a canvas,
/// parents before children. Pointer hits are the reverse: the last-drawn raycast target wins.
/// </summary>
public sealed partial class UiSystem : EngineSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _roots = new();
    // Room for a busy level's screens (about 110 items), so that the list does not grow in play as
    // panels come up one after another.
    private const int DrawItemRoom = 256;
    private readonly List<UiDrawItem> _items = new(DrawItemRoom);
    private readonly List<UiDrawCanvas> _drawCanvases = new();
    private int _nextSeq;
    private bool _builtOnce;

    /// <summary>Measures text for layout; the desktop host replaces it with one backed by its font.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new ApproximateTextMeasurer();

    /// <summary>
    /// Visible graphics in draw order, as of the latest layout pass (valid until the next one). A host
    /// draws the items of world-space canvases in the 3D scene (their <see cref="UiDrawItem.WorldQuad"/>,
    /// depth-tested) and then the rest over it, each in list order,
    /// flipping y (screen space here has its origin at the bottom left). Corners may come mirrored (an
    /// element turned about x or y); draw the picture the same way round. Per kind: an image's
    /// sprite (none = a flat rectangle of the colour), type, fill and sprite borders; a text's value,
    /// font size, alignment (<see cref="Text.AlignmentFractions"/>) and wrap; a raw image's texture and
    /// uv rect. Clip with <see cref="UiDrawItem.Clip"/> when <see cref="UiDrawItem.Clipped"/>.
    /// </summary>
    public ReadOnlySpan<UiDrawItem> DrawItems => CollectionsMarshal.AsSpan(_items);
    /// <summary>Root canvases in draw order with their item ranges.</summary>
    public ReadOnlySpan<UiDrawCanvas> DrawCanvases => CollectionsMarshal.AsSpan(_drawCanvases);

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.RegistrationSeq = _nextSeq++;
        _canvases.Add(c);
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    protected internal override void EndFrame() => Refresh();

    /// <summary>Lays out every canvas and rebuilds the draw list now.</summary>
    public void Refresh()
    {
        _builtOnce = true;
        _items.Clear();
        _drawCanvases.Clear();
        _roots.Clear();
        foreach (var c in _canvases)
            if (c.IsActiveAndEnabled && c.IsRoot) _roots.Add(c);
        foreach (var c in _roots)
        {
            c.Place();
            c.SortDepth = 0f;
            // Asked once a pass: the camera, whether its view changed, and the view itself.
            var cam = c.PassCamera = c.EventCamera;
            c.PassViewStamp = ViewStamp(cam, out c.PassView);
            if (c.RenderMode == CanvasRenderMode.WorldSpace && cam != null)
                c.SortDepth = c.PassView.Project(c.Transform.Position).Z;
        }
        // A span sort with a cached delegate: List.Sort(IComparer) wraps the comparer in a new delegate
        // on every call. The order is total, so the result is the same.
        CollectionsMarshal.AsSpan(_roots).Sort(CanvasOrder.Comparison);
        foreach (var c in _roots)
        {
            int first = _items.Count;
            var cam = c.PassCamera;
            bool visible = c.RenderMode != CanvasRenderMode.WorldSpace || cam != null;
            Walk(c.Object, null, default, c, cam, _drawCanvases.Count, false, default, visible, c.PassViewStamp, c.PassView);
            if (c.MinTextPixels > 0f && LargestTextPixels(first) < c.MinTextPixels) _items.RemoveRange(first, _items.Count - first);
            _drawCanvases.Add(new UiDrawCanvas
            {
                Canvas = c, Mode = c.RenderMode, Camera = cam, FirstItem = first,
                ItemCount = _items.Count - first, Depth = c.SortDepth,
            });
        }
        HideCoveredWorldCanvases();
    }

    private readonly List<Rect> _obstacles = new();

    /// <summary>Drops the items of world-space canvases asking for it whose picture overlaps an image of
    /// a screen canvas. Full-screen panels do not count (they would hide every bubble behind a menu's dim).</summary>
    private void HideCoveredWorldCanvases()
    {
        bool any = false;
        foreach (var dc in _drawCanvases)
            if (dc.Mode == CanvasRenderMode.WorldSpace && dc.Canvas.HideUnderScreenUi && dc.ItemCount > 0) { any = true; break; }
        if (!any) return;
        float w = World.Screen.Width, h = World.Screen.Height;
        _obstacles.Clear();
        foreach (var dc in _drawCanvases)
        {
            if (dc.Mode == CanvasRenderMode.WorldSpace) continue;
            var items = CollectionsMarshal.AsSpan(_items);
            for (int i = dc.FirstItem; i < dc.FirstItem + dc.ItemCount; i++)
            {
                ref readonly var it = ref items[i];
                if (it.Graphic is not Image || it.Color.A <= 0.01f) continue;
                var b = it.Quad.Bounds;
                if (b.Width < 0.4f * w && b.Height < 0.4f * h) _obstacles.Add(b);
            }
        }
        if (_obstacles.Count == 0) return;
        // Most frames hide nothing: find out before copying the list.
        int firstHidden = -1;
        for (int c = 0; c < _drawCanvases.Count && firstHidden < 0; c++)
            if (Hides(_drawCanvases[c])) firstHidden = c;
        if (firstHidden < 0) return;
        // Closes the gaps in place: a canvas's items only ever move down, over items already moved or
        // dropped, so each canvas is still read where it was when it is tested.
        var all = CollectionsMarshal.AsSpan(_items);
        int write = _drawCanvases[firstHidden].FirstItem;
        for (int c = firstHidden; c < _drawCanvases.Count; c++)
        {
            var dc = _drawCanvases[c];
            bool hide = c == firstHidden || Hides(dc);
            int first = write;
            if (!hide)
            {
                if (write != dc.FirstItem) all.Slice(dc.FirstItem, dc.ItemCount).CopyTo(all.Slice(write));
                write += dc.ItemCount;
            }
            _drawCanvases[c] = dc with { FirstItem = first, ItemCount = write - first };
        }
        _items.RemoveRange(write, _items.Count - write);
    }

    private bool Hides(in UiDrawCanvas dc) =>
        dc.Mode == CanvasRenderMode.WorldSpace && dc.Canvas.HideUnderScreenUi && dc.ItemCount > 0 && Covered(dc);

    private bool Covered(in UiDrawCanvas dc)
    {
        var items = CollectionsMarshal.AsSpan(_items);
        var box = items[dc.FirstItem].Quad.Bounds;
        for (int i = dc.FirstItem + 1; i < dc.FirstItem + dc.ItemCount; i++)
        {
            var b = items[i].Quad.Bounds;
            float x0 = MathF.Min(box.X, b.X), y0 = MathF.Min(box.Y, b.Y);
            box = new Rect(x0, y0, MathF.Max(box.XMax, b.XMax) - x0, MathF.Max(box.YMax, b.YMax) - y0);
        }
        foreach (var o in _obstacles)
            if (box.X < o.XMax && o.X < box.XMax && box.Y < o.YMax && o.Y < box.YMax) return true;
        return false;
    }

    /// <summary>Height in pixels of the largest text among the items from <paramref name="first"/> on
    /// (infinite when there is none, so a canvas without text is never hidden for its size).</summary>
    private float LargestTextPixels(int first)
    {
        float largest = -1f;
        for (int i = first; i < _items.Count; i++)
            if (_items[i].Graphic is Text t) largest = MathF.Max(largest, t.FontSize * _items[i].PixelsPerUnit);
        return largest < 0f ? float.PositiveInfinity : largest;
    }

    /// <summary>Brings the rects of <paramref name="root"/>'s subtree up to date and runs its layout groups now.</summary>
    public void RebuildLayout(RectLayout root)
    {
        ArgumentNullException.ThrowIfNull(root);
        root.ApplyChain();
        var parent = root.ParentRect;
        Walk(root.Object, parent, parent?.Size ?? default, null, null, -1, false, default, collect: false);
    }

    private void Walk(SceneObject o, RectLayout? parentRect, Vector2 parentSize, Canvas? root, Camera? cam, int canvasIndex,
        bool clipped, Rect clip, bool collect, int viewStamp = 0, in ScreenProjection view = default)
    {
        if (!o.ActiveInHierarchy || o.IsDestroying) return;
        var parts = UiParts.Of(o, _fullPasses);
        int n = parts.Length;
        RectLayout? rect = null;
        LayoutGroup? group = null;
        bool mask = false, graphics = false;
        for (int i = 0; i < n; i++)
        {
            var part = parts[i];
            var c = part.Component;
            if (c.IsRemoved) continue;
            switch (part.Kind)
            {
                case UiParts.Kind.Rect: rect ??= Unsafe.As<RectLayout>(c); break;
                // A switched-off canvas hides its part of the tree.
                case UiParts.Kind.Canvas when !c.Enabled: return;
                case UiParts.Kind.Group when c.Enabled: group ??= Unsafe.As<LayoutGroup>(c); break;
                case UiParts.Kind.Mask when c.Enabled: mask = true; break;
                case UiParts.Kind.Selectable: Unsafe.As<Selectable>(c).RefreshTint(); break;
                case UiParts.Kind.Graphic: graphics = true; break;
            }
        }
        var size = rect?.Apply(parentRect, parentSize) ?? default;
        if (group != null && rect != null) group.Arrange(rect, size, _fullPasses);
        if (collect && rect != null)
        {
            if (mask)
            {
                var r = rect.QuadNoApply(rect.RectFor(size), cam).Bounds;
                clip = clipped ? RectUtility.Intersect(clip, r) : r;
                clipped = true;
            }
            bool worldSpace = cam != null && root!.RenderMode == CanvasRenderMode.WorldSpace;
            int poseVersion = o.Transform.Version;
            for (int i = 0; i < n && graphics; i++)
            {
                if (parts[i].Kind != UiParts.Kind.Graphic) continue;
                // The kind was found by a type test when the parts were sorted.
                var g = Unsafe.As<Graphic>(parts[i].Component);
                if (g.IsRemoved || !g.Enabled) continue;
                var local = rect.RectFor(size);
                var drawRect = g is Image img && img.PreserveAspect ? img.DrawnRectIn(local, rect) : local;
                ref var p = ref g.Placement;
                // The corners only change with the element's pose, its rects or the view: a still
                // HUD or a bubble seen from a still camera is not projected again.
                if (!_fullPasses && p.Matches(poseVersion, viewStamp, worldSpace, local, drawRect))
                    _reused++;
                else
                {
                    Place(ref p, rect, local, drawRect, cam, view, worldSpace, poseVersion, viewStamp, g is Image { PreserveAspect: true });
                }
                if (worldSpace && p.Depth <= cam!.NearClip) continue;
                _items.Add(new UiDrawItem
                {
                    Graphic = g, CanvasIndex = canvasIndex, Quad = p.Quad, DrawQuad = p.DrawQuad, Color = g.DrawColor,
                    Clipped = clipped, Clip = clip, Depth = p.Depth, PixelsPerUnit = p.PixelsPerUnit, WorldQuad = p.WorldQuad,
                });
            }
        }
        var t = o.Transform;
        // Children of an object without a rect are free elements; their own rect (if any) is the root.
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).Object;
            if (rect == null && parentRect != null && child.Find<RectLayout>() != null) WarnMissingRect(o);
            Walk(child, rect, size, root, cam, canvasIndex, clipped, clip, collect, viewStamp, view);
        }
    }

    private static void Place(ref UiPlacement p, RectLayout rect, in Rect local, in Rect drawRect, Camera? cam, in ScreenProjection view,
        bool worldSpace, int poseVersion, int viewStamp, bool keepsAspect)
    {
        var corners = rect.WorldQuadNoApply(local);
        var quad = cam == null ? RectLayout.Flat(corners, out float depth) : RectLayout.Project(corners, view, out depth);
        var drawQuad = quad;
        var drawCorners = corners;
        if (keepsAspect)
        {
            drawCorners = rect.WorldQuadNoApply(drawRect);
            drawQuad = cam == null ? RectLayout.Flat(drawCorners, out _) : RectLayout.Project(drawCorners, view, out _);
        }
        p.Quad = quad;
        p.DrawQuad = drawQuad;
        p.Depth = depth;
        p.WorldQuad = worldSpace ? drawCorners : default;
        p.PixelsPerUnit = local.Height > 1e-6f ? Vector2.Distance(quad.TopLeft, quad.BottomLeft) / local.Height
            : local.Width > 1e-6f ? Vector2.Distance(quad.BottomRight, quad.BottomLeft) / local.Width : 0f;
        p.Local = local;
        p.DrawRect = drawRect;
        p.PoseVersion = poseVersion;
        p.ViewStamp = viewStamp;
        p.WorldSpace = worldSpace;
        p.Valid = true;
    }

    private int _viewStamps;
    private bool _fullPasses;
    private int _reused;

    /// <summary>Tests only: sort out every object's components, find every root and project every element
    /// on every pass, as a reference for what the passes keep.</summary>
    internal bool FullPasses { get => _fullPasses; set => _fullPasses = value; }
    /// <summary>Elements whose corners a layout pass took from the pass before (for tests and benchmarks).</summary>
    internal int ReusedPlacements => _reused;

    /// <summary>A number that changes whenever the camera's view changes (0 for no camera).</summary>
    private int ViewStamp(Camera? cam, out ScreenProjection view)
    {
        if (cam == null) { view = default; return 0; }
        view = cam.Projection;
        if (cam.UiViewStamp == 0 || !view.Equals(cam.UiView))
        {
            cam.UiView = view;
            cam.UiViewStamp = ++_viewStamps;
        }
        return cam.UiViewStamp;
    }

    private readonly HashSet<int> _warnedMissingRect = new();

    // Anchors under such an object mean nothing, which is easy to miss in content.
    private void WarnMissingRect(SceneObject o)
    {
        if (!_warnedMissingRect.Add(o.InstanceId)) return;
        World.Log.Warning($"UI object '{o.Transform.PathFrom(null)}' has no RectLayout but its children do: " +
            "they are placed as free elements, ignoring their anchors. Add a RectLayout to it (anchors 0,0 to 1,1 and size 0 to fill its parent).", o);
    }

    // ---- hits ---------------------------------------------------------------------------------

    /// <summary>The topmost raycast-target element at a screen point, from the latest layout pass.</summary>
    public Graphic? RaycastTopmost(Vector2 screen)
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var it = _items[i];
            var g = it.Graphic;
            if (!g.RaycastTarget || !g.IsActiveAndEnabled) continue;
            if (it.Clipped && !RectUtility.Contains(it.Clip, screen)) continue;
            if (it.Quad.Contains(screen)) return g;
        }
        return null;
    }

    /// <summary>Whether the primary pointer is over a raycast-target UI element.</summary>
    public bool IsPointerOverUi() => RaycastTopmost(World.Input.PointerPosition) != null;

    private sealed class CanvasOrder : IComparer<Canvas>
    {
        public static readonly CanvasOrder Instance = new();
        public static readonly Comparison<Canvas> Comparison = Instance.Compare;

        public int Compare(Canvas? a, Canvas? b)
        {
            int c = Rank(a!).CompareTo(Rank(b!));
            if (c != 0) return c;
            c = a!.SortOrder.CompareTo(b!.SortOrder);
            if (c != 0) return c;
            if (a.RenderMode == CanvasRenderMode.WorldSpace)
            {
                c = b.SortDepth.CompareTo(a.SortDepth); // farther first
                if (c != 0) return c;
            }
            return a.RegistrationSeq.CompareTo(b.RegistrationSeq);
        }

        private static int Rank(Canvas c) => c.RenderMode switch
        {
            CanvasRenderMode.WorldSpace => 0,
            CanvasRenderMode.ScreenSpaceCamera => 1,
            _ => 2,
        };
    }
}
