/*
 * Checks when CharacterController.Move carries a character along with the box it stands on, and
 * when it must not. Each test first lands the character with a small downward move, which gives it
 * a support, then changes the box's transform and moves again. No world step runs, so Move itself
 * has to notice the change.
 */
using System.Numerics;
using static Thessarine.Engine.Tests.Physics.PhysicsFixture;

namespace Thessarine.Engine.Tests.Physics;

public class CarryTests
{
    [Fact]
    public void ACharacterStandingOnAMovingBoxRidesItUpSidewaysAndRound()
    {
        var w = new World();
        var lift = Box(w, "lift", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4)); // top at y = 0
        var cc = Character(w, "hero", new Vector3(1, 0.05f, 0));
        cc.Move(new Vector3(0, -0.1f, 0));
        Assert.True(cc.IsGrounded);

        for (int i = 0; i < 20; i++)
        {
            // The character's own motion is slightly downward, so its climb comes from the box:
            // twenty rounds of 0.05 and 0.1 take it from x = 1, y = 0 to about x = 2, y = 2.
            lift.Transform.Position += new Vector3(0.05f, 0.1f, 0);
            cc.Move(new Vector3(0, -0.01f, 0));
        }
        var p = cc.Transform.Position;
        Assert.InRange(p.Y, 1.95f, 2.06f);
        Assert.InRange(p.X, 1.95f, 2.05f);
        Assert.True(cc.IsGrounded);

        // A quarter turn about the box's centre carries the rider round with it.
        lift.Transform.Rotation = Maths.Euler(0, 90, 0);
        cc.Move(new Vector3(0, -0.01f, 0));
        var c = lift.Transform.Position;
        // The rider stood about 1 unit along x from the centre, so a quarter turn leaves that unit
        // along z; Abs accepts either direction of turn.
        Assert.InRange(cc.Transform.Position.X - c.X, -0.05f, 0.05f);
        Assert.InRange(MathF.Abs(cc.Transform.Position.Z - c.Z), 0.95f, 1.05f);
    }

    [Theory]
    [InlineData("placed elsewhere")]
    [InlineData("support jumped")]
    [InlineData("support gone")]
    public void NothingCarriesACharacterThatWasPutElsewhereOrLostItsSupport(string what)
    {
        var w = new World();
        var lift = Box(w, "lift", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        Box(w, "floor", new Vector3(20, -0.5f, 0), new Vector3(4, 1, 4));
        var cc = Character(w, "hero", new Vector3(0, 0.05f, 0));
        cc.Move(new Vector3(0, -0.1f, 0));
        switch (what)
        {
            case "placed elsewhere":
                // The floor's top is also at y = 0, so a wrongly applied lift of 1 would show as a
                // height near 1.
                cc.Transform.Position = new Vector3(20, 0.02f, 0);
                lift.Transform.Position += new Vector3(0, 1, 0);
                break;
            case "support jumped":
                lift.Transform.Position += new Vector3(0, 30, 0);
                break;
            default:
                lift.SetActive(false);
                lift.Transform.Position += new Vector3(0, 1, 0);
                break;
        }
        var before = cc.Transform.Position;
        // With zero motion asked for, a rise beyond 0.01 could not come from the caller.
        cc.Move(Vector3.Zero);
        Assert.InRange(cc.Transform.Position.Y, before.Y - 0.05f, before.Y + 0.01f);
    }
}
