using System.Numerics;
using Thessarine.Engine.Physics;
using static Thessarine.Engine.Tests.Physics.PhysicsFixture;

namespace Thessarine.Engine.Tests.Physics;

/// <summary>A controller move that repeats one which left the capsule in place, with nothing changed
/// near it, is answered without a sweep; whatever happens around the characters, every move ends
/// exactly as a sweep would have ended it.</summary>
public class RepeatedMoveTests
{
    // Characters standing on a floor, a step and a platform, moved every frame, mostly by gravity
    // alone; between frames random changes to what is around them: obstacles moved, resized,
    // switched off and on, turned into triggers and back, destroyed, made, put under a character,
    // the platform moved and turned, the characters' own fields and places. Some frames have a
    // physics step and some do not. The trace holds every move's outcome, bit for bit.
    private static (List<string> Trace, long Repeated, long Moves) Run(int seed, bool repeat)
    {
        var w = new World();
        w.Physics.RepeatIdleMoves = repeat;
        var rnd = new Random(seed);
        Box(w, "Floor", new Vector3(0, -0.5f, 0), new Vector3(400, 1, 400));
        Box(w, "Step", new Vector3(3, 0.1f, 0), new Vector3(2, 0.2f, 2));
        var platform = Box(w, "Platform", new Vector3(-3, 0.25f, 0), new Vector3(2.5f, 0.5f, 2.5f));
        var heroes = new[]
        {
            Character(w, "a", new Vector3(0, 0.05f, 0)),
            Character(w, "b", new Vector3(3, 0.25f, 0)),
            Character(w, "c", new Vector3(-3, 0.55f, 0)),
        };
        var things = new List<SceneObject>();
        Vector3 Near() => heroes[rnd.Next(heroes.Length)].Transform.Position + new Vector3(rnd.Next(-4, 5) * 0.5f, rnd.Next(0, 4) * 0.5f, rnd.Next(-4, 5) * 0.5f);
        void Make() => things.Add(Box(w, "t" + things.Count, Near(), new Vector3(0.5f + rnd.Next(3) * 0.5f), rnd.Next(4) == 0));
        for (int i = 0; i < 8; i++) Make();

        var trace = new List<string>();
        for (int frame = 0; frame < 600; frame++)
        {
            // Changes land before or after the frame's step: the step files what code changed on
            // colliders, so a change after it is one the broadphase has not seen yet.
            bool changeFirst = rnd.Next(2) == 0;
            if (!changeFirst) w.Step(rnd.Next(3) == 0 ? Step : Step * 0.4f);
            if (rnd.Next(3) == 0)
            {
                var o = things[rnd.Next(things.Count)];
                var hero = heroes[rnd.Next(heroes.Length)];
                switch (rnd.Next(12))
                {
                    case 0: if (o.IsAlive) o.Transform.Position += new Vector3(0.3f, 0, 0); break;
                    case 1: if (o.IsAlive) o.Transform.Position = Near(); break;
                    case 2: if (o.IsAlive) o.Find<BoxCollider>()!.Size = new Vector3(0.5f + rnd.Next(4) * 0.5f); break;
                    case 3: if (o.IsAlive) o.Find<BoxCollider>()!.Enabled ^= true; break;
                    case 4: if (o.IsAlive) o.SetActive(!o.ActiveSelf); break;
                    case 5: if (o.IsAlive) o.Find<BoxCollider>()!.IsTrigger ^= true; break;
                    case 6: if (o.IsAlive) w.Destroy(o); break;
                    case 7: if (o.IsAlive) o.Transform.SetParent(rnd.Next(2) == 0 ? hero.Transform : null); break;
                    case 8: platform.Transform.Position += new Vector3(0, rnd.Next(2) == 0 ? 0.05f : -0.05f, 0.02f); break;
                    case 9: platform.Transform.Rotation = Maths.Euler(0, rnd.Next(4) * 10f, 0); break;
                    case 10:
                        if (rnd.Next(2) == 0) hero.StepOffset = rnd.Next(2) == 0 ? 0.3f : 0.1f;
                        else hero.Radius = rnd.Next(2) == 0 ? 0.5f : 0.45f;
                        break;
                    default:
                        if (rnd.Next(2) == 0) Make();
                        else hero.Transform.Position += new Vector3(0, 0.2f, 0);
                        break;
                }
            }
            if (changeFirst) w.Step(rnd.Next(3) == 0 ? Step : Step * 0.4f);
            foreach (var cc in heroes)
            {
                var motion = rnd.Next(5) switch
                {
                    0 => new Vector3(0.1f, -0.3f, 0.05f),
                    1 => Vector3.Zero,
                    _ => new Vector3(0, -0.3f, 0),
                };
                var flags = cc.Move(motion);
                trace.Add(FormattableString.Invariant(
                    $"{frame} {cc.Object.Name} {Bits(cc.Transform.Position)} {flags} {cc.Flags} {cc.IsGrounded} {Bits(cc.Velocity)} {cc.Support?.Object.Name}"));
            }
        }
        return (trace, heroes.Sum(h => h.MovesRepeated), heroes.Sum(h => h.MovesMade));
    }

