/*
 * Checks how RectLayout turns anchors, pivot, offset and size into screen rectangles, and how
 * points convert back. Most geometry is read in pixels through ScreenRect, ScreenCorners or
 * Transform.Position, with the origin at the bottom left of the screen. Setters on a rect are
 * expected to show at once, while changes to the screen, the canvas mode or the scaler are
 * followed by f.Frame, which runs the layout pass. Further cases cover instantiated copies, the
 * warning for a missing rect, the CanvasScaler and the conversions in RectUtility.
 */
using System.Numerics;
using Thessarine.Engine.UI;

namespace Thessarine.Engine.Tests.UI;

public class RectLayoutTests
{
    // Parent: 400×200 centred on an 800×600 overlay canvas, so its rect runs from (200,200) to (600,400) px.
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → expected bottom-left and size in px
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 350f, 275f, 100f, 50f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 30f, 40f, 210f, 220f, 30f, 40f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -5f, -5f, 50f, 50f, 545f, 345f, 50f, 50f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -10f, 210f, 205f, 380f, 190f)] // stretched with a margin
    [InlineData(0f, 0.5f, 1f, 0.5f, 0f, 0.5f, 0f, 10f, 0f, 30f, 200f, 295f, 400f, 30f)]  // full width band
    public void AnchorsPivotAndSizeGiveTheScreenRect(float aminX, float aminY, float amaxX, float amaxY, float pX, float pY,
        float posX, float posY, float sdX, float sdY, float ex, float ey, float ew, float eh)
    {
        // Size is the anchor span plus SizeDelta, and the pivot sits at the anchor point plus the
        // offset. In the stretched row the span is the whole 400×200 parent, so the size is
        // 380×190; the centred pivot at (400, 300) then puts the corner at (210, 205). In the
        // third row the pivot is at (600 - 5, 400 - 5), and taking off the size of 50 gives (545,
        // 345).
        var f = new UiFixture();
        var parent = f.Element("parent", 0, 0, 400, 200);
        var o = f.World.CreateObject("child", parent.Transform);
        var r = o.Add<RectLayout>();
        r.AnchorMin = new(aminX, aminY);
        r.AnchorMax = new(amaxX, amaxY);
        r.Pivot = new(pX, pY);
        r.SizeDelta = new(sdX, sdY);
        r.AnchoredPosition = new(posX, posY);
        // No frame runs between the setters and this read, so the rect must already reflect them.
        var sr = r.ScreenRect;
        Assert.Equal(new Rect(ex, ey, ew, eh), sr);
        Assert.Equal(new Vector2(ew, eh), r.Size);
        // The pivot's world position is in screen pixels on an overlay canvas.
        Assert.Equal(ex + ew * pX, r.Transform.Position.X, 3);
        Assert.Equal(ey + eh * pY, r.Transform.Position.Y, 3);
    }

    [Fact]
    public void AnchoredElementsFollowTheParentWhenTheScreenChanges()
    {
        var f = new UiFixture();
        var o = f.World.CreateObject("corner", f.Canvas.Transform);
        var r = o.Add<RectLayout>();
        r.Anchor = new Vector2(1, 1);
        r.Pivot = new Vector2(1, 1);
        r.SizeDelta = new Vector2(50, 50);
        f.Frame();
        // With anchor and pivot both in the top right corner and no offset, the pivot lies exactly
        // on the corner of the screen.
        Assert.Equal(new Vector3(800, 600, 0), r.Transform.Position);
        // Just the width changes, so X must follow to 1000 while Y stays at 600.
        f.World.Screen.Width = 1000;
        f.Frame();
        Assert.Equal(new Vector3(1000, 600, 0), r.Transform.Position);
    }

    [Fact]
    public void MovingTheTransformDirectlyBecomesTheAnchoredPosition()
    {
        var f = new UiFixture();
        var r = f.Element("e", 10, 10, 20, 20);
        f.Frame(); // the canvas is placed on the screen by the first layout pass
        r.Transform.Position = new Vector3(100, 50, 0);
        f.Frame();
        Assert.Equal(new Vector3(100, 50, 0), r.Transform.Position);
        // The anchor is the canvas centre (400, 300), so a position of (100, 50) reads back as an
        // offset of (-300, -250).
        Assert.Equal(new Vector2(100 - 400, 50 - 300), r.AnchoredPosition);
        // Adding to the offset starts from the value taken over from the transform, and X moves
        // from 100 to 105 without another frame.
        r.AnchoredPosition += new Vector2(5, 0);
        Assert.Equal(105f, r.Transform.Position.X, 3);
    }

    [Fact]
    public void InstantiatedCopiesKeepTheirLayout()
    {
        var f = new UiFixture();
        var proto = f.World.CreatePrototype("Cell");
        var pr = proto.Add<RectLayout>();
        pr.SizeDelta = new Vector2(30, 40);
        pr.Anchor = Vector2.Zero;
        pr.AnchoredPosition = new Vector2(15, 20);
        var copy = f.World.Instantiate(proto, f.Canvas.Transform).Find<RectLayout>()!;
        f.Frame();
        // The anchor is the bottom left corner and the offset is half the size, so the copy's rect
        // starts at (0, 0).
        Assert.Equal(new Rect(0, 0, 30, 40), copy.ScreenRect);
        Assert.Equal(new Vector2(15, 20), copy.AnchoredPosition);
    }

    [Fact]
    public void AContainerWithoutARectUnderACanvasIsReportedOnce()
    {
        var f = new UiFixture();
        var sink = new RecordingLogSink();
        f.World.Log.Sink = sink;
        var panel = f.Element("panel", 0, 0, 100, 100);
        // Sits between two rects, panel above and icon below, which breaks the chain of layouts;
        // that is the case to be reported.
        var group = f.World.CreateObject("group", panel.Transform); // no rect
        f.Element("icon", 0, 0, 10, 10, group);
        var preview = f.World.CreateObject("preview", panel.Transform); // a 3D object without rects below it is fine
        f.World.CreateObject("mesh", preview.Transform);
        f.Frame();
        // The second frame would log the line again if the report were not remembered.
        f.Frame();
        var line = Assert.Single(sink.Lines);
        Assert.Contains("'Canvas/panel/group' has no RectLayout", line.Message);
    }

    /// <summary>
    /// The two candidate scales are w / 1080 and h / 1920; match 0 takes the first and match 1 the
    /// second. For 540×960 the factor is 0.5, which makes the canvas 1080×1920 units, and an
    /// element of 100 units then covers 50 px.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f, 1f)]
    [InlineData(540, 960, 1f, 0.5f)]
    [InlineData(1920, 1080, 1f, 0.5625f)]   // follows the height only
    [InlineData(2160, 1920, 0f, 2f)]        // follows the width only
    [InlineData(2160, 960, 0.5f, 1f)]       // halfway, logarithmically: sqrt(2 × 0.5)
    public void ScalerFollowsTheReferenceResolution(int w, int h, float match, float expected)
    {
        var f = new UiFixture(w, h);
        var scaler = f.Canvas.Object.Add<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.MatchWidthOrHeight = match;
        f.Frame();
        Assert.Equal(expected, f.Canvas.ScaleFactor, 4);
        // The canvas rect is the screen in canvas units, and canvas units scale to pixels.
        Assert.Equal(w / expected, f.Canvas.Rect.Width, 2);
        Assert.Equal(h / expected, f.Canvas.Rect.Height, 2);
        var e = f.Element("e", 0, 0, 100, 100);
        Assert.Equal(100 * expected, e.ScreenRect.Width, 3);
    }

    [Fact]
    public void ScreenPointToLocalPointIgnoresTheCameraOnAnOverlayCanvas()
    {
        var f = new UiFixture();
        var cam = f.World.CreateObject("cam").Add<Thessarine.Engine.Graphics.Camera>();
        var r = f.Element("e", 100, 0, 200, 100);
        // The rect is centred on (500, 300), so (510, 310) is 10 right of and 10 above its pivot.
        // The camera is passed in on purpose and must not affect the result.
        Assert.True(RectUtility.ScreenPointToLocalPointInRectangle(r, new Vector2(510, 310), cam, out var local));
        Assert.Equal(new Vector2(10, 10), local);
        // (400, 250) is exactly the bottom left corner, so that edge counts as inside; one pixel
        // further left does not.
        Assert.True(RectUtility.RectangleContainsScreenPoint(r, new Vector2(400, 250), null));
        Assert.False(RectUtility.RectangleContainsScreenPoint(r, new Vector2(399, 250), null));
    }

    [Fact]
    public void ScreenSpaceCameraCanvasProjectsBackToTheSamePixels()
    {
        var f = new UiFixture();
        var camObj = f.World.CreateObject("cam");
        // An off-centre, turned camera makes sure that the canvas really follows the camera's
        // pose; one at the origin could hide a missing transform.
        camObj.Transform.Position = new Vector3(3, 2, -10);
        camObj.Transform.EulerAngles = new Vector3(10, 30, 0);
        var cam = camObj.Add<Thessarine.Engine.Graphics.Camera>();
        f.Canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        f.Canvas.WorldCamera = cam;
        f.Canvas.PlaneDistance = 5f;
        var r = f.Element("e", -100, 50, 40, 20);
        f.Frame();
        var quad = r.ScreenCorners;
        // The centre is (400 - 100, 300 + 50) = (300, 350), and half of 40×20 on each side gives
        // 280..320 by 340..360, the same as on an overlay canvas.
        Assert.Equal(280f, quad.BottomLeft.X, 2);
        Assert.Equal(340f, quad.BottomLeft.Y, 2);
        Assert.Equal(320f, quad.TopRight.X, 2);
        Assert.Equal(360f, quad.TopRight.Y, 2);
        Assert.True(RectUtility.ScreenPointToLocalPointInRectangle(r, new Vector2(305, 355), cam, out var local));
        // (305, 355) is 5 px from the centre on both axes, and the scale here is one unit per
        // pixel.
        Assert.Equal(5f, local.X, 2);
        Assert.Equal(5f, local.Y, 2);
    }
}
