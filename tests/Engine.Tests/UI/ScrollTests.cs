/*
 * Checks scrolling by drag, by code, by scrollbar and by inertia, and the paging built on top of
 * it. List builds a plain ScrollView and Pages a PagedScrollView with indicator dots; both run one
 * frame before returning, so tests start from a finished layout. Tests then move the pointer or
 * set properties, run frames, and read the content's AnchoredPosition or the pages' place on
 * screen. In the plain lists, a larger anchored Y means the content has moved up and shows a lower
 * part.
 */
using System.Numerics;
using Thessarine.Engine.UI;

namespace Thessarine.Engine.Tests.UI;

public class ScrollTests
{
    /// <summary>A 200×200 viewport at the screen centre (x 300..500, y 200..400) with a content rect child.</summary>
    private static (UiFixture f, ScrollView sv, RectLayout content) List(float contentW, float contentH)
    {
        var f = new UiFixture();
        var view = f.Element("view", 0, 0, 200, 200);
        var content = f.Element("content", 0, 0, contentW, contentH, view.Object, image: false);
        // Anchored and pivoted at the top left, the content shows its top at offset 0 and its end
        // at contentH - 200.
        content.Anchor = new Vector2(0, 1);
        content.Pivot = new Vector2(0, 1);
        content.AnchoredPosition = Vector2.Zero;
        var sv = view.Object.Add<ScrollView>();
        sv.Content = content;
        // Without inertia the content stops with the pointer, so tests can compare exact offsets.
        sv.Inertia = false;
        f.Frame();
        return (f, sv, content);
    }

    [Fact]
    public void VerticalPositionRunsFromTopOneToBottomZeroAndReportsEachChange()
    {
        var (f, sv, content) = List(200, 600);
        var heard = new List<float>();
        sv.AddValueChangedListener(v => heard.Add(v.Y));
        Assert.Equal(1f, sv.VerticalNormalizedPosition, 4);
        sv.VerticalNormalizedPosition = 0f;
        // The range is 600 - 200 = 400: position 1 is offset 0, position 0 is offset 400, and 0.25
        // below means offset 300.
        Assert.Equal(new Vector2(0, 400), content.AnchoredPosition);
        sv.VerticalNormalizedPosition = 0.25f;
        Assert.Equal(0.25f, sv.VerticalNormalizedPosition, 4);
        // The frame itself must not add a report: two changes, two entries.
        f.Frame();
        Assert.Equal(new[] { 0f, 0.25f }, heard);
    }

    [Fact]
    public void DraggingIsClampedToTheContentAndClipsWhatItShows()
    {
        var (f, sv, content) = List(200, 600);
        var cell = f.Element("cell", 0, -50, 50, 50, content.Object);
        cell.Anchor = new Vector2(0.5f, 1f);
        f.PointerAt(400, 300, true); f.Frame();
        f.PointerAt(400, 350, true); f.Frame();  // drag up 50: the content follows
        Assert.Equal(new Vector2(0, 50), content.AnchoredPosition);
        // The drag asks for far more than the 400 available; the offset stops there and does not
        // overshoot.
        f.PointerAt(400, 2000, true); f.Frame(); // far past the end: stops at the bottom
        Assert.Equal(new Vector2(0, 400), content.AnchoredPosition);
        f.PointerAt(400, 2000, false); f.Frame();
        Assert.Equal(0f, sv.VerticalNormalizedPosition, 4);

        var item = FindItem(f, cell.Object);
        Assert.True(item.Clipped);
        // The clip is the viewport's own rect, not the content's.
        Assert.Equal(new Rect(300, 200, 200, 200), item.Clip);
        // The cell is scrolled out of the viewport, so a tap where it is drawn misses it.
        var r = cell.ScreenRect;
        Assert.True(r.Y > 400);
        Assert.Null(f.World.Ui.RaycastTopmost(r.Center));
    }

