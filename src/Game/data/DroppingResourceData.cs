using Thessarine.Engine;

namespace Thessarine.Data;

/// <summary>Prepared with the rest; only its record type travels as an event payload.</summary>
public sealed partial class DroppingResourceData : DataAsset
{
    public sealed partial class DroppingResource
    {
        public int Id;
        public Economy.PlayerResourceType ResourceType = new();
    }

    public List<DroppingResource> DroppingResourceList = new();
    [Runtime] public Dictionary<int, DroppingResource> DroppingResources = new();

    public void PrepareData() => DroppingResources = BuildMap(DroppingResourceList, r => r.Id, nameof(DroppingResourceList));
}
