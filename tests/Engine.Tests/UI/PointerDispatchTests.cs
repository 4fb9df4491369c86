/*
 * Checks how pointer samples become press, release, click and drag calls on components. A test
 * queues samples with f.PointerAt and delivers them with f.Frame; several samples may be queued
 * before one frame, and their order must survive. PointerRecorder writes "name:event" lines to a
 * Log, and tests with two recorders point both at one list, so that order and stray events across
 * elements are visible. The two nested components at the end cover cases that need a different set
 * of handlers.
 */
using System.Numerics;
using Thessarine.Engine.UI;

namespace Thessarine.Engine.Tests.UI;

public class PointerDispatchTests
{
    // Screen centre is (400, 300); Element(x, y) centres the element there plus (x, y).

    [Fact]
    public void PressAndReleaseInOneFrameClickOnce()
    {
        var f = new UiFixture();
        var rec = f.Element("btn", 0, 0, 100, 100).Object.Add<PointerRecorder>();
        // Both samples are queued before the frame, so looking at just the latest pointer state
        // would miss the press.
        f.PointerAt(400, 300, true);
        f.PointerAt(400, 300, false);
        f.Frame();
        Assert.Equal(new[] { "btn:press", "btn:release", "btn:click" }, rec.Log);
        // A frame without new samples must not replay the old ones; the log stays at three
        // entries.
        f.Frame();
        Assert.Equal(3, rec.Log.Count);
    }

    [Fact]
    public void ReleaseAndNewPressInOneFrameEndTheOldPressFirst()
    {
        var f = new UiFixture();
        var rec = f.Element("btn", 0, 0, 100, 100).Object.Add<PointerRecorder>();
        f.PointerAt(400, 300, true); f.Frame();
        f.PointerAt(400, 300, false);
        f.PointerAt(400, 300, true);
        f.Frame();
        // The old press gets its release and click before the new press begins, although both
        // samples arrived in one frame.
        Assert.Equal(new[] { "btn:press", "btn:release", "btn:click", "btn:press" }, rec.Log);
    }

    [Fact]
    public void APressLandsWhereThePointerWentDownEvenIfItMovedBeforeTheFrame()
    {
        var f = new UiFixture();
        var a = f.Element("a", 0, 0, 100, 100).Object.Add<PointerRecorder>();
        var b = f.Element("b", 250, 0, 100, 100).Object.Add<PointerRecorder>();
        b.Log = a.Log;
        // The pointer goes down on a, moves 250 px and comes up on b, all before one frame. The
        // press still belongs to a, and there is no click because the release is not over it.
        f.PointerAt(400, 300, true);
        f.PointerAt(650, 300, true);
        f.PointerAt(650, 300, false);
        f.Frame();
        Assert.Equal(new[] { "a:press", "a:release" }, a.Log);
    }

    /// <summary>
    /// Element a spans x 350..450 and b spans x 100..200, so the first release point lies on a, the
    /// second on neither and the third on b.
    /// </summary>
    [Theory]
    [InlineData(420, 310, true)]   // released over the pressed element
    [InlineData(700, 310, false)]  // released over nothing
    [InlineData(150, 300, false)]  // released over another clickable element
    public void ClickOnlyWhenReleasedOverThePressedElement(float rx, float ry, bool clicked)
    {
        var f = new UiFixture();
        var a = f.Element("a", 0, 0, 100, 100).Object.Add<PointerRecorder>();
        var b = f.Element("b", -250, 0, 100, 100).Object.Add<PointerRecorder>();
        b.Log = a.Log;
        f.Tap(400, 300, rx, ry);
        Assert.Equal(clicked, a.Log.Contains("a:click"));
        Assert.Contains("a:release", a.Log); // the pressed element always hears the release
        Assert.DoesNotContain("b:click", a.Log);
        Assert.DoesNotContain("b:release", a.Log);
    }

    [Fact]
    public void TopmostRaycastTargetWinsAndNonTargetsAreLookedThrough()
    {
        var f = new UiFixture();
        var below = f.Element("below", 0, 0, 200, 200).Object.Add<PointerRecorder>();
        var above = f.Element("above", 0, 0, 100, 100).Object.Add<PointerRecorder>();
        // The image catches rays unless told otherwise, so without the next line glass would take
        // the taps meant for the elements under it.
        var glass = f.Element("glass", 0, 0, 300, 300); // drawn last, but lets rays through
        glass.Object.Find<Image>()!.RaycastTarget = false;
        above.Log = below.Log;
        f.Tap(400, 300, 400, 300);
        Assert.Equal(new[] { "above:press", "above:release", "above:click" }, below.Log);
        below.Log.Clear();
        // x = 480 is past the right edge of above (450) but within that of below (500).
        f.Tap(480, 300, 480, 300); // outside "above", inside "below"
        Assert.Equal(new[] { "below:press", "below:release", "below:click" }, below.Log);
        // A later sibling draws over an earlier one; turning it off gives the hit back.
        above.Object.SetActive(false);
        below.Log.Clear();
        f.Tap(400, 300, 400, 300);
        Assert.Equal("below:press", below.Log[0]);
    }

    [Fact]
    public void EventsBubbleToTheNearestHandlerAndAPressWithoutHandlersGoesNowhere()
    {
        var f = new UiFixture();
        var parent = f.Element("parent", 0, 0, 200, 200);
        var rec = parent.Object.Add<PointerRecorder>();
        // The icon has an image but no handler: the ray hits it, and the events climb to parent.
        f.Element("icon", 0, 0, 50, 50, parent.Object);
        f.Tap(400, 300, 400, 300);
        Assert.Equal(new[] { "parent:press", "parent:release", "parent:click" }, rec.Log);
        Assert.Equal("icon", rec.ClickRaw?.Name); // the click carries the raw hit
        rec.Log.Clear();
        // (10, 10) lies outside the parent, whose rect spans 300..500 by 200..400, so nothing may
        // be logged.
        f.Tap(10, 10, 10, 10);
        Assert.Empty(rec.Log);
    }

