using Thessarine.Areas;
using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Framework;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Economy;

/// <summary>The flying-resource controller of an investment: each paid portion comes off the
/// remaining requirement, and once nothing remains and the last portion has landed the invested
/// cell opens.</summary>
public class UnlockingByResource : FlyingResourceController
{
    [Runtime] private InvestEntityData? _unlockEntityData;

    protected override void OnCreated()
    {
        base.OnCreated();
        _unlockEntityData = Object.Find<InvestEntityData>();
        if (_unlockEntityData == null)
            LogSystem.Log("No InvestEntityData on " + Object.Name, LogSystem.LogImportance.veryImportant, LogSystem.NotificationType.Warning);
    }

    public override void UpdateResource(ResourceType type, int change)
    {
        if (_unlockEntityData != null && _unlockEntityData.HasResource(type)) _unlockEntityData.SubtractResource(type, change);
    }

    public override void CheckComplete()
    {
        if (_unlockEntityData == null || FlyObjectsCount > 0 || !_unlockEntityData.LeftInvestCountIsEmpty) return;
        InvokeLastNeadedResourceCollected();
        _unlockEntityData.InvestedEntityData?.ChangeState(UnlockBase.UnlockState.Open);
    }

    public void ForceCheckComplete() => CheckComplete();
}
