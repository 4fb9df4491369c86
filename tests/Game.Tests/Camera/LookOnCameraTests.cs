/*
 * Checks that LookOnCamera turns its object along the line to the main camera, taking the camera's
 * position from after the frame update. Each test builds its own World and runs a single step.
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
        // Camera and label both start at the origin, so only the position Mover sets during the
        // step gives a direction: (1, 0, 0), or its opposite when Invert is -1.
        cam.Add<Mover>().To = new Vector3(10, 0, 0);
        var label = world.CreateObject("Label").Add<LookOnCamera>();
        label.Invert = invert;

        world.Step(1f / 60f);
        Assert.True(Vector3.Distance(new Vector3(invert, 0, 0), label.Transform.Forward) < 1e-4f, $"forward {label.Transform.Forward}");
    }

    [Fact]
    public void WithoutAMainCameraNothingTurns()
    {
        var world = new World();
        var other = world.CreateObject("Overlay Camera");
        // This camera has no main-camera tag. A label that accepted any camera would lose its 45
        // degree turn.
        other.Add<Camera>();
        other.Transform.Position = new Vector3(0, 0, -5);
        var label = world.CreateObject("Label").Add<LookOnCamera>();
        label.Transform.Rotation = Maths.Euler(0, 45, 0);
        world.Step(1f / 60f);
        Assert.True(Maths.Same(Maths.Euler(0, 45, 0), label.Transform.Rotation));
    }
}
