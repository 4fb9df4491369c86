namespace Thessarine.Engine;

/// <summary>A node of the scene: name, tag, layer, active flag, transform and an ordered list of components.</summary>
public sealed class SceneObject
{
    private static int s_nextId;
    internal readonly List<Component> _components = new();
    /// <summary>Changes whenever a component joins or leaves <see cref="_components"/>.</summary>
    internal int ComponentsVersion;
    private int _triggerKindsVersion = -1;
    private byte _triggerKinds;

    /// <summary>The trigger callbacks (bits as in <see cref="ComponentTypeInfo.TriggerKinds"/>) that some
    /// component of this object listens for.</summary>
    internal byte TriggerKinds() => _triggerKindsVersion == ComponentsVersion ? _triggerKinds : SortTriggerKinds();

    private byte SortTriggerKinds()
    {
        byte kinds = 0;
        foreach (var c in _components) kinds |= c.TypeInfo.TriggerKinds;
        _triggerKinds = kinds;
        _triggerKindsVersion = ComponentsVersion;
        return kinds;
    }
    /// <summary>The layout pass's sorting of this object's components (null until it first meets the
    /// object), as of <see cref="UiPartsVersion"/>.</summary>
    internal UI.UiParts.Part[]? UiParts;
    internal int UiPartsVersion;
    private bool _activeSelf = true;

