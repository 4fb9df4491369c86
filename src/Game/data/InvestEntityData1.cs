/*
 * Tracks what is still owed for an investment target. Init, run from OnStart, claims the working
 * record through InvestRecords.Claim and groups the animation entries by type. The query and
 * payment methods then pass Current to GameUtils, which does the work. Unlike InvestEntityData, a
 * payment ends there and no threshold is evaluated.
 */
using Thessarine.Engine;
using Thessarine.Utils;
using Thessarine.Economy;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Data;

/// <summary>An investment record like <see cref="InvestEntityData"/> that raises no animation states.</summary>
public sealed class InvestEntityData1 : Component, IEntityInvest
{
    public sealed class InvestAnimation
    {
        public ResourceType Type;
        public int Count;
        public int AnimationState;
    }

    public EntityData? InvestedEntityData;
    public InvestResourceEntityDataBase Data = new();
    private InvestResourceEntityDataBase? _currentData;
    public List<InvestAnimation> InvestAnimationList = new();
    [Runtime] public Dictionary<ResourceType, List<InvestAnimation>> InvestAnimations = new();

    /// <summary>
    /// Before Init has run, reads and payments go to Data itself.
    /// </summary>
    private InvestResourceEntityDataBase Current => _currentData ?? Data;

    public bool LeftInvestCountIsEmpty => Current.RemainingInvestList.Count == 0;
    /// <summary>
    /// Counts list entries, not amounts: 30 owed of one type and 5 of another give 2, not 35.
    /// </summary>
    public int RemainingInvestCount => Current.RemainingInvestList.Count;
    public List<PlayerResourceType> RemainingInvestList => Current.RemainingInvestList;

    protected override void OnStart() => Init();

    public void Init()
    {
        _currentData = InvestRecords.Claim(InvestedEntityData, this, Data);
        InvestAnimations = InvestRecords.Group(InvestAnimationList, a => a.Type);
    }

    public bool HasResource(ResourceType type) => GameUtils.HasResource(Current, type);
    public PlayerResourceType GetRemainingItem(int index) => GameUtils.GetRemainingItem(Current, index);
    public void SubtractResource(ResourceType type, int count) => GameUtils.SubtractResource(Current, type, count);
    public void UpdateInvestResource(ResourceType type, int count) => GameUtils.UpdateInvestResource(Current, type, count);
    public void SetCurrentDataInvestList(List<PlayerResourceType> resourceList) => GameUtils.SetDataInvestList(Current, resourceList);
    /// <summary>
    /// Compares the requirement in Data with the remaining list of the working record, so it
    /// depends on Data keeping the full amounts.
    /// </summary>
    public bool HasSomeAttachments() => InvestRecords.HasSomeAttachments(Data.RemainingInvestList, Current.RemainingInvestList);
}
