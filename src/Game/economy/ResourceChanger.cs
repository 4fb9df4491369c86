/*
 * Trades the player's resources for a reward while the character's body is inside the trigger. A
 * button press leads to Pay, which launches the cost as flying views and queues the number of
 * exchanges bought; each landing reported by the flying controller takes the oldest queued number
 * in OnPaymentLanded. From there the reward is either credited directly or added to the saved
 * remaining count, which the timer works down, each completion starting the next run. OnStart
 * makes the subscriptions that drive this chain, and OnDestroyed detaches from the objects that
 * may outlive the component.
 */
using System.Numerics;
using Thessarine.Areas;
using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Engine.Animation;
using Thessarine.Engine.Physics;
using Thessarine.Feedback;
using Thessarine.Framework;
using Thessarine.Player;
using Thessarine.Timers;
using Thessarine.UI;
using Thessarine.Utils;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Economy;

/// <summary>
/// An exchanger worked with on-screen buttons: the cost flies from the character into it and, when
/// it lands, the reward is credited at once (<see cref="ChangeTime"/> −1, a market) or queued and
/// produced one unit per <see cref="ChangeTime"/> seconds of wall-clock time (a workshop). The queue
/// is saved, so production resumes after a restart.
/// </summary>
public class ResourceChanger : Component, IUpdateResource, IChangeResource_ButtonClicked, IPlayerCompleteLevel, IStopChangeResource
{
    private const int SingleButton = 0;
    private const int MaxButton = 1;
    private const int AllButtons = -1;

    /// <summary>
    /// The bubble shows only while the exchanger's state is Open; the button panel depends on the
    /// character's presence instead.
    /// </summary>
    public ChangerBubbleUI? Bubble;
    public FlyingResourceController? FlyingResourceController;
    public ChangeResourceProgress? ChangeResourceProgress;
    public Transform? PopUpPivot;
    [Runtime] private IResourceChangeInfo? _resourceChangeData;
    public Animator? ChangeProgressAnimator;
    public ExchangeEntityData? ExchangeEntityData;
    [Runtime] private readonly TimerSkipAppPause _timer = new();
    /// <summary>
    /// Exchange counts of presses whose payment is still in flight, oldest first. A single press
    /// followed by a max press of 5 holds 1, 5, and the first landing settles the 1.
    /// </summary>
    [Runtime] private List<int> _emmitedResourcesCountList = new();
    [Runtime] private bool _isActive;
    /// <summary>
    /// Counts exchanges, not reward units: multiply by the reward's count to get what the player
    /// receives.
    /// </summary>
    [Runtime] private int _maxRewardResource;
    [Runtime] private bool _playerNearChanger;
    [Runtime] private IEntityMediator? _playerMediator;
    /// <summary>
    /// Set by Pay before the flights are made, because PlayExchangeSound is passed as a callback
    /// without arguments and has to look up its sound from here.
    /// </summary>
    [Runtime] private ResourceType _lastChangedResource;
    /// <summary>
    /// Compared with exactly -1 to choose the immediate credit; any other value is used as the
    /// timer's duration for one unit.
    /// </summary>
    public float ChangeTime = -1f;
    [Runtime] private int _instanceId;
    /// <summary>
    /// Held separately so that OnDestroyed detaches from the very record OnStart subscribed to,
    /// even if ExchangeEntityData has been reassigned meanwhile.
    /// </summary>
    [Runtime] private EntityData? _stateRecord;

    /// <summary>Exchanges paid for and not yet produced (the saved queue).</summary>
    public int RemainingCount => ExchangeEntityData?.RemainingCountForExchange ?? 0;
    public bool IsProducing => _timer.IsActive;
    public int MaxRewardResource => _maxRewardResource;

    protected override void OnCreated()
    {
        _resourceChangeData = Object.Find<IResourceChangeInfo>();
        if (_resourceChangeData == null) World.Log.Error(string.Format("No IResourceChanger component on {0}", Object.Name), this);
        _instanceId = Object.InstanceId;
    }