    public World World { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            // Trigger contacts filter by layer pair; triggers resting beside this object must look again.
            if (PhysicsColliders > 0) World.Physics.OnLayerChanged(this);
        }
    }
    private int _layer;
    /// <summary>Unique in the process and stable for the object's life.</summary>
    public int InstanceId { get; private set; }
    public Transform Transform { get; }

    /// <summary>Template objects are held outside the scene and never receive callbacks.</summary>
    public bool IsPrototype { get; internal set; }
    /// <summary>Set from the destroy call on: the object gets no further updates.</summary>
    public bool IsDestroying { get; internal set; }
    /// <summary>False once the destruction has been carried out.</summary>
    public bool IsAlive { get; internal set; } = true;
    /// <summary>Whether Created has run for this object's components.</summary>
    internal bool CreatedRan { get; set; }
    internal bool ActiveInHierarchyCache { get; set; }
    /// <summary>Registered colliders on this object: when non-zero, pose changes are reported to physics.</summary>
    internal int PhysicsColliders;
    /// <summary>The pool this copy goes back to when it is destroyed (set on the copy's root only).</summary>
    internal ObjectPool? Pool;

    internal SceneObject(World world, string name, bool prototype)
    {
        World = world;
        Name = name;
        IsPrototype = prototype;
        InstanceId = Interlocked.Increment(ref s_nextId);
        Transform = new Transform(this);
    }

    /// <summary>A pooled copy taken again: alive, not yet active, under a new id (so what still holds
    /// the old one sees it gone).</summary>
    internal void Revive()
    {
        InstanceId = Interlocked.Increment(ref s_nextId);
        IsAlive = true;
        IsDestroying = false;
        CreatedRan = false;
        ActiveInHierarchyCache = false;
    }

    /// <summary>True when <paramref name="o"/> is not null and its destruction has not been carried out.</summary>
    public static bool Exists(SceneObject? o) => o != null && o.IsAlive;

    public IReadOnlyList<Component> Components => _components;
    public SceneObject? Parent => Transform.Parent?.Object;
    public int ChildCount => Transform.ChildCount;
    public SceneObject GetChild(int i) => Transform.GetChild(i).Object;

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => ActiveInHierarchyCache;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        World.OnActiveSelfChanged(this);
    }

    internal void OnParentChanged() => World.OnHierarchyMoved(this);

    internal bool ComputeActiveInHierarchy()
    {
        if (IsPrototype || !_activeSelf || !IsAlive) return false;
        var p = Parent;
        return p == null || p.ActiveInHierarchyCache;
    }

    /// <summary>Adds a component; its Created (and Enabled) run before this returns when the object is active.</summary>
    public T Add<T>() where T : Component, new() => (T)Add(new T());

    public Component Add(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.FullName}' is not a concrete component type.", nameof(type));
        return Add((Component)Activator.CreateInstance(type)!);
    }

    internal Component Add(Component c)
    {
        if (c.OwnerOrNull != null) throw new InvalidOperationException("Component already belongs to an object.");
        c.Attach(this);
        _components.Add(c);
        ComponentsVersion++;
        World.HierarchyVersion++;
        World.OnComponentAdded(c);
        return c;
    }

    internal void RemoveComponentEntry(Component c)
    {
        if (!_components.Remove(c)) return;
        ComponentsVersion++;
        World.HierarchyVersion++;
    }

    internal void AttachSilently(Component c)
    {
        c.Attach(this);
        _components.Add(c);
        ComponentsVersion++;
        World.HierarchyVersion++;
    }

    internal void InitActiveSelf(bool active) => _activeSelf = active;

    // ---- lookups ----------------------------------------------------------------------------

    /// <summary>First component of type T (class or interface) on this object, disabled ones included.</summary>
    // The last two answers of Find, good while no component anywhere was added, destroyed or revived
    // and no object moved in the hierarchy (each bumps the world's hierarchy version). Trigger
    // callbacks ask the same object the same question at every physics step.
    private Type? _foundType0, _foundType1;
    private Component? _found0, _found1;
    private int _foundAt0, _foundAt1;
    private bool _foundNext;

    public T? Find<T>() where T : class
    {
        var type = typeof(T);
        int version = World.HierarchyVersion;
        if (ReferenceEquals(_foundType0, type) && _foundAt0 == version)
            return System.Runtime.CompilerServices.Unsafe.As<T>(_found0);
        if (ReferenceEquals(_foundType1, type) && _foundAt1 == version)
            return System.Runtime.CompilerServices.Unsafe.As<T>(_found1);
        Component? found = null;
        foreach (var c in _components) if (c is T && !c.IsRemoved) { found = c; break; }
        if (_foundNext) { _foundType1 = type; _found1 = found; _foundAt1 = version; }
        else { _foundType0 = type; _found0 = found; _foundAt0 = version; }
        _foundNext = !_foundNext;
        return System.Runtime.CompilerServices.Unsafe.As<T>(found);
    }

    public bool TryFind<T>(out T result) where T : class
    {
        result = Find<T>()!;
        return result != null;
    }

    public void FindAll<T>(List<T> results) where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsRemoved) results.Add(t);
    }

    /// <summary>First T on this object or its descendants, pre-order.</summary>
    public T? FindInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsPrototype) return null;
        return FirstInChildren<T>(includeInactive);
    }

    private T? FirstInChildren<T>(bool includeInactive) where T : class
    {
        var own = Find<T>();
        if (own != null) return own;
        foreach (var ch in Transform._children)
        {
            if (!includeInactive && !ch.Object._activeSelf) continue;
            var r = ch.Object.FirstInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>Every T on this object and its descendants, pre-order, appended to <paramref name="results"/>.</summary>
    public void FindAllInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsPrototype) return;
        CollectInChildren(results, includeInactive);
    }

    private void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        FindAll(results);
        foreach (var ch in Transform._children)
            if (includeInactive || ch.Object._activeSelf) ch.Object.CollectInChildren(results, includeInactive);
    }

    public List<T> FindAllInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindAllInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Nearest T on this object or an ancestor.</summary>
    public T? FindInParents<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var r = o.Find<T>();
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>This object and every descendant, pre-order.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var ch in Transform._children.ToArray())
            foreach (var d in ch.Object.SelfAndDescendants()) yield return d;
    }

    public SceneObject? FindChild(string path) => Transform.FindPath(path)?.Object;

    public void SetLayerRecursively(int layer)
    {
        Layer = layer;
        foreach (var ch in Transform._children) ch.Object.SetLayerRecursively(layer);
    }

    public void Destroy(float delay = 0f) => World.Destroy(this, delay);

    public override string ToString() => $"{Name}#{InstanceId}";
}
