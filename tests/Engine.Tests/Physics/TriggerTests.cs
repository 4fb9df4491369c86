/*
 * Checks when and to whom trigger callbacks are delivered. Each scenario builds a small scene,
 * changes it, steps the world and then compares what was recorded. Recorders append to a shared
 * log in the form receiver:event:other, so "T:enter:S" means that T heard S come in. The world
 * keeps contacts from one step to the next, which is what separates an enter from a stay, so the
 * number of steps between changes matters to the expected log.
 */
using System.Numerics;
using Thessarine.Engine.Physics;
using static Thessarine.Engine.Tests.Physics.PhysicsFixture;

namespace Thessarine.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Fails inside its enter callback, so a test can show that the components after it are still
    /// called.
    /// </summary>
    private sealed class Thrower : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void EnterStayExitFollowOverlapAcrossStepsWithTransformMoves()
    {
        var w = new World();
        var log = new List<string>();
        Sphere(w, "T", Vector3.Zero, 1f, trigger: true, log: log);
        var s = Sphere(w, "S", new Vector3(10, 0, 0));

        StepOnce(w);
        Assert.Empty(log);

        // The radii add up to 1.5 m, so a distance of 1.2 m overlaps by 0.3 m.
        s.Transform.Position = new Vector3(1.2f, 0, 0);
        StepOnce(w); StepOnce(w); StepOnce(w);
        Assert.Equal(new[] { "T:enter:S", "T:stay:S", "T:stay:S" }, log);

        log.Clear();
        s.Transform.Position = new Vector3(1.6f, 0, 0); // 0.1 m apart
        // The second step shows that the exit is sent once and not repeated.
        StepOnce(w); StepOnce(w);
        Assert.Equal(new[] { "T:exit:S" }, log);
        Assert.Equal(0, w.Physics.ContactCount);
    }

    [Fact]
    public void CallbacksRunPerFixedStepNotPerFrame()
    {
        var w = new World();
        var log = new List<string>();
        Sphere(w, "T", Vector3.Zero, 1f, trigger: true, log: log);
        Sphere(w, "S", Vector3.Zero);
        // One call covers three fixed steps of 0.02 s, hence one enter and two stays.
        w.Step(0.06f);
        Assert.Equal(new[] { "T:enter:S", "T:stay:S", "T:stay:S" }, log);
        log.Clear();
        w.Step(0.01f); // no whole step yet
        Assert.Empty(log);
        // The 0.01 s left over from the call before is kept, and the two together make one step.
        w.Step(0.01f);
        Assert.Equal(new[] { "T:stay:S" }, log);
    }

    [Fact]
    public void BothTriggersHearTheContactAndSolidsAloneMakeNone()
    {
        var w = new World();
        var log = new List<string>();
        Sphere(w, "A", Vector3.Zero, 1f, trigger: true, log: log);
        Sphere(w, "B", new Vector3(1, 0, 0), 1f, trigger: true, log: log);
        // C and D overlap and both have recorders, but neither is a trigger, so their names must
        // not turn up in the log.
        Sphere(w, "C", new Vector3(20, 0, 0), 1f, log: log);
        Sphere(w, "D", new Vector3(20.5f, 0, 0), 1f, log: log);
        StepOnce(w);
        // Sorting leaves open which of the two triggers is told first.
        Assert.Equal(new[] { "A:enter:B", "B:enter:A" }, log.OrderBy(x => x));
    }

    [Fact]
    public void DeliveryGoesToEnabledComponentsOnTheTriggersObjectInOrderAndSurvivesAThrow()
    {
        var w = new World(new WorldOptions { LogSink = new RecordingLogSink() });
        var log = new List<string>();
        var t = Sphere(w, "T", Vector3.Zero, 1f, trigger: true);
        // The thrower is added ahead of the recorders, so if its exception ended the delivery the
        // log would stay empty.
        t.Add<Thrower>();
        var first = t.Add<TriggerRecorder>(); first.Log = log; first.Label = "first";
        // Sits between two enabled recorders, so a disabled component has to be skipped without
        // cutting off the one after it.
        var off = t.Add<TriggerRecorder>(); off.Log = log; off.Label = "off"; off.Enabled = false;
        var second = t.Add<TriggerRecorder>(); second.Log = log; second.Label = "second";
        // A recorder on a child of the trigger's object hears nothing: delivery is to the own object only.
        var child = w.CreateObject("child", t.Transform);
        var c = child.Add<TriggerRecorder>(); c.Log = log; c.Label = "child";
        Sphere(w, "S", new Vector3(0.5f, 0, 0));

        StepOnce(w);
        Assert.Equal(new[] { "first:enter:S", "second:enter:S" }, log);
    }

    /// <summary>
    /// Listens for enter alone, so while a contact merely lasts it adds nothing to the log.
    /// </summary>
    private sealed class EnterOnly : Component
    {
        [Runtime] public List<string>? Log;
        protected internal override void OnTriggerEnter(Collider other) => Log?.Add("enter-only:enter:" + other.Object.Name);
    }

    // A trigger object remembers which callbacks its components listen for; a listener that joins or
    // leaves it mid-contact is heard from the next step on.
    [Fact]
    public void AListenerAddedToOrTakenFromATriggerMidContactIsHeardFromTheNextStep()
    {
        var w = new World();
        var log = new List<string>();
        var t = Sphere(w, "T", Vector3.Zero, 1f, trigger: true);
        t.Add<EnterOnly>().Log = log;
        Sphere(w, "S", new Vector3(0.5f, 0, 0));
        StepOnce(w);
        // This step is a stay that no component on T listens for yet.
        StepOnce(w);
        Assert.Equal(new[] { "enter-only:enter:S" }, log);

        // The contact is already under way when this recorder joins, so the first thing it hears
        // is a stay and not an enter.
        var late = t.Add<TriggerRecorder>();
        late.Log = log;
        late.Label = "late";
        StepOnce(w);
        Assert.Equal(new[] { "enter-only:enter:S", "late:stay:S" }, log);

        // Removes the component and leaves its object in place, so the contact goes on with nobody
        // listening for stays.
        w.Destroy(late);
        StepOnce(w);
        StepOnce(w);
        Assert.Equal(new[] { "enter-only:enter:S", "late:stay:S" }, log);
    }

    /// <summary>
    /// Ways to take one collider out of a running contact, which must all lead to the same exit. It
    /// is public because a public test method has it as a parameter.
    /// </summary>
    public enum Removal { DeactivateObject, DestroyObject, DisableCollider }

    [Theory]
    [InlineData(Removal.DeactivateObject, false)]
    [InlineData(Removal.DestroyObject, false)]
    [InlineData(Removal.DisableCollider, false)]
    [InlineData(Removal.DeactivateObject, true)]
    [InlineData(Removal.DestroyObject, true)]
    [InlineData(Removal.DisableCollider, true)]
    public void RemovingOneSideMidContactSendsExitOnlyToTheSideStillActive(Removal how, bool otherIsTrigger)
    {
        var w = new World();
        var log = new List<string>();
        Sphere(w, "T", Vector3.Zero, 1f, trigger: true, log: log);
        var other = Sphere(w, "O", new Vector3(0.5f, 0, 0), 1f, trigger: otherIsTrigger, log: log);
        StepOnce(w); StepOnce(w);
        // Drops the enters and stays, including those O records when it is a trigger itself.
        log.Clear();

        switch (how)
        {
            case Removal.DeactivateObject: other.SetActive(false); break;
            case Removal.DestroyObject: other.Destroy(); break;
            case Removal.DisableCollider: other.Find<SphereCollider>()!.Enabled = false; break;
        }
        // Several steps, so that a repeated exit would show up as an extra entry.
        StepOnce(w); StepOnce(w); StepOnce(w);
        // O has a recorder too, so an exit wrongly sent to the removed side would appear here as
        // "O:exit:T".
        Assert.Equal(new[] { "T:exit:O" }, log);
        Assert.Equal(0, w.Physics.ContactCount);
    }

    [Fact]
    public void DisabledTriggerHearsNoExitAndReenablingEntersAgain()
    {
        var w = new World();
        var log = new List<string>();
        var t = Sphere(w, "T", Vector3.Zero, 1f, trigger: true, log: log);
        Sphere(w, "S", new Vector3(0.5f, 0, 0));
        StepOnce(w);
        var col = t.Find<SphereCollider>()!;
        col.Enabled = false;
        // T owns the recorder and is also the side switched off, so the contact ends without an
        // exit in the log.
        StepOnce(w); StepOnce(w);
        Assert.Equal(new[] { "T:enter:S" }, log);
        col.Enabled = true;
        StepOnce(w);
        // The old contact was forgotten while the collider was off, so the same overlap counts as
        // a new enter and not as a stay.
        Assert.Equal(new[] { "T:enter:S", "T:enter:S" }, log);
    }

    [Fact]
    public void ParentMovesAndRadiusChangesAreSeenWithoutMovingTheColliderItself()
    {
        var w = new World();
        var log = new List<string>();
        var holder = w.CreateObject("holder");
        var t = Sphere(w, "T", Vector3.Zero, 0.5f, trigger: true, log: log);
        // From here on T moves only through its parent; its own local position is left alone.
        t.Transform.SetParent(holder.Transform);
        var s = Sphere(w, "S", new Vector3(5, 0, 0), 0.5f);
        StepOnce(w);
        // Brings T to 0.5 m from S, within their combined radii of 1 m.
        holder.Transform.Position = new Vector3(4.5f, 0, 0);
        StepOnce(w);
        Assert.Equal(new[] { "T:enter:S" }, log);

        log.Clear();
        // Back at the origin T is 5 m from S, so the next step sends the exit before the radius
        // changes.
        holder.Transform.Position = Vector3.Zero;
        StepOnce(w);
        t.Find<SphereCollider>()!.Radius = 5f; // reaches S again, at 5 m
        StepOnce(w);
        Assert.Equal(new[] { "T:exit:S", "T:enter:S" }, log);
        Assert.True(s.IsAlive);
    }

    [Fact]
    public void LayerPairSwitchStopsTriggerContactsButNotRays()
    {
        var w = new World();
        var log = new List<string>();
        var t = Sphere(w, "T", Vector3.Zero, 1f, trigger: true, log: log);
        var s = Sphere(w, "S", new Vector3(0.5f, 0, 0));
        t.Layer = 3; s.Layer = 8;
        StepOnce(w);
        // The pair has no order: it is set as (8, 3), read as (3, 8) and later switched on again
        // as (3, 8).
        w.Physics.SetLayerTriggerPair(8, 3, false);
        Assert.False(w.Physics.GetLayerTriggerPair(3, 8));
        StepOnce(w); StepOnce(w);
        // Switching the pair off during a contact ends it with an exit, though neither sphere has
        // moved.
        Assert.Equal(new[] { "T:enter:S", "T:exit:S" }, log);

        var hits = new List<RaycastHit>();
        // Both spheres lie on the ray, and both are hit while their pair is off.
        Assert.Equal(2, w.Physics.RaycastAll(new Ray(new Vector3(-5, 0, 0), Vector3.UnitX), 20f, PhysicsWorld.AllLayers, hits));

        w.Physics.SetLayerTriggerPair(3, 8, true);
        StepOnce(w);
        Assert.Equal("T:enter:S", log[^1]);
        Assert.Throws<ArgumentOutOfRangeException>(() => w.Physics.SetLayerTriggerPair(32, 0, false));
    }

    [Fact]
    public void ControllerCountsAsTheOtherColliderForTriggers()
    {
        var w = new World();
        var log = new List<string>();
        Box(w, "Zone", new Vector3(0, 1, 3), new Vector3(2, 2, 2), trigger: true, log: log);
        var cc = Character(w, "Hero", Vector3.Zero);
        StepOnce(w);
        // The zone is centred 3 m ahead, so this move ends in its middle.
        cc.Move(new Vector3(0, 0, 3));
        StepOnce(w);
        Assert.Equal(new[] { "Zone:enter:Hero" }, log);
        Assert.InRange(cc.Transform.Position.Z, 2.99f, 3.01f); // the trigger did not stop it
    }

    [Fact]
    public void StepTestsOnlyPairsThatAreNear()
    {
        var w = new World();
        // Fills a grid of 40 by 25 spheres that starts at x = 50, far from the pair under test at
        // the origin.
        for (int i = 0; i < 1000; i++)
            Sphere(w, "far" + i, new Vector3(50 + (i % 40) * 3, 0, (i / 40) * 3));
        var log = new List<string>();
        Sphere(w, "T", Vector3.Zero, 1f, trigger: true, log: log);
        Sphere(w, "S", new Vector3(0.5f, 0, 0));
        // PairTests is a running total, so the step's own share is the difference.
        long before = w.Physics.PairTests;
        StepOnce(w);
        Assert.Equal(1, w.Physics.PairTests - before);
        Assert.Equal(new[] { "T:enter:S" }, log);
    }

    [Fact]
    public void CopiesOfTemplatesAndOfLiveObjectsTakePartOnTheirOwn()
    {
        var w = new World();
        var log = new List<string>();
        var proto = w.CreatePrototype("Zone");
        var shape = proto.Add<SphereCollider>(); shape.Radius = 1f; shape.IsTrigger = true;
        proto.Add<TriggerRecorder>();
        var zone = w.Instantiate(proto, new Vector3(10, 0, 0), Quaternion.Identity);
        // The log is handed to each copy separately, after it has been made.
        zone.Find<TriggerRecorder>()!.Log = log;
        var rock = Sphere(w, "Rock", new Vector3(10.5f, 0, 0));
        // The two copies stand together on the other side of the origin, about 20 m from the
        // originals, so each zone can meet just one rock.
        var rockCopy = w.Instantiate(rock, new Vector3(-10.5f, 0, 0), Quaternion.Identity);
        var zoneCopy = w.Instantiate(zone, new Vector3(-10, 0, 0), Quaternion.Identity);
        zoneCopy.Find<TriggerRecorder>()!.Log = log;
        StepOnce(w);
        // A copy of the template keeps the plain name, while copies of live objects get "(Clone)"
        // added.
        Assert.Equal(new[] { "Zone(Clone):enter:Rock(Clone)", "Zone:enter:Rock" }, log.OrderBy(x => x, StringComparer.Ordinal));
        // Two zones and two rocks; the template's own collider is not counted.
        Assert.Equal(4, w.Physics.ColliderCount);
        Assert.True(rockCopy.IsAlive);
    }
}
