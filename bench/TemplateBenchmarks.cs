using System.Text;
using BenchmarkDotNet.Attributes;
using Thessarine.Engine;
using Thessarine.Engine.Resources;

namespace Thessarine.Bench;

public sealed class BenchLeaf : Component
{
    public int Amount = 3;
    public float Speed = 1.5f;
    public string Label = "leaf";
    public SceneObject? Pivot;
    public List<int> Costs = new();
}

public sealed class BenchBranch : Component
{
    public List<BenchLeaf> Leaves = new();
    public BenchLeaf? First;
}

/// <summary>Copying and building a 500-object template: a root, branches of up to 20 leaves; every
/// object has a component with a few fields, references inside the tree and a list.</summary>
[MemoryDiagnoser]
[InvocationCount(64)]
public class TemplateBenchmarks
{
    public const int ObjectCount = 500;
    private string _dir = "";
    private World _world = null!;
    private Template _template = null!;
    private readonly List<SceneObject> _copies = new();

    /// <summary>Writes a template with exactly <see cref="ObjectCount"/> objects: root, branches of up to 20 leaves.</summary>
    public static string GenerateJson()
    {
        var sb = new StringBuilder();
        sb.Append("{ \"name\": \"Grove\", \"children\": [");
        int objects = 1, branch = 0;
        while (objects < ObjectCount)
        {
            if (branch > 0) sb.Append(',');
            objects++;
            int leaves = Math.Min(20, ObjectCount - objects);
            sb.Append($"{{ \"name\": \"B{branch}\", \"components\": [ {{ \"type\": \"BenchBranch\", \"fields\": {{ \"First\": \"B{branch}/L0\", \"Leaves\": [");
            for (int i = 0; i < leaves; i++) sb.Append(i > 0 ? "," : "").Append($"\"B{branch}/L{i}\"");
            sb.Append("] } } ], \"children\": [");
            for (int i = 0; i < leaves; i++)
            {
                objects++;
                sb.Append(i > 0 ? "," : "").Append($"{{ \"name\": \"L{i}\", \"transform\": {{ \"position\": [{i}, 0, {branch}] }}, " +
                    $"\"components\": [ {{ \"type\": \"BenchLeaf\", \"fields\": {{ \"Amount\": {i}, \"Pivot\": \"B{branch}\", \"Costs\": [1, 2, 3] }} }} ] }}");
            }
            sb.Append("] }");
            branch++;
        }
        sb.Append("] }");
        return sb.ToString();
    }

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "thessarine-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_dir, "templates"));
        File.WriteAllText(Path.Combine(_dir, "templates", "Grove.json"), GenerateJson());
        _world = NewWorld();
        _template = _world.Resources.TryGetTemplate("Grove") ?? throw new InvalidOperationException("Grove did not load.");
        if (_template.Errors.Count > 0) throw new InvalidOperationException(string.Join("\n", _template.Errors));
        int count = _template.Root.SelfAndDescendants().Count();
        if (count != ObjectCount) throw new InvalidOperationException($"Grove has {count} objects, expected {ObjectCount}.");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, recursive: true);

    private World NewWorld()
    {
        var w = new World(new WorldOptions { LogSink = new RecordingLogSink() });
        w.Resources.ContentRoot = _dir;
        w.Resources.RegisterComponentAssembly(typeof(TemplateBenchmarks).Assembly);
        return w;
    }

    [IterationCleanup]
    public void DestroyCopies()
    {
        foreach (var c in _copies) _world.DestroyImmediate(c);
        _copies.Clear();
    }

    /// <summary>One copy of the built prototype into the live scene (Created/Enabled included).</summary>
    [Benchmark]
    public SceneObject Instantiate()
    {
        var copy = _template.Instantiate();
        _copies.Add(copy);
        return copy;
    }

    /// <summary>The copy alone, before it is attached and brought to life (Created/Enabled).</summary>
    [Benchmark]
    public SceneObject CopyOnly() => ObjectCloner.CloneTree(_world, _template.Root);

    /// <summary>A copy and its destruction, for a figure without the setup/cleanup machinery.</summary>
    [Benchmark]
    public void InstantiateAndDestroy() => _world.DestroyImmediate(_template.Instantiate());

    /// <summary>A new world indexing, parsing and building the prototype from its file (the first
    /// request of a template). Includes creating the world.</summary>
    [Benchmark]
    public Template? BuildFromJson() => NewWorld().Resources.TryGetTemplate("Grove");
}
