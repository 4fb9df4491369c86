using System.Numerics;
using Thessarine.Engine.Graphics;
using Thessarine.Engine.UI;

namespace Thessarine.Engine.Tests.UI;

/// <summary>A world-space label with a minimum text size is left out of the frame once the camera is
/// so far that its text would be drawn smaller than that.</summary>
public class SmallTextTests
{
    private static (UiFixture F, Canvas Canvas, Camera Cam) Label(float minTextPixels, bool withText = true)
    {
        var f = new UiFixture(1280, 720);
        var cam = f.World.CreateObject("Main").Add<Camera>();
        cam.Object.Tag = Camera.MainCameraTag;
        cam.FieldOfView = 40f;
        var label = f.World.CreateObject("Label");
        label.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        var canvas = label.Add<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.MinTextPixels = minTextPixels;
        label.Add<RectLayout>().SizeDelta = new Vector2(220, 60);
        var line = f.Element("Paid", 0, 0, 200, 60, label, image: !withText);
        if (withText) line.Object.Add<Text>().FontSize = 40f;
        return (f, canvas, cam);
    }

    [Fact]
    public void ALabelDropsOutWhenItsTextWouldBeTooSmallToRead()
    {
        // Text 40 units high at 0.01 m a unit is 0.4 m: about 19 px at 30 m under a 40° view on 720 rows.
        var cases = new (float Min, bool Text, float Distance, bool Drawn)[]
        {
            (11f, true, 8f, true),
            (11f, true, 30f, true),
            (11f, true, 60f, false),
            (0f, true, 60f, true),      // no minimum: always drawn
            (11f, false, 60f, true),    // nothing to read: size does not hide it
        };
        foreach (var (min, text, distance, drawn) in cases)
        {
            var (f, _, cam) = Label(min, text);
            cam.Transform.Position = new Vector3(0, 0, -distance);
            f.Frame();
            int items = f.World.Ui.DrawItems.Length;
            Assert.True(drawn == (items > 0), $"min {min}, text {text}, {distance} m: {items} items");
        }
    }

    [Fact]
    public void TheLabelComesBackAsTheCameraClosesIn()
    {
        var (f, _, cam) = Label(11f);
        cam.Transform.Position = new Vector3(0, 0, -60f);
        f.Frame();
        Assert.Equal(0, f.World.Ui.DrawItems.Length);
        cam.Transform.Position = new Vector3(0, 0, -10f);
        f.Frame();
        Assert.Equal(1, f.World.Ui.DrawItems.Length);
    }
}
