using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Engine.Animation;

namespace Thessarine.Areas;

/// <summary>One stage of a build: its animation follows the investment's thresholds and shows the
/// finished stage when its record opens.</summary>
public class StageBuildCell : Component
{
    /// <summary>The stage's investment record (the name is historical).</summary>
    public InvestEntityData? UnlockingByResource;
    public Animator? BuildingAnimator;
    public EntityData? EntityData;

    protected override void OnCreated()
    {
        if (UnlockingByResource != null) UnlockingByResource.AnimationStateChange += OnAnimationState;
        if (EntityData != null) EntityData.OnChangeState += OnStateChanged;
    }

    protected override void OnDestroyed()
    {
        if (UnlockingByResource != null) UnlockingByResource.AnimationStateChange -= OnAnimationState;
        if (EntityData != null) EntityData.OnChangeState -= OnStateChanged;
    }

    private void OnAnimationState(int state) => BuildingAnimator?.SetInteger("State", state);

    private void OnStateChanged(UnlockBase.UnlockState state)
    {
        if (state == UnlockBase.UnlockState.Open) BuildingAnimator?.SetInteger("State", 1);
    }
}
