using System.Numerics;

namespace Thessarine.Engine.Graphics;

/// <summary>
/// A named set of shader property values shared by every renderer that uses it. Content fills it
/// while loading and then freezes it: renderers read it but never write it (per-object changes go
/// into a <see cref="PropertyBlock"/>), so objects sharing a material keep sharing it.
/// </summary>
public sealed class Material : Asset
{
    private readonly Dictionary<int, Color> _colors = new();
    private readonly Dictionary<int, Texture?> _textures = new();
    private readonly Dictionary<int, float> _floats = new();
    private readonly Dictionary<int, Vector4> _vectors = new();

    private static int s_nextId;

    public Material() { Id = Interlocked.Increment(ref s_nextId); }
    public Material(string name, Color color) : this() { Name = name; SetColor(ShaderProperty.Color, color); }

    /// <summary>Unique per material in the process; draw lists group on it.</summary>
    public int Id { get; }

    public bool IsFrozen { get; private set; }
    /// <summary>Stops further changes; a change afterwards throws.</summary>
    public Material Freeze() { IsFrozen = true; return this; }

    /// <summary>"_Color", white when unset.</summary>
    public Color Color => _colors.TryGetValue(ShaderProperty.Color, out var c) ? c : Color.White;

    public Material SetColor(int id, Color value) { Check(); _colors[id] = value; return this; }
    public Material SetColor(string name, Color value) => SetColor(ShaderProperty.Of(name), value);
    public Material SetTexture(int id, Texture? value) { Check(); _textures[id] = value; return this; }
    public Material SetTexture(string name, Texture? value) => SetTexture(ShaderProperty.Of(name), value);
    public Material SetFloat(int id, float value) { Check(); _floats[id] = value; return this; }
    public Material SetFloat(string name, float value) => SetFloat(ShaderProperty.Of(name), value);
    public Material SetVector(int id, Vector4 value) { Check(); _vectors[id] = value; return this; }
    public Material SetVector(string name, Vector4 value) => SetVector(ShaderProperty.Of(name), value);

    public bool HasColor(int id) => _colors.ContainsKey(id);
    /// <summary>The colour for an id; white for "_Color" when unset, else transparent black.</summary>
    public Color GetColor(int id) => _colors.TryGetValue(id, out var c) ? c : id == ShaderProperty.Color ? Color.White : default;
    public Texture? GetTexture(int id) => _textures.TryGetValue(id, out var t) ? t : null;
    public float GetFloat(int id) => _floats.TryGetValue(id, out var f) ? f : 0f;
    public Vector4 GetVector(int id) => _vectors.TryGetValue(id, out var v) ? v : default;

    public IReadOnlyDictionary<int, Color> Colors => _colors;
    public IReadOnlyDictionary<int, Texture?> Textures => _textures;
    public IReadOnlyDictionary<int, float> Floats => _floats;
    public IReadOnlyDictionary<int, Vector4> Vectors => _vectors;

    private void Check()
    {
        if (IsFrozen) throw new InvalidOperationException($"Material '{Name}' is shared and frozen; put per-object changes into the renderer's property block.");
    }
}
