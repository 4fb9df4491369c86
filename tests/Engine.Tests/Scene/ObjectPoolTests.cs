/*
 * Checks that a pooled copy of a prototype cannot be told from a fresh one, apart from being the
 * same object. Prototype builds a template with a child and a Probe on each. Spawn takes a copy,
 * Destroy followed by a Step puts it back if it can be reset, and a later Spawn hands it out
 * again. Probe writes its hooks to one static log that outlives a test, so tests that read it must
 * clear it first.
 */
using System.Collections;
using System.Numerics;
using Thessarine.Engine.Animation;
using Thessarine.Engine.Graphics;

namespace Thessarine.Engine.Tests.Scene;

public class ObjectPoolTests
{
    /// <summary>
    /// Holds several kinds of state side by side, namely a designed value, Runtime fields, a
    /// private list and a private counter, so that the reset can be checked for each.
    /// </summary>
    public sealed class Probe : Component
    {
        public static readonly List<string> Log = new();
        public int Designed = 3;
        [Runtime] public int Hits;
        [Runtime] public Action? Callback;
        private readonly List<int> _seen = new();
        private int _frames;
        public int Frames => _frames;
        public int Seen => _seen.Count;
        public void Touch() { Hits++; _seen.Add(Hits); Designed = 99; }
        /// <summary>
        /// Adds 1000 where OnFrame adds 1, so a routine that outlived its object would stand out in
        /// Frames: 40 steps would give 40,040 instead of 40.
        /// </summary>
        public IEnumerator Forever() { while (true) { _frames += 1000; yield return null; } }
        protected internal override void OnCreated() => Log.Add($"Created {Name}");
        protected internal override void OnEnabled() => Log.Add($"Enabled {Name}");
        protected internal override void OnStart() => Log.Add($"Start {Name}");
        protected internal override void OnFrame() => _frames++;
        protected internal override void OnDisabled() => Log.Add($"Disabled {Name}");
        protected internal override void OnDestroyed() => Log.Add($"Destroyed {Name}");
    }

    public sealed class Spin : Component
    {
        [Runtime] public float Angle;
        private readonly List<float> _trail = new();
        /// <summary>
        /// The trail stops at four entries, which fit in the first array a List takes, so a list
        /// that is emptied but keeps its array need not allocate again.
        /// </summary>
        protected internal override void OnFrame() { Angle += 1f; if (_trail.Count < 4) _trail.Add(Angle); }
    }

    /// <summary>
    /// Its private field holds an object of a class the pool does not reset, which makes any copy
    /// carrying it unfit for reuse.
    /// </summary>
    public sealed class OwnsAnObject : Component
    {
        private readonly StringBuilder _text = new("x");
        public override string ToString() => _text.ToString();
    }

    /// <summary>
    /// A class of the test's own that shares its name with the one in System.Text.
    /// </summary>
    private sealed class StringBuilder(string s) { public override string ToString() => s; }

    private static (World, SceneObject) Prototype(Action<SceneObject>? more = null)
    {
        var w = new World();
        var root = w.CreatePrototype("View");
        root.Add<Probe>();
        var child = w.CreatePrototype("Child", root);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        var off = child.Add<Probe>();
        // The child's Probe is off by default, so it logs Created and Destroyed but neither
        // Enabled nor Start.
        off.Enabled = false;
        more?.Invoke(root);
        return (w, root);
    }

    [Fact]
    public void CopiesMadeAheadRunNothingUntilTakenAndThenLiveAsFreshOnes()
    {
        var (w, proto) = Prototype();
        proto.Find<Probe>()!.Designed = 7;
        Probe.Log.Clear();
        var pool = w.PoolOf(proto);
        pool.Prewarm(3);
        pool.Prewarm(2); // tops up, never shrinks or builds more than asked
        Assert.Equal((3, 3), (pool.IdleCount, pool.CopiesMade));
        // Building copies ahead must not run any hook; those wait for Spawn.
        Assert.Empty(Probe.Log);

        var copies = Enumerable.Range(0, 4).Select(i => w.Spawn(proto, new Vector3(i, 0, 0), Quaternion.Identity)).ToList();
        Assert.Equal(4, pool.CopiesMade); // the fourth had to be built
        Assert.Equal(4, copies.Select(c => c.InstanceId).Distinct().Count());
        // The pattern repeats once per copy, whether it was prewarmed or built on demand: root
        // first, then child, and Enabled for the root alone.
        Assert.Equal(Enumerable.Repeat(new[] { "Created View", "Created Child", "Enabled View" }, 4).SelectMany(x => x), Probe.Log);
        Assert.All(copies, c => Assert.Equal(7, c.Find<Probe>()!.Designed));
        // The copy's position (2, 0, 0) plus the child's local offset (0, 1, 0).
        Assert.Equal(new Vector3(2, 1, 0), copies[2].Transform.GetChild(0).Position);
        w.Step(0.02f);
        // Start comes with the first step, not with the spawn.
        Assert.Equal(4, Probe.Log.Count(l => l == "Start View"));
    }

