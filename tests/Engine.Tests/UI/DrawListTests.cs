/*
 * Checks the flat list of draw items that the UI builds, along with the canvas entries that index
 * into it. Each test sets up a UiFixture, adds elements, calls Frame to rebuild the list, and then
 * reads World.Ui.DrawItems and DrawCanvases. Anything changed after a Frame needs another one
 * before the list is read again. The cases cover order, colour and geometry, partial fills,
 * projection of world-space canvases, and allocation in steady frames.
 */
using System.Numerics;
using Thessarine.Engine.Graphics;
using Thessarine.Engine.UI;

namespace Thessarine.Engine.Tests.UI;

public class DrawListTests
{
    /// <summary>
    /// Lists the object names in draw order as of the last Frame, so call it after f.Frame().
    /// </summary>
    private static List<string> Names(World w)
    {
        var names = new List<string>();
        foreach (var it in w.Ui.DrawItems) names.Add(it.Graphic.Object.Name);
        return names;
    }

    [Fact]
    public void CanvasesDrawBySortOrderAndElementsParentFirst()
    {
        var f = new UiFixture();
        var top = f.World.CreateObject("Top").Add<Canvas>();
        top.SortOrder = 5;
        // The popup is created before the other elements yet expected last, which shows that the
        // canvas's SortOrder outranks creation order.
        f.Element("popup", 0, 0, 10, 10, top.Object);
        var a = f.Element("a", 0, 0, 10, 10);
        f.Element("a1", 0, 0, 10, 10, a.Object);
        f.Element("b", 0, 0, 10, 10);
        var hidden = f.Element("hidden", 0, 0, 10, 10);
        hidden.Object.SetActive(false);
        var off = f.Element("off", 0, 0, 10, 10);
        off.Object.Find<Image>()!.Enabled = false;
        f.Frame();
        Assert.Equal(new[] { "a", "a1", "b", "popup" }, Names(f.World));
        var canvases = f.World.Ui.DrawCanvases;
        Assert.Equal(2, canvases.Length);
        Assert.Same(f.Canvas, canvases[0].Canvas);
        // Canvases share one item array: the first owns a, a1 and b (indexes 0 to 2), so the
        // second starts at index 3 with its single popup.
        Assert.Equal((3, 3, 1), (canvases[0].ItemCount, canvases[1].FirstItem, canvases[1].ItemCount));
        top.SortOrder = -1;
        f.Frame();
        Assert.Equal(new[] { "popup", "a", "a1", "b" }, Names(f.World));
    }

    [Fact]
    public void ItemsCarryTintedColourAndScreenQuads()
    {
        var f = new UiFixture();
        var e = f.Element("e", 0, 0, 100, 50);
        e.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var img = e.Object.Find<Image>()!;
        img.Color = new Color(0.5f, 1, 1);
        f.Frame();
        var it = f.World.Ui.DrawItems[0];
        Assert.Equal(new Color(0.5f, 1, 1), it.Color);
        Assert.Same(img, it.Image);
        // Turned a quarter: 50 wide and 100 tall on screen.
        Assert.Equal(50f, it.Quad.Bounds.Width, 3);
        Assert.Equal(100f, it.Quad.Bounds.Height, 3);
        Assert.Equal(1f, it.PixelsPerUnit, 4);
        // Doubling the scale doubles the pixels that one canvas unit covers, from 1 to 2.
        e.Transform.LocalScale = new Vector3(2, 2, 1);
        f.Frame();
        Assert.Equal(2f, f.World.Ui.DrawItems[0].PixelsPerUnit, 4);
    }