    protected override void OnStart()
    {
        TOLVEK.AddAllInterfaceListeners(this);
        _emmitedResourcesCountList = new List<int>();
        _timer.Subscribe();
        _timer.OnTimerComplete += OnUnitProduced;
        if (ChangeResourceProgress != null)
        {
            _timer.OnTimerTick += ChangeResourceProgress.UpdateView;
            ChangeResourceProgress.Init(this);
        }
        _stateRecord = ExchangeEntityData?.BaseEntityData;
        if (_stateRecord != null)
        {
            _stateRecord.OnChangeState += OnStateChanged;
            // Applied once by hand so that the bubble matches the state the record already holds,
            // without waiting for the next change.
            OnStateChanged(_stateRecord.CurrentData.State);
        }
        ChangeResourceProgress?.SetActive(false);
        // A count left over from a saved game restarts the timer here; without this, production
        // would wait for the next payment to land.
        if (RemainingCount != 0)
        {
            ChangeResourceProgress?.SetActive(true);
            StartProduction();
        }
        if (FlyingResourceController != null) FlyingResourceController.ValueResourceReachTarget += OnPaymentLanded;
    }

    protected override void OnDestroyed()
    {
        TOLVEK.RemoveAllInterfaceListeners(this);
        _timer.Unsubscribe();
        if (_stateRecord != null) _stateRecord.OnChangeState -= OnStateChanged;
        if (FlyingResourceController != null) FlyingResourceController.ValueResourceReachTarget -= OnPaymentLanded;
    }

    /// <summary>
    /// Only the first listed cost, used for the bubble and the button labels. Covers and Pay go
    /// through the whole list.
    /// </summary>
    private PlayerResourceType? Cost => _resourceChangeData is { NeedResourceList.Count: > 0 } r ? r.NeedResourceList[0] : null;
    private PlayerResourceType? Reward => _resourceChangeData?.RewardResource;

