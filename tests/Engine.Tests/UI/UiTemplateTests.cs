/*
 * Builds a canvas, a bar and a label from one JSON template and checks the result from binding
 * through to a click. The template goes into a content fixture, is instantiated by name into the
 * fixture's world, and one step lays it out. The asserts then read the log, the scale, the
 * rectangles and the bound values before a pointer press exercises the button.
 */
using System.Numerics;
using Thessarine.Engine.Tests.Resources;
using Thessarine.Engine.UI;

namespace Thessarine.Engine.Tests.UI;

/// <summary>UI built from content: designer values bind and copies lay out like hand-built ones.</summary>
public class UiTemplateTests
{
    private const string Screen = """
    {
      "components": [ { "type": "Canvas", "fields": { "SortOrder": 2 } }, { "type": "CanvasScaler", "fields": { "ReferenceResolution": [400, 300] } } ],
      "children": [ {
        "name": "Bar",
        "components": [
          { "type": "RectLayout", "fields": { "_anchorMin": [0, 0], "_anchorMax": [1, 0], "_pivot": [0.5, 0], "_anchoredPosition": [0, 10], "_sizeDelta": [-20, 50] } },
          { "type": "Image", "fields": { "Color": "#FF0000", "_fillAmount": 0.5, "Type": "Filled" } },
          { "type": "Button" }
        ],
        "children": [ { "name": "Label", "components": [
          { "type": "RectLayout", "fields": { "_anchorMin": [0, 0], "_anchorMax": [1, 1], "_sizeDelta": [0, 0] } },
          { "type": "Text", "fields": { "_value": "Go", "FontSize": 20, "RaycastTarget": false } } ] } ]
      } ]
    }
    """;

    [Fact]
    public void AScreenTemplateBindsAndLaysOutOnTheScreen()
    {
        using var fx = new ContentFixture(("templates/Screen.json", Screen));
        var w = fx.World;
        w.Screen.Width = 800;
        w.Screen.Height = 600;
        var screen = w.Resources.Instantiate("Screen")!;
        w.Step(0.02f);
        Assert.Empty(fx.Log.Lines);
        var bar = screen.FindChild("Bar")!;
        var canvas = screen.Find<Canvas>()!;
        // The 800×600 screen over the 400×300 reference gives 2 on both axes, so each canvas unit
        // is two pixels.
        Assert.Equal(2f, canvas.ScaleFactor, 4);
        // 400 canvas units wide: the bar spans it less 10 units each side, 10 units up, in pixels.
        Assert.Equal(new Rect(20, 20, 760, 100), bar.Find<RectLayout>()!.ScreenRect);
        // The label's anchors span the bar with a zero size delta, so its rectangle equals the
        // bar's.
        Assert.Equal(new Rect(20, 20, 760, 100), screen.FindChild("Bar/Label")!.Find<RectLayout>()!.ScreenRect);
        Assert.Equal("Go", bar.FindInChildren<Text>()!.Value);
        var image = bar.Find<Image>()!;
        Assert.Equal((ImageType.Filled, 0.5f), (image.Type, image.FillAmount));

        int clicks = 0;
        bar.Find<Button>()!.AddClickListener(() => clicks++);
        // The point (400, 60) lies in the bar's 20..120 height. Press and release are both set
        // before a single step, and must still count as one click.
        w.Input.SetPointer(new Vector2(400, 60), true);
        w.Input.SetPointer(new Vector2(400, 60), false);
        w.Step(0.02f);
        Assert.Equal(1, clicks);
    }
}
