namespace Thessarine.Engine.Graphics;

/// <summary>
/// Base of everything the host draws for a scene object. While enabled on an active object it is in
/// the world's draw registry (<see cref="World.Drawables"/>). Appearance = the shared
/// <see cref="Material"/> (never written here), overridden per renderer by its property block.
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>Shared material; null draws with white and no textures.</summary>
    public Material? Material;

    private PropertyBlock? _block;
    internal int DrawSlot = -1;
    internal StaticBatchChunk? BatchChunk;

    /// <summary>True when the renderer has overrides.</summary>
    public bool HasPropertyBlock => _block != null && !_block.IsEmpty;

    /// <summary>The renderer's overrides for the host to read; null when there are none.</summary>
    public PropertyBlock? Overrides => HasPropertyBlock ? _block : null;

    /// <summary>Copies this renderer's overrides into <paramref name="destination"/> (cleared first).</summary>
    public void GetPropertyBlock(PropertyBlock destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        destination.CopyFrom(_block);
    }

    /// <summary>Replaces this renderer's overrides with a copy of <paramref name="source"/>; null removes them.</summary>
    public void SetPropertyBlock(PropertyBlock? source)
    {
        if (source == null || source.IsEmpty) { _block?.Clear(); return; }
        (_block ??= new PropertyBlock()).CopyFrom(source);
    }

    /// <summary>The shared material's colour for a property id (white for "_Color" with no material).</summary>
    public Color GetMaterialColor(int id) =>
        Material != null ? Material.GetColor(id) : id == ShaderProperty.Color ? Color.White : default;

    /// <summary>The colour the host should use for a property: the override if any, else the material's.</summary>
    public Color ResolveColor(int id) =>
        _block != null && _block.TryGetColor(id, out var c) ? c : GetMaterialColor(id);

    public Texture? ResolveTexture(int id) =>
        _block != null && _block.TryGetTexture(id, out var t) ? t : Material?.GetTexture(id);

    public float ResolveFloat(int id) =>
        _block != null && _block.TryGetFloat(id, out var f) ? f : Material?.GetFloat(id) ?? 0f;

    public System.Numerics.Vector4 ResolveVector(int id) =>
        _block != null && _block.TryGetVector(id, out var v) ? v : Material?.GetVector(id) ?? default;

    /// <summary>The renderer's own colour (mesh tint or sprite colour).</summary>
    protected abstract Color OwnColor { get; }

    /// <summary>Resolved "_Color" times the renderer's own colour: what multiplies the vertex colours.</summary>
    public Color FinalColor => ResolveColor(ShaderProperty.Color) * OwnColor;

    /// <summary>World-space box around what is drawn (a point at the object when nothing is).</summary>
    public abstract Bounds WorldBounds { get; }

    internal override void EngineEnabled() => World.Drawables.Add(this);
    internal override void EngineDisabled() => World.Drawables.Remove(this);
}
