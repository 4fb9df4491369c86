namespace Thessarine.Engine;

public sealed partial class World
{
    private Graphics.MeshLibrary? _meshes;
    private Graphics.MaterialLibrary? _materials;
    private Graphics.DrawRegistry? _drawables;

    /// <summary>Named meshes for mesh renderers; the game registers its generators here at start-up.</summary>
    public Graphics.MeshLibrary Meshes { get => _meshes ??= new Graphics.MeshLibrary(); set => _meshes = value ?? throw new ArgumentNullException(nameof(value)); }

    /// <summary>Named shared materials.</summary>
    public Graphics.MaterialLibrary Materials => _materials ??= new Graphics.MaterialLibrary();

    /// <summary>Every enabled renderer on an active object, for the host's draw lists and static batches.</summary>
    public Graphics.DrawRegistry Drawables => _drawables ??= new Graphics.DrawRegistry(this);
}
