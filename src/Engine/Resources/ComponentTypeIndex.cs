/*
 * Maps the names that content may use for component types to the types themselves. Register scans
 * an assembly once and fills two maps; Resolve tries the full name, then the simple one, and
 * answers a miss with a message that may carry the nearest known name. A type resolves only after
 * its assembly is registered. Suggest also serves References, for child object names.
 */
using System.Reflection;

namespace Thessarine.Engine.Resources;

/// <summary>Component types content may name, from assemblies registered by name at start-up.</summary>
internal sealed class ComponentTypeIndex
{
    private readonly HashSet<Assembly> _assemblies = new();
    private readonly Dictionary<string, List<Type>> _bySimpleName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> _byFullName = new(StringComparer.Ordinal);

    public void Register(Assembly assembly)
    {
        if (!_assemblies.Add(assembly)) return;
        Type?[] types;
        // When some types fail to load, ex.Types still holds the others, with null in the failed
        // slots, which the loop skips.
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { types = ex.Types; }
        foreach (var t in types)
        {
            if (t == null || t.IsAbstract || t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t)) continue;
            _byFullName[t.FullName!] = t;
            // Types in different namespaces can share a simple name, so each name keeps a list and
            // Resolve can report the ambiguity.
            if (!_bySimpleName.TryGetValue(t.Name, out var list)) _bySimpleName[t.Name] = list = new List<Type>();
            list.Add(t);
        }
    }

    /// <summary>The type for a simple or full name; otherwise null and a message saying what to do.</summary>
    public Type? Resolve(string name, out string? problem)
    {
        problem = null;
        if (_byFullName.TryGetValue(name, out var t)) return t;
        if (_bySimpleName.TryGetValue(name, out var list))
        {
            if (list.Count == 1) return list[0];
            problem = $"component type '{name}' is ambiguous ({string.Join(", ", list.Select(x => x.FullName))}); write the full name.";
            return null;
        }
        var near = Suggest(name, _bySimpleName.Keys);
        problem = $"unknown component type '{name}'" + (near != null ? $"; did you mean '{near}'?" : ".") +
                  " Fix the name, or register the assembly that defines it with RegisterComponentAssembly.";
        return null;
    }

    /// <summary>The candidate closest to <paramref name="name"/> when it is close enough to be a typo.</summary>
    internal static string? Suggest(string name, IEnumerable<string> candidates)
    {
        string? best = null;
        int bestDistance = int.MaxValue;
        foreach (var c in candidates)
        {
            int d = Distance(name.ToLowerInvariant(), c.ToLowerInvariant());
            if (d < bestDistance) { bestDistance = d; best = c; }
        }
        // The limit is half the name's length but at least 2: a 7-letter name accepts distance 3,
        // a 3-letter name 2.
        return best != null && bestDistance <= Math.Max(2, name.Length / 2) ? best : null;
    }

    /// <summary>
    /// Levenshtein distance in two rows: while row i is filled, prev[j] holds the cost of turning
    /// a's first i-1 letters into b's first j.
    /// </summary>
    private static int Distance(string a, string b)
    {
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) prev[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            for (int j = 1; j <= b.Length; j++)
                cur[j] = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
            (prev, cur) = (cur, prev);
        }
        return prev[b.Length];
    }
}
