/*
 * Pays the actor for an accepted hit and counts hits until the source is used up. TryInteract
 * pays, counts and animates; CompleteInteract then reads that count and either frees the area for
 * another hit or shuts it down until the delayed Regrow. The inherited _interacting flag holds the
 * busy state between these calls, and StartInteractingArea is blocked and released in step with
 * it.
 */
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Engine.Animation;
using Thessarine.Feedback;
using Thessarine.Framework;
using Thessarine.Utils;

namespace Thessarine.Areas;

/// <summary>
/// A tree, rock or vein that a swing hits. Every accepted hit sends a bundle of resources flying to
/// the actor; the hit that uses it up hides its shapes and blocks its start area until it regrows.
/// </summary>
public class ResourceArea : InteractableAreaBase, ILoadingComplete
{
    public const string StateParameter = "State";
    public const string ActionTrigger = "Action";
    public const int DepletedState = 2;
    private const int FlyHeight = 1;
    private const float FlyTime = 0.6f;

    public Animator? ResourceAnimator;
    public StartInteractingArea? StartInteractingArea;
    public PlayerResourceType ResourceByHit = new();
    [Runtime] private int _hittedTimes;
    public Transform? PopUpPivot;
    public int HitToDestroy = 4;
    public int RestoreTime = 5;
    [Runtime] private int _instanceId;

    /// <summary>
    /// The yield arrives as the landing argument, so one static delegate serves every hit without a
    /// closure. Whatever is handed to OnLanding with it must be a PlayerResourceType, or the cast
    /// throws.
    /// </summary>
    private static readonly Action<object?> s_credit = yield => ResourceManager.AddResourceByType((PlayerResourceType)yield!, false);

    /// <summary>Hits since the last regrowth.</summary>
    public int HittedTimes => _hittedTimes;

    protected override void OnCreated()
    {
        base.OnCreated();
        VibroOnInteract = true;
        _instanceId = Object.InstanceId;
        TOLVEK.AddAllInterfaceListeners(this);
    }

    protected override void OnDestroyed()
    {
        TOLVEK.RemoveAllInterfaceListeners(this);
        base.OnDestroyed();
    }

    public void I_LoadingComplete(object? data) { }

    protected override bool TryInteract()
    {
        if (!base.TryInteract()) return false;
        var actor = _entityMediator!;
        // A fresh bundle per hit, because the credit happens later, on landing; changing
        // ResourceByHit during the flight does not alter what is paid.
        var yield = new PlayerResourceType(ResourceByHit.Type, ResourceByHit.Count);

        var view = GameUtils.MakeFlyingView(yield.Type, Transform.Position);
        if (view != null && view.IsAlive)
        {
            var agent = view.Find<ResourceAgent>() ?? view.Add<ResourceAgent>();
            agent.Init(actor.transform, false, FlyHeight, FlyTime);
            agent.OnLanding(s_credit, yield);
        }
        else
        {
            // Without a view to carry it the hit's yield would be lost; credit it at once.
            ResourceManager.AddResourceByType(yield, false);
        }

        _hittedTimes++;
        GameUtils.CreateResourcePopUp((PopUpPivot ?? Transform).Position, yield);

        if (AudioData.ResourceHitSounds.TryGetValue(yield.Type, out var effect))
            GameUtils.EmitSound(_instanceId, effect);

        if (ResourceAnimator != null)
        {
            ResourceAnimator.SetInteger(StateParameter, _hittedTimes);
            ResourceAnimator.SetTrigger(ActionTrigger);
        }
        return true;
    }

    public override void CompleteInteract()
    {
        base.CompleteInteract();
        // With the default of 4, hits 1 to 3 skip this branch and free both areas below. The
        // fourth enters it and returns with _interacting not cleared here; Regrow does that.
        if (_hittedTimes == HitToDestroy)
        {
            // Replaces the hit count that TryInteract wrote to the same parameter.
            ResourceAnimator?.SetInteger(StateParameter, DepletedState);
            SetActiveAllColliders(false);
            StartInteractingArea?.DisableInteracting();
            Delay(RestoreTime, Regrow);
            return;
        }
        _interacting = false;
        StartInteractingArea?.CompleteInteract();
    }

    private void Regrow()
    {
        // The count goes back to zero before the areas are released, so the next hit counts as the
        // first.
        _hittedTimes = 0;
        ResourceAnimator?.SetInteger(StateParameter, 0);
        SetActiveAllColliders(true);
        _interacting = false;
        StartInteractingArea?.CompleteInteract();
    }
}
