/*
 * Tracks how many stages of a build are finished and hands that number to the animator as its
 * "State" integer. OnStart takes the count from the records, then ChangeState adds one for each
 * goal event of the listed controllers. OnDestroyed detaches the handlers that OnCreated attached.
 */
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Engine.Animation;

namespace Thessarine.Areas;

/// <summary>A build that grows one stage per completed investment. Progress is not stored: it is
/// recounted from the stage records whenever the build starts.</summary>
public class BuildCell : Component
{
    public List<UnlockingByResource> InvestEntityDataList = new();
    public List<EntityData> EntityDataSaveList = new();
    public Animator? BuildingAnimator;
    [Runtime] protected int _buildState;

    public int BuildState => _buildState;

    protected override void OnCreated()
    {
        foreach (var controller in InvestEntityDataList)
            if (controller != null) controller.LastNeadedResourceReachedGoal += ChangeState;
    }

    protected override void OnStart()
    {
        // Position plays no part: Open, Locked, Open gives 2, and null entries are skipped.
        _buildState = EntityDataSaveList.Count(r => r != null && r.CurrentData.State == UnlockBase.UnlockState.Open);
        BuildingAnimator?.SetInteger("State", _buildState);
    }

    public virtual void ChangeState()
    {
        _buildState++;
        BuildingAnimator?.SetInteger("State", _buildState);
    }

    protected override void OnDestroyed()
    {
        // Reaches only controllers still in the list, so entries must not be removed after
        // OnCreated.
        foreach (var controller in InvestEntityDataList)
            if (controller != null) controller.LastNeadedResourceReachedGoal -= ChangeState;
    }
}
