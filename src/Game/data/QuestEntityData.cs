using Thessarine.Framework;
using Thessarine.Engine;
using Thessarine.Utils;
using Thessarine.Economy;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Data;

/// <summary>The needs of the first quest of the quest giver on the same object.</summary>
public interface IFirstQuestNeeds
{
    IReadOnlyList<PlayerResourceType>? FirstQuestNeeds { get; }
}

/// <summary>A quest giver's persisted progress: the current quest, what it still owes, and the
/// disposable quests already completed.</summary>
public sealed class QuestEntityData : Component, IEntityInvest
{
    /// <summary>Supplies the hash.</summary>
    public EntityData? BaseData;
    private QuestInvestResourceEntityDataType? _currentData;

    private QuestInvestResourceEntityDataType Current => _currentData ??= new QuestInvestResourceEntityDataType();

    public bool LeftInvestCountIsEmpty => Current.RemainingInvestList.Count == 0;
    public int RemainingInvestCount => Current.RemainingInvestList.Count;
    public List<PlayerResourceType> RemainingInvestList => Current.RemainingInvestList;
    public int CurrentSavedQuestId => Current.LocalQuestId;

    protected override void OnStart() => Init();

    public void Init()
    {
        var needs = Object.Find<IFirstQuestNeeds>()?.FirstQuestNeeds;
        if (needs == null)
            LogSystem.Log($"QuestEntityData on '{Object.Name}' has no quest giver beside it; its first record has no needs.", LogSystem.LogImportance.veryImportant, LogSystem.NotificationType.Error);
        _currentData = Claim(DataManager.PlayerData, RecordKeys.Of(BaseData, this), needs ?? Array.Empty<PlayerResourceType>());
    }

    /// <summary>The saved record of the hash, or a new one built from the first quest's needs (as
    /// copies, so that paying does not change the quest) and entered under the hash.</summary>
    internal static QuestInvestResourceEntityDataType Claim(DataManager.PlayerPrefsDataObject? data, string? key, IReadOnlyList<PlayerResourceType> firstQuestNeeds)
    {
        if (data != null && key != null && GameUtils.InitEntityData(data.QuestInvestResourceEntityData, key, out var saved))
            return saved!;
        var record = new QuestInvestResourceEntityDataType { Hash = key ?? "", LocalQuestId = 0 };
        foreach (var need in firstQuestNeeds) record.RemainingInvestList.Add(new PlayerResourceType(need.Type, need.Count));
        if (data != null && key != null)
        {
            data.QuestInvestResourceEntityDataList.Add(record);
            data.QuestInvestResourceEntityData.Add(key, record);
        }
        return record;
    }

    public bool HasResource(ResourceType type) => GameUtils.HasResource(Current, type);
    public PlayerResourceType GetRemainingItem(int index) => GameUtils.GetRemainingItem(Current, index);
    public void SubtractResource(ResourceType type, int count) => GameUtils.SubtractResource(Current, type, count);
    public void UpdateInvestResource(ResourceType type, int count) => GameUtils.UpdateInvestResource(Current, type, count);
    /// <summary>Replaces the remaining list (a new quest starts).</summary>
    public void SetCurrentDataInvestList(List<PlayerResourceType> resourceList) => GameUtils.SetDataInvestList(Current, resourceList);

    public void SetQuestId(int id) => Current.LocalQuestId = id;
    public bool CanStartQuest(int id) => !Current.DisposableCompleteList.Contains(id);
    public void SaveDisposableQuestComplete() => Current.DisposableCompleteList.Add(Current.LocalQuestId);
    public bool IsDisposableQuestComplete(int index) => Current.DisposableCompleteList.Contains(index);
}
