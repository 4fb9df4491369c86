/*
 * Keeps materials by case-sensitive name; Register is the only way in, and the constructor uses it
 * to add a white default, so Default always finds an entry.
 */
namespace Thessarine.Engine.Graphics;

/// <summary>Named shared materials. Registering freezes a material: from then on it is read-only.</summary>
public sealed class MaterialLibrary
{
    private readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);

    public MaterialLibrary() { Register(new Material(DefaultName, Color.White)); }

    public const string DefaultName = "Default";
    public Material Default => _materials[DefaultName];
    public IEnumerable<string> Names => _materials.Keys;

    public Material Register(Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        ArgumentException.ThrowIfNullOrEmpty(material.Name);
        // Freezing follows both checks, so a rejected material stays writable.
        material.Freeze();
        // A repeated name, even "Default", replaces the earlier entry; code already holding the
        // old material keeps it.
        _materials[material.Name] = material;
        return material;
    }

    public Material? TryGet(string name) => _materials.TryGetValue(name, out var m) ? m : null;
}
