using System.Numerics;
using Brakka.Player;
using Thessarine.Areas;
using Thessarine.Engine;
using Thessarine.Engine.Physics;

namespace Thessarine.Game.Tests.Player;

/// <summary>Gravity rides on the joystick's move instead of a sweep of its own. Each case plays the game's
/// player twice over the same ground: once as shipped, once with the joystick's move cut off from the
/// outside force so that gravity moves on its own afterwards (two sweeps a frame). Both must end up in
/// the same places, frame by frame.</summary>
public class OneMoveAFrameTests
{
    public enum Ground { Flat, Ledge, RampUp, RampDown }

    // Stick right walks along this world direction (the mover turns the stick by the camera's 45° yaw).
    private static readonly Vector3 Along = Vector3.Normalize(new Vector3(1, 0, -1));

    private sealed class Run : IDisposable
    {
        public readonly PlayerWorld W = new();
        public readonly SceneObject Player;
        public readonly CharacterController Controller;
        public readonly OutsideForceApplier Gravity;

        public Run(Ground ground, bool twoSweeps, bool joystickLast = false)
        {
            Player = W.SpawnPlayer(Vector3.Zero, onGround: false);
            Controller = Player.Find<CharacterController>()!;
            Gravity = Player.Find<OutsideForceApplier>()!;
            Place(ground);
            if (twoSweeps)
                typeof(JoystickMove).GetField("_outsideForce", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
                    .SetValue(Player.Find<JoystickMove>(), null);
            // Switched off and on, the joystick's frame update comes after the character's.
            W.Frame();
            if (joystickLast) { W.Joystick.Enabled = false; W.Joystick.Enabled = true; }
            W.Frames(10);
        }

        private void Box(Vector3 centre, Vector3 size, Quaternion turn)
        {
            var o = W.World.CreateObject("Ground");
            o.Transform.Position = centre;
            o.Transform.Rotation = turn;
            o.Add<BoxCollider>().Size = size;
        }

        private void Place(Ground ground)
        {
            var flat = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
            switch (ground)
            {
                case Ground.Flat:
                    Box(new Vector3(0, -0.5f, 0), new Vector3(400, 1, 400), Quaternion.Identity);
                    break;
                case Ground.Ledge:
                    // Two metres of ground ahead, then a drop of four metres.
                    Box(new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4), flat);
                    Box(new Vector3(0, -4.5f, 0), new Vector3(400, 1, 400), Quaternion.Identity);
                    break;
                default:
                    // A 10° ramp that rises (or falls) along the walk, its surface through the start.
                    float tilt = (ground == Ground.RampUp ? 10f : -10f) * MathF.PI / 180f;
                    var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, Along));
                    var turn = Quaternion.CreateFromAxisAngle(side, -tilt) * flat;
                    var up = Vector3.Transform(Vector3.UnitY, turn);
                    Box(-0.5f * up, new Vector3(400, 1, 400), turn);
                    break;
            }
        }

        public void Dispose() => W.Dispose();
    }

    public static TheoryData<Ground, float, bool, bool> Cases => new()
    {
        { Ground.Flat, 0f, false, false },
        { Ground.Flat, 1f, false, false },
        { Ground.Ledge, 1f, false, false },
        { Ground.RampUp, 1f, false, false },
        { Ground.RampDown, 1f, false, false },
        { Ground.RampUp, 0f, false, false },
        // A steady sideways push while walking (an outside force other than gravity).
        { Ground.Flat, 1f, true, false },
        // The character's own update first, as in the shipped game.
        { Ground.Flat, 1f, false, true },
        { Ground.Ledge, 1f, false, true },
        { Ground.RampDown, 1f, false, true },
    };

    private sealed record Path(List<Vector3> Positions, List<bool> Grounded, List<long> Moves);

    // The game's message bus is shared, so the two runs of a case take turns.
    private static Path Play(Ground ground, float stick, bool push, bool joystickLast, bool twoSweeps, int frames)
    {
        using var r = new Run(ground, twoSweeps, joystickLast);
        if (push) r.Gravity.SetOutsideForce(new Vector3(0.05f, -0.3f, 0.05f));
        PlayerWorld.GrantControl(true);
        r.W.Stick(new Vector2(stick, 0));
        var path = new Path(new List<Vector3> { r.Player.Transform.Position }, new List<bool>(), new List<long>());
        for (int f = 0; f < frames; f++)
        {
            long before = r.Controller.MovesMade;
            r.W.Frame();
            path.Positions.Add(r.Player.Transform.Position);
            path.Grounded.Add(r.Controller.IsGrounded);
            path.Moves.Add(r.Controller.MovesMade - before);
        }
        return path;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void OneSweepAFrameEndsWhereTwoDid(Ground ground, float stick, bool push, bool joystickLast)
    {
        const int frames = 60;
        var one = Play(ground, stick, push, joystickLast, twoSweeps: false, frames);
        var two = Play(ground, stick, push, joystickLast, twoSweeps: true, frames);
        var start = one.Positions[0];
        for (int f = 0; f <= frames; f++)
        {
            var a = one.Positions[f];
            var b = two.Positions[f];
            // Stepping off the ledge may come a frame apart; elsewhere the paths agree to within 5 %
            // of the way walked (a combined sweep down a slope slides a little less than two did).
            float allowed = ground == Ground.Ledge ? 0.3f : 1e-3f + 0.05f * PlayerWorld.Flat(start, a);
            Assert.True(Vector3.Distance(a, b) <= allowed, $"{ground}, frame {f}: {a} with one sweep, {b} with two");
        }
        // Leaving the ledge and landing below may each come a frame apart; elsewhere grounded agrees.
        int groundedApart = one.Grounded.Zip(two.Grounded).Count(g => g.First != g.Second);
        Assert.True(groundedApart <= (ground == Ground.Ledge ? 2 : 0), $"grounded differs in {groundedApart} frames");
        // One sweep a frame where there were two while walking. (The frame the stick is first pushed it
        // reports twice, start and move, and each report moves.)
        Assert.All(one.Moves.Skip(1), m => Assert.Equal(1, m));
        Assert.All(two.Moves.Skip(1), m => Assert.Equal(stick > 0f ? 2 : 1, m));

        var end = one.Positions[^1];
        float flatWalked = PlayerWorld.Flat(start, end);
        if (stick > 0f) Assert.True(flatWalked > 2f, $"{ground}: walked only {flatWalked} m");
        switch (ground)
        {
            case Ground.Ledge: Assert.True(end.Y < -3.5f, $"did not fall off the ledge: {end}"); break;
            case Ground.RampUp when stick > 0f: Assert.True(end.Y > 0.2f, $"did not climb: {end}"); break;
            case Ground.RampDown: Assert.True(end.Y < -0.2f, $"did not descend: {end}"); break;
            case Ground.Flat when stick == 0f: PlayerWorld.Near(start, end, 1e-4f); break;
        }
    }

    [Fact]
    public void WalkingOffALedgeSinksThreeTenthsAFrameWhileStillWalking()
    {
        using var r = new Run(Ground.Ledge, twoSweeps: false);
        PlayerWorld.GrantControl(true);
        r.W.Stick(new Vector2(1, 0));
        var heights = new List<float>();
        for (int f = 0; f < 40; f++)
        {
            r.W.Frame();
            heights.Add(r.Player.Transform.Position.Y);
        }
        // Somewhere in the fall three frames in a row each sink by exactly the default gravity.
        bool sank = Enumerable.Range(1, heights.Count - 3).Any(i =>
            Enumerable.Range(i, 3).All(j => MathF.Abs(heights[j - 1] - heights[j] - 0.3f) < 1e-3f));
        Assert.True(sank, string.Join(", ", heights.Select(h => h.ToString("0.000"))));
    }
}
