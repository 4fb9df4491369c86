using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Thessarine.Engine;

/// <summary>
/// Compiled per-type steps for <see cref="ObjectCloner"/>: creating components, copying designer
/// fields, copying lists and fixing up records. Built once per type; copies of a big template would
/// otherwise spend most of their time in reflection.
/// </summary>
internal static class ClonePlans
{
    internal delegate void FieldCopier(object source, object target, ObjectCloner.Context ctx);
    internal delegate object DataCopy(object source, ObjectCloner.Context ctx);

    private static readonly ConcurrentDictionary<Type, Func<Component>> s_factories = new();
    private static readonly ConcurrentDictionary<Type, FieldCopier> s_designerCopiers = new();
    private static readonly ConcurrentDictionary<Type, FieldCopier> s_recordCopiers = new();
    private static readonly ConcurrentDictionary<Type, FieldCopier> s_designerResetters = new();
    private static readonly MethodInfo s_copyInto = typeof(ObjectCloner.Context).GetMethod(nameof(ObjectCloner.Context.CopyInto))!;
    private static readonly ConcurrentDictionary<Type, DataCopy?> s_dataCopiers = new();
    private static readonly MethodInfo s_copy = typeof(ObjectCloner.Context).GetMethod(nameof(ObjectCloner.Context.Copy))!;
    private static readonly MethodInfo s_setField = typeof(FieldInfo).GetMethod(nameof(FieldInfo.SetValue), new[] { typeof(object), typeof(object) })!;
    private static readonly Func<object, object> s_memberwise = (Func<object, object>)Delegate.CreateDelegate(
        typeof(Func<object, object>), typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!);

    public static object Memberwise(object o) => s_memberwise(o);

    /// <summary>Values that a copy shares as they are: the boxing or the assignment already copies them.</summary>
    public static bool IsShared(Type t) =>
        t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal) || typeof(Asset).IsAssignableFrom(t) || typeof(Type).IsAssignableFrom(t)
        || (t.IsValueType && !t.IsGenericType); // structs are copied by assignment (as ObjectCloner.Context does)

    public static Func<Component> Factory(Type t) => s_factories.GetOrAdd(t, static t =>
    {
        var ctor = t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // Without a parameterless constructor the plan is still made, and the exception comes from
        // Activator when a component is requested.
        if (ctor == null) return () => (Component)Activator.CreateInstance(t, nonPublic: true)!;
        return Expression.Lambda<Func<Component>>(Expression.New(ctor)).Compile();
    });

    /// <summary>
    /// The target is a separate object with its own defaults, so simple values have to be assigned
    /// too, not just references.
    /// </summary>
    public static FieldCopier CopyDesignerFields(Type t) => s_designerCopiers.GetOrAdd(t, static t => Compile(t, ObjectCloner.DesignerFields(t), copyShared: true));

    /// <summary>Like <see cref="CopyDesignerFields"/>, onto a pooled copy: a list or map of plain values
    /// that the copy already holds is refilled instead of replaced.</summary>
    public static FieldCopier ResetDesignerFields(Type t) => s_designerResetters.GetOrAdd(t, static t => Compile(t, ObjectCloner.DesignerFields(t), copyShared: true, into: true));

    /// <summary>After a memberwise clone only the fields holding references need copying.</summary>
    public static FieldCopier FixUpRecord(Type t, FieldInfo[] fields) => s_recordCopiers.GetOrAdd(t, _ => Compile(t, fields, copyShared: false));

    private static FieldCopier Compile(Type t, FieldInfo[] fields, bool copyShared, bool into = false)
    {
        // Boxed structs cannot be written through a typed variable; they take the reflective path.
        if (t.IsValueType) return (a, b, c) => { foreach (var fi in fields) if (copyShared || !IsShared(fi.FieldType)) fi.SetValue(b, c.Copy(fi.GetValue(a))); };
        var src = Expression.Parameter(typeof(object), "source");
        var dst = Expression.Parameter(typeof(object), "target");
        var ctx = Expression.Parameter(typeof(ObjectCloner.Context), "ctx");
        var s = Expression.Variable(t, "s");
        var d = Expression.Variable(t, "d");
        var body = new List<Expression> { Expression.Assign(s, Expression.Convert(src, t)), Expression.Assign(d, Expression.Convert(dst, t)) };
        foreach (var fi in fields)
        {
            bool shared = IsShared(fi.FieldType);
            if (shared && !copyShared) continue;
            Expression value = Expression.Field(s, fi);
            if (!shared)
                value = Expression.Convert(into
                    ? Expression.Call(ctx, s_copyInto, Expression.Convert(value, typeof(object)), Expression.Convert(Expression.Field(d, fi), typeof(object)))
                    : Expression.Call(ctx, s_copy, Expression.Convert(value, typeof(object))), fi.FieldType);
            body.Add(fi.IsInitOnly
                ? Expression.Call(Expression.Constant(fi), s_setField, d, Expression.Convert(value, typeof(object)))
                : Expression.Assign(Expression.Field(d, fi), value));
        }
        return Expression.Lambda<FieldCopier>(Expression.Block(new[] { s, d }, body), src, dst, ctx).Compile();
    }

    /// <summary>A fast copier for List&lt;T&gt; and arrays; null for other types.</summary>
    public static DataCopy? DataCopier(Type t) => s_dataCopiers.GetOrAdd(t, static t =>
    {
        // Only one-dimensional arrays of shared elements have a shortcut. For other arrays the
        // result is null and the caller has to copy them itself.
        if (t.IsArray && t.GetArrayRank() == 1)
        {
            var e = t.GetElementType()!;
            return IsShared(e) ? CopySharedArray : null;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var e = t.GetGenericArguments()[0];
            // The element type picks the method: List<int> gets CopySharedList<int>, while a list
            // of plain class instances gets CopyList, which copies each item.
            var m = typeof(ClonePlans).GetMethod(IsShared(e) ? nameof(CopySharedList) : nameof(CopyList), BindingFlags.NonPublic | BindingFlags.Static)!;
            return (DataCopy)Delegate.CreateDelegate(typeof(DataCopy), m.MakeGenericMethod(e));
        }
        return null;
    });

    private static object CopySharedArray(object source, ObjectCloner.Context ctx)
    {
        // Clone is shallow, which is enough because the elements are shared values.
        var copy = ((Array)source).Clone();
        ctx.Remember(source, copy);
        return copy;
    }

    private static object CopySharedList<T>(object source, ObjectCloner.Context ctx)
    {
        var copy = new List<T>((List<T>)source);
        ctx.Remember(source, copy);
        return copy;
    }

    private static object CopyList<T>(object source, ObjectCloner.Context ctx)
    {
        var src = (List<T>)source;
        var copy = new List<T>(src.Count);
        // Registered before the items are copied, since an item may lead back to this list.
        ctx.Remember(source, copy);
        foreach (var item in src) copy.Add((T)ctx.Copy(item)!);
        return copy;
    }
}
