/*
 * Checks how CameraManagerAnimation answers move, rotation, animator-state and destroy messages.
 * Each test creates its rig through Rig first, since the rig is the listener, and then emits on
 * the TOLVEK bus, mostly through Move and Turn. Forced requests are read back without a step; the
 * others need World.Step to act.
 */
using System.Numerics;
using Thessarine.Cameras;
using Thessarine.Engine;
using Thessarine.Engine.Animation;
using Thessarine.Framework;
using Thessarine.Game.Tests.Framework;

namespace Thessarine.Game.Tests.Cameras;

public class CameraRigTests : BusFixture
{
    private readonly World _world = new();

    /// <summary>
    /// Speed multiplies the frame time to give the share of the remaining way covered in a frame.
    /// By default there is no offset and every axis follows.
    /// </summary>
    private CameraManagerAnimation Rig(float speed = 2f, Vector3 offset = default, bool x = true, bool y = true, bool z = true)
    {
        var rig = _world.CreateObject("Rig").Add<CameraManagerAnimation>();
        rig.Speed = speed;
        rig.OffsetFromDestination = offset;
        rig.MoveAlongX = x;
        rig.MoveAlongY = y;
        rig.MoveAlongZ = z;
        return rig;
    }

    private static void Move(Vector3 to, bool force) => TOLVEK.Emit(TOLVEK.Events.CameraMoveTo, new CameraMoveTo_Message(to, force));
    private static void Turn(Quaternion to, bool force) => TOLVEK.Emit(TOLVEK.Events.CameraRotation, new CameraRotation_Message(to, force));

    [Fact]
    public void ForcedRequestsTakeEffectAtOnceAndOthersAreApproachedAtSpeed()
    {
        var rig = Rig(speed: 2f, offset: new Vector3(0, 1, 0));
        var turned = Maths.Euler(0, 90, 0);

        // The offset is subtracted from the requested point: (10, 1, 0) minus (0, 1, 0) places the
        // rig at (10, 0, 0).
        Move(new Vector3(10, 1, 0), force: true);
        Turn(turned, force: true);
        Assert.Equal(new Vector3(10, 0, 0), rig.Transform.Position);
        Assert.True(Maths.Same(turned, rig.Transform.Rotation));

        // With the offset taken off, the goal is the origin. The rig must still stand at X = 10
        // until a step runs.
        Move(new Vector3(0, 1, 0), force: false);
        Turn(Quaternion.Identity, force: false);
        Assert.Equal(new Vector3(10, 0, 0), rig.Transform.Position);

        // X goes from 10 to 10 - 0.2 × 10 = 8.
        _world.Step(0.1f);
        // One frame covers dt × Speed = 20 % of the way, in position and in rotation.
        Assert.Equal(8f, rig.Transform.Position.X, 4);
        Assert.Equal(Maths.QLerp(turned, Quaternion.Identity, 0.2f).Y, rig.Transform.Rotation.Y, 4);

        _world.Step(1f); // dt × Speed above 1 is clamped: the rig lands on the target
        Assert.True(Maths.Same(rig.Transform.Position, Vector3.Zero));
        Assert.True(Maths.Same(rig.Transform.Rotation, Quaternion.Identity));
    }

    [Fact]
    public void AxesWithoutMoveAlongNeverFollow()
    {
        var rig = Rig(speed: 5f, y: false);
        rig.Transform.Position = new Vector3(0, 3, 0);
        Move(new Vector3(4, 9, -4), force: false);
        Turn(Quaternion.Identity, force: false);
        // Covering 5/60 of the remaining way per frame would leave X just short of 4 even after
        // 120 frames. The exact comparison below therefore relies on the rig being placed on its
        // goal once it is near.
        for (int i = 0; i < 120; i++) _world.Step(1f / 60f);
        Assert.Equal(new Vector3(4, 3, -4), rig.Transform.Position);
    }

    [Fact]
    public void BeforeAnyRequestTheRigHoldsThePoseTheSceneGaveIt()
    {
        // With this offset and a pose away from the origin, a rig that chased an unset destination
        // would drift and fail the test.
        var rig = Rig(offset: new Vector3(0, 1, 0));
        rig.Transform.Position = new Vector3(5, 6, 7);
        rig.Transform.Rotation = Maths.Euler(20, 30, 0);
        for (int i = 0; i < 30; i++) _world.Step(1f / 60f);
        Assert.Equal(new Vector3(5, 6, 7), rig.Transform.Position);
        Assert.True(Maths.Same(Maths.Euler(20, 30, 0), rig.Transform.Rotation));
    }

    [Fact]
    public void NearTheGoalTheRigIsPlacedOnIt()
    {
        var rig = Rig(speed: 1f);
        Move(new Vector3(0.005f, 0, 0), force: false);
        Turn(Quaternion.Identity, force: false);
        // One frame at speed 1 covers only 1/60 of 0.005, about 0.00008, so the exact value can
        // come only from placing the rig on the goal.
        _world.Step(1f / 60f);
        Assert.Equal(0.005f, rig.Transform.Position.X);
    }

    [Fact]
    public void AnimatorStateRequestsSetTheIntParameterAndClearTheTargets()
    {
        var rig = Rig();
        var controller = AnimatorControllerJson.Parse("""
            { "parameters": [ { "name": "State", "type": "int" } ], "states": [ { "name": "Idle" } ] }
            """, "animations/TestRig.json");
        var animator = rig.Object.Add<Animator>();
        animator.Controller = controller;
        _world.Step(1f / 60f);

        // Gives the rig a destination other than zero, so that the zero read after the state
        // request shows it was cleared.
        Move(new Vector3(5, 5, 5), force: false);
        Assert.False(rig.AnimationStateChanged);
        TOLVEK.Emit(TOLVEK.Events.CameraSetAnimatorState, new CameraSetAnimatorState_Message(2));
        Assert.True(rig.AnimationStateChanged);
        Assert.Equal(2, animator.GetInteger("State"));
        Assert.Equal(Vector3.Zero, rig.Destination);
        // The default quaternion has four zero components and is not Identity.
        Assert.Equal(default, rig.TargetRotation);

        Move(new Vector3(1, 0, 0), force: false);
        Assert.False(rig.AnimationStateChanged);
    }

    [Fact]
    public void GlobalDestroyPutsTheRigAtTheOriginUpright()
    {
        var rig = Rig();
        Move(new Vector3(3, 4, 5), force: true);
        Turn(Maths.Euler(30, 40, 0), force: true);
        TOLVEK.Emit(new GlobalDestroy_Message());
        Assert.Equal(Vector3.Zero, rig.Transform.Position);
        Assert.True(Maths.Same(rig.Transform.Rotation, Quaternion.Identity));
        // The cleared rotation must not poison later frames with a degenerate quaternion.
        _world.Step(1f / 60f);
        Assert.True(float.IsFinite(rig.Transform.Rotation.W) && Maths.Same(rig.Transform.Rotation, Quaternion.Identity));
    }

    [Fact]
    public void ADestroyedRigStopsListening()
    {
        var rig = Rig();
        var obj = rig.Object;
        obj.Destroy();
        _world.Step(1f / 60f);
        // A listening rig would jump at once on a forced move, so staying at the origin shows that
        // it no longer hears the bus.
        Move(new Vector3(7, 7, 7), force: true);
        Assert.Equal(Vector3.Zero, obj.Transform.Position);
    }
}