    [Fact]
    public void AReusedCopyLivesThroughTheSameHooksAsAFreshOneUnderANewId()
    {
        var (w, proto) = Prototype();
        var first = w.Spawn(proto, new Vector3(5, 0, 0), Quaternion.Identity);
        int firstId = first.InstanceId;
        w.Step(0.02f);
        Probe.Log.Clear();
        w.Destroy(first);
        // The step carries out the destruction, and the copy counts as idle afterwards.
        w.Step(0.02f);
        Assert.Equal(new[] { "Disabled View", "Destroyed View", "Destroyed Child" }, Probe.Log);
        Assert.False(SceneObject.Exists(first));
        Assert.Equal(1, w.PoolOf(proto).IdleCount);

        Probe.Log.Clear();
        var again = w.Spawn(proto, new Vector3(0, 0, 7), Quaternion.Identity);
        Assert.Same(first, again);
        // The object is the same but its id is new, so an id kept from the first life no longer
        // matches.
        Assert.NotEqual(firstId, again.InstanceId);
        Assert.True(again.IsAlive);
        Assert.Equal(new[] { "Created View", "Created Child", "Enabled View" }, Probe.Log);
        w.Step(0.02f);
        Assert.Equal(new[] { "Created View", "Created Child", "Enabled View", "Start View" }, Probe.Log);
        Assert.Equal(new Vector3(0, 0, 7), again.Transform.Position);
        Assert.Equal(new Vector3(0, 1, 7), again.GetChild(0).Transform.Position);
        Assert.Equal(0, w.PoolOf(proto).IdleCount);
    }

    [Fact]
    public void AReusedCopyComesBackWithTheStateOfAFreshOne()
    {
        var (w, proto) = Prototype();
        var o = w.Spawn(proto, Vector3.Zero, Quaternion.Identity);
        var probe = o.Find<Probe>()!;
        var child = o.GetChild(0);
        // Everything from here to the tag departs from the template, so that each change has to be
        // undone by the reuse.
        probe.Touch();
        probe.Callback = () => { };
        probe.StartRoutine(probe.Forever());
        child.Find<Probe>()!.Enabled = true;
        child.SetActive(false);
        child.Transform.LocalPosition = new Vector3(9, 9, 9);
        o.Name = "renamed";
        o.Tag = "Player";
        w.Step(0.02f);
        w.Destroy(o, 0.5f);      // this delayed destruction belongs to the first life only
        w.Destroy(o);
        w.Step(0.02f);

        var again = w.Spawn(proto, Vector3.Zero, Quaternion.Identity);
        Assert.Same(o, again);
        var p = again.Find<Probe>()!;
        // Designed returns to the template's 3 from the 99 that Touch wrote, and the rest start
        // again from zero.
        Assert.Equal((3, 0, 0, 0), (p.Designed, p.Hits, p.Seen, p.Frames));
        Assert.Null(p.Callback);
        Assert.Equal(("View", "Untagged"), (again.Name, again.Tag));
        var c = again.GetChild(0);
        Assert.True(c.ActiveSelf);
        Assert.False(c.Find<Probe>()!.Enabled);
        Assert.Equal(new Vector3(0, 1, 0), c.Transform.LocalPosition);
        // 40 steps of 0.02 s make 0.8 s, well past the 0.5 s delay left over from the first life.
        for (int i = 0; i < 40; i++) w.Step(0.02f);
        Assert.True(again.IsAlive, "the first life's delayed destruction reached the second life");
        Assert.Equal(40, p.Frames); // updated every frame, the old routine gone
    }

