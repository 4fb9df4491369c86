namespace Thessarine.Engine;

/// <summary>Up to 32 named layers. Layer 0 is "Default".</summary>
public sealed class LayerTable
{
    private readonly string?[] _names = new string?[32];

    public LayerTable() { _names[0] = "Default"; }

    public void Define(int layer, string name)
    {
        if (layer < 0 || layer >= 32) throw new ArgumentOutOfRangeException(nameof(layer), "Layers are 0..31.");
        _names[layer] = name;
    }

    /// <summary>Layer of a name, or −1 when no layer has it.</summary>
    public int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++) if (_names[i] == name) return i;
        return -1;
    }

    public string LayerToName(int layer) => layer is >= 0 and < 32 ? _names[layer] ?? "" : "";

    /// <summary>Mask of the named layers; unknown names add nothing.</summary>
    public int Mask(params string[] names)
    {
        int m = 0;
        foreach (var n in names) { int l = NameToLayer(n); if (l >= 0) m |= 1 << l; }
        return m;
    }

    /// <summary>Defines a name at the first free layer if it is not there yet.</summary>
    public int Ensure(string name)
    {
        int l = NameToLayer(name);
        if (l >= 0) return l;
        for (int i = 1; i < 32; i++) if (_names[i] == null) { _names[i] = name; return i; }
        throw new InvalidOperationException("All 32 layers are in use.");
    }
}
