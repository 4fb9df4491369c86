using Thessarine.Engine;
using Thessarine.Utils;
using Thessarine.Economy;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Data;

/// <summary>What is still to be paid into an investment target, persisted under the target's hash,
/// with animation states raised as the remaining amount passes designer thresholds.</summary>
public sealed class InvestEntityData : Component, IEntityInvest
{
    public sealed class InvestAnimation
    {
        public ResourceType Type;
        /// <summary>A remaining amount: the state applies once less than this remains.</summary>
        public int Count;
        public int AnimationState;
    }

    /// <summary>The object being paid for; supplies the hash.</summary>
    public EntityData? InvestedEntityData;
    /// <summary>The full requirement, one amount per type.</summary>
    public InvestResourceEntityDataBase Data = new();
    private InvestResourceEntityDataBase? _currentData;
    public List<InvestAnimation> InvestAnimationList = new();
    [Runtime] public Dictionary<ResourceType, List<InvestAnimation>> InvestAnimations = new();

    public event Action<int>? AnimationStateChange;

    private InvestResourceEntityDataBase Current => _currentData ?? Data;

    public bool LeftInvestCountIsEmpty => Current.RemainingInvestList.Count == 0;
    public int RemainingInvestCount => Current.RemainingInvestList.Count;
    public List<PlayerResourceType> RemainingInvestList => Current.RemainingInvestList;

    protected override void OnStart() => Init();

    public void Init()
    {
        _currentData = InvestRecords.Claim(InvestedEntityData, this, Data);
        InvestAnimations = InvestRecords.Group(InvestAnimationList, a => a.Type);
        foreach (var item in Current.RemainingInvestList.ToArray()) UpdateAnimation(item.Type);
    }

    public bool HasResource(ResourceType type) => GameUtils.HasResource(Current, type);

    public PlayerResourceType GetRemainingItem(int index) => GameUtils.GetRemainingItem(Current, index);

    public void SubtractResource(ResourceType type, int count)
    {
        GameUtils.SubtractResource(Current, type, count);
        UpdateAnimation(type);
    }

    public void UpdateInvestResource(ResourceType type, int count)
    {
        GameUtils.UpdateInvestResource(Current, type, count);
        UpdateAnimation(type);
    }

    public void SetCurrentDataInvestList(List<PlayerResourceType> resourceList) => GameUtils.SetDataInvestList(Current, resourceList);

    public bool HasSomeAttachments() => InvestRecords.HasSomeAttachments(Data.RemainingInvestList, Current.RemainingInvestList);

    // Walks the type's thresholds in list order and raises each one above the remaining amount
    // that is lower than every threshold raised before it.
    private void UpdateAnimation(ResourceType type)
    {
        if (!InvestAnimations.TryGetValue(type, out var thresholds)) return;
        var item = GameUtils.FindItem(Current, type);
        if (item == null) return;
        int remaining = item.Count, best = int.MaxValue;
        foreach (var t in thresholds)
        {
            if (remaining < t.Count && t.Count < best)
            {
                AnimationStateChange?.Invoke(t.AnimationState);
                best = t.Count;
            }
        }
    }
}
