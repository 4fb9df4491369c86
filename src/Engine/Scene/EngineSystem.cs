namespace Thessarine.Engine;

/// <summary>A world-wide service that takes part in fixed points of the frame (physics, pointer
/// dispatch, animators …). Systems run in registration order at each point.</summary>
public abstract class EngineSystem
{
    private World? _world;
    public World World => _world ?? throw new InvalidOperationException("System not registered with a world.");
    internal void Bind(World w) => _world = w;

    /// <summary>(a) after the host has set this frame's input.</summary>
    protected internal virtual void BeginFrame() { }
    /// <summary>(c) once per physics step, after every component's physics-step hook.</summary>
    protected internal virtual void PhysicsStep(float step) { }
    /// <summary>(d) UI and world pointer dispatch, before frame updates.</summary>
    protected internal virtual void PointerDispatch() { }
    /// <summary>(g) after routines: animators advance and fire events, particles move.</summary>
    protected internal virtual void Advance(float frameTime) { }
    /// <summary>After the late updates, before destructions (layout, world canvases).</summary>
    protected internal virtual void EndFrame() { }
}
