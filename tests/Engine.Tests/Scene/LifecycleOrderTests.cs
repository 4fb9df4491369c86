/*
 * Pins the exact order of lifecycle hooks and the rules for copying a prototype. Probe writes a
 * line per hook into a static list, labelled by Tag2, so one list shows the order across objects.
 * The first test follows a parent and child from Instantiate through a frame to destruction,
 * clearing the list between phases. The second checks private designer fields and links between
 * components of the copied tree.
 */
using Thessarine.Engine;

namespace Thessarine.Engine.Tests.Scene;

public sealed class Probe : Component
{
    /// <summary>
    /// Shared by all probes. Both tests cause hooks to write here, which works because xUnit runs
    /// the tests of one class one after another.
    /// </summary>
    public static List<string> Log = new();
    public string Tag2 = "";
    /// <summary>
    /// Private but marked Designer, so Instantiate is expected to carry it over; SetSecret gives
    /// the test a way in.
    /// </summary>
    [Designer] private int _secret;
    public Probe? Buddy;
    public int Secret => _secret;
    public void SetSecret(int v) => _secret = v;
    private void Say(string what) => Log.Add($"{Tag2}:{what}");
    protected internal override void OnCreated() => Say("created");
    protected internal override void OnEnabled() => Say("enabled");
    protected internal override void OnStart() => Say("start");
    protected internal override void OnPhysicsStep() => Say("physics");
    protected internal override void OnFrame() => Say("frame");
    protected internal override void OnLateFrame() => Say("late");
    protected internal override void OnDisabled() => Say("disabled");
    protected internal override void OnDestroyed() => Say("destroyed");
}

public class LifecycleOrderTests
{
    [Fact]
    public void InstantiateRunsCreatedForTheWholeBatchThenEnabledAndStartWaitsForTheFrame()
    {
        var w = new World();
        var proto = w.CreatePrototype("P");
        proto.Add<Probe>().Tag2 = "root";
        var child = w.CreatePrototype("C", proto);
        child.Add<Probe>().Tag2 = "child";
        // Starts a fresh list just before the copy is made, so the lines that follow belong to
        // this test's copy.
        Probe.Log = new();
        var copy = w.Instantiate(proto);
        // Creation finishes for the whole tree before anything is enabled, parent before child, so
        // OnEnabled may rely on others being created.
        Assert.Equal(new[] { "root:created", "child:created", "root:enabled", "child:enabled" }, Probe.Log);
        Probe.Log.Clear();
        // A step of 0.02 s is exactly one physics step, so each hook shows up once per probe.
        w.Step(0.02f);
        Assert.Equal(new[] { "root:start", "child:start", "root:physics", "child:physics", "root:frame", "child:frame", "root:late", "child:late" }, Probe.Log);
        Probe.Log.Clear();
        w.Destroy(copy);
        // Destroy only queues the object; it stays alive until a step carries it out.
        Assert.True(copy.IsAlive);
        w.Step(0.02f);
        // No physics, frame or late lines appear: a queued object gets no more updates, only its
        // closing hooks.
        Assert.Equal(new[] { "root:disabled", "child:disabled", "root:destroyed", "child:destroyed" }, Probe.Log);
        Assert.False(copy.IsAlive);
        Assert.False(SceneObject.Exists(copy));
    }

    [Fact]
    public void CopyCarriesDesignerFieldsAndRemapsInternalReferences()
    {
        var w = new World();
        var proto = w.CreatePrototype("P");
        var a = proto.Add<Probe>(); a.Tag2 = "a"; a.SetSecret(7);
        var child = w.CreatePrototype("C", proto);
        var b = child.Add<Probe>(); b.Tag2 = "b"; b.Buddy = a;
        var copy = w.Instantiate(proto);
        var ca = copy.Find<Probe>()!;
        var cb = copy.GetChild(0).Find<Probe>()!;
        Assert.Equal(7, ca.Secret);
        // Buddy pointed at the prototype's own probe, and in the copy it must point at the copy's,
        // or live objects would act on the prototype.
        Assert.Same(ca, cb.Buddy);
        Assert.NotSame(a, ca);
    }
}
