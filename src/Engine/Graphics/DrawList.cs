using System.Numerics;

namespace Thessarine.Engine.Graphics;

/// <summary>One mesh to draw: the renderer, its resolved mesh, world matrix (engine convention) and final colour.</summary>
public readonly record struct MeshDraw(MeshRenderer Renderer, MeshData Mesh, Matrix4x4 World, Color Color);

/// <summary>One world sprite: the renderer, its sprite, world matrix, colour and size before the object's scale.</summary>
public readonly record struct SpriteDraw(SpriteRenderer Renderer, Sprite Sprite, Matrix4x4 World, Color Color, Vector2 Size);

/// <summary>A run of <see cref="DrawList.Meshes"/> sharing one mesh and material: draw it instanced.</summary>
public readonly record struct InstanceGroup(MeshData Mesh, Material? Material, int Start, int Count);

/// <summary>
/// What one camera sees, filled by <see cref="DrawRegistry.Collect(int, DrawList)"/>. Keep one per
/// camera and refill it every frame: once its lists have grown, refilling allocates nothing.
/// <see cref="Meshes"/> is sorted by mesh and material so that <see cref="Groups"/> index runs of it.
/// </summary>
public sealed class DrawList
{
    public readonly List<MeshDraw> Meshes = new();
    public readonly List<InstanceGroup> Groups = new();
    public readonly List<SpriteDraw> Sprites = new();
    /// <summary>Merged static scenery on the camera's layers.</summary>
    public readonly List<StaticBatchChunk> Static = new();
    /// <summary>Enabled renderers of other kinds, for hosts that know them.</summary>
    public readonly List<Renderer> Others = new();

    public void Clear()
    {
        Meshes.Clear(); Groups.Clear(); Sprites.Clear(); Static.Clear(); Others.Clear();
    }

    /// <summary>Number of draw calls if every group is one instanced call and every sprite and chunk one call.</summary>
    public int DrawCallEstimate => Groups.Count + Sprites.Count + Static.Count;
}
