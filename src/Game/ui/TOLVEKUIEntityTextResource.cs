using System.Globalization;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Framework;

namespace Thessarine.UI;

/// <summary>A resource count: follows the balance of one resource type, shortened to K, M and B,
/// with a pulse on every change.</summary>
public class TOLVEKUIEntityTextResource : TOLVEKUIEntityText, IUpdateResource
{
    public ResourceManager.ResourceType ResourceType;
    /// <summary>When it names a resource type, it overrides <see cref="ResourceType"/> at initialisation.</summary>
    public string StringResourceType = "";
    public int MaxSymbolsCount = 3;
    [Runtime] protected List<string> _reductions = new() { "K", "M", "B", "T" };

    public override void AfterBaseInit()
    {
        base.AfterBaseInit();
        if (!string.IsNullOrEmpty(StringResourceType) && Enum.IsDefined(typeof(ResourceManager.ResourceType), StringResourceType))
            ResourceType = Enum.Parse<ResourceManager.ResourceType>(StringResourceType);
    }

    public virtual void I_UpdateResource(object? data)
    {
        if (data is not UpdateResource_Message m || m.Type != ResourceType) return;
        SetNumber(m.Count);
        if (_tweener == null) return;
        _tweener.Reset();
        _tweener.Play();
    }

    public override void I_UISetText(object? data)
    {
        if (data is not UISetText_Message m || !CheckProperties(m)) return;
        SetNumber(long.TryParse(m.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0);
    }

    public void SetNumber(long number)
    {
        if (_text != null) _text.Value = Format(number);
    }

    // Balances are mostly small: their texts are made once.
    private static readonly string?[] s_small = new string?[1000];

    /// <summary>999 → "999", 1500 → "1.5K", 2,500,000 → "2.5M"; thousands separators become ".".</summary>
    public static string Format(long n)
    {
        if (n is >= 0 and < 1000) return s_small[n] ??= n.ToString(CultureInfo.InvariantCulture);
        var c = CultureInfo.InvariantCulture;
        string s = n >= 1_000_000_000 ? (n / 1e9).ToString("0.#", c) + "B"
            : n >= 1_000_000 ? (n / 1e6).ToString("0.#", c) + "M"
            : n >= 1000 ? (n / 1000d).ToString("0.#", c) + "K"
            : n.ToString("#,0", c);
        return s.Replace(",", ".");
    }
}
