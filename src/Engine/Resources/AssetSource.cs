using System.Text.Json;
using System.Text.Json.Nodes;

namespace Thessarine.Engine.Resources;

/// <summary>What a loader gets: the asset's name and file, and the registry for cross-references.</summary>
public sealed class AssetSource
{
    internal static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private string? _text;

    internal AssetSource(string name, string filePath, string relativePath, ResourceRegistry registry)
    {
        Name = name;
        FilePath = filePath;
        RelativePath = relativePath;
        Registry = registry;
    }

    public string Name { get; }
    public string FilePath { get; }
    /// <summary>Path under the content root, for messages ("animations/Player.json").</summary>
    public string RelativePath { get; }
    public ResourceRegistry Registry { get; }
    public string Text => _text ??= Storage.FileKinds.ReadFileText(FilePath);

    /// <summary>The file as a JSON tree (comments and trailing commas allowed).</summary>
    public JsonNode ParseJson() => JsonNode.Parse(Text, documentOptions: JsonOptions)
        ?? throw new JsonException($"{RelativePath} holds JSON null; it must hold an object.");
}

internal sealed class AssetLoader
{
    public AssetLoader(Type assetType, string path, string extension, Func<AssetSource, Asset> load)
    {
        AssetType = assetType;
        Path = path;
        Extension = extension;
        Load = load;
    }

    public Type AssetType { get; }
    /// <summary>A folder (every file with <see cref="Extension"/> under it) or one file, relative to the content root.</summary>
    public string Path { get; }
    public string Extension { get; }
    public Func<AssetSource, Asset> Load { get; }
    /// <summary>Name → file, built on first use.</summary>
    public Dictionary<string, string>? Index { get; set; }
}
