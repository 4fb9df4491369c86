using System.Collections;

namespace Thessarine.Engine;

/// <summary>
/// Base of every behaviour attached to a scene object. The engine calls the protected hooks in
/// the order written down in <c>Lifecycle.md</c>; a hook that throws is logged with the
/// component and object name and the frame goes on.
/// </summary>
public abstract class Component
{
    private SceneObject? _object;
    private bool _enabled = true;

    internal bool CreatedRan;
    internal bool EnabledRan;      // Enabled delivered and Disabled not yet
    internal bool Started;
    internal bool StartQueued;
    internal bool IsRemoved;       // destroyed on its own or with its object
    internal bool DestroyedRan;
    internal readonly int[] PhaseSlots = { -1, -1, -1 };
    internal ComponentTypeInfo TypeInfo = null!;

    // The throw sits in a helper so that the getter itself is small enough to inline.
    public SceneObject Object => _object ?? NotAttached();
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private SceneObject NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    internal SceneObject? OwnerOrNull => _object;
    public Transform Transform => Object.Transform;
    public World World => Object.World;
    public EngineTime Time => Object.World.Time;
    public string Name => Object.Name;

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsAlive => _object != null && !IsRemoved && _object.IsAlive;
    public static bool Exists(Component? c) => c != null && c.IsAlive;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_object == null) return;
            _object.World.OnComponentEnabledChanged(this);
            if (_object.PhysicsColliders > 0) _object.World.Physics.RefreshLive(_object);
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and not being destroyed.</summary>
    // Asked for every callback of every frame; the JIT does not inline it on its own.
    public bool IsActiveAndEnabled
    {
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get => _enabled && _object != null && _object.ActiveInHierarchy && !_object.IsDestroying && !IsRemoved;
    }

    /// <summary>Back to the flags of a component that was never live (a pooled copy put back).</summary>
    internal void ResetLifecycle(bool enabled)
    {
        if (IsRemoved && _object != null) _object.World.HierarchyVersion++;
        CreatedRan = EnabledRan = Started = StartQueued = IsRemoved = DestroyedRan = false;
        PhaseSlots[0] = PhaseSlots[1] = PhaseSlots[2] = -1;
        _enabled = enabled;
    }

    internal void Attach(SceneObject o)
    {
        _object = o;
        TypeInfo = ComponentTypeInfo.Of(GetType());
    }

    // ---- lifecycle hooks ----------------------------------------------------------------------
    /// <summary>Once, when the object is first active in the hierarchy (inside Instantiate / Add).</summary>
    protected internal virtual void OnCreated() { }
    /// <summary>After Created and on every later activation or enable.</summary>
    protected internal virtual void OnEnabled() { }
    /// <summary>Once, before the first physics step or frame update the component takes part in.</summary>
    protected internal virtual void OnStart() { }
    /// <summary>Every fixed physics step, before the physics world steps.</summary>
    protected internal virtual void OnPhysicsStep() { }
    /// <summary>Every frame.</summary>
    protected internal virtual void OnFrame() { }
    /// <summary>Every frame, after all frame updates, routines and animators.</summary>
    protected internal virtual void OnLateFrame() { }
    /// <summary>On deactivation, disable, and before Destroyed.</summary>
    protected internal virtual void OnDisabled() { }
    /// <summary>Once, at the end of the frame of destruction, only if Created ran.</summary>
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnAppPause(bool paused) { }
    protected internal virtual void OnAppQuit() { }
    /// <summary>Trigger contacts, delivered to enabled components on the trigger collider's object.</summary>
    protected internal virtual void OnTriggerEnter(Physics.Collider other) { }
    protected internal virtual void OnTriggerStay(Physics.Collider other) { }
    protected internal virtual void OnTriggerExit(Physics.Collider other) { }

    // Engine-side hooks for engine components (colliders, animators …), run before the user hooks
    // so that subclasses cannot forget them.
    internal virtual void EngineEnabled() { }
    internal virtual void EngineDisabled() { }
    internal virtual void EngineDestroyed() { }

    // ---- conveniences -------------------------------------------------------------------------
    public T? Find<T>() where T : class => Object.Find<T>();
    public T? FindInChildren<T>(bool includeInactive = false) where T : class => Object.FindInChildren<T>(includeInactive);
    public T? FindInParents<T>() where T : class => Object.FindInParents<T>();

    /// <summary>Starts a routine; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator body) => World.Routines.Start(this, body);
    public void StopRoutine(Routine? routine) { if (routine != null) World.Routines.Stop(routine); }
    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> once, in the first frame with at least <paramref name="seconds"/>
    /// of game time elapsed. Cancelled when this component or its object is destroyed.</summary>
    public DelayedCall Delay(float seconds, Action action) => World.Routines.Delay(this, seconds, action);
    public void CancelDelays() => World.Routines.CancelDelays(this);

    public override string ToString() => _object == null ? GetType().Name : $"{GetType().Name} on '{_object.Name}'";
}

/// <summary>Which hooks a component type overrides, found once per type so that the frame loop only
/// visits components that do something in that phase.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly Dictionary<Type, ComponentTypeInfo> s_cache = new();
    public readonly bool HasPhysicsStep, HasFrame, HasLateFrame;
    /// <summary>Bit 0 enter, 1 stay, 2 exit: apart, so that the many stays of a zone reach only the
    /// components that listen for them.</summary>
    public readonly byte TriggerKinds;

    private ComponentTypeInfo(Type t)
    {
        HasPhysicsStep = Overrides(t, nameof(Component.OnPhysicsStep));
        HasFrame = Overrides(t, nameof(Component.OnFrame));
        HasLateFrame = Overrides(t, nameof(Component.OnLateFrame));
        TriggerKinds = (byte)((Overrides(t, nameof(Component.OnTriggerEnter)) ? 1 : 0)
            | (Overrides(t, nameof(Component.OnTriggerStay)) ? 2 : 0)
            | (Overrides(t, nameof(Component.OnTriggerExit)) ? 4 : 0));
    }

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
        return m != null && m.DeclaringType != typeof(Component);
    }

    public static ComponentTypeInfo Of(Type t)
    {
        lock (s_cache)
        {
            if (!s_cache.TryGetValue(t, out var info)) s_cache[t] = info = new ComponentTypeInfo(t);
            return info;
        }
    }
}
