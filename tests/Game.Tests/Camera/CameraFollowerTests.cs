/*
 * Drives a CameraManager by sending CameraMoveTo messages over the TOLVEK bus and stepping a small
 * world 50 times a simulated second, then reads where the follower and its child camera end up.
 * The constructor builds that pair anew for each test, as xUnit creates an instance per test. Two
 * motions are covered: the follower's own, towards its offset and zoom distance, and the camera's
 * local one, along the view and dependent on the follower's speed.
 */
using System.Numerics;
using Thessarine.Cameras;
using Thessarine.Engine;
using Thessarine.Engine.Graphics;
using Thessarine.Framework;
using Thessarine.Game.Tests.Framework;

namespace Thessarine.Game.Tests.Cameras;

public class CameraFollowerTests : BusFixture
{
    private readonly World _world = new();
    private readonly CameraManager _follower;
    private readonly Transform _camera;

    public CameraFollowerTests()
    {
        var rig = _world.CreateObject("Follower");
        var cam = _world.CreateObject("Main Camera", rig.Transform);
        cam.Tag = Camera.MainCameraTag;
        cam.Add<Camera>();
        _camera = cam.Transform;
        // Added last, because the manager is expected to hold the tagged child camera as soon as
        // it is created.
        _follower = rig.Add<CameraManager>();
    }

    private const float Dt = 1f / 50f;

    [Fact]
    public void TakesTheMainCameraChildWhenCreated() => Assert.Same(_camera, _follower.CameraComponent?.Transform);

    [Fact]
    public void AForcedMovePlacesTheFollowerAtTheOffsetFacingThePointAndItStaysThere()
    {
        _follower.OffsetPosition = new Vector3(0, 10, -20);
        TOLVEK.Emit(TOLVEK.Events.CameraMoveTo, new CameraMoveTo_Message(new Vector3(5, 0, 30), force: true));

        // End position plus offset, (5, 0, 30) + (0, 10, -20), reached without a step.
        Assert.Equal(new Vector3(5, 10, 10), _follower.Transform.Position);
        Assert.Equal(new Vector3(5, 0, 30), _follower.LookAtPos);
        var expected = Vector3.Normalize(new Vector3(5, 0, 30) - _camera.Position);
        Assert.True(Vector3.Distance(expected, _camera.Forward) < 1e-4f);

        for (int i = 0; i < 50; i++) _world.Step(Dt);
        // No drift back towards where it stood before the forced move.
        Assert.Equal(5f, _follower.Transform.Position.X, 3);
        Assert.Equal(10f, _follower.Transform.Position.Y, 3);
    }

    [Fact]
    public void OverrideFlagsReplaceOnlyTheirAxes()
    {
        _follower.Transform.Position = new Vector3(0, 5, 0);
        _follower.OffsetViewPosition = new Vector3(1, 2, 3);
        // The 99s sit on axes whose flags are off, so one that leaked through would show in the
        // results.
        var request = new CameraMoveTo_Message(new Vector3(0, 0, 10), force: false)
        {
            OverrideOffsetValue = new Vector3(8, 99, 99), OverrideXOffset = true,
            OverrideOffsetViewValue = new Vector3(99, 7, 99), OverrideYOffsetView = true,
        };
        TOLVEK.Emit(TOLVEK.Events.CameraMoveTo, request);

        Assert.Equal(new Vector3(1, 7, 3), _follower.OffsetViewPosition);
        // The end position plus the merged view offset: (0, 0, 10) + (1, 7, 3).
        Assert.Equal(new Vector3(1, 7, 13), _follower.LookAtPos);

        _world.Step(Dt);
        // Step 1 pulls x towards 8 at three times the gap per second; y has no override and stays.
        Assert.Equal(8f * Dt * 3f, _follower.Transform.Position.X, 4);
        Assert.Equal(5f, _follower.Transform.Position.Y, 4);
    }

    [Theory]
    [InlineData(50f, 30f)]   // far behind: closes in towards ClosetZoom
    [InlineData(-50f, -30f)] // look-at point behind it: closes in the other way
    [InlineData(10f, 0f)]    // nearer than ClosetZoom: never backs away
    public void ClosesInAlongZToTheZoomDistance(float lookAtZ, float endZ)
    {
        // The follower starts at z 0 and stops 20 short of the look-at point: 50 - 20 = 30, or -50
        // + 20 = -30 from the other side. At 10 the gap is already under 20, so z stays 0.
        _follower.ClosetZoom = 20f;
        _follower.MoveSpeed = 2f;
        // Sent every frame, as the controller does, so the position hold of step 1 follows the follower.
        for (int i = 0; i < 500; i++)
        {
            TOLVEK.Emit(TOLVEK.Events.CameraMoveTo, new CameraMoveTo_Message(new Vector3(0, 0, lookAtZ), force: false));
            _world.Step(Dt);
        }
        Assert.True(MathF.Abs(endZ - _follower.Transform.Position.Z) <= 0.11f, $"z {_follower.Transform.Position.Z}");
    }

    [Fact]
    public void AStillFollowerPushesTheCameraOutToTheFarestLengthAlongTheView()
    {
        _follower.FarestLength = 6f;
        TOLVEK.Emit(TOLVEK.Events.CameraMoveTo, new CameraMoveTo_Message(new Vector3(0, 0, 20), force: false));
        // The message is sent once; 400 steps give the camera 8 simulated seconds to ease out to
        // its limit.
        for (int i = 0; i < 400; i++) _world.Step(Dt);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 6), _camera.LocalPosition) <= 0.11f, $"offset {_camera.LocalPosition}");
        Assert.True(Vector3.Distance(Vector3.UnitZ, _camera.Forward) <= 0.011f);
    }

    [Fact]
    public void AFollowerFasterThanMaxSpeedDropsTheCameraBehindIt()
    {
        // Dragged sideways at 30 units/s with MaxSpeed 10: v = d × (10 − 30), limited to FarestLength, points backwards.
        _follower.MaxSpeed = 10f;
        _follower.ZoomSpeed = 5f;
        var request = new CameraMoveTo_Message(Vector3.Zero, force: false) { OverrideXOffset = true };
        for (int i = 0; i < 300; i++)
        {
            // Setting the target 10 ahead of the current x on each pass keeps the gap from
            // closing. At three times the gap per second that is a steady 30 units a second, or
            // 0.6 a step.
            var x = _follower.Transform.Position.X;
            request.OverrideOffsetValue = new Vector3(x + 10f, 0, 0);
            request.EndPosition = new Vector3(x, 0, 20);
            TOLVEK.Emit(TOLVEK.Events.CameraMoveTo, request);
            _world.Step(Dt);
        }
        Assert.True(_camera.LocalPosition.Z < -9f, $"offset {_camera.LocalPosition}");
    }
}
