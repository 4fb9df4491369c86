using System.Numerics;
using Thessarine.Desktop.Ui;
using Thessarine.Engine;
using Thessarine.Engine.Graphics;
using Thessarine.Engine.UI;

namespace Thessarine.Desktop.Tests;

/// <summary>What the window needs to draw canvases in the world and bars with round ends.</summary>
public class WorldUiTests
{
    [Fact]
    public void WorldCanvasItemsCarryTheirWorldCornersAndOverlayItemsDoNot()
    {
        var world = new World();
        world.Screen.Width = 1280; world.Screen.Height = 720;
        var cam = world.CreateObject("Cam");
        cam.Tag = Camera.MainCameraTag;
        cam.Add<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);

        var board = world.CreateObject("Board");
        board.Transform.Position = new Vector3(2, 1, 5);
        board.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2); // flat, like a ground square
        board.Transform.LocalScale = new Vector3(0.01f);
        board.Add<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        var square = world.CreateObject("Square", board.Transform);
        var rect = square.Add<RectLayout>();
        rect.SizeDelta = new Vector2(300, 200);
        rect.AnchoredPosition = new Vector2(50, 0);
        square.Add<Image>();

        var hud = world.CreateObject("Hud");
        hud.Add<Canvas>();
        var label = world.CreateObject("Label", hud.Transform);
        label.Add<RectLayout>();
        label.Add<Image>();

        world.Ui.Refresh();
        var items = world.Ui.DrawItems.ToArray();
        var inWorld = Assert.Single(items, i => i.Graphic.Object == square);
        var expected = rect.WorldCorners;
        Assert.Equal(expected, inWorld.WorldQuad);
        // 3 m by 2 m lying flat at y = 1, its centre moved 0.5 m along x.
        Assert.Equal(3f, Vector3.Distance(expected.BottomLeft, expected.BottomRight), 3);
        Assert.Equal(2f, Vector3.Distance(expected.BottomLeft, expected.TopLeft), 3);
        Assert.All(new[] { expected.BottomLeft, expected.TopLeft, expected.TopRight, expected.BottomRight }, p => Assert.Equal(1f, p.Y, 3));
        Assert.Equal(2.5f, (expected.BottomLeft.X + expected.TopRight.X) / 2f, 3);

        var overlay = Assert.Single(items, i => i.Graphic.Object == label);
        Assert.Equal(default, overlay.WorldQuad);
        Assert.Equal(CanvasRenderMode.Overlay, world.Ui.DrawCanvases[overlay.CanvasIndex].Mode);
        Assert.Equal(CanvasRenderMode.WorldSpace, world.Ui.DrawCanvases[inWorld.CanvasIndex].Mode);
    }

    [Theory]
    [InlineData(new[] { 0f, 0f, 0f })]      // eye straight through, on top of the point
    [InlineData(new[] { 3f, 4f, -12f })]
    [InlineData(new[] { -40f, 25f, 60f })]  // far off: the share of the distance grows the pull
    public void TheDepthPullKeepsAPointOnItsLineOfSight(float[] at)
    {
        var eye = new Vector3(1, 10, -20);
        var p = new Vector3(at[0], at[1], at[2]);
        float d = Vector3.Distance(eye, p);
        var moved = QuadPainter.Biased(p, eye, 0.05f);
        Assert.Equal(d - (0.05f + QuadPainter.BiasPerMetre * d), Vector3.Distance(eye, moved), 3);
        // Same direction from the eye, so the same pixel on screen.
        Assert.True(Vector3.Dot(Vector3.Normalize(moved - eye), Vector3.Normalize(p - eye)) > 0.99999f);
        // Close to the eye it never goes past the half-way point.
        var near = eye + new Vector3(0, 0, 0.04f);
        Assert.Equal(0.02f, Vector3.Distance(eye, QuadPainter.Biased(near, eye, 0.05f)), 4);
    }

    /// <summary>A 640×45 bar with a 64×20 rounded sprite whose borders are 10 px (drawn 1:1).</summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0.1f)]
    public void AFilledRoundedBarKeepsItsEndsAtAnyFill(float fill)
    {
        var border = new Vector4(10, 10, 10, 10);
        float filled = 640f * fill;
        var (s, u, t, v) = NineSlice.Cuts(new Vector2(filled, 45f), border, 1f, new Vector2(64, 20), 0f, 0f, 1f, 1f, 0f, 0f, fill, 1f);
        Assert.Equal(0f, s[0], 5);
        Assert.Equal(fill, s[3], 5);
        // Both ends are 10 px wide on screen wherever the fill stops: they are not stretched with it.
        Assert.Equal(10f, (s[1] - s[0]) * 640f, 3);
        Assert.Equal(10f, (s[3] - s[2]) * 640f, 3);
        // And they show the sprite's own end columns.
        Assert.Equal(10f / 64f, u[1] - u[0], 5);
        Assert.Equal(10f / 64f, u[3] - u[2], 5);
        Assert.Equal(1f, t[3], 5);
        Assert.True(v[0] > v[3], "the bottom cut shows the sprite's bottom rows");
    }

    [Fact]
    public void ABarFilledLessThanItsTwoEndsShrinksThemTogether()
    {
        // 15 px filled: the two 10 px ends share it, half each.
        var (s, _, _, _) = NineSlice.Cuts(new Vector2(15f, 45f), new Vector4(10, 10, 10, 10), 1f, new Vector2(64, 20), 0, 0, 1, 1, 0f, 0f, 15f / 640f, 1f);
        Assert.Equal(7.5f, (s[1] - s[0]) * 640f, 3);
        Assert.Equal(s[1], s[2], 5);
        Assert.Equal(15f / 640f, s[3], 5);
    }
}
