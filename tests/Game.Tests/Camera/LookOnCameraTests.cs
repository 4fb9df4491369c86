/*
 * Checks how labels turn to the main camera and how large they look on screen, using small worlds
 * built in code with no level loaded. The first class places a camera and a label, steps the world
 * and reads the label's rotation. The second measures a bubble by projecting its two edges to
 * pixels, then compares widths at several depths with the bounds in WorldLabelScale.
 */
using System.Numerics;
using Thessarine.Cameras;
using Thessarine.Engine;
using Thessarine.Engine.Graphics;

namespace Thessarine.Game.Tests.Cameras;

public class LookOnCameraTests
{
    /// <summary>Moves its object during the frame update, as a camera follower does.</summary>
    private sealed class Mover : Component
    {
        /// <summary>
        /// Set before the step and applied in OnFrame, so the camera leaves the origin only while
        /// the frame is running.
        /// </summary>
        public Vector3 To;
        protected override void OnFrame() => Transform.Position = To;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void FacesWhereTheCameraIsAfterTheFrameUpdate(float invert)
    {
        var world = new World();
        var cam = world.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Add<Camera>();
        cam.Add<Mover>().To = new Vector3(10, 0, 0);
        var label = world.CreateObject("Label").Add<LookOnCamera>();
        label.Invert = invert;

        world.Step(1f / 60f);
        // The label stays at the origin, so the camera's new place lies along +X: Invert 1 faces
        // it and -1 faces away. A label that read the camera before its move would find it at its
        // own position, with no direction to take.
        Assert.True(Vector3.Distance(new Vector3(invert, 0, 0), label.Transform.Forward) < 1e-4f, $"forward {label.Transform.Forward}");
    }

    [Fact]
    public void WithoutAMainCameraNothingTurns()
    {
        var world = new World();
        var other = world.CreateObject("Overlay Camera");
        other.Add<Camera>();
        // Off the label's position, and the label starts at 45 degrees, so turning to this
        // untagged camera would show.
        other.Transform.Position = new Vector3(0, 0, -5);
        var label = world.CreateObject("Label").Add<LookOnCamera>();
        label.Transform.Rotation = Maths.Euler(0, 45, 0);
        world.Step(1f / 60f);
        Assert.True(Maths.Same(Maths.Euler(0, 45, 0), label.Transform.Rotation));
    }
}

public class WorldLabelSizeTests
{
    private static readonly float ScreenHeight = new World().Screen.Height;

    /// <summary>Screen width in pixels of a 420-unit bubble (template scale 0.01) straight ahead of the
    /// main camera at <paramref name="depth"/> metres, after one frame.</summary>
    private static float BubbleWidthOnScreen(float depth, bool orthographic = false)
    {
        var world = new World();
        var cam = world.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        var c = cam.Add<Camera>();
        c.FieldOfView = 50f;
        c.Orthographic = orthographic;
        var label = world.CreateObject("Bubble").Add<LookOnCamera>();
        label.Invert = -1f;
        label.Transform.LocalScale = new Vector3(0.01f);
        label.Transform.Position = cam.Transform.Position + cam.Transform.Forward * depth;
        world.Step(1f / 60f);
        world.Step(1f / 60f);
        var t = label.Transform;
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, t.Forward));
        // At a scale of 0.01 the half width is 2.1 metres; any factor the label applied to itself
        // is already in LossyScale.
        float half = 210f * t.LossyScale.X;
        var a = c.WorldToScreenPoint(t.Position - right * half);
        var b = c.WorldToScreenPoint(t.Position + right * half);
        return MathF.Abs(b.X - a.X);
    }

    [Fact]
    public void ABubbleStaysWithinItsSizeBoundsAtEveryDistance()
    {
        // In perspective, width goes as scale over depth, so at a constant scale width times depth
        // is constant. Were Nearest 10, a bubble 200 px wide there would be 100 px wide at 20.
        float atNearest = BubbleWidthOnScreen(WorldLabelScale.Nearest);
        float atFarthest = BubbleWidthOnScreen(WorldLabelScale.Farthest);
        // Between the bounds it shrinks with distance like the world round it.
        Assert.Equal(atNearest * WorldLabelScale.Nearest / 20f, BubbleWidthOnScreen(20f), 1f);
        // Under the camera it is no bigger than at the near bound, far off no smaller than at the far one.
        foreach (float d in new[] { 1f, 3f, 8f })
            Assert.Equal(atNearest, BubbleWidthOnScreen(d), 1f);
        // Equal widths here mean the scale grows with depth: at 150 it must be 2.5 times what it
        // is at 60.
        foreach (float d in new[] { 60f, 150f })
            Assert.Equal(atFarthest, BubbleWidthOnScreen(d), 1f);
        Assert.InRange(atNearest, 50f, ScreenHeight * 0.5f);
        Assert.True(atFarthest >= 40f, $"far bubble {atFarthest}px wide");
    }

    [Fact]
    public void ABubbleBehindTheCameraOrSeenOrthographicallyKeepsItsOwnScale()
    {
        // Zero and negative depths give a plain 1, so the scale neither collapses nor changes
        // sign.
        Assert.Equal(1f, WorldLabelScale.Factor(-5f));
        Assert.Equal(1f, WorldLabelScale.Factor(0f));
        // An orthographic view does not shrink with distance, so any scaling by depth would make
        // these two widths differ.
        Assert.Equal(BubbleWidthOnScreen(2f, orthographic: true), BubbleWidthOnScreen(30f, orthographic: true), 1f);
    }
}