    [Fact]
    public void AddedComponentsAreDroppedButACopyMissingPartsOrWithUnresettableTypesIsNotKept()
    {
        var (w, proto) = Prototype();
        var grown = w.Spawn(proto, Vector3.Zero, Quaternion.Identity);
        // One copy gains a component and the other loses its child; an extra part can be dropped,
        // but a missing one rules the copy out.
        var added = grown.Add<MeshRenderer>();
        var shrunk = w.Spawn(proto, Vector3.Zero, Quaternion.Identity);
        w.Destroy(shrunk.GetChild(0));
        // Lets the child's removal take effect before the copies themselves are destroyed.
        w.Step(0.02f);
        w.Destroy(grown);
        w.Destroy(shrunk);
        w.Step(0.02f);
        Assert.Equal(1, w.PoolOf(proto).IdleCount);
        Assert.Same(grown, w.Spawn(proto, Vector3.Zero, Quaternion.Identity));
        Assert.Null(grown.Find<MeshRenderer>());
        Assert.False(added.IsAlive);
        Assert.NotSame(shrunk, w.Spawn(proto, Vector3.Zero, Quaternion.Identity));

        var (w2, odd) = Prototype(r => r.Add<OwnsAnObject>());
        var a = w2.Spawn(odd, Vector3.Zero, Quaternion.Identity);
        w2.Destroy(a);
        w2.Step(0.02f);
        Assert.Equal(0, w2.PoolOf(odd).IdleCount);
        // The reason names the type and the field that stand in the way.
        Assert.Contains("OwnsAnObject._text", w2.PoolOf(odd).WhyNotReusable);
        Assert.NotSame(a, w2.Spawn(odd, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void AReusedAnimatorStartsInItsInitialStateWithItsDefaults()
    {
        var clip = new AnimationClip("idle", 1f, loop: true);
        var ctl = new AnimatorController("Pop");
        ctl.AddParameter("Pop", AnimatorParameterType.Trigger);
        ctl.AddParameter("Count", AnimatorParameterType.Int);
        var idle = ctl.AddState("Idle", clip);
        ctl.AddState("Popped", clip);
        idle.AddTransition("Popped").OnTrigger("Pop");
        var (w, proto) = Prototype(r => r.Add<Animator>().Controller = ctl);

        var o = w.Spawn(proto, Vector3.Zero, Quaternion.Identity);
        var anim = o.Find<Animator>()!;
        // Leaves the initial state and changes a parameter, so there is something to reset.
        anim.SetTrigger("Pop");
        anim.SetInteger("Count", 4);
        w.Step(0.1f);
        Assert.True(anim.IsInState("Popped"));
        w.Destroy(o);
        w.Step(0.1f);

        var again = w.Spawn(proto, Vector3.Zero, Quaternion.Identity);
        Assert.Same(anim, again.Find<Animator>());
        // No step has run since the spawn, so the reset must already be complete when the copy is
        // handed out.
        Assert.True(anim.IsInState("Idle"));
        Assert.Equal(0, anim.GetInteger("Count"));
        Assert.False(anim.IsTriggerSet("Pop"));
    }

    [Fact]
    public void SpawningAndDestroyingPooledCopiesAllocatesNothingOnceWarm()
    {
        var w = new World();
        var proto = w.CreatePrototype("Coin");
        proto.Add<MeshRenderer>().MeshName = "cube";
        w.CreatePrototype("Shine", proto).Add<Spin>();
        var live = new Queue<SceneObject>();
        void Frame(int i)
        {
            live.Enqueue(w.Spawn(proto, new Vector3(i % 7, 0, 0), Quaternion.Identity));
            // Keeps five copies alive and gives back the oldest, so the pool is drawn on and
            // refilled in every warm frame.
            if (live.Count > 5) w.Destroy(live.Dequeue());
            // Every third frame adds a copy that lives 0.05 s, more than two steps, so delayed
            // destructions overlap with the immediate ones.
            if (i % 3 == 0) w.Destroy(w.Spawn(proto, Vector3.Zero, Quaternion.Identity), 0.05f);
            w.Step(0.02f);
        }
        for (int i = 0; i < 200; i++) Frame(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 200; i < 400; i++) Frame(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // At least one idle copy shows that copies do come back, and the upper bound that they do
        // not pile up.
        Assert.InRange(w.PoolOf(proto).IdleCount, 1, 10);
    }
}