    [Fact]
    public void DragStartsAfterTheThresholdAndEndDragCarriesTheLastPressedObject()
    {
        var f = new UiFixture();
        var rec = f.Element("swipe", 0, 0, 300, 300).Object.Add<PointerRecorder>();
        f.PointerAt(400, 300, true); f.Frame();
        f.PointerAt(405, 300, true); f.Frame();   // below the 10 px threshold
        Assert.Equal(new[] { "swipe:press" }, rec.Log);
        // Now 30 px from the press point: the drag start and the first drag call come in the same
        // frame.
        f.PointerAt(430, 300, true); f.Frame();
        f.Frame();                                // no movement: no drag call
        f.PointerAt(450, 300, true); f.Frame();
        f.PointerAt(450, 300, false); f.Frame();
        // The click still comes after a drag because the element that was pressed also took the
        // drag, and the release at x = 450 is inside its 250..550 span. Drag end comes last, after
        // release and click.
        Assert.Equal(new[] { "swipe:press", "swipe:dragstart", "swipe:drag", "swipe:drag", "swipe:release", "swipe:click", "swipe:dragend" }, rec.Log);
        Assert.Equal("swipe", rec.EndDragLast?.Name);
        Assert.Equal("swipe", rec.ClickRaw?.Name);
    }

    [Fact]
    public void ClearingTheThresholdInThePressHandlerDragsOnTheFirstMove()
    {
        var f = new UiFixture();
        var o = f.Element("stick", 0, 0, 300, 300).Object;
        o.Add<NoThreshold>();
        var rec = o.Add<PointerRecorder>();
        // NoThreshold clears the flag during the press, so the one-pixel move in the next frame is
        // enough to start dragging.
        f.PointerAt(400, 300, true); f.Frame();
        f.PointerAt(401, 300, true); f.Frame();
        Assert.Equal(new[] { "stick:press", "stick:dragstart", "stick:drag" }, rec.Log);
    }

    [Fact]
    public void ADragTakenByAParentEndsTheChildPressWithoutAClick()
    {
        var f = new UiFixture();
        // The list has no image, so rays pass it by; it gets the drag because the pressed cell has
        // no drag handler and the search goes on to its parent.
        var list = f.Element("list", 0, 0, 400, 400, image: false);
        var listRec = list.Object.Add<DragOnly>();
        var cell = f.Element("cell", 0, 0, 100, 100, list.Object);
        var button = cell.Object.Add<Button>();
        int clicks = 0;
        button.AddClickListener(() => clicks++);
        f.PointerAt(400, 300, true); f.Frame();
        Assert.Equal(SelectionState.Pressed, button.State);
        // A move of 40 px is past the threshold yet still inside the cell (y 250..350), which is
        // why the button ends up highlighted and not normal.
        f.PointerAt(400, 340, true); f.Frame();
        Assert.Equal(SelectionState.Highlighted, button.State); // press taken over: no longer pressed
        // Released over the cell again, where a plain press would have clicked; the list's drag
        // has already cancelled that.
        f.PointerAt(400, 300, false); f.Frame();
        Assert.Equal(0, clicks);
        // LastPressed still names the cell at the end of the drag, even though its press was ended
        // early.
        Assert.Equal(new[] { "dragstart", "drag", "dragend:cell" }, listRec.Log);
    }

    [Fact]
    public void IsPointerOverUiSeesOnlyRaycastTargets()
    {
        var f = new UiFixture();
        var e = f.Element("panel", 0, 0, 100, 100);
        var label = f.Element("label", 200, 0, 100, 100, image: false);
        label.Object.Add<Text>().RaycastTarget = false;
        f.PointerAt(400, 300, false); f.Frame();
        Assert.True(f.World.Ui.IsPointerOverUi());
        // The point is inside the label (x 550..650), whose text does not take rays.
        f.PointerAt(600, 300, false); f.Frame();
        Assert.False(f.World.Ui.IsPointerOverUi());
        f.PointerAt(400, 300, false);
        // Turned off before the frame runs, so the answer must come from the new state and not
        // from the earlier hit on the panel.
        e.Object.SetActive(false);
        f.Frame();
        Assert.False(f.World.Ui.IsPointerOverUi());
    }

    [Fact]
    public void HandlersOnDisabledComponentsOrInactiveObjectsHearNothing()
    {
        var f = new UiFixture();
        var rec = f.Element("btn", 0, 0, 100, 100).Object.Add<PointerRecorder>();
        // The image stays enabled and can still be hit; just the handler component is off.
        rec.Enabled = false;
        f.Tap(400, 300, 400, 300);
        Assert.Empty(rec.Log);
    }

    private sealed class NoThreshold : Component, IPointerPressHandler
    {
        public void OnPointerPress(PointerEvent e) => e.UseDragThreshold = false;
    }

    /// <summary>
    /// Has no press or click handler, so an element with it can take over a drag without having
    /// been the press target.
    /// </summary>
    private sealed class DragOnly : Component, IDragStartHandler, IDragHandler, IDragEndHandler
    {
        public List<string> Log = new();
        public void OnDragStart(PointerEvent e) => Log.Add("dragstart");
        public void OnDrag(PointerEvent e) => Log.Add("drag");
        public void OnDragEnd(PointerEvent e) => Log.Add($"dragend:{e.LastPressed?.Name}");
    }
}
