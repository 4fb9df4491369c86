using Thessarine.Areas;
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Engine.Physics;
using Thessarine.Framework;
using Thessarine.Player;
using Thessarine.UI;
using Thessarine.Utils;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Quests;

/// <summary>
/// One of the island folk: offers its quests one at a time, in order. Paying the current quest
/// credits its reward once the payment has landed and moves on to the next quest it can still
/// offer; a disposable quest is offered only until it has been completed once. With nothing left
/// to offer the giver hides, and vanishes in a puff where the designer asks for it.
/// </summary>
public class QuestGiver : Component, IUpdateResource, IFirstQuestNeeds
{
    public sealed class Quest
    {
        public List<PlayerResourceType> NeededResources = new();
        public PlayerResourceType RewardResources = new();
        public bool Disposable;
    }

    public List<Quest> QuestList = new();
    public QuestByResource? QuestByResource;
    public QuestEntityData? Data;
    public ResourceBubbleUI? ResourceBubble;
    public QuestBubbleUI? QuestBubble;
    public QuestChanger? QuestChanger;
    /// <summary>Bobs over the giver's head while it has a quest to offer.</summary>
    public SceneObject? Marker;
    [Designer] private bool _noQuestsDisappear = false;
    [Runtime] private bool _isActive;
    [Runtime] private bool _hidden;
    [Runtime] private bool _started;
    [Runtime] private PlayerMediator? _playerMediator;
    [Runtime] private EntityData? _stateRecord;
    [Runtime] private readonly List<PlayerResourceType> _bubbleNeeds = new();


    public bool IsActive => _isActive;
    public bool IsHidden => _hidden;
    public bool NoQuestsDisappear { get => _noQuestsDisappear; internal set => _noQuestsDisappear = value; }
    public int QuestId => Data?.CurrentSavedQuestId ?? 0;
    public bool HasQuest => !_hidden && QuestId >= 0 && QuestId < QuestList.Count;
    public Quest CurrentQuest => QuestList[QuestId];
    public List<PlayerResourceType> NeedResourceList => CurrentQuest.NeededResources;
    public PlayerResourceType RewardResource => CurrentQuest.RewardResources;
    /// <summary>What the current quest still asks for: its needs, less what has already been paid.</summary>
    public IReadOnlyList<PlayerResourceType> StillOwed => (IReadOnlyList<PlayerResourceType>?)Data?.RemainingInvestList ?? Array.Empty<PlayerResourceType>();
    public PlayerMediator? PlayerAtGiver => _playerMediator;

    // Asked before this giver starts (by its quest record), so a broken list must not throw here.
    public IReadOnlyList<PlayerResourceType>? FirstQuestNeeds =>
        QuestList is { Count: > 0 } && QuestList[0]?.NeededResources is { } needs ? needs.Where(n => n != null).ToList() : null;

    public event Action<QuestGiver>? QuestCompleted;

    protected override void OnStart()
    {
        TOLVEK.AddAllInterfaceListeners(this);
        _started = true;
        QuestList ??= new List<Quest>();
        QuestList.RemoveAll(q => q == null);
        foreach (var q in QuestList)
        {
            q.NeededResources ??= new List<PlayerResourceType>();
            q.NeededResources.RemoveAll(n => n == null);
            q.RewardResources ??= new PlayerResourceType();
        }
        for (int i = 0; i < QuestList.Count; i++)
            if (QuestList[i].NeededResources is not { Count: > 0 } needs || needs.Any(n => n.Count <= 0))
                LogSystem.Log($"Quest giver '{Object.Name}': quest {i} of QuestList asks for nothing it can be paid; give every entry of NeededResources a Count above 0.",
                    LogSystem.LogImportance.veryImportant, LogSystem.NotificationType.Error);
        _stateRecord = Data?.BaseData;
        Mend();
        ApplyState(_stateRecord?.CurrentData.State ?? UnlockBase.UnlockState.Open);
        if (_stateRecord != null) _stateRecord.OnChangeState += ApplyState;
        if (QuestByResource != null) QuestByResource.LastNeadedResourceReachedGoal += NextQuest;
        if (!HasQuest || Data != null && !Data.CanStartQuest(QuestId))
        {
            HideGiver();
            return;
        }
        RefreshViews(true);
        // Paid in full but closed before the last payment landed: the reward is still due.
        if (Data is { LeftInvestCountIsEmpty: true } && CurrentQuest.NeededResources.Count > 0) QuestByResource?.ForceCompeteCheak();
    }