    [Fact]
    public void ScrollbarAndScrollViewFollowEachOther()
    {
        var f = new UiFixture();
        var view = f.Element("view", 0, 0, 200, 200);
        var content = f.Element("content", 0, 0, 200, 800, view.Object, image: false);
        content.Anchor = new Vector2(0, 1);
        content.Pivot = new Vector2(0, 1);
        content.AnchoredPosition = Vector2.Zero;
        var track = f.Element("track", 200, 0, 20, 200);  // x 590..610, y 200..400
        var handle = f.Element("handle", 0, 0, 0, 0, track.Object);
        handle.AnchorMin = Vector2.Zero;                 // across the track; the bar drives the length
        handle.AnchorMax = Vector2.One;
        var bar = track.Object.Add<Scrollbar>();
        bar.HandleRect = handle;
        var sv = view.Object.Add<ScrollView>();
        sv.Content = content;
        sv.Inertia = false;
        sv.VerticalScrollbar = bar;
        f.Frame();
        // 200 visible out of 800 gives 0.25, so the handle is 50 long on a track of 200. Value 1
        // puts it at the top, y 350..400.
        Assert.Equal(0.25f, bar.Size, 4);           // a quarter of the content is visible
        Assert.Equal(1f, bar.Value, 4);
        Assert.Equal(new Rect(590, 350, 20, 50), handle.ScreenRect);

        // Set on the view, this must reach the bar by the next frame; the tap below tests the
        // other direction.
        sv.VerticalNormalizedPosition = 0.5f;
        f.Frame();
        Assert.Equal(0.5f, bar.Value, 4);

        // A 50 px handle centred on y = 225 covers 200..250, the very bottom of the track, which
        // is value 0 and content offset 800 - 200 = 600.
        f.Tap(600, 225, 600, 225);                  // press near the bottom of the track
        Assert.Equal(0f, bar.Value, 4);
        Assert.Equal(0f, sv.VerticalNormalizedPosition, 4);
        Assert.Equal(new Vector2(0, 600), content.AnchoredPosition);
    }

    [Fact]
    public void AFlingCoastsSlowsDownAndStopsAtTheEnd()
    {
        var (f, sv, content) = List(200, 2000);
        sv.Inertia = true;
        f.PointerAt(400, 250, true); f.Frame();
        // Five steps of 20 px build up a speed of 20 px a frame; the release that follows adds no
        // movement of its own.
        for (int i = 1; i <= 5; i++) { f.PointerAt(400, 250 + i * 20, true); f.Frame(); }
        f.PointerAt(400, 350, false); f.Frame();
        var steps = new List<float>();
        // Read after the release frame, so the steps below measure coasting and not the drag.
        float last = content.AnchoredPosition.Y;
        for (int i = 0; i < 10; i++)
        {
            f.Frame();
            steps.Add(content.AnchoredPosition.Y - last);
            last = content.AnchoredPosition.Y;
        }
        Assert.All(steps, d => Assert.True(d > 0f));            // keeps going up
        Assert.True(steps[^1] < steps[0]);                       // and slows down
        // The range is 2000 - 200 = 1800. Reaching the end must also clear the velocity, or the
        // view would keep pushing against the limit.
        sv.Velocity = new Vector2(0, 1e6f);                      // far too fast: stops at the bottom end
        f.Frame();
        Assert.Equal(1800f, content.AnchoredPosition.Y, 2);
        Assert.Equal(Vector2.Zero, sv.Velocity);
    }

    [Fact]
    public void DisabledScrollViewDoesNotMove()
    {
        var (f, sv, content) = List(200, 600);
        sv.Enabled = false;
        f.PointerAt(400, 300, true); f.Frame();
        // The same kind of drag moves an enabled view, as the dragging test above shows.
        f.PointerAt(400, 380, true); f.Frame();
        f.PointerAt(400, 380, false); f.Frame();
        Assert.Equal(Vector2.Zero, content.AnchoredPosition);
    }

    /// <summary>
    /// Finds the draw item of an object in the last built list. It throws when there is none, so a
    /// test fails with the object's name and not on a default item.
    /// </summary>
    private static UiDrawItem FindItem(UiFixture f, SceneObject o)
    {
        foreach (var it in f.World.Ui.DrawItems) if (it.Graphic.Object == o) return it;
        throw new InvalidOperationException($"{o.Name} is not drawn");
    }

