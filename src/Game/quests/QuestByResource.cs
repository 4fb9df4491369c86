using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Framework;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Quests;

/// <summary>A quest giver's payment controller: what the player pays flies into the giver through
/// it, and it decides when the quest has been paid in full.</summary>
public class QuestByResource : FlyingResourceController
{
    [Runtime] private QuestEntityData? _questEntityData;

    public QuestEntityData? QuestEntityData => _questEntityData;

    protected override void OnCreated()
    {
        base.OnCreated();
        _questEntityData = Object.Find<QuestEntityData>();
        if (_questEntityData == null)
            LogSystem.Log("No QuestEntityData on " + Object.Name, LogSystem.LogImportance.veryImportant, LogSystem.NotificationType.Warning);
    }

    /// <summary>A portion of <paramref name="type"/> has left the player: it no longer counts as owed.</summary>
    public override void UpdateResource(ResourceType type, int change)
    {
        if (_questEntityData != null && _questEntityData.HasResource(type)) _questEntityData.SubtractResource(type, change);
    }

    public override void CheckComplete()
    {
        if (FlyObjectsCount <= 0 && QuestInvestListIsEmpty()) InvokeLastNeadedResourceCollected();
    }

    public void ForceCompeteCheak() => CheckComplete();

    public bool QuestInvestListIsEmpty() => _questEntityData == null || _questEntityData.LeftInvestCountIsEmpty;

    public void SetQuest(List<PlayerResourceType> newList, int id)
    {
        if (_questEntityData == null) return;
        _questEntityData.SetCurrentDataInvestList(newList);
        _questEntityData.SetQuestId(id);
    }
}
