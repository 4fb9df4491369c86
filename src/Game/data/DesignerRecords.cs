using Thessarine.Economy;
using Thessarine.Engine;

namespace Thessarine.Data;

// Designer records that travel with the progress record's types but live in the data asset.

/// <summary>One pacing step of flying payments.</summary>
public sealed class EmissionResource
{
    public int NeedEmissionCountToIncrease;
    public int SingleResourceCost;
    public float SpendResourceDelay;
}

/// <summary>A payment larger than <see cref="NeedSpendResourceCount"/> shows <see cref="EmissionCount"/> views.</summary>
public sealed class ExchangeEmissionResource
{
    public int NeedSpendResourceCount;
    public int EmissionCount;
}

public sealed class LevelInfo
{
    /// <summary>The level's world template.</summary>
    public string Prefab = "";
    public string Name = "";
    public TreasureData? TreasureData;
    public List<ResourceManager.ResourceType> ProgressResourceList = new();
    public Color FogColor = Color.White;
}
