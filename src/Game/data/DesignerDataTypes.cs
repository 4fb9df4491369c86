using Thessarine.Economy;

namespace Thessarine.Data;

/// <summary>Base of the designer-data entries shown in grids.</summary>
public partial class BaseDataEntity { }

public partial class DroppingResourceData
{
    public partial class DroppingResource
    {
        public int Id;
        public PlayerResourceType? ResourceType;
    }
}
