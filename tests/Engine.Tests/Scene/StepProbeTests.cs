/*
 * Checks that a world reports the phases, hooks, routines and system calls of a step to its probe,
 * in order and with exact timings. Recorder turns each report into a line of text, and the test
 * compares the lines of one whole step. It then removes the probe and steps again to show that the
 * reports stop.
 */
using System.Collections;
using System.Numerics;
using Thessarine.Engine.Tests.Physics;

namespace Thessarine.Engine.Tests.Scene;

public class StepProbeTests
{
    /// <summary>Writes down what it hears of one component and the physics step; its clock moves one tick per reading, so every call it
    /// times costs exactly the readings taken inside it.</summary>
    private sealed class Recorder : StepProbe
    {
        public readonly List<string> Heard = new();
        private long _clock;
        public override long Timestamp() => ++_clock;
        public override void Phase(StepPhase phase) => Heard.Add(phase.ToString());
        public override void Hook(Component c, StepPhase phase, long ticks)
        {
            // Other components' hooks are left out, so the expected list does not depend on what
            // the fixture attaches.
            if (c is Busy) Heard.Add($"{phase}:{c.GetType().Name}:{ticks}");
        }
        public override void Routine(Component? owner, bool delayed, long ticks) => Heard.Add($"{(delayed ? "delayed" : "routine")}:{owner?.GetType().Name}:{ticks}");
        public override void SystemCall(EngineSystem s, StepPhase phase, long ticks)
        {
            if (s is Thessarine.Engine.Physics.PhysicsWorld && phase == StepPhase.PhysicsSystems) Heard.Add($"{phase}:{s.GetType().Name}");
        }
    }

    /// <summary>
    /// The bodies are empty because overriding a hook is enough to have it called and timed.
    /// </summary>
    private sealed class Busy : Component
    {
        protected internal override void OnStart() { }
        protected internal override void OnPhysicsStep() { }
        protected internal override void OnFrame() { }
        protected internal override void OnLateFrame() { }
        protected internal override void OnTriggerEnter(Thessarine.Engine.Physics.Collider other) { }
    }

    /// <summary>
    /// Never finishes, so it is there to be resumed in the step under test.
    /// </summary>
    private static IEnumerator Forever() { while (true) yield return null; }

    [Fact]
    public void HearsEveryPhaseInOrderAndTimesEachHookWhereItRuns()
    {
        var w = new World();
        var zone = PhysicsFixture.Sphere(w, "Zone", Vector3.Zero, 1f, trigger: true);
        var busy = zone.Add<Busy>();
        PhysicsFixture.Sphere(w, "Ball", Vector3.Zero);
        busy.StartRoutine(Forever());
        // A delay of zero comes due in the very next step.
        busy.Delay(0f, () => { });
        var probe = new Recorder();
        w.StepProbe = probe;

        w.Step(0.02f);

        // A call is reported once it has returned, so the trigger hook run inside the physics
        // world comes before the line for the world itself. The second Start phase has no hook
        // under it because Busy has already started.
        Assert.Equal(new[]
        {
            "BeginFrame", "Start", "Start:Busy:1",
            "PhysicsHooks", "PhysicsHooks:Busy:1",
            "PhysicsSystems", "Trigger:Busy:1", "PhysicsSystems:PhysicsWorld", "Start",
            "Pointer", "Frame", "Frame:Busy:1",
            "Routines", "routine:Busy:1", "delayed:Busy:1",
            "Advance", "Late", "Late:Busy:1", "EndFrame", "Destroy", "FrameDone",
        }, probe.Heard);

        // Taken away, it hears nothing more.
        w.StepProbe = null;
        probe.Heard.Clear();
        w.Step(0.02f);
        Assert.Empty(probe.Heard);
    }
}
