using System.Numerics;

namespace Thessarine.Engine;

public sealed class WorldOptions
{
    public IWallClock? Clock { get; init; }
    public int Seed { get; init; } = 1;
    public ILogSink? LogSink { get; init; }
}

/// <summary>
/// The one scene: its objects, clocks, systems and the frame loop. <see cref="Step"/> is the only way
/// time moves; both hosts and every test call it. See Lifecycle.md for the order of callbacks.
/// </summary>
public sealed partial class World
{
    private readonly List<SceneObject> _roots = new();
    private readonly PhaseList _physicsList = new(0), _frameList = new(1), _lateList = new(2);
    private readonly List<Component> _startQueue = new();
    private readonly List<SceneObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly List<Component> _scratch = new();
    private readonly List<SceneObject> _destroyScratch = new(), _destroyBatch = new();
    private bool _inDestroyQueue;
    private readonly List<Component> _destroyComponentScratch = new();
    private readonly Dictionary<SceneObject, ObjectPool> _pools = new(ReferenceEqualityComparer.Instance);
    private double _fixedAccumulator;
    private bool _capNextFrame;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Log = new EngineLog();
        if (options.LogSink != null) Log.Sink = options.LogSink;
        Time = new EngineTime(options.Clock ?? new ManualClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc)));
        Random = new GameRandom(options.Seed);
        Layers = new LayerTable();
        Routines = new RoutineRunner(this);
        CreateSystems();
    }

    public EngineTime Time { get; }
    public EngineLog Log { get; }
    public GameRandom Random { get; }
    public LayerTable Layers { get; }
    public RoutineRunner Routines { get; }
    public bool IsApplicationPaused { get; private set; }
    public bool HasQuit { get; private set; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    // ---- creation -----------------------------------------------------------------------------

    /// <summary>A new, active, empty object (under <paramref name="parent"/> keeping a zero local pose).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var o = new SceneObject(this, name, prototype: false);
        if (parent != null) { o.Transform.SetParentRaw(parent); }
        else _roots.Add(o);
        ActivateSubtree(o);
        return o;
    }

    /// <summary>An object held outside the scene (a template's tree): never active, never called.</summary>
    public SceneObject CreatePrototype(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name, prototype: true);
        if (parent != null)
        {
            if (!parent.IsPrototype) throw new InvalidOperationException("A prototype can only be placed under a prototype.");
            o.Transform.SetParentRaw(parent.Transform);
        }
        return o;
    }

    internal SceneObject NewDetached(string name) => new(this, name, prototype: false) { ActiveInHierarchyCache = false };
    internal void AttachDetachedChild(SceneObject child, SceneObject parent) => child.Transform.SetParentRaw(parent.Transform);

    /// <summary>Copies <paramref name="source"/> (a live object or a prototype) with its whole subtree.
    /// The copy keeps the source's local pose under <paramref name="parent"/>. Created and Enabled run
    /// for the active part of the copy before this returns; Start waits for the next Start phase.</summary>
    public SceneObject Instantiate(SceneObject source, Transform? parent = null)
    {
        var copy = ObjectCloner.CloneTree(this, source);
        copy.Name = source.IsPrototype ? source.Name : source.Name + "(Clone)";
        if (parent != null) copy.Transform.SetParentRaw(parent); else _roots.Add(copy);
        ActivateSubtree(copy);
        return copy;
    }

    /// <summary>Copies <paramref name="source"/> at a world position and rotation, optionally under a parent.</summary>
    public SceneObject Instantiate(SceneObject source, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = ObjectCloner.CloneTree(this, source);
        copy.Name = source.IsPrototype ? source.Name : source.Name + "(Clone)";
        if (parent != null) copy.Transform.SetParentRaw(parent); else _roots.Add(copy);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        ActivateSubtree(copy);
        return copy;
    }

    /// <summary>Like <see cref="Instantiate(SceneObject, Vector3, Quaternion, Transform?)"/> for a prototype,
    /// but the copy is pooled: destroying it puts it back for the next call, in a fresh copy's state
    /// (see <see cref="ObjectPool"/>). For objects made and destroyed often (flying views, pop-ups,
    /// projectiles, effects).</summary>
    public SceneObject Spawn(SceneObject prototype, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (!prototype.IsPrototype) return Instantiate(prototype, position, rotation, parent);
        var copy = PoolOf(prototype).Take(position, rotation, parent);
        if (parent != null) copy.Transform.SetParentRaw(parent); else _roots.Add(copy);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        ActivateSubtree(copy);
        return copy;
    }

    /// <summary>The pools made so far.</summary>
    public IEnumerable<ObjectPool> Pools => _pools.Values;

    /// <summary>The pool of copies of <paramref name="prototype"/> (made on first use).</summary>
    public ObjectPool PoolOf(SceneObject prototype)
    {
        if (!_pools.TryGetValue(prototype, out var pool))
        {
            pool = new ObjectPool(this, prototype);
            _pools[prototype] = pool;
            if (pool.WhyNotReusable != null)
                Log.Info($"Copies of '{prototype.Name}' are not reused: {pool.WhyNotReusable}.");
        }
        return pool;
    }

    // ---- destruction --------------------------------------------------------------------------

    /// <summary>Destroys an object and its subtree at the end of the frame (after <paramref name="delay"/> s).</summary>
    public void Destroy(SceneObject? o, float delay = 0f)
    {
        if (o == null || !o.IsAlive || o.IsDestroying) return;
        if (delay > 0f) { Routines.DelayDestroy(o, delay); return; }
        if (o.IsPrototype) { DestroyPrototype(o); return; }
        MarkDestroying(o);
        _destroyObjects.Add(o);
    }

    private void MarkDestroying(SceneObject d)
    {
        d.IsDestroying = true;
        if (d.PhysicsColliders > 0) Physics.RefreshLive(d);
        foreach (var c in d._components) RemoveFromPhases(c);
        foreach (var ch in d.Transform._children) MarkDestroying(ch.Object);
    }

    // Pre-order into a reused list (destroy hooks may destroy more; the outer loop picks those up).
    private static void CollectSubtree(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        foreach (var ch in o.Transform._children) CollectSubtree(ch.Object, into);
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public void Destroy(Component? c)
    {
        if (c == null || c.IsRemoved || c.OwnerOrNull == null) return;
        c.IsRemoved = true;
        HierarchyVersion++;
        if (c.Object.PhysicsColliders > 0) Physics.RefreshLive(c.Object);
        RemoveFromPhases(c);
        _destroyComponents.Add(c);
    }

    /// <summary>Destroys at once. For tools and tests; game code uses <see cref="Destroy(SceneObject?, float)"/>.</summary>
    public void DestroyImmediate(SceneObject o)
    {
        Destroy(o);
        ProcessDestroyQueue();
    }

    private void DestroyPrototype(SceneObject o)
    {
        o.Transform.DetachForDestroy();
        foreach (var d in o.SelfAndDescendants()) d.IsAlive = false;
    }

    private void ProcessDestroyQueue()
    {
        // A component's OnDestroyed may destroy more; loop until settled. A DestroyImmediate inside a
        // hook comes back in here: that inner round works on lists of its own.
        bool nested = _inDestroyQueue;
        _inDestroyQueue = true;
        try { RunDestroyRounds(nested); }
        finally { _inDestroyQueue = nested; }
    }

    private void RunDestroyRounds(bool nested)
    {
        while (_destroyObjects.Count > 0 || _destroyComponents.Count > 0)
        {
            if (_destroyComponents.Count > 0)
            {
                var comps = nested ? new List<Component>() : _destroyComponentScratch;
                comps.Clear();
                comps.AddRange(_destroyComponents);
                _destroyComponents.Clear();
                foreach (var c in comps)
                {
                    if (c.OwnerOrNull == null || !c.Object.IsAlive) continue;
                    if (c.EnabledRan) CallDisabled(c);
                    if (c.CreatedRan && !c.DestroyedRan) CallDestroyed(c);
                    Routines.StopAll(c);
                    Routines.CancelDelays(c);
                    c.Object.RemoveComponentEntry(c);
                }
            }
            if (_destroyObjects.Count > 0)
            {
                // A hook below may destroy more objects: they queue up for the next round.
                var objs = nested ? new List<SceneObject>() : _destroyBatch;
                objs.Clear();
                objs.AddRange(_destroyObjects);
                _destroyObjects.Clear();
                var all = nested ? new List<SceneObject>() : _destroyScratch;
                foreach (var o in objs)
                {
                    if (!o.IsAlive) continue;
                    all.Clear();
                    CollectSubtree(o, all);
                    // Indexing copes with hooks that add components; they take no part in this round.
                    foreach (var d in all)
                        for (int i = 0, n = d._components.Count; i < n && i < d._components.Count; i++)
                        {
                            var c = d._components[i];
                            if (c.EnabledRan) CallDisabled(c);
                        }
                    foreach (var d in all)
                        for (int i = 0, n = d._components.Count; i < n && i < d._components.Count; i++)
                        {
                            var c = d._components[i];
                            c.IsRemoved = true;
                            HierarchyVersion++;
                            if (c.CreatedRan && !c.DestroyedRan) CallDestroyed(c);
                        }
                    if (o.Parent != null) o.Transform.DetachForDestroy();
                    else _roots.Remove(o);
                    foreach (var d in all)
                    {
                        Routines.StopAllOn(d);
                        Routines.CancelDelaysOn(d);
                        d.ActiveInHierarchyCache = false;
                        d.IsAlive = false;
                    }
                    o.Pool?.Return(o);
                }
            }
        }
    }

    // ---- queries ------------------------------------------------------------------------------

    /// <summary>First active object with the tag, in hierarchy pre-order; null when none.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var r in _roots)
            foreach (var o in r.SelfAndDescendants())
                if (o.Tag == tag && o.ActiveInHierarchy && !o.IsDestroying) return o;
        return null;
    }

    /// <summary>Every live object in hierarchy pre-order.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        foreach (var r in _roots.ToArray())
            foreach (var o in r.SelfAndDescendants()) yield return o;
    }

    /// <summary>First T on any active object, in hierarchy pre-order.</summary>
    public T? FindFirst<T>() where T : class
    {
        // Walked in place: game code asks this in play, and nothing changes the tree meanwhile.
        for (int i = 0; i < _roots.Count; i++)
            if (FirstIn<T>(_roots[i]) is { } c) return c;
        return null;
    }

    private static T? FirstIn<T>(SceneObject o) where T : class
    {
        if (o.ActiveInHierarchy && o.Find<T>() is { } c) return c;
        var children = o.Transform._children;
        for (int i = 0; i < children.Count; i++)
            if (FirstIn<T>(children[i].Object) is { } d) return d;
        return null;
    }

    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);
    internal void SetRootIndex(SceneObject o, int index)
    {
        if (!_roots.Remove(o)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
    }

    /// <summary>Changes whenever an object changes parent or a component joins or leaves an object, so
    /// that answers found by walking up the hierarchy can be kept until then.</summary>
    internal int HierarchyVersion;

    internal void Reparent(SceneObject o, Transform? from, Transform? to)
    {
        if (o.IsPrototype) return;
        if (from == null && to != null) _roots.Remove(o);
        else if (from != null && to == null && o.IsAlive) _roots.Add(o);
    }

    // ---- application events -------------------------------------------------------------------

    /// <summary>The application went to the background (true) or came back (false).</summary>
    public void SetApplicationPaused(bool paused)
    {
        if (IsApplicationPaused == paused) return;
        IsApplicationPaused = paused;
        if (!paused) _capNextFrame = true;
        Broadcast(c => c.OnAppPause(paused), "AppPause");
    }

    /// <summary>The application is about to exit: every live component hears it once.</summary>
    public void Quit()
    {
        if (HasQuit) return;
        HasQuit = true;
        Broadcast(c => c.OnAppQuit(), "AppQuit");
    }

    private void Broadcast(Action<Component> call, string what)
    {
        _scratch.Clear();
        foreach (var o in AllObjects())
            foreach (var c in o._components)
                if (c.CreatedRan && !c.DestroyedRan && !c.IsRemoved) _scratch.Add(c);
        var list = _scratch.ToArray();
        foreach (var c in list)
        {
            try { call(c); }
            catch (Exception ex) { ReportException(c, what, ex); }
        }
    }

    internal void ReportException(Component? c, string what, Exception ex)
    {
        var who = c == null ? "engine" : $"{c.GetType().Name} on '{c.OwnerOrNull?.Name}'";
        Log.Error($"{what} of {who} threw {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}", c);
    }

    /// <summary>Marks the start of the scene's life: "time since the scene was loaded" counts from here.</summary>
    public void MarkSceneLoaded() => Time.MarkSceneLoaded();
}
