using Thessarine.Analytics;
using Thessarine.Framework;

namespace Thessarine.Areas;

/// <summary>A pit or water: every contact of an actor that may work it makes the actor fall.</summary>
public class FallArea : InteractableAreaBase, IPlayerDied
{
    [Engine.Designer] private bool _killPlayer = false;

    protected override void OnCreated() => TOLVEK.AddAllInterfaceListeners(this);

    protected override void OnDestroyed() => TOLVEK.RemoveAllInterfaceListeners(this);

    protected override bool TryInteract()
    {
        if (base.TryInteract()) _entityMediator!.Fall();
        return false;
    }

    public override void CompleteInteract()
    {
        base.CompleteInteract();
        _interacting = false;
    }

    public void I_PlayerDied(object? data)
    {
        if (!_killPlayer) return;
        new DADeath(DADeath.DeathSubcategory.Falling).SendAnalytic();
        _killPlayer = false;
    }
}
