using System.Collections.Concurrent;
using System.Reflection;

namespace Thessarine.Engine.Animation;

/// <summary>
/// Delivers clip events: calls the method named by the event, taking one int, on every component of
/// the object, in component order, disabled components included (the animator's object is active, and
/// relays decide for themselves). The method is looked up once per (type, name) and kept as a delegate.
/// </summary>
internal static class AnimationEventDispatch
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Component, int>?> s_cache = new();
    private static readonly MethodInfo s_bind = typeof(AnimationEventDispatch).GetMethod(nameof(Bind), BindingFlags.Static | BindingFlags.NonPublic)!;

    public static void Send(SceneObject target, string functionName, int value)
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsRemoved) continue;
            var call = Receiver(c.GetType(), functionName);
            if (call == null) continue;
            try { call(c, value); }
            catch (Exception ex) { target.World.ReportException(c, $"Animation event {functionName}({value})", ex); }
        }
    }

    internal static Action<Component, int>? Receiver(Type type, string functionName)
    {
        var key = (type, functionName);
        if (s_cache.TryGetValue(key, out var call)) return call;
        call = Build(type, functionName);
        s_cache.TryAdd(key, call);
        return call;
    }

    private static Action<Component, int>? Build(Type type, string functionName)
    {
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(functionName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                binder: null, types: new[] { typeof(int) }, modifiers: null);
            if (m == null || m.ReturnType != typeof(void) || m.IsGenericMethodDefinition) continue;
            return (Action<Component, int>)s_bind.MakeGenericMethod(m.DeclaringType!).Invoke(null, new object[] { m })!;
        }
        return null;
    }

    private static Action<Component, int> Bind<T>(MethodInfo m) where T : Component
    {
        var d = (Action<T, int>)Delegate.CreateDelegate(typeof(Action<T, int>), m);
        return (c, v) => d((T)c, v);
    }
}
