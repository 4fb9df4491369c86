using System.Numerics;
using Thessarine.Engine.Graphics;
using Thessarine.Engine.UI;

namespace Thessarine.Engine.Tests.UI;

/// <summary>A world bubble that would sit under a HUD image is left out of the frame, if it asks to be.</summary>
public class CoveredBubbleTests
{
    [Fact]
    public void ABubbleUnderAHudButtonIsLeftOutAndOthersStay()
    {
        var f = new UiFixture(1280, 720);
        var cam = f.World.CreateObject("Main").Add<Camera>();
        cam.Object.Tag = Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(0, 0, -10);
        // A 200 px button in the top right corner of the screen canvas, and a full-screen dim that must not count.
        f.Element("Button", 540, 260, 200, 200);
        f.Element("Dim", 0, 0, 1280, 720);

        Canvas Bubble(string name, Vector3 at, bool hides)
        {
            var o = f.World.CreateObject(name);
            o.Transform.Position = at;
            o.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
            var c = o.Add<Canvas>();
            c.RenderMode = CanvasRenderMode.WorldSpace;
            c.HideUnderScreenUi = hides;
            o.Add<RectLayout>().SizeDelta = new Vector2(100, 100);
            f.Element(name + " back", 0, 0, 100, 100, o);
            return c;
        }
        // Straight ahead lands mid-screen; up and to the right lands under the button.
        var corner = cam.WorldToScreenPoint(new Vector3(0, 0, 0));
        Assert.InRange(corner.X, 600, 680);
        var underButton = Bubble("covered", new Vector3(8.65f, 4.17f, 0), hides: true);
        Bubble("clear", new Vector3(0, 0, 0), hides: true);
        Bubble("keeps", new Vector3(8.65f, 4.17f, 0.01f), hides: false);
        f.Frame();
        var drawn = f.World.Ui.DrawItems.ToArray().Select(i => i.Graphic.Object.Name).ToList();
        var p = cam.WorldToScreenPoint(underButton.Transform.Position);
        Assert.True(p.X > 1100 && p.X < 1260 && p.Y > 540 && p.Y < 700, $"the covered bubble is at {p} on screen, not under the button");
        Assert.DoesNotContain("covered back", drawn);
        Assert.Contains("clear back", drawn);
        Assert.Contains("keeps back", drawn);
        Assert.Contains("Button", drawn);
        // The list of each canvas still matches its items after the removal.
        foreach (var dc in f.World.Ui.DrawCanvases)
            for (int i = dc.FirstItem; i < dc.FirstItem + dc.ItemCount; i++)
                Assert.Same(dc.Canvas, f.World.Ui.DrawItems[i].Graphic.Object.FindInParents<Canvas>()!.RootCanvas);
    }
}
