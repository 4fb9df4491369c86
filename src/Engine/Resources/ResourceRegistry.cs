using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Thessarine.Engine.Resources;

/// <summary>
/// Named content of a world: templates (content/templates/, content/levels/, content/scenes/), and assets of the kinds
/// whose loaders were registered (sprites, clips, controllers, data assets), plus assets made in code.
/// A name that does not exist gives null and one log line; callers carry on.
/// </summary>
public sealed class ResourceRegistry
{
    private static readonly string[] s_templateFolders = { "templates", "levels", "scenes" };

    private readonly Dictionary<string, List<Asset>> _assets = new(StringComparer.Ordinal);
    private readonly List<AssetLoader> _loaders = new();
    private readonly Dictionary<string, string> _failedLoads = new(StringComparer.Ordinal); // file → problem, so a bad file is read once
    private readonly List<ContentError> _indexErrors = new();
    private readonly List<ContentError> _loaderIndexErrors = new();
    private Dictionary<string, (string File, JsonObject? Json)>? _templateIndex;
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);
    private string? _contentRoot;
    private bool _rootSearched;
    private bool _validating;

    internal ResourceRegistry(World world)
    {
        World = world;
        RegisterComponentAssembly(typeof(Component).Assembly);
    }

    public World World { get; }
    internal ComponentTypeIndex ComponentTypes { get; } = new();

    /// <summary>The content folder. Found on first use by walking up from the program's folder;
    /// hosts and tests may set it (before the first lookup).</summary>
    public string? ContentRoot
    {
        get
        {
            if (_contentRoot == null && !_rootSearched) { _rootSearched = true; _contentRoot = ContentLocator.Find(); }
            return _contentRoot;
        }
        set
        {
            _contentRoot = value == null ? null : Path.GetFullPath(value);
            _rootSearched = true;
            _templateIndex = null;
            _loaderIndexErrors.Clear();
            foreach (var l in _loaders) l.Index = null;
        }
    }

    // ---- registration --------------------------------------------------------------------------

    /// <summary>Makes the component types of <paramref name="assembly"/> nameable in templates. Safe to repeat.</summary>
    public void RegisterComponentAssembly(Assembly assembly) => ComponentTypes.Register(assembly);

    /// <summary>Loads assets of type <typeparamref name="T"/> from <paramref name="path"/> under the
    /// content root: a folder (every file ending in <paramref name="extension"/>, named by its file name)
    /// or a single file. Loading happens on first request; a loader may throw to report bad content.</summary>
    public void RegisterLoader<T>(string path, Func<AssetSource, T> load, string extension = ".json") where T : Asset
    {
        ArgumentNullException.ThrowIfNull(load);
        _loaders.Add(new AssetLoader(typeof(T), path.Replace('\\', '/').Trim('/'), extension, s => load(s)));
    }

    /// <summary>Adds an asset made in code (a sprite drawn at start-up, a synthesised clip).</summary>
    public void Register(Asset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (string.IsNullOrEmpty(asset.Name)) throw new ArgumentException("An asset needs a name to be found by name.", nameof(asset));
        if (!_assets.TryGetValue(asset.Name, out var list)) _assets[asset.Name] = list = new List<Asset>();
        list.RemoveAll(a => a.GetType() == asset.GetType());
        list.Add(asset);
    }

    // ---- lookups -------------------------------------------------------------------------------

    /// <summary>The asset of type T with this name, or null (and one log line naming it).</summary>
    public T? Find<T>(string name) where T : Asset
    {
        var a = FindForContent(typeof(T), name, out var problem);
        if (a == null) World.Log.Warning($"Resource not found: {problem}");
        return (T?)a;
    }

    /// <summary>Whether an asset of type T with this name exists (loading it if needed), without logging.</summary>
    public bool Contains<T>(string name) where T : Asset => FindForContent(typeof(T), name, out _) != null;

    /// <summary>The template with this name, or null (and one log line naming it).</summary>
    public Template? TryGetTemplate(string name) => Find<Template>(name);

    /// <summary>A copy of the named template under <paramref name="parent"/> keeping its local pose; null when missing.</summary>
    public SceneObject? Instantiate(string name, Transform? parent = null) => TryGetTemplate(name)?.Instantiate(parent);

    /// <summary>A copy of the named template at a world pose, optionally under a parent; null when missing.</summary>
    public SceneObject? Instantiate(string name, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        TryGetTemplate(name)?.Instantiate(position, rotation, parent);

    /// <summary>Names of every template and level in the content folder.</summary>
    public IEnumerable<string> TemplateNames => TemplateIndex.Keys;

    internal Asset? FindForContent(Type type, string name, out string? problem)
    {
        problem = null;
        if (_assets.TryGetValue(name, out var have))
            foreach (var a in have) if (type.IsInstanceOfType(a)) return a;
        if (type.IsAssignableFrom(typeof(Template)))
        {
            var t = GetTemplate(name);
            if (t != null) return t;
        }
        foreach (var loader in _loaders)
        {
            if (!type.IsAssignableFrom(loader.AssetType)) continue;
            if (!IndexOf(loader).TryGetValue(name, out var file)) continue;
            return Load(loader, name, file, errors: null, out problem);
        }
        problem ??= $"no {type.Name} named '{name}'" + (ContentRoot == null ? " (no content folder was found)." : $" in {ContentRoot}.") +
                   " Check the name, or add the file.";
        return null;
    }

    /// <summary>A template to place inside another; null while it is being built (a template placing itself).</summary>
    internal Template? TemplateForPlacement(string name, out string? problem)
    {
        problem = null;
        if (_templates.TryGetValue(name, out var t) && t.State == TemplateState.Building)
        {
            problem = $"template '{name}' places itself (directly or through the templates it places); break the cycle.";
            return null;
        }
        t = GetTemplate(name);
        if (t == null) problem = $"no template named '{name}' in {ContentRoot}/templates or /levels; check the name or add {name}.json.";
        return t;
    }

    /// <summary>The template, built on first request. Its defects are logged once, when it is built
    /// (outside validation, which returns them instead).</summary>
    private Template? GetTemplate(string name)
    {
        if (_templates.TryGetValue(name, out var t)) return t;
        if (!TemplateIndex.TryGetValue(name, out var entry) || entry.Json == null) return null;
        t = new Template(name, Relative(entry.File));
        _templates[name] = t;
        TemplateBuilder.Build(this, t, entry.Json);
        if (!_validating)
            foreach (var e in t.Errors) World.Log.Error($"Content error in {e}");
        return t;
    }

    // ---- indexes -------------------------------------------------------------------------------

    private Dictionary<string, (string File, JsonObject? Json)> TemplateIndex
    {
        get
        {
            if (_templateIndex != null) return _templateIndex;
            _templateIndex = new Dictionary<string, (string, JsonObject?)>(StringComparer.Ordinal);
            _indexErrors.Clear();
            var root = ContentRoot;
            if (root == null) return _templateIndex;
            foreach (var folder in s_templateFolders)
            {
                var dir = Path.Combine(root, folder);
                if (!Directory.Exists(dir)) continue;
                foreach (var file in Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
                    IndexTemplateFile(file);
            }
            foreach (var e in _indexErrors) World.Log.Error($"Content error in {e}");
            return _templateIndex;
        }
    }

    private void IndexTemplateFile(string file)
    {
        var rel = Relative(file);
        var name = Path.GetFileNameWithoutExtension(file);
        JsonObject? json = null;
        try
        {
            var node = JsonNode.Parse(Storage.FileKinds.ReadFileText(file), documentOptions: AssetSource.JsonOptions);
            json = node as JsonObject;
            if (json == null) _indexErrors.Add(new ContentError(rel, "$", "a template file must hold one JSON object (the root object)."));
            else if (json.TryGetPropertyValue("templateName", out var tn))
            {
                if (tn is JsonValue v && v.GetValueKind() == JsonValueKind.String && v.GetValue<string>().Length > 0) name = v.GetValue<string>();
                else _indexErrors.Add(new ContentError(rel, "$.templateName", "expected a non-empty string."));
            }
        }
        catch (JsonException ex)
        {
            _indexErrors.Add(new ContentError(rel, ex.Path ?? "$", $"not valid JSON (line {ex.LineNumber + 1}): {ex.Message}"));
        }
        catch (IOException ex)
        {
            _indexErrors.Add(new ContentError(rel, "$", $"could not be read: {ex.Message}"));
        }
        if (_templateIndex!.TryGetValue(name, out var other))
        {
            _indexErrors.Add(new ContentError(rel, "$", $"template name '{name}' is also used by {Relative(other.File)}; rename one file (or its \"templateName\")."));
            return;
        }
        _templateIndex[name] = (file, json);
    }

    private Dictionary<string, string> IndexOf(AssetLoader loader)
    {
        if (loader.Index != null) return loader.Index;
        loader.Index = new Dictionary<string, string>(StringComparer.Ordinal);
        var root = ContentRoot;
        if (root == null) return loader.Index;
        var full = Path.Combine(root, loader.Path);
        if (File.Exists(full)) loader.Index[Path.GetFileNameWithoutExtension(full)] = full;
        else if (Directory.Exists(full))
            foreach (var file in Directory.EnumerateFiles(full, "*" + loader.Extension, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
                if (!loader.Index.TryAdd(Path.GetFileNameWithoutExtension(file), file))
                    _loaderIndexErrors.Add(new ContentError(Relative(file), "$",
                        $"{loader.AssetType.Name} name '{Path.GetFileNameWithoutExtension(file)}' is also used by {Relative(loader.Index[Path.GetFileNameWithoutExtension(file)])}; rename one file."));
        return loader.Index;
    }

    private Asset? Load(AssetLoader loader, string name, string file, List<ContentError>? errors, out string? problem)
    {
        var rel = Relative(file);
        if (_failedLoads.TryGetValue(file, out problem) && errors == null) return null;
        problem = null;
        try
        {
            var asset = loader.Load(new AssetSource(name, file, rel, this));
            if (asset == null) throw new InvalidDataException("the loader returned nothing.");
            if (string.IsNullOrEmpty(asset.Name)) asset.Name = name;
            if (!_assets.TryGetValue(name, out var list)) _assets[name] = list = new List<Asset>();
            list.Add(asset);
            return asset;
        }
        catch (ContentException ex)
        {
            errors?.AddRange(ex.Errors);
            problem = $"{loader.AssetType.Name} '{name}' could not be loaded: {ex.Message}";
        }
        catch (Exception ex) when (ex is JsonException or IOException or InvalidDataException or FormatException or ArgumentException or InvalidOperationException or KeyNotFoundException)
        {
            errors?.Add(new ContentError(rel, ex is JsonException je ? je.Path ?? "$" : "$", ex.Message));
            problem = $"{loader.AssetType.Name} '{name}' in {rel} could not be loaded: {ex.Message}";
        }
        _failedLoads[file] = problem;
        return null;
    }

    private string Relative(string file) => ContentRoot == null ? file : Path.GetRelativePath(ContentRoot, file).Replace('\\', '/');

    // ---- validation and data binding ------------------------------------------------------------

    /// <summary>Builds every template and level and loads every asset of every registered kind;
    /// returns every defect found (empty when the content is sound).</summary>
    public IReadOnlyList<ContentError> Validate()
    {
        var errors = new List<ContentError>();
        var index = TemplateIndex;
        errors.AddRange(_indexErrors);
        foreach (var name in index.Keys)
        {
            Template? t;
            _validating = true;
            try { t = GetTemplate(name); }
            finally { _validating = false; }
            if (t != null) errors.AddRange(t.Errors);
        }
        foreach (var loader in _loaders) IndexOf(loader);
        errors.AddRange(_loaderIndexErrors);
        foreach (var loader in _loaders)
            foreach (var (name, file) in IndexOf(loader))
            {
                bool loaded = _assets.TryGetValue(name, out var have) && have.Any(a => loader.AssetType.IsInstanceOfType(a));
                if (!loaded && Load(loader, name, file, errors, out var problem) == null && !errors.Any(e => e.File == Relative(file)))
                    errors.Add(new ContentError(Relative(file), "$", problem!));
            }
        return errors;
    }

    /// <summary>Sets the designer fields of a plain record (or component) from a JSON object, resolving asset
    /// names and {"template": …} references; for loaders of data assets. Problems go to <paramref name="errors"/>.</summary>
    public void BindFields(object target, JsonObject fields, string file, List<ContentError> errors, string jsonPath = "$") =>
        ValueReader.BindFields(target, fields, jsonPath, new BindScope(this, file, errors, null));

    /// <summary>Reads a value of <paramref name="type"/> from JSON as template fields are read.</summary>
    public object? ReadValue(Type type, JsonNode? node, string file, List<ContentError> errors, string jsonPath = "$") =>
        ValueReader.ReadOrKeep(type, node, jsonPath, null, new BindScope(this, file, errors, null));
}
