namespace Thessarine.Engine;

/// <summary>Points of <see cref="World.Step"/> a <see cref="StepProbe"/> hears about.</summary>
public enum StepPhase : byte
{
    BeginFrame,
    Start,
    PhysicsHooks,
    PhysicsSystems,
    Pointer,
    Frame,
    Routines,
    Advance,
    Late,
    EndFrame,
    Destroy,
    Trigger,
    FrameDone,
}

/// <summary>Watches a world's frames from inside: where each phase begins, and what each component
/// hook, trigger callback, routine, delayed call and system call cost, in the probe's own clock
/// (the engine reads no wall clock of its own). For the bench's hunt for slow frames; a world without
/// one pays a null check per call. Trigger callbacks run inside the physics system's own call, so
/// their ticks are also in its figure.</summary>
public abstract class StepProbe
{
    public abstract long Timestamp();
    public virtual void Phase(StepPhase phase) { }
    public virtual void Hook(Component c, StepPhase phase, long ticks) { }
    /// <summary>A routine's step or a delayed call; the owner is null for a call with none.</summary>
    public virtual void Routine(Component? owner, bool delayed, long ticks) { }
    public virtual void SystemCall(EngineSystem s, StepPhase phase, long ticks) { }
}
