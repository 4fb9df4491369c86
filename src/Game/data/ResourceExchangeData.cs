/*
 * Holds the exchange offers as a list and, once PrepareData has run, as a lookup by offer id.
 */
using Thessarine.Engine;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Data;

public sealed class ResourceExchangeData : DataAsset
{
    /// <summary>Pay <see cref="ValueCost"/> of <see cref="ValueType"/>, get <see cref="TargetCost"/> of <see cref="TargetType"/>.</summary>
    public sealed class ResourceExchange
    {
        /// <summary>
        /// Key of the lookup, so it identifies one offer; the two resource types play no part in
        /// finding it.
        /// </summary>
        public int Id;
        public ResourceType TargetType;
        public int TargetCost;
        public ResourceType ValueType;
        public int ValueCost;
    }

    public List<ResourceExchange> ResourceExchangeList = new();
    [Runtime] public Dictionary<int, ResourceExchange> ResourceExchanges = new();

    /// <summary>
    /// Until this runs, a search by id finds nothing even when the list is filled.
    /// </summary>
    public void PrepareData() => ResourceExchanges = BuildMap(ResourceExchangeList, e => e.Id, nameof(ResourceExchangeList));
}
