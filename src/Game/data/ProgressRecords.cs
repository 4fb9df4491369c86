using System.Numerics;
using Thessarine.Areas;
using Thessarine.Economy;
using Thessarine.Player;

namespace Thessarine.Data;

// The records the progress file holds. Field order is key order in the file.

/// <summary>Persisted state of one state-carrying object, keyed by its hash.</summary>
public sealed partial class EntityDataType
{
    public string Hash = "";
    public UnlockBase.UnlockState State;
}

/// <summary>What is still to be paid into an investment target.</summary>
public partial class InvestResourceEntityDataBase
{
    public string Hash = "";
    public List<PlayerResourceType> RemainingInvestList = new();
}

/// <summary>A quest giver's progress.</summary>
public sealed partial class QuestInvestResourceEntityDataType : InvestResourceEntityDataBase
{
    public int LocalQuestId;
    public List<int> DisposableCompleteList = new();
}

/// <summary>Remaining exchange count of a resource changer.</summary>
public sealed partial class ExchangeEntityDataType
{
    public string Hash = "";
    public int RemainingCountForExchange;
}

public partial struct CellUnlockProgress
{
    public int CellId;
    public List<PlayerResourceType> RemainingResources;
    public CellUnlockProgress() { CellId = 0; RemainingResources = new(); }
}

public partial struct ResourceChangeProgress
{
    public int ChangerId;
    public int ResourcesAmount;
}

/// <summary>Equipment level of one equipment type.</summary>
public sealed partial class EquipmentData
{
    public EquipmentType Type;
    public int Level;

    public EquipmentData() { }
    public EquipmentData(EquipmentType type, int level) { Type = type; Level = level; }
}

/// <summary>Position of a character that follows the player.</summary>
public sealed partial class UniqueNpcPosition
{
    public string Hash = "";
    public Vector3 Position;
}