    /// <summary>
    /// The bar is 200×100 around (400, 300), so it spans x 300..500 and y 250..350. A quarter fill
    /// is 50 wide or 25 tall. Origin 0 starts at the left or bottom edge; origin 1 ends at the
    /// right or top one, giving x = 500 - 50 = 450 or y = 350 - 25 = 325.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 300, 250, 50, 100)]
    [InlineData(FillMethod.Horizontal, 1, 450, 250, 50, 100)]
    [InlineData(FillMethod.Vertical, 0, 300, 250, 200, 25)]
    [InlineData(FillMethod.Vertical, 1, 300, 325, 200, 25)]
    public void LinearFillsShowTheFilledPartFromTheirOrigin(FillMethod method, int origin, float x, float y, float w, float h)
    {
        var f = new UiFixture();
        var img = f.Element("bar", 0, 0, 200, 100).Object.Find<Image>()!;
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = 0.25f;
        f.Frame();
        var fill = f.World.Ui.DrawItems[0].FilledQuad.Bounds;
        Assert.Equal(new Rect(x, y, w, h), fill);
        // FillAmount is still 0.25 here; a Simple image has to ignore it and show the full rect.
        img.Type = ImageType.Simple;
        f.Frame();
        Assert.Equal(new Rect(300, 250, 200, 100), f.World.Ui.DrawItems[0].FilledQuad.Bounds);
    }

    [Fact]
    public void WorldSpaceCanvasesAreProjectedThroughTheMainCameraAndDroppedBehindIt()
    {
        var f = new UiFixture();
        var cam = f.World.CreateObject("cam");
        cam.Tag = Camera.MainCameraTag;
        cam.Add<Camera>();
        var bubble = f.World.CreateObject("bubble");
        bubble.Transform.Position = new Vector3(0, 0, 10);
        // At this scale the 100-unit canvas is one world unit across.
        bubble.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        var canvas = bubble.Add<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.RectLayout.SizeDelta = new Vector2(100, 100);
        f.Element("icon", 0, 0, 100, 100, bubble);
        f.Frame();
        var world = f.World.Ui.DrawCanvases[0];
        Assert.Equal(CanvasRenderMode.WorldSpace, world.Mode);
        var quad = f.World.Ui.DrawItems[world.FirstItem].Quad;
        Assert.Equal(new Vector2(400, 300), quad.Bounds.Center);
        Assert.Equal(10f, f.World.Ui.DrawItems[world.FirstItem].Depth, 3);
        // 0.01 world units per canvas unit at 10 units away, 300 px per tan(30°)·10 world units.
        Assert.Equal(0.01f * 300f / (MathF.Tan(MathF.PI / 6) * 10f), f.World.Ui.DrawItems[world.FirstItem].PixelsPerUnit, 3);
        // The icon is about 52 px wide on screen (100 units × 0.52 px), so a point one pixel off
        // the centre hits it.
        Assert.NotNull(f.World.Ui.RaycastTopmost(new Vector2(401, 301)));

        bubble.Transform.Position = new Vector3(0, 0, -10);
        f.Frame();
        Assert.Equal(0, f.World.Ui.DrawCanvases[0].ItemCount);
    }

    /// <summary>
    /// Keeps per-frame garbage out of layout, drawing and pointer dispatch. The pointer is held
    /// down for five steps of ten, so the 20 warm-up frames run two full press cycles and the 50
    /// measured frames run five.
    /// </summary>
    [Fact]
    public void SteadyFramesDoNotAllocateInTheUi()
    {
        var f = new UiFixture();
        for (int i = 0; i < 20; i++)
        {
            var row = f.Element($"row{i}", 0, i * 10, 300, 10);
            row.Object.Add<HorizontalLayoutGroup>();
            f.Element("a", 0, 0, 10, 10, row.Object);
            f.Element("b", 0, 0, 10, 10, row.Object).Object.Add<Button>();
        }
        for (int i = 0; i < 20; i++) { f.PointerAt(300 + i, 300, i % 10 < 5); f.Frame(); } // first calls cache their delegates
        // Taken after set-up and warm-up, so neither counts. The counter is per thread, which
        // keeps tests running in parallel on other threads out of the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            f.PointerAt(300 + i, 300, i % 10 < 5); // hover, press, drag and release over buttons and rows
            f.Frame();
            f.World.Ui.IsPointerOverUi();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