    private void OnStateChanged(UnlockBase.UnlockState state)
    {
        _isActive = state == UnlockBase.UnlockState.Open;
        Bubble?.SetActive(_isActive);
        if (_isActive && Cost is { } cost && Reward is { } reward) Bubble?.UpdateBubbleInfo(cost.Type, reward.Type, true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsPlayer(other, out var mediator)) return;
        _playerMediator = mediator;
        // Must be set before ShowButtons, since UpdateMaxExchangeResource returns early while the
        // flag is false and the buttons would show old numbers.
        _playerNearChanger = true;
        TolvekWrapper.SetActive(TOLVEK.Entity.UIEntityBublesButton, true, AllButtons);
        ShowButtons();
        UpdateMaxExchangeResource();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!IsPlayer(other, out _)) return;
        _playerMediator = null;
        _playerNearChanger = false;
        TolvekWrapper.SetActive(TOLVEK.Entity.UIEntityBublesButton, false, AllButtons);
        TOLVEK.Emit(TOLVEK.Events.UpdateLayout, null);
    }

    /// <summary>
    /// Searches upwards from the collider's object, so a collider on a child of the character
    /// counts too. The mediator is null exactly when the result is false.
    /// </summary>
    private static bool IsPlayer(Collider other, out IEntityMediator? mediator)
    {
        // The character's sensor and reach spheres are triggers reaching metres past its body; only
        // the body stands at the changer.
        mediator = other.IsTrigger ? null : other.Object.FindInParents<PlayerMediator>();
        return mediator != null;
    }

    /// <summary>
    /// Hides both buttons first, so a max button left from an earlier visit does not linger. The
    /// max button returns only when at least two exchanges are affordable, as with one it would
    /// offer the same as the single button.
    /// </summary>
    private void ShowButtons()
    {
        TolvekWrapper.SetActive(TOLVEK.Entity.UIButtonChangeResource, false, AllButtons);
        TolvekWrapper.SetActive(TOLVEK.Entity.UIButtonChangeResource, true, SingleButton);
        UpdateMaxExchangeResource();
        if (_maxRewardResource > 1) TolvekWrapper.SetActive(TOLVEK.Entity.UIButtonChangeResource, true, MaxButton);
    }

    public void UpdateMaxExchangeResource()
    {
        if (!_playerNearChanger || _resourceChangeData == null || Cost is not { } cost || Reward is not { } reward) return;
        _maxRewardResource = 0;
        foreach (var r in _resourceChangeData.NeedResourceList)
        {
            // Whole exchanges only: 17 wood at a cost of 5 gives 3. A cost of zero yields 0
            // instead of a division by zero.
            int n = r.Count == 0 ? 0 : GetResourceCountByType(r.Type, false) / r.Count;
            _maxRewardResource = Math.Max(_maxRewardResource, n);
        }

        TolvekWrapper.SetUISprite(TOLVEK.Entity.UISpriteBublesButtonNeadedResource, SpriteOf(cost.Type), SingleButton);
        TolvekWrapper.SetText(TOLVEK.Entity.UITextBublesButtonNeadedResource, CommonUtils.ToStringHumanize(cost.Count), SingleButton);
        TolvekWrapper.SetText(TOLVEK.Entity.UITextBublesButtonRewardedResource, CommonUtils.ToStringHumanize(reward.Count), SingleButton);
        TolvekWrapper.SetUISprite(TOLVEK.Entity.UISpriteBublesButtonRewardedResource, SpriteOf(reward.Type), AllButtons);
        // The max button's labels carry totals: 3 exchanges costing 5 and rewarding 2 read 15 and
        // 6.
        if (_maxRewardResource > 1)
        {
            TolvekWrapper.SetText(TOLVEK.Entity.UITextBublesButtonNeadedResource, CommonUtils.ToStringHumanize(_maxRewardResource * cost.Count), MaxButton);
            TolvekWrapper.SetText(TOLVEK.Entity.UITextBublesButtonRewardedResource, CommonUtils.ToStringHumanize(_maxRewardResource * reward.Count), MaxButton);
        }
        var views = DataManager.BaseDataSO?.ResourceViewData;
        if (views != null)
            TolvekWrapper.SetColor(TOLVEK.Entity.UITextBublesButtonNeadedResource, Covers(1) ? views.HasResourceTextColor : views.NotEnoughtResourceTextColor, AllButtons);
    }

    private static string SpriteOf(ResourceType type) =>
        DataManager.BaseDataSO?.ResourceViewData?.ResourceViews.TryGetValue(type, out var view) == true ? view!.SptriteName : "";

    /// <summary>
    /// Tests the committed balances against every listed cost, so 3 exchanges at a cost of 5 need
    /// 15. A type the ledger has no entry for fails, even for a count of zero.
    /// </summary>
    private bool Covers(int exchanges)
    {
        if (_resourceChangeData == null) return false;
        foreach (var r in _resourceChangeData.NeedResourceList)
            if (!HasResourceByType(r.Type, r.Count * exchanges, false)) return false;
        return true;
    }

    public void I_ChangeResource_ButtonClicked(object? data)
    {
        if (data is not EntityCustomData button || !_playerNearChanger) return;
        // Any id other than the single button's buys the maximum; Covers checks it again against
        // the current balances before paying.
        if (button.CustomId != SingleButton)
        {
            if (Covers(_maxRewardResource))
            {
                Pay(_maxRewardResource);
                TolvekWrapper.SetActive(TOLVEK.Entity.UIButtonChangeResource, false, MaxButton);
            }
        }
        else if (Covers(1))
        {
            Pay(1);
            // Recomputed before the test because the payment lowered the balance: with 10 wood at
            // a cost of 5 the maximum falls from 2 to 1, and the max button goes away.
            UpdateMaxExchangeResource();
            if (_maxRewardResource <= 1) TolvekWrapper.SetActive(TOLVEK.Entity.UIButtonChangeResource, false, MaxButton);
        }
        UpdateMaxExchangeResource();
    }

    private void Pay(int exchanges)
    {
        if (_resourceChangeData == null || Reward is not { } reward) return;
        _lastChangedResource = reward.Type;
        var from = (_playerMediator?.transform.Position ?? Transform.Position)
            + Vector3.UnitY * (DataManager.BaseDataSO?.VecticalCreateResourceOffset ?? 0f);
        bool paidSome = false;
        foreach (var r in _resourceChangeData.NeedResourceList)
        {
            // A fresh record, because the listed cost is a shared reference and multiplying its
            // count in place would raise the price for good.
            var amount = new PlayerResourceType(r.Type, r.Count * exchanges);
            // The spending happens in the paid callback, for the amount it is handed. paidSome is
            // read straight after the loop, so that callback has to run before
            // CreateMultipleResourceView returns.
            FlyingResourceController?.CreateMultipleResourceView(from, Transform, amount, GameUtils.GetEmiisionCount(amount.Count),
                paid => { paidSome = true; SpendResourceByType(paid, false, false); }, PlayExchangeSound);
        }
        // A press the pacing refused paid nothing and will land nothing: queuing it would hand its
        // exchange count to the next press's landing.
        if (paidSome) _emmitedResourcesCountList.Add(exchanges);
    }

    /// <summary>
    /// The landed type and amount are not used; the size of the reward comes from the queued count.
    /// A landing with an empty queue is ignored.
    /// </summary>
    private void OnPaymentLanded(ResourceType type, int amount)
    {
        if (_emmitedResourcesCountList.Count == 0 || Reward is not { } reward) return;
        int n = _emmitedResourcesCountList[0];
        if (ChangeTime != -1f)
        {
            ExchangeEntityData?.ChangeRemainingCountForExchange(n);
            // Has no effect on a timer already running; the count just added is picked up when the
            // current unit completes.
            StartProduction();
        }
        else
        {
            // All exchanges of the press are credited together: 3 exchanges with a reward of 2 add
            // 6 and show one pop-up.
            var credit = new PlayerResourceType(reward.Type, n * reward.Count);
            AddResourceByType(credit, false);
            GameUtils.CreateResourcePopUp(PopUpPivot?.Position ?? Transform.Position, credit);
        }
        _emmitedResourcesCountList.RemoveAt(0);
    }

    /// <summary>
    /// Safe to call repeatedly: it starts a run only when none is active and something remains, and
    /// hides the progress view once nothing does.
    /// </summary>
    private void StartProduction()
    {
        if (!_timer.IsActive && RemainingCount > 0)
        {
            _timer.SetTimerWithTick(ChangeTime, Time.FrameTime);
            _timer.StartTimer();
            ChangeResourceProgress?.SetActive(true);
            ChangeProgressAnimator?.SetInteger("State", 1);
            if (Reward is { } reward && AudioData.ResourceExchangeOverTimeSounds.TryGetValue(reward.Type, out var sound)) PlaySound(sound);
        }
        if (RemainingCount <= 0) ChangeResourceProgress?.SetActive(false);
    }

    /// <summary>
    /// The remaining count drops before StartProduction reads it, so a count of 3 gives three runs
    /// and the third ends with the progress view hidden. Without a reward it returns early, leaving
    /// the count untouched and starting no further run.
    /// </summary>
    private void OnUnitProduced()
    {
        if (Reward is not { } reward) return;
        var unit = new PlayerResourceType(reward.Type, reward.Count);
        GameUtils.CreateResourcePopUp(PopUpPivot?.Position ?? Transform.Position, unit);
        AddResourceByType(unit, false);
        ExchangeEntityData?.ChangeRemainingCountForExchange(-1);
        ChangeProgressAnimator?.SetInteger("State", 0);
        StartProduction();
    }

    private void PlayExchangeSound()
    {
        if (AudioData.ResourceExchangeSounds.TryGetValue(_lastChangedResource, out var sound)) PlaySound(sound);
    }

    private void PlaySound(AudioData.SoundEffect sound) =>
        GameUtils.EmitSound(_instanceId, sound);

    public void I_UpdateResource(object? data)
    {
        // The message serves only as a type check and is not kept, since Announce puts it back for
        // reuse once the event has been emitted.
        if (data is UpdateResource_Message) UpdateMaxExchangeResource();
    }

    public void I_PlayerCompleteLevel(object? data) => StopProduction();

    public void I_StopChangeResource(object? data) => StopProduction();

    /// <summary>
    /// Leaves the saved remaining count as it is, so units already paid for stay recorded.
    /// </summary>
    private void StopProduction()
    {
        _timer.StopTimer();
        ChangeTime = 0f;
    }
}
