using System.Numerics;

namespace Thessarine.Engine.Resources;

/// <summary>
/// A named object tree from content, built once into a prototype (never live) that copies are made
/// from. Copies share the template's assets; references inside the tree point into each copy.
/// </summary>
public sealed class Template : Asset
{
    internal Template(string name, string file)
    {
        Name = name;
        File = file;
    }

    /// <summary>The content file the template was read from.</summary>
    public string File { get; }

    /// <summary>The prototype tree.</summary>
    public SceneObject Root { get; internal set; } = null!;

    /// <summary>Defects found while building; a template with defects is still built as far as it goes.</summary>
    public IReadOnlyList<ContentError> Errors { get; internal set; } = Array.Empty<ContentError>();

    internal TemplateState State { get; set; }

    /// <summary>A copy under <paramref name="parent"/> keeping the template's local pose.</summary>
    public SceneObject Instantiate(Transform? parent = null) => Root.World.Instantiate(Root, parent);

    /// <summary>A copy at a world position and rotation, optionally under a parent.</summary>
    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Root.World.Instantiate(Root, position, rotation, parent);

    /// <summary>A pooled copy at a world pose (see <see cref="World.Spawn"/>): destroying it keeps it for the next call.</summary>
    public SceneObject Spawn(Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Root.World.Spawn(Root, position, rotation, parent);
}

internal enum TemplateState { NotBuilt, Building, Built }
