using Thessarine.Economy;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Data;

/// <summary>A persisted list of resources still to be paid.</summary>
public interface IEntityInvest
{
    bool LeftInvestCountIsEmpty { get; }
    /// <summary>The number of resource types still owed, not an amount.</summary>
    int RemainingInvestCount { get; }
    bool HasResource(ResourceType type);
    void SubtractResource(ResourceType type, int count);
    PlayerResourceType GetRemainingItem(int index);
    void SetCurrentDataInvestList(List<PlayerResourceType> resourceList);
    void Init();
}
