/*
 * Holds a designer list of collectable resources and indexes it by Id. CollectableResources is
 * empty until PrepareData runs, which throws DataAssetException on a null entry or a repeated Id.
 */
using Thessarine.Engine;

namespace Thessarine.Data;

/// <summary>Prepared with the rest; nothing in the game reads it.</summary>
public sealed class CollectableResourceData : DataAsset
{
    public sealed class CollectableResource
    {
        public int Id;
        public int DroppingResourceId;
        public int HitToDestroy;
        public float RestoreDelay;
    }

    public List<CollectableResource> CollectableResourceList = new();
    [Runtime] public Dictionary<int, CollectableResource> CollectableResources = new();

    public void PrepareData() => CollectableResources = BuildMap(CollectableResourceList, r => r.Id, nameof(CollectableResourceList));
}
