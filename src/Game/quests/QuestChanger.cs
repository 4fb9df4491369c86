/*
 * Drives the on-screen quest button from a trigger volume and passes its presses to the
 * QuestGiver, which owns the quest list, the owed amounts and the payment. When the character's
 * body enters, the panel is shown and filled; a click message from the bus then runs the giver's
 * transaction. Landing portions come back through ValueResourceReachTarget, which allows the next
 * press and plays the reward feedback. The giver calls in as well: UpdateButtonInfo when it moves
 * to another quest and SetInactive when it hides. The near, active and can-push flags decide which
 * of these calls have an effect.
 */
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Enemies;
using Thessarine.Engine;
using Thessarine.Engine.Physics;
using Thessarine.Feedback;
using Thessarine.Framework;
using Thessarine.UI;
using Thessarine.Utils;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Quests;

/// <summary>The button side of a quest giver: while the character stands at the giver, the screen's
/// button panel shows the quest's needs and reward, and a press pays the quest.</summary>
public class QuestChanger : Component, IChangeResource_ButtonClicked, IUpdateResource
{
    /// <summary>The quest button for a quest with one need, and the one for two or more.</summary>
    public const int SingleNeedButton = 0, ManyNeedsButton = 2;
    private const int AllButtons = -1;

    public QuestGiver? QuestGiver;
    public FlyingResourceController? FlyingResourceController;
    public Transform? PopUpPivot;
    public Transform? ButtonsPivot;
    public SFXEntity? SFX;
    public List<EnemyDropResource.SFXResourceStartMove> SFXResourceStartMoveList = new();
    [Runtime] private Dictionary<ResourceType, EnemyDropResource.SFXResourceStartMove> _SFXResourceStartMoves = new();
    [Runtime] private bool _isActive = true;
    [Runtime] private bool _playerNearChanger;
    /// <summary>
    /// Goes false after a payment that still has objects in flight; the next landing event sets it
    /// back to true.
    /// </summary>
    [Runtime] private bool _canPushButton = true;
    /// <summary>
    /// Copy of the reward taken at the press, since the giver may already offer another quest when
    /// the landing is handled. Null until the first press that passes the checks.
    /// </summary>
    [Runtime] private PlayerResourceType? _rewardResource;
    /// <summary>
    /// Set in OnStart so that OnDestroyed removes the bus listeners only if they were added.
    /// </summary>
    [Runtime] private bool _listening;

    public bool IsActive => _isActive;
    public bool PlayerNearChanger => _playerNearChanger;
    public bool CanPushButton => _canPushButton;

    /// <summary>
    /// Zero or one need gives button 0; two needs, or three, give button 2.
    /// </summary>
    public static int ButtonFor(QuestGiver.Quest quest) => quest.NeededResources.Count < 2 ? SingleNeedButton : ManyNeedsButton;

    protected override void OnStart()
    {
        TOLVEK.AddAllInterfaceListeners(this);
        _listening = true;
        _SFXResourceStartMoves = new Dictionary<ResourceType, EnemyDropResource.SFXResourceStartMove>();
        foreach (var entry in SFXResourceStartMoveList)
            if (!_SFXResourceStartMoves.TryAdd(entry.ResourceType, entry))
                World.Log.Error($"{Object.Name}: QuestChanger.SFXResourceStartMoveList lists {entry.ResourceType} twice; keep one entry per type.", this);
        if (FlyingResourceController != null) FlyingResourceController.ValueResourceReachTarget += OnPaymentLanded;
    }