    /// <summary>Three 200-wide pages in a 200-wide viewport, with three dots.</summary>
    private static (UiFixture f, PagedScrollView paged, RectLayout content, List<Image> dots) Pages()
    {
        var f = new UiFixture();
        var view = f.Element("view", 0, 0, 200, 200);
        // Made just 10 wide, with the pages below all created at the same offset, so the paging
        // layout cannot come from these figures.
        var content = f.Element("content", 0, 0, 10, 200, view.Object, image: false);
        for (int i = 0; i < 3; i++) f.Element($"page{i}", 0, 0, 200, 200, content.Object, image: false);
        var dotsParent = f.World.CreateObject("dots", f.Canvas.Transform);
        var dots = new List<Image>();
        for (int i = 0; i < 3; i++) dots.Add(f.Element($"dot{i}", 0, 0, 10, 10, dotsParent).Object.Find<Image>()!);
        var sv = view.Object.Add<ScrollView>();
        sv.Content = content;
        var paged = view.Object.Add<PagedScrollView>();
        // The indicator and the content are both in place before Reinitialise, which is what reads
        // the pages.
        paged.PageIndicator = dotsParent;
        paged.Reinitialise();
        f.Frame();
        return (f, paged, content, dots);
    }

    /// <summary>
    /// The X of a page's centre on screen, where page is the child index under the content. The
    /// viewport is centred on 400, so 400 means that the page is fully in view.
    /// </summary>
    private static float CentreOf(UiFixture f, PagedScrollView p, int page) =>
        p.ScrollView!.Content!.Transform.GetChild(page).Object.Find<RectLayout>()!.ScreenRect.Center.X;

    [Fact]
    public void ASwipeTurnsOnePageAndTheContentSnapsToIt()
    {
        var (f, paged, _, dots) = Pages();
        Assert.Equal((3, 0), (paged.PageCount, paged.CurrentPage));
        Assert.Equal(400f, CentreOf(f, paged, 0), 2);
        var turns = new List<int>();
        paged.AddPageChangedListener(turns.Add);

        f.PointerAt(450, 300, true); f.Frame();
        f.PointerAt(420, 300, true); f.Frame();
        f.PointerAt(370, 300, true); f.Frame();   // 80 to the left: past the swipe distance
        f.PointerAt(370, 300, false); f.Frame();
        Assert.Equal(1, paged.CurrentPage);
        // The snap takes several frames. The cap of 60 makes one that never ends fail at the next
        // assert instead of hanging the run.
        for (int i = 0; i < 60 && paged.IsSnapping; i++) f.Frame();
        Assert.False(paged.IsSnapping);
        Assert.Equal(400f, CentreOf(f, paged, 1), 1);
        // The listener was added after the first layout, and the swipe reports its new page once,
        // with nothing more from the snap.
        Assert.Equal(new[] { 1 }, turns);
        Assert.Equal(paged.CurrentDotColor, dots[1].Color);
        Assert.Equal(paged.DotColor, dots[0].Color);
    }

    [Fact]
    public void AShortDragSnapsBackAndGoToPageClampsItsIndex()
    {
        var (f, paged, _, _) = Pages();
        f.PointerAt(450, 300, true); f.Frame();
        f.PointerAt(420, 300, true); f.Frame();   // 30: below the swipe distance
        f.PointerAt(420, 300, false); f.Frame();
        for (int i = 0; i < 60 && paged.IsSnapping; i++) f.Frame();
        Assert.Equal(0, paged.CurrentPage);
        Assert.Equal(400f, CentreOf(f, paged, 0), 1);

        paged.GoToPage(9, instant: true);
        // Index 9 is clamped to the last of three pages. The jump is instant, so the position is
        // checked without running a frame.
        Assert.Equal(2, paged.CurrentPage);
        Assert.Equal(400f, CentreOf(f, paged, 2), 1);
    }

    [Fact]
    public void ReinitialiseSeesAddedAndRemovedPages()
    {
        var (f, paged, content, _) = Pages();
        // Starts on the last page, so that removing pages leaves the current index out of range;
        // it has to fall back to 0.
        paged.GoToPage(2, instant: true);
        content.Transform.GetChild(2).Object.Destroy();
        content.Transform.GetChild(1).Object.Destroy();
        paged.Reinitialise(); // the pages are still there until the end of the frame, but on their way out
        Assert.Equal((1, 0), (paged.PageCount, paged.CurrentPage));
        // Lets the destroyed pages leave the hierarchy, so page3 becomes child 1, the index that
        // CentreOf looks up.
        f.Frame();
        f.Element("page3", 0, 0, 200, 200, content.Object, image: false);
        paged.Reinitialise();
        paged.GoToPage(1, instant: true);
        Assert.Equal(400f, CentreOf(f, paged, 1), 1);
    }
}
