using Thessarine.Engine;

namespace Thessarine.Areas;

/// <summary>A child trigger that hands one interaction to the area on its parent.</summary>
public class AreaTrigger : InteractableAreaBase
{
    [Runtime] private InteractableAreaBase? _areaToTrigger;

    protected override void OnStart() => _areaToTrigger = Object.Parent?.Find<InteractableAreaBase>();

    protected override bool TryInteract()
    {
        if (_areaToTrigger == null) return false;
        _areaToTrigger.Interact(_entityMediator!);
        return true;
    }

    public override void CompleteInteract()
    {
        base.CompleteInteract();
        _areaToTrigger?.CompleteInteract();
    }
}