    protected override void OnDestroyed()
    {
        if (_started) TOLVEK.RemoveAllInterfaceListeners(this);
        if (_stateRecord != null) _stateRecord.OnChangeState -= ApplyState;
        if (QuestByResource != null) QuestByResource.LastNeadedResourceReachedGoal -= NextQuest;
    }

    /// <summary>A record saved before the designer changed the quest list must neither crash nor
    /// skip: an id past the end starts over at the first quest that can still be offered, and a
    /// remainder that the current quest's needs do not cover is owed afresh.</summary>
    private void Mend()
    {
        if (Data == null || QuestList.Count == 0) return;
        int id = Data.CurrentSavedQuestId;
        if (id < 0 || id >= QuestList.Count)
        {
            int? first = FirstStartable(0);
            if (first == null) return;
            LogSystem.Log($"Quest giver '{Object.Name}': the saved quest {id} is not in its list of {QuestList.Count}; offering quest {first}.",
                LogSystem.LogImportance.important, LogSystem.NotificationType.Warning);
            SetQuest(first.Value);
            return;
        }
        var needs = QuestList[id].NeededResources;
        foreach (var owed in Data.RemainingInvestList)
        {
            var need = needs.Find(n => n.Type == owed.Type);
            if (need != null && owed.Count <= need.Count) continue;
            LogSystem.Log($"Quest giver '{Object.Name}': the saved remainder of quest {id} does not match its needs; it is owed afresh.",
                LogSystem.LogImportance.important, LogSystem.NotificationType.Warning);
            SetQuest(id);
            return;
        }
    }

    private void ApplyState(UnlockBase.UnlockState state)
    {
        _isActive = state == UnlockBase.UnlockState.Open;
        bool show = _isActive && HasQuest;
        ResourceBubble?.SetActive(show);
        QuestBubble?.SetActive(show);
        Marker?.SetActive(show);
        if (show) ResourceBubble?.UpdateBubbleInfo(RewardResource.Type);
    }

    public void I_UpdateResource(object? data)
    {
        if (data is not UpdateResource_Message || !_isActive || !HasQuest) return;
        RefreshViews(false);
    }

    private void RefreshViews(bool updateLayout)
    {
        if (!HasQuest) return;
        ResourceBubble?.UpdateBubbleInfo(RewardResource.Type);
        QuestBubble?.UpdateBubbleInfo(BubbleNeeds(), RewardResource, updateLayout);
    }

