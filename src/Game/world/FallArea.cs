using Thessarine.Analytics;
using Thessarine.Engine;
using Thessarine.Framework;

namespace Thessarine.Areas;

/// <summary>A pit or water: an actor that may work it falls (fall damage, then back on safe ground).
/// It never becomes busy, so every contact can make an actor fall.</summary>
public class FallArea : InteractableAreaBase, IPlayerDied
{
    /// <summary>Report the next player death as a fall, once.</summary>
    [Designer] private bool _killPlayer = false;

    protected override void OnCreated()
    {
        base.OnCreated();
        TOLVEK.AddAllInterfaceListeners(this);
    }

    protected override void OnDestroyed()
    {
        TOLVEK.RemoveAllInterfaceListeners(this);
        base.OnDestroyed();
    }

    protected override bool TryInteract()
    {
        if (base.TryInteract()) _entityMediator?.Fall();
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
