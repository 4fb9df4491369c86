using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Thessarine.Engine;

/// <summary>
/// Copies of one prototype kept for reuse. A copy taken from the pool was destroyed as any object is
/// (Disabled, Destroyed, routines and delays gone, <see cref="SceneObject.IsAlive"/> false, a new
/// <see cref="SceneObject.InstanceId"/> when it comes back) and then put back into the state a fresh
/// copy has: its designer fields copied from the prototype again, its run-time fields as its
/// constructor leaves them, its pose, names, flags and enabled switches as the prototype's. Taking it
/// runs Created, Enabled and Start as for a fresh copy. Components added to a copy while it lived are
/// dropped when it is kept. A copy whose tree changed otherwise (objects added, removed or moved,
/// components removed), or whose component types cannot be put back (see <see cref="IsReusable"/>),
/// is simply destroyed.
/// </summary>
public sealed class ObjectPool
{
    /// <summary>Idle copies kept per prototype at most; more are let go.</summary>
    public const int MaxIdle = 256;

    private readonly World _world;
    private readonly Queue<SceneObject> _idle = new();
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);
    private readonly bool _reusable;
    private readonly ObjectCloner.Context _ctx;

    internal ObjectPool(World world, SceneObject prototype)
    {
        _world = world;
        Prototype = prototype;
        _ctx = new ObjectCloner.Context(_map);
        _reusable = TreeReusable(prototype, out var why);
        WhyNotReusable = why;
    }

    public SceneObject Prototype { get; }
    public int IdleCount => _idle.Count;
    /// <summary>Copies built so far, made ahead of need included.</summary>
    public int CopiesMade { get; private set; }
    /// <summary>Why copies of this prototype are not reused (null when they are).</summary>
    public string? WhyNotReusable { get; }

    /// <summary>A copy at a world pose, optionally under a parent: an idle one when there is one.</summary>
    internal SceneObject Take(Vector3 position, Quaternion rotation, Transform? parent)
    {
        if (!_reusable || _idle.Count == 0)
        {
            var fresh = Build();
            fresh.Pool = this;
            return fresh;
        }
        var o = _idle.Dequeue();
        Revive(o);
        return o;
    }

    /// <summary>Builds idle copies until <paramref name="count"/> (at most <see cref="MaxIdle"/>) are kept,
    /// and everything their first reuse needs, so that the first copies taken in play are not built
    /// then. Nothing runs on the copies until they are taken.</summary>
    public void Prewarm(int count)
    {
        if (!_reusable) return;
        count = Math.Min(count, MaxIdle);
        while (_idle.Count < count)
        {
            var copy = Build();
            ReserveParticles(copy);
            _idle.Enqueue(copy);
        }
        WarmResetPlans(Prototype);
    }

    // Kept copies keep their particle buffers; made here, the first take does not make them.
    private static void ReserveParticles(SceneObject o)
    {
        foreach (var c in o._components)
            if (c is Particles.ParticleSystem ps) ps.ReserveForSettings();
        foreach (var ch in o.Transform._children) ReserveParticles(ch.Object);
    }

    private SceneObject Build()
    {
        var copy = ObjectCloner.CloneTree(_world, Prototype);
        copy.Name = Prototype.Name;
        CopiesMade++;
        return copy;
    }

    private static void WarmResetPlans(SceneObject proto)
    {
        foreach (var c in proto._components) ClonePlans.ResetDesignerFields(c.GetType());
        foreach (var ch in proto.Transform._children) WarmResetPlans(ch.Object);
    }

    /// <summary>After the destruction of <paramref name="o"/> has run: keeps it when its tree is still
    /// the prototype's.</summary>
    internal void Return(SceneObject o)
    {
        if (!_reusable || _idle.Count >= MaxIdle || !SameShape(Prototype, o)) { o.Pool = null; return; }
        DropAdded(Prototype, o);
        _map.Clear();
        MapTree(Prototype, o);
        _ctx.Reset();
        ResetTree(Prototype, o, _ctx);
        _map.Clear();
        _idle.Enqueue(o);
    }

    // Components added to a copy after it was made (they come after the prototype's) were destroyed
    // with it and are dropped when it is kept; anything else that changed the tree keeps it out.
    private static bool SameShape(SceneObject proto, SceneObject o)
    {
        if (o._components.Count < proto._components.Count) return false;
        for (int i = 0; i < proto._components.Count; i++)
            if (o._components[i].GetType() != proto._components[i].GetType()) return false;
        var pc = proto.Transform._children;
        var oc = o.Transform._children;
        if (pc.Count != oc.Count) return false;
        for (int i = 0; i < pc.Count; i++)
            if (!SameShape(pc[i].Object, oc[i].Object)) return false;
        return true;
    }

    private static void DropAdded(SceneObject proto, SceneObject o)
    {
        int n = proto._components.Count;
        if (o._components.Count > n) { o._components.RemoveRange(n, o._components.Count - n); o.ComponentsVersion++; o.World.HierarchyVersion++; }
        var pc = proto.Transform._children;
        for (int i = 0; i < pc.Count; i++) DropAdded(pc[i].Object, o.Transform._children[i].Object);
    }

    private void MapTree(SceneObject proto, SceneObject o)
    {
        _map[proto] = o;
        _map[proto.Transform] = o.Transform;
        for (int i = 0; i < proto._components.Count; i++) _map[proto._components[i]] = o._components[i];
        var pc = proto.Transform._children;
        for (int i = 0; i < pc.Count; i++) MapTree(pc[i].Object, o.Transform._children[i].Object);
    }

    private static void ResetTree(SceneObject proto, SceneObject o, ObjectCloner.Context ctx)
    {
        o.Name = proto.Name;
        o.Tag = proto.Tag;
        o.Layer = proto.Layer;
        o.InitActiveSelf(proto.ActiveSelf);
        o.Transform.CopyLocalFrom(proto.Transform);
        for (int i = 0; i < proto._components.Count; i++)
        {
            var src = proto._components[i];
            var dst = o._components[i];
            var t = src.GetType();
            Plan(t).Reset!(dst);
            ClonePlans.ResetDesignerFields(t)(src, dst, ctx);
            dst.ResetLifecycle(src.Enabled);
        }
        var pc = proto.Transform._children;
        for (int i = 0; i < pc.Count; i++) ResetTree(pc[i].Object, o.Transform._children[i].Object, ctx);
    }

    private void Revive(SceneObject root)
    {
        root.Pool = this;
        // Pre-order into a list of this thread's (worlds step on threads of their own, tests in
        // parallel), taken off its stack while in use: a revived component may spawn again.
        var walk = s_walks is { Count: > 0 } free ? free.Pop() : new List<SceneObject>();
        walk.Clear();
        Collect(root, walk);
        for (int i = 0; i < walk.Count; i++) walk[i].Revive();
        walk.Clear();
        (s_walks ??= new Stack<List<SceneObject>>()).Push(walk);
    }

    [ThreadStatic] private static Stack<List<SceneObject>>? s_walks;
    private static void Collect(SceneObject o, List<SceneObject> walk)
    {
        walk.Add(o);
        foreach (var ch in o.Transform._children) Collect(ch.Object, walk);
    }

    // ---- which types can be put back ------------------------------------------------------------------

    private sealed class TypePlan
    {
        public Action<Component>? Reset;
        public string? Why;
    }

    private static readonly Dictionary<Type, TypePlan> s_plans = new();

    /// <summary>Whether copies of a component type can be put back into a fresh copy's state: each of
    /// its run-time fields (those not set by designers) is, as the constructor leaves it, a value without
    /// references, a string or asset, null, an empty collection with <c>Clear()</c>, an array, or a
    /// delegate bound to the component itself (kept as it is); or the type implements
    /// <see cref="IReusableComponent"/> and puts back the rest itself.</summary>
    public static bool IsReusable(Type componentType, out string? why)
    {
        why = Plan(componentType).Why;
        return why == null;
    }

    private static TypePlan Plan(Type t)
    {
        lock (s_plans)
        {
            if (s_plans.TryGetValue(t, out var p)) return p;
            p = BuildPlan(t);
            s_plans[t] = p;
            return p;
        }
    }

    private static bool TreeReusable(SceneObject proto, out string? why)
    {
        foreach (var c in proto._components)
            if (!IsReusable(c.GetType(), out why)) return false;
        foreach (var ch in proto.Transform._children)
            if (!TreeReusable(ch.Object, out why)) return false;
        why = null;
        return true;
    }

    private static readonly MethodInfo s_arrayCopy = typeof(ObjectPool).GetMethod(nameof(CopyArray), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo s_setField = typeof(FieldInfo).GetMethod(nameof(FieldInfo.SetValue), new[] { typeof(object), typeof(object) })!;

    private static TypePlan BuildPlan(Type t)
    {
        Component pristine;
        try { pristine = ClonePlans.Factory(t)(); }
        catch (Exception e) { return new TypePlan { Why = $"{t.Name} could not be constructed: {e.Message}" }; }
        if (typeof(IReusableComponent).IsAssignableFrom(t))
            return new TypePlan { Reset = static c => ((IReusableComponent)c).ResetForReuse() };
        var designer = new HashSet<FieldInfo>(ObjectCloner.DesignerFields(t));
        var arg = Expression.Parameter(typeof(Component), "c");
        var c = Expression.Variable(t, "t");
        var body = new List<Expression> { Expression.Assign(c, Expression.Convert(arg, t)) };
        for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (designer.Contains(f) || f.IsLiteral) continue;
                var value = f.GetValue(pristine);
                var ft = f.FieldType;
                Expression target = Expression.Field(c, f);
                if (ft.IsValueType)
                {
                    if (IsReferenceOrContainsReferences(ft))
                    {
                        return new TypePlan { Why = $"{t.Name}.{f.Name} is a {ft.Name} holding references" };
                    }
                    body.Add(Assign(f, c, Expression.Constant(value, ft)));
                }
                else if (value == null || value is string || value is Asset || value is Type)
                {
                    body.Add(Assign(f, c, Expression.Constant(value, ft)));
                }
                else if (value is Delegate d)
                {
                    if (ReferenceEquals(d.Target, pristine)) continue; // made by the constructor, bound to the copy itself
                    if (d.Target == null) { body.Add(Assign(f, c, Expression.Constant(value, ft))); continue; }
                    return new TypePlan { Why = $"{t.Name}.{f.Name} is a delegate bound to another object" };
                }
                else if (value is Array a)
                {
                    body.Add(Assign(f, c, Expression.Convert(Expression.Call(s_arrayCopy, Expression.Constant(a), Expression.Convert(target, typeof(Array))), ft)));
                }
                else if (ft.GetMethod("Clear", Type.EmptyTypes) is { } clear && IsEmptyCollection(value))
                {
                    body.Add(Expression.IfThen(Expression.NotEqual(target, Expression.Constant(null, ft)), Expression.Call(target, clear)));
                }
                else
                {
                    return new TypePlan { Why = $"{t.Name}.{f.Name} ({ft.Name}) is made by the constructor and cannot be put back" };
                }
            }
        }
        var reset = Expression.Lambda<Action<Component>>(Expression.Block(new[] { c }, body), arg).Compile();
        return new TypePlan { Reset = reset };
    }

    private static Expression Assign(FieldInfo f, Expression owner, Expression value) =>
        f.IsInitOnly
            ? Expression.Call(Expression.Constant(f), s_setField, Expression.Convert(owner, typeof(object)), Expression.Convert(value, typeof(object)))
            : Expression.Assign(Expression.Field(owner, f), value);

    private static bool IsEmptyCollection(object value) => value switch
    {
        System.Collections.ICollection col => col.Count == 0,
        _ => value.GetType().GetProperty("Count")?.GetValue(value) is int n && n == 0,
    };

    private static bool IsReferenceOrContainsReferences(Type t) =>
        (bool)typeof(RuntimeHelpers).GetMethod(nameof(RuntimeHelpers.IsReferenceOrContainsReferences))!.MakeGenericMethod(t).Invoke(null, null)!;

    // The copy's own array, refilled with what a fresh one holds (a new one only if the copy replaced it).
    private static Array CopyArray(Array pristine, Array? own)
    {
        if (own == null || ReferenceEquals(own, pristine) || own.Length != pristine.Length) return (Array)pristine.Clone();
        Array.Copy(pristine, own, own.Length);
        return own;
    }
}

/// <summary>A component that puts its own run-time state back when a pooled copy is kept for reuse,
/// instead of the pool doing it field by field: for state the pool cannot reset (objects its
/// constructor makes) or should not throw away (caches still valid for the same tree).
/// <see cref="ResetForReuse"/> runs before the designer fields are copied from the prototype; it must
/// leave the component behaving as a newly constructed one.</summary>
public interface IReusableComponent
{
    void ResetForReuse();
}
