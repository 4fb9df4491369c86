/*
 * Turns paid interactions into produced resources, one timed conversion at a time. TryInteract
 * spends the recipe's cost and raises the count held in ExchangeEntityData; StartConversion runs
 * the timer while that count is above zero; OnConverted lowers it, credits the product and starts
 * the next. The state record's Open state separately drives the active flag and the bubble.
 */
using Thessarine.Areas;
using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Engine.Animation;
using Thessarine.Framework;
using Thessarine.Timers;
using Thessarine.UI;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Economy;

/// <summary>A converter worked through interactions: each one pays the recipe's cost and queues one
/// conversion, produced after the designer's conversion time on the wall clock.</summary>
public class ChangeResourceArea : InteractableAreaBase, IUpdateResource
{
    public Animator? ChangeAnimator;
    [Runtime] private readonly TimerSkipAppPause _timer = new();
    [Runtime] private ResourceExchangeData.ResourceExchange? _exchangeRecipe;
    [Runtime] private PlayerResourceType? _resourceToAdd;
    public ExchangeEntityData? ExchangeEntityData;
    public ChangerBubbleUI? Bubble;
    [Runtime] private bool _isActive;
    /// <summary>
    /// Kept from OnStart so that OnDestroyed unsubscribes from the same record, even if
    /// ExchangeEntityData is reassigned meanwhile.
    /// </summary>
    [Runtime] private EntityData? _stateRecord;

    public int RemainingCount => ExchangeEntityData?.RemainingCountForExchange ?? 0;
    /// <summary>What one interaction pays and what it makes; null until started or without a recipe.</summary>
    public ResourceExchangeData.ResourceExchange? Recipe => _exchangeRecipe;
    public bool IsActive => _isActive;
    public bool IsConverting => _timer.IsActive;

    protected override void OnStart()
    {
        TOLVEK.AddAllInterfaceListeners(this);
        _timer.Subscribe();
        _timer.OnTimerComplete += OnConverted;
        var recipes = DataManager.BaseDataSO?.ResourceExchangeData?.ResourceExchanges;
        if (recipes == null || !recipes.TryGetValue(0, out _exchangeRecipe))
            LogSystem.Log($"ChangeResourceArea on '{Object.Name}': the resource exchange data has no recipe with Id 0; add one to content/data/ResourceExchangeData.json.",
                LogSystem.LogImportance.veryImportant, LogSystem.NotificationType.Error);
        else
            _resourceToAdd = new PlayerResourceType(_exchangeRecipe.TargetType, _exchangeRecipe.TargetCost);
        _stateRecord = ExchangeEntityData?.BaseEntityData;
        if (_stateRecord != null)
        {
            _stateRecord.OnChangeState += OnStateChanged;
            // The event reports later changes only, so the present state is applied by hand.
            OnStateChanged(_stateRecord.CurrentData.State);
        }
        // Resumes conversions already counted in ExchangeEntityData, with no new payment; it comes
        // after the completion handler is attached and the recipe is read.
        StartConversion();
    }

    protected override void OnDestroyed()
    {
        TOLVEK.RemoveAllInterfaceListeners(this);
        _timer.Unsubscribe();
        if (_stateRecord != null) _stateRecord.OnChangeState -= OnStateChanged;
    }

    private void OnStateChanged(UnlockBase.UnlockState state)
    {
        _isActive = state == UnlockBase.UnlockState.Open;
        Bubble?.SetActive(_isActive);
        if (_isActive) RefreshBubble();
    }

    private void RefreshBubble()
    {
        if (_exchangeRecipe != null) Bubble?.UpdateBubbleInfo(_exchangeRecipe.ValueType, _exchangeRecipe.TargetType, false);
    }

    // Never busy: the area stays ready for the next contact.
    protected override bool TryInteract()
    {
        if (_exchangeRecipe != null && HasResourceByType(_exchangeRecipe.ValueType, _exchangeRecipe.ValueCost, false))
        {
            SpendResourceByType(_exchangeRecipe.ValueType, _exchangeRecipe.ValueCost, false, false);
            ExchangeEntityData?.ChangeRemainingCountForExchange(1);
            // Does nothing while a conversion runs; the raised count is picked up when that one
            // completes.
            StartConversion();
        }
        return false;
    }

    public override void CompleteInteract()
    {
        base.CompleteInteract();
        _interacting = false;
    }

    /// <summary>
    /// One timer serves the whole queue. With three payments made during one conversion time, the
    /// count goes 3, 2, 1, 0 over three timer runs, and the last completion starts no other.
    /// </summary>
    private void StartConversion()
    {
        if (_timer.IsActive || RemainingCount <= 0) return;
        _timer.SetTimer(DataManager.BaseDataSO?.ResourceChangeTime ?? 0f);
        _timer.StartTimer();
        ChangeAnimator?.SetInteger("State", 1);
    }

    private void OnConverted()
    {
        // Lowered before StartConversion checks the count, so the finished conversion is not run
        // again.
        ExchangeEntityData?.ChangeRemainingCountForExchange(-1);
        if (_resourceToAdd != null) AddResourceByType(_resourceToAdd, false);
        // Must precede StartConversion, which sets State back to 1 when more are queued; the other
        // way round, a running conversion would show state 0.
        ChangeAnimator?.SetInteger("State", 0);
        StartConversion();
    }

    public void I_UpdateResource(object? data)
    {
        if (data is UpdateResource_Message && _isActive) RefreshBubble();
    }
}
