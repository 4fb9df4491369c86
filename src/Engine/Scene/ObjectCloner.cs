using System.Collections;
using System.Reflection;

namespace Thessarine.Engine;

/// <summary>
/// Deep copies: of an object subtree (designer fields only, references inside the subtree pointing
/// into the copy) and of plain data (every field). Field plans are built once per type.
/// </summary>
public static class ObjectCloner
{
    private static readonly Dictionary<Type, FieldInfo[]> s_designerFields = new();
    private static readonly Dictionary<Type, FieldInfo[]> s_allFields = new();

    /// <summary>Fields designers set on a component type, base class first.</summary>
    public static FieldInfo[] DesignerFields(Type t)
    {
        lock (s_designerFields)
        {
            if (s_designerFields.TryGetValue(t, out var f)) return f;
            var chain = new List<Type>();
            // Stops before Component, so the engine's own bookkeeping fields are left out. Each
            // level is read with DeclaredOnly, because reflection on a derived type does not
            // return the private fields of its bases.
            for (var x = t; x != null && x != typeof(Component) && x != typeof(object); x = x.BaseType) chain.Add(x);
            chain.Reverse();
            var list = new List<FieldInfo>();
            foreach (var x in chain)
                foreach (var fi in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (IsDesignerField(fi)) list.Add(fi);
            return s_designerFields[t] = list.ToArray();
        }
    }

    /// <summary>
    /// Fields that fail keep whatever value the new component was built with, such as a private
    /// field without DesignerAttribute, a readonly field or a delegate.
    /// </summary>
    public static bool IsDesignerField(FieldInfo fi)
    {
        if (fi.IsStatic || fi.IsInitOnly || fi.IsLiteral) return false;
        if (fi.IsDefined(typeof(NonSerializedAttribute)) || fi.IsDefined(typeof(RuntimeAttribute))) return false;
        if (typeof(Delegate).IsAssignableFrom(fi.FieldType)) return false;
        if (fi.Name.Contains('<')) return false; // compiler-generated backing fields
        return fi.IsPublic || fi.IsDefined(typeof(DesignerAttribute));
    }

    /// <summary>
    /// Unlike the designer list this takes private, readonly and backing fields too, since a clone
    /// of plain data needs the references in all of them replaced.
    /// </summary>
    internal static FieldInfo[] AllFields(Type t)
    {
        lock (s_allFields)
        {
            if (s_allFields.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var x = t; x != null && x != typeof(object); x = x.BaseType)
                foreach (var fi in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!fi.IsStatic && !fi.IsLiteral) list.Add(fi);
            return s_allFields[t] = list.ToArray();
        }
    }

    /// <summary>A deep copy of plain data (records, lists, arrays). Assets and scene references are shared.</summary>
    public static T DeepCopy<T>(T value)
    {
        var ctx = new Context(null);
        return (T)ctx.Copy(value)!;
    }

    /// <summary>Builds the copy of <paramref name="source"/>'s subtree in <paramref name="world"/> without
    /// running any lifecycle hook; the caller attaches and activates it. With <paramref name="asPrototype"/>
    /// the copy is a prototype tree (templates placing other templates).</summary>
    internal static SceneObject CloneTree(World world, SceneObject source, bool asPrototype = false)
    {
        // Used for sizes only. Each object brings two map entries, itself and its transform, so 3
        // objects with 4 components need 10. Removed components are counted although they are not
        // copied, so the figure can be a little high.
        var (objects, components) = CountTree(source);
        var map = new Dictionary<object, object>(objects * 2 + components, ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component src, Component dst)>(components);
        var root = CloneObjects(world, source, null, map, pairs, asPrototype);
        var ctx = new Context(map);
        // Filled in only after the whole tree is mapped; a field on the root that points at its
        // last grandchild could not be resolved earlier.
        foreach (var (src, dst) in pairs)
        {
            dst.Enabled = src.Enabled; // not attached to the world yet: no callbacks
            ClonePlans.CopyDesignerFields(src.GetType())(src, dst, ctx);
        }
        return root;
    }

    private static (int Objects, int Components) CountTree(SceneObject o)
    {
        int objects = 1, components = o._components.Count;
        foreach (var ch in o.Transform._children)
        {
            var (a, b) = CountTree(ch.Object);
            objects += a;
            components += b;
        }
        return (objects, components);
    }

    private static SceneObject CloneObjects(World world, SceneObject src, SceneObject? parent, Dictionary<object, object> map, List<(Component, Component)> pairs, bool asPrototype)
    {
        var o = asPrototype ? world.CreatePrototype(src.Name) : world.NewDetached(src.Name);
        o.Tag = src.Tag;
        o.Layer = src.Layer;
        o.InitActiveSelf(src.ActiveSelf);
        o.Transform.CopyLocalFrom(src.Transform);
        if (parent != null) world.AttachDetachedChild(o, parent);
        map[src] = o;
        map[src.Transform] = o.Transform;
        foreach (var c in src._components)
        {
            if (c.IsRemoved) continue;
            var copy = ClonePlans.Factory(c.GetType())();
            o.AttachSilently(copy);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var ch in src.Transform._children) CloneObjects(world, ch.Object, o, map, pairs, asPrototype);
        return o;
    }

    internal sealed class Context
    {
        private readonly Dictionary<object, object>? _sceneMap;
        private Dictionary<object, object>? _dataMap;
        private Dictionary<object, object> _data => _dataMap ??= new(ReferenceEqualityComparer.Instance);
        public Context(Dictionary<object, object>? sceneMap) { _sceneMap = sceneMap; }

        /// <summary>Forgets the data copied so far (a context used again for another copy).</summary>
        internal void Reset() => _dataMap?.Clear();

        public object? Copy(object? v)
        {
            if (v == null) return null;
            var t = v.GetType();
            if (t.IsPrimitive || t.IsEnum || v is string || v is Asset || v is Type) return v;
            if (t.IsValueType) return v; // value structs are copied by the boxing itself
            if (v is SceneObject or Transform or Component)
                return _sceneMap != null && _sceneMap.TryGetValue(v, out var m) ? m : v;
            if (v is Delegate) return null;
            if (_dataMap != null && _dataMap.TryGetValue(v, out var done)) return done;
            var fast = ClonePlans.DataCopier(t);
            if (fast != null) return fast(v, this);
            if (v is Array arr)
            {
                var copy = Array.CreateInstance(t.GetElementType()!, arr.Length);
                _data[v] = copy;
                for (int i = 0; i < arr.Length; i++) copy.SetValue(Copy(arr.GetValue(i)), i);
                return copy;
            }
            if (v is IList list && t.IsGenericType)
            {
                var copy = (IList)Activator.CreateInstance(t)!;
                _data[v] = copy;
                foreach (var item in list) copy.Add(Copy(item));
                return copy;
            }
            if (v is IDictionary dict && t.IsGenericType)
            {
                var copy = (IDictionary)Activator.CreateInstance(t)!;
                _data[v] = copy;
                foreach (DictionaryEntry e in dict) copy[Copy(e.Key)!] = Copy(e.Value);
                return copy;
            }
            var clone = ClonePlans.Memberwise(v);
            _data[v] = clone;
            ClonePlans.FixUpRecord(t, AllFields(t))(v, clone, this);
            return clone;
        }

        /// <summary>
        /// Lets a copier that builds its copy outside Copy register it, before it descends into
        /// members that may lead back to the source.
        /// </summary>
        internal void Remember(object source, object copy) => _data[source] = copy;

        /// <summary><see cref="Copy"/>, but a list or map of plain values that <paramref name="current"/>
        /// already is (of the same type, not the source itself) is refilled and returned.</summary>
        public object? CopyInto(object? source, object? current)
        {
            if (source == null || current == null || ReferenceEquals(source, current) || source.GetType() != current.GetType()
                || !Refillable(source.GetType())) return Copy(source);
            if (source is IList from && current is IList to)
            {
                to.Clear();
                for (int i = 0; i < from.Count; i++) to.Add(from[i]);
                return to;
            }
            var src = (IDictionary)source;
            var dst = (IDictionary)current;
            dst.Clear();
            if (src.Count == 0) return dst;
            var e = src.GetEnumerator();
            while (e.MoveNext()) dst[e.Key] = e.Value;
            return dst;
        }

        private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> s_refillable = new();

        // List<T> and Dictionary<K, V> of values a copy shares as they are.
        private static bool Refillable(Type t) => s_refillable.GetOrAdd(t, static t =>
        {
            if (!t.IsGenericType) return false;
            var def = t.GetGenericTypeDefinition();
            if (def != typeof(List<>) && def != typeof(Dictionary<,>)) return false;
            foreach (var a in t.GetGenericArguments()) if (!ClonePlans.IsShared(a)) return false;
            return true;
        });
    }
}