    /// <summary>Every need of the current quest with what is still owed of it. A paid need stays at
    /// 0 rather than dropping out: while the last payment flies the owed list is already empty, and
    /// the bubble would read as a bare reward.</summary>
    private List<PlayerResourceType> BubbleNeeds()
    {
        var owed = StillOwed;
        var needs = CurrentQuest.NeededResources;
        // Refilled in place: this runs on every balance change.
        while (_bubbleNeeds.Count < needs.Count) _bubbleNeeds.Add(new PlayerResourceType());
        if (_bubbleNeeds.Count > needs.Count) _bubbleNeeds.RemoveRange(needs.Count, _bubbleNeeds.Count - needs.Count);
        for (int i = 0; i < needs.Count; i++)
        {
            int left = 0;
            for (int j = 0; j < owed.Count; j++)
                if (owed[j].Type == needs[i].Type) { left = owed[j].Count; break; }
            _bubbleNeeds[i].Type = needs[i].Type;
            _bubbleNeeds[i].Count = Math.Max(0, left);
        }
        return _bubbleNeeds;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsPlayerBody(other, out var mediator)) _playerMediator = mediator;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (IsPlayerBody(other, out _)) _playerMediator = null;
    }

    // The character's sensor and reach spheres are triggers reaching past its body; only the body stands at the giver.
    internal static bool IsPlayerBody(Collider other, out PlayerMediator? mediator)
    {
        mediator = other.IsTrigger ? null : other.Object.FindInParents<PlayerMediator>();
        return mediator != null;
    }

    /// <summary>Pays what the current quest still asks for, if the ledger holds all of it; each need
    /// flies from the character into the giver as one counted portion.</summary>
    public bool MakeTransaction()
    {
        if (Data == null || QuestByResource == null || !HasQuest || !CanPay()) return false;
        var from = (_playerMediator?.Transform.Position ?? Transform.Position)
            + System.Numerics.Vector3.UnitY * (DataManager.BaseDataSO?.VecticalCreateResourceOffset ?? 0f);
        bool paid = false;
        // A copy: each departure shrinks the record's list.
        foreach (var need in Data.RemainingInvestList.ToList())
        {
            if (need.Count <= 0) continue;
            var amount = new PlayerResourceType(need.Type, need.Count);
            QuestByResource.CreateMultipleResourceView(from, Transform, amount, GameUtils.GetEmiisionCount(amount.Count),
                // The ledger and the record change together as the portion leaves, so a refused or
                // interrupted flight can never take from one without the other.
                portion =>
                {
                    paid = true;
                    AddResourceByType(portion.Type, -portion.Count, false);
                    QuestByResource.UpdateResource(portion.Type, portion.Count);
                },
                QuestByResource.ForceCompeteCheak);
        }
        if (paid) RefreshViews(false);
        return paid;
    }

    /// <summary>True when the ledger holds everything the current quest still asks for.</summary>
    public bool CanPay()
    {
        if (Data == null || !HasQuest || Data.LeftInvestCountIsEmpty) return false;
        foreach (var need in Data.RemainingInvestList)
            if (!HasResourceByType(need.Type, need.Count, false)) return false;
        return true;
    }

    private void NextQuest()
    {
        if (Data == null || !HasQuest || !Data.LeftInvestCountIsEmpty) return;
        var reward = RewardResource;
        AddResourceByType(new PlayerResourceType(reward.Type, reward.Count), false);
        QuestCompleted?.Invoke(this);
        int? next = NextQuestId();
        if (next == null)
        {
            HideGiver();
            return;
        }
        SetQuest(next.Value);
        QuestChanger?.UpdateButtonInfo(CurrentQuest, true);
        RefreshViews(true);
        ApplyState(_stateRecord?.CurrentData.State ?? UnlockBase.UnlockState.Open);
    }

    private int? NextQuestId()
    {
        if (Data == null) return null;
        int current = Data.CurrentSavedQuestId;
        if (CurrentQuest.Disposable && !Data.IsDisposableQuestComplete(current)) Data.SaveDisposableQuestComplete();
        return FirstStartable(current + 1);
    }

    /// <summary>The first quest from <paramref name="from"/> on, wrapping round, that can still be offered.</summary>
    private int? FirstStartable(int from)
    {
        if (Data == null) return null;
        for (int k = 0; k < QuestList.Count; k++)
        {
            int id = ((from + k) % QuestList.Count + QuestList.Count) % QuestList.Count;
            if (Data.CanStartQuest(id)) return id;
        }
        return null;
    }

    private void SetQuest(int id)
    {
        var owed = QuestList[id].NeededResources.Select(n => new PlayerResourceType(n.Type, n.Count)).ToList();
        if (QuestByResource != null) QuestByResource.SetQuest(owed, id);
        else
        {
            Data!.SetCurrentDataInvestList(owed);
            Data.SetQuestId(id);
        }
    }

    private void HideGiver()
    {
        _hidden = true;
        QuestChanger?.SetInactive();
        ResourceBubble?.Hide();
        QuestBubble?.Hide();
        Marker?.SetActive(false);
        if (!_noQuestsDisappear) return;
        GameUtils.CreateDiePoof(Transform.Position);
        Object.Destroy();
    }
}
