using Thessarine.Areas;
using Thessarine.Economy;
using Thessarine.Player;

namespace Thessarine.Data;

/// <summary>Persisted state of one state-carrying object, keyed by its hash.</summary>
public partial class EntityDataType
{
    public string Hash = "";
    public UnlockBase.UnlockState State;
}

public partial struct CellUnlockProgress
{
    public int CellId;
    public List<PlayerResourceType> RemainingResources;
}

public partial struct ResourceChangeProgress
{
    public int ChangerId;
    public int ResourcesAmount;
}

public partial class EquipmentData
{
    public EquipmentType Type;
    public int Level;
}
