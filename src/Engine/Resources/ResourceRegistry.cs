namespace Thessarine.Engine.Resources;

/// <summary>Named content of a world: templates, sprites, clips, controllers and data assets.</summary>
public sealed class ResourceRegistry
{
    private string? _contentRoot;
    private bool _rootSearched;

    internal ResourceRegistry(World world) { World = world; }
    public World World { get; }

    /// <summary>The content folder. Found on first use by walking up from the program's folder;
    /// hosts and tests may set it.</summary>
    public string? ContentRoot
    {
        get
        {
            if (_contentRoot == null && !_rootSearched) { _rootSearched = true; _contentRoot = ContentLocator.Find(); }
            return _contentRoot;
        }
        set { _contentRoot = value == null ? null : Path.GetFullPath(value); _rootSearched = true; }
    }
}