    private static string Bits(Vector3 v) =>
        $"{BitConverter.SingleToInt32Bits(v.X):x8}{BitConverter.SingleToInt32Bits(v.Y):x8}{BitConverter.SingleToInt32Bits(v.Z):x8}";

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void RepeatedMovesEndExactlyWhereSweptOnesDo(int seed)
    {
        var swept = Run(seed, repeat: false);
        var repeated = Run(seed, repeat: true);
        Assert.Equal(0, swept.Repeated);
        // The script must give the shortcut plenty to do, and plenty of changes to miss.
        Assert.InRange(repeated.Repeated, repeated.Moves / 10, repeated.Moves * 4 / 5);
        Assert.Equal(swept.Trace, repeated.Trace);
    }

    [Fact]
    public void AStandingCharacterRepeatsUntilSomethingNearItChanges()
    {
        var w = new World();
        var floor = Box(w, "Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var wall = Box(w, "Wall", new Vector3(3, 1, 0), new Vector3(1, 2, 1));
        var far = Box(w, "Far", new Vector3(30, 1, 0), new Vector3(1, 2, 1));
        var cc = Character(w, "hero", new Vector3(0, 0.05f, 0));
        var fall = new Vector3(0, -0.3f, 0);
        // The landing is filed in the broadphase at the next step; a move made in the same step as a
        // change near it is not taken as one that nothing changed since.
        cc.Move(fall);
        StepOnce(w);
        cc.Move(fall);
        StepOnce(w);
        cc.Move(fall);
        Assert.True(cc.IsGrounded);
        long swept = cc.MovesMade - cc.MovesRepeated;
        for (int i = 0; i < 5; i++) { StepOnce(w); cc.Move(fall); }
        far.Transform.Position += new Vector3(0, 0, 1);
        cc.Move(fall);
        Assert.Equal(swept, cc.MovesMade - cc.MovesRepeated);

        // Something near moved, the move changed, the floor went: each takes a sweep again.
        wall.Transform.Position += new Vector3(-0.5f, 0, 0);
        cc.Move(fall);
        cc.Move(new Vector3(0, -0.2f, 0));
        Assert.Equal(swept + 2, cc.MovesMade - cc.MovesRepeated);
        for (int i = 0; i < 2; i++) { StepOnce(w); cc.Move(new Vector3(0, -0.2f, 0)); }
        Assert.Equal(swept + 3, cc.MovesMade - cc.MovesRepeated);
        // Not filed until the next step, but no longer solid at once.
        floor.Find<BoxCollider>()!.IsTrigger = true;
        cc.Move(new Vector3(0, -0.2f, 0));
        Assert.False(cc.IsGrounded);
        Assert.True(cc.Transform.Position.Y < 0f);
    }
}
