/*
 * Tests two kinds of trigger sensing. SensorBase passes contacts to overridable methods and skips
 * its own collider, while OnTriggerEntryListener relays trigger events but holds entries back
 * until the game has loaded. Each test places a trigger sphere and some solid bodies, steps the
 * world and compares what was recorded, in order. The static GameLoaded flag decides how a
 * listener starts, so it is cleared before and after every test.
 */
using System.Numerics;
using Thessarine.Engine;
using Thessarine.Engine.Physics;
using Thessarine.Flow;
using Thessarine.Framework;
using Thessarine.Game.Tests.Framework;
using Thessarine.Player;

namespace Thessarine.Game.Tests.Strike;

public class SensorTests : BusFixture
{
    private const float Dt = 0.02f;
    private readonly World _world = new();

    public SensorTests() => GameManager.GameLoaded = false;

    public override void Dispose()
    {
        GameManager.GameLoaded = false;
        base.Dispose();
    }

    /// <summary>
    /// The sphere is fully set up before T is added, so the component finds a finished trigger on
    /// its object.
    /// </summary>
    private T Trigger<T>(string name, Vector3 at) where T : Component, new()
    {
        var o = _world.CreateObject(name);
        o.Transform.Position = at;
        var sphere = o.Add<SphereCollider>();
        sphere.Radius = 1f;
        sphere.IsTrigger = true;
        return o.Add<T>();
    }

    private SphereCollider Body(string name, Vector3 at)
    {
        var o = _world.CreateObject(name);
        o.Transform.Position = at;
        var sphere = o.Add<SphereCollider>();
        // With the trigger's radius of 1, the two overlap while their centres are less than 1.5
        // apart: a body at 0.5 is inside, one at 10 is out.
        sphere.Radius = 0.5f;
        return sphere;
    }

    private void Steps(int n) { for (int i = 0; i < n; i++) _world.Step(Dt); }

    /// <summary>
    /// Writes entering and leaving to one list, so a test can check their order as well as their
    /// number.
    /// </summary>
    private sealed class RecordingSensor : SensorBase
    {
        public readonly List<string> Seen = new();
        protected override void ObjectOnTrigger(Collider collider) => Seen.Add("on:" + collider.Object.Name);
        protected override void ObjectOffTrigger(Collider collider) => Seen.Add("off:" + collider.Object.Name);
    }

    [Fact]
    public void Sensor_reports_others_on_every_step_inside_and_once_on_leaving_and_ignores_its_own_collider()
    {
        var sensor = Trigger<RecordingSensor>("Sensor", Vector3.Zero);
        var own = Body("Own", Vector3.Zero);
        // This body sits in the middle of the trigger the whole time, so a missing "on:Own" proves
        // that it is skipped.
        sensor.SelfCollider = own;
        var other = Body("Other", new Vector3(0.5f, 0, 0));
        var sensed = new List<bool>();
        int resets = 0;
        sensor.OnSense += (s, _) => sensed.Add(s);
        sensor.OnReset += () => resets++;

        Steps(3);
        other.Transform.Position = new Vector3(10, 0, 0);
        Steps(2);

        // Three steps inside give three reports. Of the two steps after the move, only the first
        // reports leaving.
        Assert.Equal(new[] { "on:Other", "on:Other", "on:Other", "off:Other" }, sensor.Seen);
        sensor.EmitOnSense(true, other.Transform);
        sensor.EmitOnReset();
        // Holds just the one value emitted by hand, so the contacts above did not raise OnSense by
        // themselves.
        Assert.Equal(new[] { true }, sensed);
        Assert.Equal(1, resets);
    }

    [Fact]
    public void Listener_holds_entries_back_until_loading_completes_and_replays_those_still_inside()
    {
        // Created while GameLoaded is false, so the listener starts in its holding state.
        var listener = Trigger<OnTriggerEntryListener>("Listener", Vector3.Zero);
        var events = new List<string>();
        listener.OnTriggerEnterEvent += c => events.Add("enter:" + c.Object.Name);
        listener.OnTriggerStayEvent += c => events.Add("stay:" + c.Object.Name);
        listener.OnTriggerExitEvent += c => events.Add("exit:" + c.Object.Name);
        var stays = Body("Stays", new Vector3(0.5f, 0, 0));
        var leaves = Body("Leaves", new Vector3(-0.5f, 0, 0));

        Steps(2);
        // Enters and leaves before loading completes, so it drops off the held list and neither
        // its entry nor its exit is ever relayed.
        leaves.Transform.Position = new Vector3(-10, 0, 0);
        Steps(1);
        Assert.Empty(events);
        Assert.False(listener._canFindTargets);
        Assert.Equal(new[] { stays }, listener.PreloadingDetected);

        TOLVEK.Emit(new LoadingComplete_Message());
        // The replay happens during Emit itself; no step is needed.
        Assert.Equal(new[] { "enter:Stays" }, events);
        Assert.Empty(listener.PreloadingDetected);
        Assert.True(listener._canFindTargets);

        Steps(1);
        stays.Transform.Position = new Vector3(10, 0, 0);
        Steps(1);
        // The replayed entry counts as the real one: the next step brings a stay and not a second
        // enter.
        Assert.Equal(new[] { "enter:Stays", "stay:Stays", "exit:Stays" }, events);
    }

    [Fact]
    public void Listener_made_after_loading_relays_at_once()
    {
        // Must be set before the listener is made. No loading message is sent here, so the
        // listener has to take its starting state from the flag.
        GameManager.GameLoaded = true;
        var listener = Trigger<OnTriggerEntryListener>("Listener", Vector3.Zero);
        var entered = new List<Collider>();
        listener.OnTriggerEnterEvent += entered.Add;
        var body = Body("Body", new Vector3(0.5f, 0, 0));
        Steps(1);
        Assert.Equal(new[] { body }, entered);
    }
}
