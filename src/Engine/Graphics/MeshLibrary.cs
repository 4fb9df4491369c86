namespace Thessarine.Engine.Graphics;

/// <summary>
/// Named meshes, built on first request by their generator and cached. A family generator serves
/// every name "<c>prefix:argument</c>" (e.g. "island_ground:7"), receiving the text after the colon.
/// </summary>
public sealed class MeshLibrary
{
    private readonly Dictionary<string, Func<MeshData>> _generators = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<string, MeshData>> _families = new(StringComparer.Ordinal);
    private readonly Dictionary<string, MeshData> _built = new(StringComparer.Ordinal);

    /// <summary>Grows on every registration, so users may cache lookups against it.</summary>
    public int Version { get; private set; }

    /// <summary>Names registered one by one (families not included).</summary>
    public IEnumerable<string> Names => _generators.Keys.Concat(_built.Keys.Where(k => !_generators.ContainsKey(k) && !k.Contains(':'))).Distinct();
    public IEnumerable<string> Families => _families.Keys;

    /// <summary>Registers a generator; it runs on the first request. Re-registering a name replaces it
    /// and forgets a mesh already built from the old one.</summary>
    public void Register(string name, Func<MeshData> generator)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(generator);
        if (name.Contains(':')) throw new ArgumentException($"Mesh name '{name}': ':' separates a family from its argument; register a family instead.", nameof(name));
        _generators[name] = generator;
        _built.Remove(name);
        Version++;
    }

    /// <summary>Registers a mesh that is already built, under its own name.</summary>
    public void Register(MeshData mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentException.ThrowIfNullOrEmpty(mesh.Name);
        _generators.Remove(mesh.Name);
        _built[mesh.Name] = mesh;
        Version++;
    }

    /// <summary>Registers a family: "<paramref name="prefix"/>:arg" is built by <paramref name="generator"/>(arg).</summary>
    public void RegisterFamily(string prefix, Func<string, MeshData> generator)
    {
        ArgumentException.ThrowIfNullOrEmpty(prefix);
        ArgumentNullException.ThrowIfNull(generator);
        if (prefix.Contains(':')) throw new ArgumentException($"Family prefix '{prefix}' may not contain ':'.", nameof(prefix));
        _families[prefix] = generator;
        Version++;
        foreach (var k in _built.Keys.Where(k => k.StartsWith(prefix + ":", StringComparison.Ordinal)).ToList()) _built.Remove(k);
    }

    /// <summary>True when <paramref name="name"/> can be served (without building it).</summary>
    public bool Contains(string name) =>
        _built.ContainsKey(name) || _generators.ContainsKey(name) || (SplitFamily(name, out var p, out _) && _families.ContainsKey(p));

    /// <summary>The mesh, built and cached on first use; null when nothing serves the name.</summary>
    public MeshData? TryGet(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (_built.TryGetValue(name, out var m)) return m;
        if (_generators.TryGetValue(name, out var g)) m = g();
        else if (SplitFamily(name, out var prefix, out var arg) && _families.TryGetValue(prefix, out var f)) m = f(arg);
        else return null;
        if (m.Name != name) m.Name = name;
        _built[name] = m;
        return m;
    }

    /// <summary>The mesh; throws naming the mesh when nothing serves the name.</summary>
    public MeshData Get(string name) =>
        TryGet(name) ?? throw new KeyNotFoundException($"No mesh named '{name}' is registered (known: {string.Join(", ", Names.Concat(Families.Select(f => f + ":*")).OrderBy(n => n, StringComparer.Ordinal))}).");

    /// <summary>Number of meshes built so far.</summary>
    public int BuiltCount => _built.Count;

    private static bool SplitFamily(string name, out string prefix, out string arg)
    {
        int i = name.IndexOf(':');
        if (i <= 0) { prefix = arg = ""; return false; }
        prefix = name[..i];
        arg = name[(i + 1)..];
        return true;
    }
}
