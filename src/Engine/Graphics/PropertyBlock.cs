using System.Numerics;

namespace Thessarine.Engine.Graphics;

/// <summary>
/// Per-renderer overrides of material properties (colours, textures, floats, vectors by property id).
/// A renderer keeps its own block; <see cref="Renderer.GetPropertyBlock"/> copies it out and
/// <see cref="Renderer.SetPropertyBlock"/> copies it in, so one scratch block can serve many renderers
/// and the shared material is never touched. Copies reuse storage: no allocation once warm.
/// </summary>
public sealed class PropertyBlock
{
    private readonly Dictionary<int, Color> _colors = new();
    private readonly Dictionary<int, Texture?> _textures = new();
    private readonly Dictionary<int, float> _floats = new();
    private readonly Dictionary<int, Vector4> _vectors = new();

    public bool IsEmpty => _colors.Count == 0 && _textures.Count == 0 && _floats.Count == 0 && _vectors.Count == 0;

    public void SetColor(int id, Color value) => _colors[id] = value;
    public void SetColor(string name, Color value) => _colors[ShaderProperty.Of(name)] = value;
    /// <summary>A null texture is an override too: it hides the material's texture.</summary>
    public void SetTexture(int id, Texture? value) => _textures[id] = value;
    public void SetFloat(int id, float value) => _floats[id] = value;
    public void SetVector(int id, Vector4 value) => _vectors[id] = value;

    public bool TryGetColor(int id, out Color value) => _colors.TryGetValue(id, out value);
    public bool TryGetTexture(int id, out Texture? value) => _textures.TryGetValue(id, out value);
    public bool TryGetFloat(int id, out float value) => _floats.TryGetValue(id, out value);
    public bool TryGetVector(int id, out Vector4 value) => _vectors.TryGetValue(id, out value);

    public Color GetColor(int id) => _colors.TryGetValue(id, out var c) ? c : default;
    public float GetFloat(int id) => _floats.TryGetValue(id, out var f) ? f : 0f;
    public Vector4 GetVector(int id) => _vectors.TryGetValue(id, out var v) ? v : default;
    public Texture? GetTexture(int id) => _textures.TryGetValue(id, out var t) ? t : null;

    public IReadOnlyDictionary<int, Color> Colors => _colors;
    public IReadOnlyDictionary<int, Texture?> Textures => _textures;
    public IReadOnlyDictionary<int, float> Floats => _floats;
    public IReadOnlyDictionary<int, Vector4> Vectors => _vectors;

    public void Clear()
    {
        _colors.Clear(); _textures.Clear(); _floats.Clear(); _vectors.Clear();
    }

    /// <summary>Makes this block equal to <paramref name="source"/> (cleared when null).</summary>
    public void CopyFrom(PropertyBlock? source)
    {
        if (ReferenceEquals(source, this)) return;
        Clear();
        if (source == null) return;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._vectors) _vectors[kv.Key] = kv.Value;
    }
}
