/*
 * Checks CharacterController.Move against boxes placed so that the stopping points can be worked
 * out by hand. WithFloor supplies a floor with its top at y = 0, and the PhysicsFixture helpers
 * add obstacles and a character whose position is at its feet. Move takes a displacement and acts
 * at once, without a world step; Flags, IsGrounded and Velocity then describe that latest move.
 * The ranges leave up to 0.05 for the small gap the controller may keep to a surface.
 */
using System.Numerics;
using Thessarine.Engine.Physics;
using static Thessarine.Engine.Tests.Physics.PhysicsFixture;

namespace Thessarine.Engine.Tests.Physics;

public class CharacterControllerTests
{
    private static World WithFloor()
    {
        var w = new World();
        Box(w, "floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40)); // top at y = 0
        return w;
    }

    [Fact]
    public void FallsOntoTheFloorAndIsGroundedOnlyWhileTouchingIt()
    {
        var w = WithFloor();
        var cc = Character(w, "hero", new Vector3(0, 1, 0));
        // Asks for 3 down with only 1 available, so the floor has to cut the move short.
        var flags = cc.Move(new Vector3(0, -3, 0));
        Assert.Equal(CollisionFlags.Below, flags);
        Assert.True(cc.IsGrounded);
        Assert.InRange(cc.Transform.Position.Y, 0f, 0.05f);

        // Gravity smaller than the skin still finds the ground each frame.
        cc.Move(new Vector3(0, -0.001f, 0));
        Assert.True(cc.IsGrounded);
        // A move with an upward part leaves the ground at once, unlike the flat moves in the
        // walking test below. Starting between 0 and 0.05, the feet end about 0.3 higher.
        cc.Move(new Vector3(0.5f, 0.3f, 0));
        Assert.False(cc.IsGrounded);
        Assert.Equal(CollisionFlags.None, cc.Flags);
        Assert.InRange(cc.Transform.Position.Y, 0.29f, 0.36f);
    }

    [Fact]
    public void ACapsulePlacedExactlyOnTheFloorWalksAlongItButCannotSinkIntoIt()
    {
        var w = WithFloor();
        var cc = Character(w, "hero", Vector3.Zero); // feet exactly on the floor's top, no gap
        // Contact at the start must not count as a hit that blocks sideways motion, yet it must
        // still stop the downward move that follows.
        cc.Move(new Vector3(0.5f, 0, 0));
        Assert.Equal(0.5f, cc.Transform.Position.X, 3);
        cc.Move(new Vector3(0, -0.3f, 0));
        Assert.True(cc.IsGrounded);
        Assert.InRange(cc.Transform.Position.Y, -1e-3f, 0.05f);
    }

    [Fact]
    public void SlidesAlongAWallInsteadOfStopping()
    {
        var w = WithFloor();
        Box(w, "wall", new Vector3(1.5f, 1, 0), new Vector3(1, 2, 40)); // face at x = 1
        var cc = Character(w, "hero", new Vector3(0, 0.05f, 0));
        cc.Move(new Vector3(2, 0, 2));
        var p = cc.Transform.Position;
        // The wall's face is at 1 and the radius is 0.5, so the centre stops at 0.5 less the gap.
        // All of the z motion survives, which is the slide.
        Assert.InRange(p.X, 0.45f, 0.5f);
        Assert.InRange(p.Z, 1.95f, 2.05f);
        Assert.True((cc.Flags & CollisionFlags.Sides) != 0);

        // Walking into a wall with gravity keeps it grounded and pinned.
        cc.Move(new Vector3(1, -0.2f, 0));
        Assert.True(cc.IsGrounded);
        Assert.InRange(cc.Transform.Position.X, 0.45f, 0.5f);
    }

    [Fact]
    public void AnotherControllerBlocksUntilDisabledAndTriggersNeverBlock()
    {
        var w = WithFloor();
        var a = Character(w, "a", new Vector3(0, 0.05f, 0));
        var b = Character(w, "b", new Vector3(3, 0.05f, 0));
        // The zone lies across the path from a to b, so a reaches b only if triggers are ignored.
        Box(w, "zone", new Vector3(1.5f, 1, 0), new Vector3(0.5f, 3, 3), trigger: true);
        a.Move(new Vector3(4, 0, 0));
        Assert.InRange(a.Transform.Position.X, 1.95f, 2f); // radii 0.5 + 0.5 short of b

        b.Enabled = false;
        var before = b.Transform.Position;
        // A disabled controller ignores Move altogether: no flags and no change of position.
        Assert.Equal(CollisionFlags.None, b.Move(new Vector3(0, 0, 5)));
        Assert.Equal(before, b.Transform.Position);
        // The ray crosses x = 3, where b stands. The edge of a is at 2.5 at most and the zone ends
        // at 1.75, so b is all it could have hit.
        Assert.False(w.Physics.Raycast(new Ray(new Vector3(3, 1, -5), Vector3.UnitZ), 10f, PhysicsWorld.AllLayers, out _));
        a.Move(new Vector3(4, 0, 0));
        Assert.InRange(a.Transform.Position.X, 5.95f, 6.05f);
    }

    [Fact]
    public void SettingThePositionTeleportsAtOnceEvenVeryFar()
    {
        var w = WithFloor();
        var log = new List<string>();
        // Layer 2 keeps this box out of the rays below, whose mask 1 << 0 admits layer 0 only.
        Box(w, "sky", new Vector3(0, 101, 0), new Vector3(4, 4, 4), trigger: true, log: log).Layer = 2;
        var cc = Character(w, "hero", new Vector3(0, 0.05f, 0));
        StepOnce(w);

        cc.Transform.Position += 100 * Vector3.UnitY;
        // Cast before any step, so the query must already see the new position. The ray starts at
        // x = -5 and meets the capsule's side at -0.5, giving 4.5.
        Assert.True(w.Physics.Raycast(new Ray(new Vector3(-5, 101, 0), Vector3.UnitX), 10f, 1 << 0, out var hit));
        Assert.Same(cc, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 3);
        // Nothing may remain at the old place.
        Assert.False(w.Physics.Raycast(new Ray(new Vector3(-5, 1, 0), Vector3.UnitX), 10f, 1 << 0, out _));
        StepOnce(w);
        Assert.Equal(new[] { "sky:enter:hero" }, log);

        // A long fall within one move stops on the floor; a teleport into the floor is pushed out by
        // the next move instead of failing.
        cc.Transform.Position = new Vector3(0, 40, 0);
        // A 45 m sweep against a floor 1 m thick: testing only the end position would miss it.
        cc.Move(new Vector3(0, -45, 0));
        Assert.True(cc.IsGrounded);
        Assert.InRange(cc.Transform.Position.Y, 0f, 0.05f);
        cc.Transform.Position = new Vector3(0, -0.4f, 0);
        // Even a zero move has to resolve an overlap that was there when it began.
        cc.Move(Vector3.Zero);
        Assert.InRange(cc.Transform.Position.Y, -0.01f, 0.05f);
    }

    [Fact]
    public void VelocityIsTheActualDisplacementOverTheFrameTime()
    {
        var w = WithFloor();
        Box(w, "wall", new Vector3(1.5f, 1, 0), new Vector3(1, 2, 4));
        var cc = Character(w, "hero", new Vector3(0, 0.05f, 0));
        // Sets the frame time that Velocity divides by. A 0.1 move then reads as 0.1 / 0.05 = 2
        // m/s.
        w.Step(0.05f);
        cc.Move(new Vector3(0, -0.1f, 0)); // settle on the floor first
        cc.Move(new Vector3(0, 0, 0.1f));
        Assert.True(Vector3.Distance(new Vector3(0, 0, 2f), cc.Velocity) < 1e-3f, cc.Velocity.ToString());
        cc.Move(new Vector3(2, 0, 0)); // blocked after ~0.48 m
        // Based on the distance covered, 9 to 10 m/s, and not on the 2 m asked for, which would
        // read as 40.
        Assert.InRange(cc.Velocity.X, 0.45f / 0.05f, 0.5f / 0.05f);
        cc.Move(Vector3.Zero);
        Assert.Equal(Vector3.Zero, cc.Velocity);
        Assert.Throws<ArgumentException>(() => cc.Move(new Vector3(float.NaN, 0, 0)));
    }

    [Theory]
    [InlineData(60f, false)]
    [InlineData(30f, true)]
    public void ClimbsSlopesUpToTheLimitOnly(float slopeDegrees, bool climbs)
    {
        var w = WithFloor();
        var ramp = Box(w, "ramp", new Vector3(4, 0, 0), new Vector3(2, 20, 6));
        // Tilt the box so that its face towards the character slopes up at the given angle.
        float tilt = 90f - slopeDegrees;
        ramp.Transform.EulerAngles = new Vector3(0, 0, tilt);
        // The face towards the character starts with normal -x. If the tilt turns that normal
        // downwards the face overhangs, so the opposite tilt is used. Tilting by 90 - slope leaves
        // the face at the wanted angle to the horizontal.
        if (Vector3.Transform(-Vector3.UnitX, ramp.Transform.Rotation).Y < 0) ramp.Transform.EulerAngles = new Vector3(0, 0, -tilt);
        var cc = Character(w, "hero", new Vector3(0, 0.05f, 0));
        // Up to 6 m forwards in small moves, each with a little downward motion in place of
        // gravity.
        for (int i = 0; i < 30; i++) cc.Move(new Vector3(0.2f, -0.05f, 0));
        if (climbs) Assert.True(cc.Transform.Position.Y > 1f, $"stayed at {cc.Transform.Position}");
        else Assert.True(cc.Transform.Position.Y < 0.2f, $"climbed to {cc.Transform.Position}");
    }

    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.6f, false)]
    public void StepsUpLedgesNoTallerThanTheStepOffset(float ledge, bool stepsUp)
    {
        var w = WithFloor();
        Box(w, "ledge", new Vector3(3, ledge / 2, 0), new Vector3(2, ledge, 4));
        var cc = Character(w, "hero", new Vector3(0, 0.05f, 0));
        cc.StepOffset = 0.3f;
        cc.Move(new Vector3(0, -0.1f, 0));
        // 3 m in all. The ledge begins at x = 2, so a character that steps up ends near x = 3 on
        // top, and one that cannot stops a radius short, at 1.5 less the gap.
        for (int i = 0; i < 10; i++) cc.Move(new Vector3(0.3f, -0.05f, 0));
        var p = cc.Transform.Position;
        if (stepsUp)
        {
            Assert.InRange(p.X, 2.9f, 3.1f);
            Assert.InRange(p.Y, ledge - 0.01f, ledge + 0.06f);
            Assert.True(cc.IsGrounded);
        }
        else Assert.InRange(p.X, 1.45f, 1.5f);
    }

    [Fact]
    public void FarUpThenToTheTargetMovesEndAtTheTargetWhateverLiesBetween()
    {
        var w = WithFloor();
        Box(w, "canopy", new Vector3(5, 10, 5), new Vector3(30, 2, 30)); // over the whole straight path
        var cc = Character(w, "hero", new Vector3(2, 0.05f, 3));
        var target = new Vector3(12, 0.05f, -6);
        // The argument is a displacement, so the current position is added a second time: from (2,
        // 0.05, 3) this asks for (4, 100.1, 6).
        cc.Move(cc.Transform.Position + 100 * Vector3.UnitY);
        cc.Move(target + 100 * Vector3.UnitY);
        // Measured from wherever the first two moves ended, so it asks for exactly the target. The
        // assertion covers the end point and not the route.
        cc.Move(target - cc.Transform.Position);
        Assert.True(Vector3.Distance(target, cc.Transform.Position) < 1e-3f, cc.Transform.Position.ToString());
        // Short moves still collide.
        cc.Move(new Vector3(0, 20, 0));
        // The head is 2 above the feet, so the feet stop at 9 - 2 = 7 less the gap.
        Assert.InRange(cc.Transform.Position.Y, 6.9f, 7f); // head under the canopy at y = 9
        Assert.True((cc.Flags & CollisionFlags.Above) != 0);
    }

    [Fact]
    public void ABlockedCharacterFarFromTheOriginHasExactlyZeroVelocity()
    {
        var w = new World();
        var far = new Vector3(900, 40, -700); // float steps are about 0.06 mm here
        Box(w, "floor", far + new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        Box(w, "wall", far + new Vector3(1.5f, 1, 0), new Vector3(1, 2, 20));
        // Under a turned parent, so that placing it goes through an inverse matrix.
        var rig = w.CreateObject("rig");
        rig.Transform.Position = far + new Vector3(-3.3f, 0.7f, 2.9f);
        rig.Transform.EulerAngles = new Vector3(0, 37, 0);
        var cc = Character(w, "hero", far + new Vector3(0, 0.05f, 0));
        cc.Transform.SetParent(rig.Transform);
        w.Step(1f / 30f);
        // Lets the character reach the wall, half a metre from its side, and settle before exact
        // values are required.
        for (int i = 0; i < 10; i++) cc.Move(new Vector3(0.2f, -0.3f, 0));
        for (int i = 0; i < 30; i++)
        {
            cc.Move(new Vector3(0.2f, -0.3f, 0)); // into the wall and the floor
            // The comparison is exact on purpose. A single float step of drift, 0.06 mm, would
            // already read as about 1.8 mm/s at 30 frames per second.
            Assert.Equal(Vector3.Zero, cc.Velocity);
            Assert.True(cc.IsGrounded);
        }
    }

    [Fact]
    public void WalkingAcrossTheGroundAndDownLowStepsStaysGrounded()
    {
        var w = WithFloor();
        Box(w, "terrace", new Vector3(-10, 0.1f, 0), new Vector3(20, 0.2f, 20)); // top at 0.2, edge at x = 0
        var cc = Character(w, "hero", new Vector3(-3, 0.25f, 0));
        cc.Move(new Vector3(0, -0.1f, 0));
        Assert.True(cc.IsGrounded);
        // Goes from x = -3 to 2, over the edge at 0. With no downward motion asked for, the
        // controller itself has to follow the 0.2 drop.
        for (int i = 0; i < 10; i++)
        {
            cc.Move(new Vector3(0.5f, 0, 0)); // no gravity in these moves
            Assert.True(cc.IsGrounded, $"move {i} at {cc.Transform.Position}");
        }
        Assert.InRange(cc.Transform.Position.Y, 0f, 0.05f); // came down the 0.2 m step

        Box(w, "cliff", new Vector3(20, 2, 0), new Vector3(10, 4, 20)); // top at 4, edge at x = 15
        cc.Transform.Position = new Vector3(17, 4.05f, 0);
        cc.Move(new Vector3(0, -0.1f, 0));
        Assert.True(cc.IsGrounded);
        // Ends at x = 14, where the capsule reaches only to 14.5 and is clear of the edge at 15.
        // The height stays near 4 because the moves contain no gravity and the floor is too far
        // below to be stepped down to.
        for (int i = 0; i < 6; i++) cc.Move(new Vector3(-0.5f, 0, 0));
        Assert.False(cc.IsGrounded); // walked off: no ground within the step offset
        Assert.InRange(cc.Transform.Position.Y, 3.9f, 4.1f);
        cc.Move(new Vector3(0, 0.5f, 0));
        Assert.False(cc.IsGrounded);
    }
}
