/*
 * Holds the engine systems and passes each point of the frame on to them. The constructor calls
 * CreateSystems, which registers the built-in systems; Step then calls the small loops below,
 * which visit the systems in registration order. Calls go through Guard, which logs a system's
 * exception and reports its timing to the probe.
 */
namespace Thessarine.Engine;

public sealed partial class World
{
    private readonly List<EngineSystem> _systems = new();

    public Physics.PhysicsWorld Physics { get; private set; } = null!;
    public Input.InputState Input { get; private set; } = null!;
    public UI.UiSystem Ui { get; private set; } = null!;
    public Animation.AnimationSystem Animation { get; private set; } = null!;
    public Audio.AudioSystem Audio { get; private set; } = null!;
    public Particles.ParticleSimulation Particles { get; private set; } = null!;
    public Graphics.RenderSettings Render { get; private set; } = null!;
    public Resources.ResourceRegistry Resources { get; set; } = null!;
    public Services.ServiceHub Services { get; private set; } = null!;
    /// <summary>The persistent data folder; hosts point it elsewhere (--data-dir, tests).</summary>
    public Storage.FileStore Storage { get; set; } = Thessarine.Engine.Storage.FileStore.Default();
    /// <summary>Output size in pixels, set by the host.</summary>
    public Graphics.ScreenInfo Screen { get; } = new();
    internal readonly List<Graphics.Camera> CamerasInternal = new();
    internal readonly List<Graphics.Silhouette> SilhouettesInternal = new();
    internal readonly List<Graphics.SunShafts> SunShaftsInternal = new();

    /// <summary>
    /// The order here is the call order at each point of the frame, with Input first. A property is
    /// assigned only after its system's Bind returns, so during Bind the systems further down are
    /// still null. Render, Resources and Services are not registered and get no frame calls.
    /// </summary>
    private void CreateSystems()
    {
        Input = AddSystem(new Input.InputState());
        Physics = AddSystem(new Physics.PhysicsWorld());
        Ui = AddSystem(new UI.UiSystem());
        Animation = AddSystem(new Animation.AnimationSystem());
        Audio = AddSystem(new Audio.AudioSystem());
        Particles = AddSystem(new Particles.ParticleSimulation());
        Render = new Graphics.RenderSettings();
        Resources = new Resources.ResourceRegistry(this);
        Services = new Services.ServiceHub();
    }

    /// <summary>Registers an extra system; it runs after the built-in ones at each point of the frame.</summary>
    public T AddSystem<T>(T system) where T : EngineSystem
    {
        system.Bind(this);
        // Must not happen while one of the loops below is running, because a List cannot be
        // changed during a foreach.
        _systems.Add(system);
        return system;
    }

    private void BeginFrameSystems() { foreach (var s in _systems) Guard(s, static (s, _) => s.BeginFrame(), 0f, StepPhase.BeginFrame); }
    /// <summary>
    /// Runs once per fixed step, after the OnPhysicsStep hooks: a frame with three steps calls it
    /// three times, and a short frame may not call it.
    /// </summary>
    private void PhysicsStepSystems(float step) { foreach (var s in _systems) Guard(s, static (s, dt) => s.PhysicsStep(dt), step, StepPhase.PhysicsSystems); }
    private void PointerDispatchSystems() { foreach (var s in _systems) Guard(s, static (s, _) => s.PointerDispatch(), 0f, StepPhase.Pointer); }
    private void AdvanceSystems(float dt) { foreach (var s in _systems) Guard(s, static (s, d) => s.Advance(d), dt, StepPhase.Advance); }
    private void EndFrameSystems() { foreach (var s in _systems) Guard(s, static (s, _) => s.EndFrame(), 0f, StepPhase.EndFrame); }

    /// <summary>
    /// The value travels as an argument so that the static lambdas capture nothing. A system that
    /// throws stays registered and is called again at the next point; the others still run.
    /// </summary>
    private void Guard(EngineSystem s, Action<EngineSystem, float> call, float arg, StepPhase phase)
    {
        var probe = StepProbe;
        long t0 = probe?.Timestamp() ?? 0;
        try { call(s, arg); }
        catch (Exception ex) { Log.Error($"{s.GetType().Name} failed: {ex}"); }
        probe?.SystemCall(s, phase, probe.Timestamp() - t0);
    }
}