    protected override void OnDestroyed()
    {
        if (_listening) TOLVEK.RemoveAllInterfaceListeners(this);
        if (FlyingResourceController != null) FlyingResourceController.ValueResourceReachTarget -= OnPaymentLanded;
        // A giver that vanishes with the character at it must not leave its buttons on the screen.
        if (_playerNearChanger) HidePanel();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_isActive || !QuestGiver.IsPlayerBody(other, out _)) return;
        // Must be set before UpdateButtonInfo runs, which asks for a new layout only while this
        // flag is true.
        _playerNearChanger = true;
        TolvekWrapper.SetActive(TOLVEK.Entity.UIEntityBublesButton, true, AllButtons);
        ShowQuestButton();
        if (QuestGiver is { HasQuest: true } giver) UpdateButtonInfo(giver.CurrentQuest, true);
        TOLVEK.Emit(TOLVEK.Events.UpdateLayout, null);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!QuestGiver.IsPlayerBody(other, out _) || !_playerNearChanger) return;
        _playerNearChanger = false;
        HidePanel();
    }

    private static void HidePanel()
    {
        TOLVEK.Emit(TOLVEK.Events.UpdateLayout, null);
        TolvekWrapper.SetActive(TOLVEK.Entity.UIEntityBublesButton, false, AllButtons);
    }

    private void ShowQuestButton()
    {
        // Hide both variants first: the next quest may need the other button, and the earlier one
        // would otherwise stay visible beside it.
        TolvekWrapper.SetActive(TOLVEK.Entity.UIButtonChangeResource, false, AllButtons);
        if (QuestGiver is { HasQuest: true } giver)
            TolvekWrapper.SetActive(TOLVEK.Entity.UIButtonChangeResource, true, ButtonFor(giver.CurrentQuest));
    }

    /// <summary>Fills the quest button: each need's icon and count (coloured by whether the ledger
    /// covers it), then the reward.</summary>
    public void UpdateButtonInfo(QuestGiver.Quest quest, bool updateLayout)
    {
        if (!_isActive || QuestGiver == null) return;
        // What is still owed: the quest's needs, less what a payment cut short already took.
        var needs = ReferenceEquals(quest, QuestGiver.HasQuest ? QuestGiver.CurrentQuest : null) ? QuestGiver.StillOwed : quest.NeededResources;
        var views = DataManager.BaseDataSO?.ResourceViewData;
        for (int i = 0; i < needs.Count; i++)
        {
            var need = needs[i];
            TolvekWrapper.SetUISprite(TOLVEK.Entity.UISpriteBublesButtonNeadedResource, SpriteOf(need.Type), i);
            TolvekWrapper.SetText(TOLVEK.Entity.UITextBublesButtonNeadedResource, CommonUtils.ToStringHumanize(need.Count), i);
            // With a need of 10 and a ledger of 7 the count takes the not-enough colour; at 10 or
            // more it takes the other. Without view data the text is still set and its colour is
            // left alone.
            if (views != null)
                TolvekWrapper.SetColor(TOLVEK.Entity.UITextBublesButtonNeadedResource,
                    HasResourceByType(need.Type, need.Count, false) ? views.HasResourceTextColor : views.NotEnoughtResourceTextColor, i);
        }
        TolvekWrapper.SetText(TOLVEK.Entity.UITextBublesButtonRewardedResource, CommonUtils.ToStringHumanize(quest.RewardResources.Count), 0);
        TolvekWrapper.SetUISprite(TOLVEK.Entity.UISpriteBublesButtonRewardedResource, SpriteOf(quest.RewardResources.Type), AllButtons);
        // The giver passes true when it advances to the next quest, which can happen after the
        // character has walked away during the flight; no layout is requested then.
        if (updateLayout && _playerNearChanger) TOLVEK.Emit(TOLVEK.Events.UpdateLayout, null);
    }

    /// <summary>
    /// A missing data asset, view table or entry for the type gives an empty name instead of
    /// throwing.
    /// </summary>
    private static string SpriteOf(ResourceType type) =>
        DataManager.BaseDataSO?.ResourceViewData?.ResourceViews.TryGetValue(type, out var view) == true ? view!.SptriteName : "";

    /// <summary>
    /// Called by the giver as it hides, and final, since nothing here sets _isActive back to true.
    /// The panel is switched off only if the character is at this giver, because another changer
    /// may be using it. Clearing the near flag keeps a later trigger exit or destruction from
    /// hiding the panel again.
    /// </summary>
    public void SetInactive()
    {
        _isActive = false;
        TOLVEK.Emit(TOLVEK.Events.UpdateLayout, null);
        if (_playerNearChanger) TolvekWrapper.SetActive(TOLVEK.Entity.UIEntityBublesButton, false, AllButtons);
        _playerNearChanger = false;
    }

    public void I_ChangeResource_ButtonClicked(object? data)
    {
        // The click arrives over the bus without naming a giver, so the near flag is what ties it
        // to this one.
        if (data is not EntityCustomData button || !_playerNearChanger || !_isActive || QuestGiver == null) return;
        if (button.CustomId != SingleNeedButton && button.CustomId != ManyNeedsButton) return;
        if (!_canPushButton || !QuestGiver.CanPay()) return;
        var reward = QuestGiver.RewardResource;
        // Copy before paying: if the portions land during MakeTransaction, the giver completes the
        // quest inside that call and RewardResource then belongs to the next one.
        _rewardResource = new PlayerResourceType(reward.Type, reward.Count);
        if (!QuestGiver.MakeTransaction()) return;
        // The giver may have moved on (or gone) already if the payment landed at once.
        if (QuestGiver.IsHidden || !_isActive) return;
        // Also true when there is no controller, where no landing event could ever lift the lock.
        _canPushButton = FlyingResourceController is not { FlyObjectsCount: > 0 };
        ShowQuestButton();
        if (QuestGiver.HasQuest) UpdateButtonInfo(QuestGiver.CurrentQuest, false);
    }

    public void I_UpdateResource(object? data)
    {
        if (data is UpdateResource_Message && _playerNearChanger && _isActive && QuestGiver is { HasQuest: true } giver)
            UpdateButtonInfo(giver.CurrentQuest, false);
    }

    private void OnPaymentLanded(ResourceType type, int amount)
    {
        // Only feedback follows here; the reward itself is credited by the giver's NextQuest.
        _canPushButton = true;
        if (_rewardResource != null) GameUtils.CreateResourcePopUp(PopUpPivot?.Position ?? Transform.Position, _rewardResource);
        if (_rewardResource != null && SFX != null && _SFXResourceStartMoves.TryGetValue(_rewardResource.Type, out var sound))
            GameUtils.PlaySound(SFX, SFX.Object.InstanceId, sound.SoundEffect);
    }
}
