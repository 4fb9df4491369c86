using System.Numerics;

namespace Thessarine.Engine.UI;

/// <summary>
/// Turns the horizontal <see cref="ScrollView"/> on the same object into pages: the active children
/// of its content, placed side by side in order. A swipe longer than <see cref="SwipeDistance"/> turns
/// one page; otherwise the page nearest the viewport centre is kept; either way the content glides
/// until that page is centred. The children of <see cref="PageIndicator"/> are the page dots: the
/// current page's first image gets <see cref="CurrentDotColor"/>, the others <see cref="DotColor"/>.
/// Call <see cref="Reinitialise"/> after adding or removing pages.
/// </summary>
public sealed class PagedScrollView : Component, IDragStartHandler, IDragEndHandler
{
    public SceneObject? PageIndicator;
    /// <summary>Gap between pages, canvas units.</summary>
    public float Spacing;
    /// <summary>Viewport units the pointer must travel for a swipe to turn the page.</summary>
    public float SwipeDistance = 60f;
    /// <summary>How fast the content closes on its target: the fraction of the gap left after one second is e^-SnapSpeed.</summary>
    public float SnapSpeed = 12f;
    public Color DotColor = new(1f, 1f, 1f, 0.4f);
    public Color CurrentDotColor = Color.White;

    private readonly List<RectLayout> _pages = new();
    private readonly List<Action<int>> _listeners = new();
    private int _current;
    private bool _snapping;
    private int _dragStartPage;
    private Vector2 _dragStartPosition;

    public int CurrentPage => _current;
    public int PageCount => _pages.Count;
    public bool IsSnapping => _snapping;
    public ScrollView? ScrollView => Object.Find<ScrollView>();

    public void AddPageChangedListener(Action<int> l) => _listeners.Add(l);
    public bool RemovePageChangedListener(Action<int> l) => _listeners.Remove(l);

    protected internal override void OnCreated() => Reinitialise();

    /// <summary>Finds the pages again, lays them out and shows the current page (kept when it still exists).</summary>
    public void Reinitialise()
    {
        _pages.Clear();
        var sv = ScrollView;
        if (sv?.Content == null) { _current = 0; UpdateDots(); return; }
        sv.Horizontal = true;
        sv.Vertical = false;
        sv.Movement = ScrollMovement.Unrestricted;
        sv.Inertia = false;
        var content = sv.Content;
        var ct = content.Transform;
        for (int i = 0; i < ct.ChildCount; i++)
        {
            var o = ct.GetChild(i).Object;
            if (!o.ActiveSelf || o.IsDestroying) continue;
            var r = o.Find<RectLayout>();
            if (r != null) _pages.Add(r);
        }
        float x = 0f;
        foreach (var p in _pages)
        {
            var size = p.Size;
            var anchor = new Vector2(0f, 0.5f);
            if (p.AnchorMin != anchor) p.AnchorMin = anchor;
            if (p.AnchorMax != anchor) p.AnchorMax = anchor;
            p.AnchoredPosition = new Vector2(x + size.X * p.Pivot.X, (p.Pivot.Y - 0.5f) * size.Y);
            x += size.X + Spacing;
        }
        if (_pages.Count > 0) x -= Spacing;
        content.SetSize(new Vector2(MathF.Max(0f, x), content.Size.Y));
        int page = _pages.Count == 0 ? 0 : Math.Clamp(_current, 0, _pages.Count - 1);
        SetCurrent(page, notify: page != _current);
        if (_pages.Count > 0) sv.MoveContent(OffsetToCentre(page));
        _snapping = false;
    }

    /// <summary>Shows page <paramref name="index"/> (clamped to the pages there are), gliding unless <paramref name="instant"/>.</summary>
    public void GoToPage(int index, bool instant = false)
    {
        if (_pages.Count == 0) return;
        index = Math.Clamp(index, 0, _pages.Count - 1);
        SetCurrent(index, notify: true);
        if (instant) { ScrollView?.MoveContent(OffsetToCentre(index)); _snapping = false; }
        else _snapping = true;
    }

    public void NextPage() => GoToPage(_current + 1);
    public void PreviousPage() => GoToPage(_current - 1);

    /// <summary>Viewport-space offset that centres page <paramref name="i"/> in the viewport.</summary>
    private Vector2 OffsetToCentre(int i)
    {
        var sv = ScrollView!;
        var vp = sv.ViewRect;
        var w = _pages[i].WorldCorners;
        var centre = vp.Transform.InverseTransformPoint((w.BottomLeft + w.TopRight) * 0.5f);
        var viewCentre = vp.Rect.Center;
        return new Vector2(viewCentre.X - centre.X, 0f);
    }

    private int NearestPage()
    {
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < _pages.Count; i++)
        {
            float d = MathF.Abs(OffsetToCentre(i).X);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    public void OnDragStart(PointerEvent e)
    {
        if (ScrollView is not { IsActiveAndEnabled: true } sv) return;
        _snapping = false;
        _dragStartPage = _current;
        RectUtility.ScreenPointToLocalPointInRectangle(sv.ViewRect, e.PressPosition, sv.ViewRect.Canvas?.EventCamera, out _dragStartPosition);
    }

    public void OnDragEnd(PointerEvent e)
    {
        if (ScrollView is not { IsActiveAndEnabled: true } sv || _pages.Count == 0) return;
        int target = NearestPage();
        if (target == _dragStartPage
            && RectUtility.ScreenPointToLocalPointInRectangle(sv.ViewRect, e.Position, sv.ViewRect.Canvas?.EventCamera, out var end))
        {
            float travel = end.X - _dragStartPosition.X;
            if (travel <= -SwipeDistance) target = _dragStartPage + 1;
            else if (travel >= SwipeDistance) target = _dragStartPage - 1;
        }
        GoToPage(target);
    }

    protected internal override void OnLateFrame()
    {
        var sv = ScrollView;
        if (sv == null || _pages.Count == 0) return;
        if (sv.IsDragging) { SetCurrent(NearestPage(), notify: true); return; }
        if (!_snapping) return;
        var off = OffsetToCentre(_current);
        float k = 1f - MathF.Exp(-SnapSpeed * Time.UnscaledFrameTime);
        if (MathF.Abs(off.X) < 0.5f) { sv.MoveContent(off); _snapping = false; return; }
        sv.MoveContent(off * k);
    }

    private void SetCurrent(int page, bool notify)
    {
        bool changed = page != _current;
        _current = page;
        UpdateDots();
        if (!changed || !notify) return;
        foreach (var l in _listeners.ToArray()) l(page);
    }

    private void UpdateDots()
    {
        if (PageIndicator == null) return;
        var t = PageIndicator.Transform;
        int index = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var dot = t.GetChild(i).Object;
            if (dot.IsDestroying) continue;
            var img = dot.FindInChildren<Image>(includeInactive: true);
            if (img != null) img.Color = index == _current ? CurrentDotColor : DotColor;
            index++;
        }
    }
}
