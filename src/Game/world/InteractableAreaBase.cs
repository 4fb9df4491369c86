using Thessarine.Engine;
using Thessarine.Engine.Physics;
using Thessarine.Feedback;
using Thessarine.Player;
using Thessarine.Utils;

namespace Thessarine.Areas;

/// <summary>
/// A place an actor works: the actor asks to interact, the area checks the actor's equipment, does its
/// per-hit effect and may mark itself busy until the actor's work animation ends. A disabled area (or
/// one on an inactive object) ignores actors, so switching the component off takes it out of play
/// even though lookups still find it.
/// </summary>
public abstract class InteractableAreaBase : Component
{
    public bool VibroOnInteract;
    [Designer] protected EquipmentType _interactingMask = 0;
    [Designer] protected EquipmentType _interactableEquipment = 0;
    [Designer] protected int _equipmentLevel = 0;
    [Runtime] protected bool _interacting;
    [Runtime] protected IEntityMediator? _entityMediator;

    public bool IsInteracting => _interacting;
    public IEntityMediator? EntityMediator => _entityMediator;

    /// <summary>Whether the stored actor may work this area: its equipment kind is in the mask and its
    /// level is high enough.</summary>
    protected virtual bool TryInteract()
    {
        var equipment = _entityMediator?.CurrentEquipment;
        if (equipment == null) return false;
        return (_interactingMask & equipment.Type) == equipment.Type && equipment.Level >= _equipmentLevel;
    }

    /// <summary>The actor's work animation ended.</summary>
    public virtual void CompleteInteract() { }

    public void Interact(IEntityMediator mediator)
    {
        if (!IsActiveAndEnabled || _interacting) return;
        _entityMediator = mediator;
        _interacting = TryInteract();
        if (VibroOnInteract) GameUtils.TryVibrate(false, VibrationUtils.VibrationType.Small);
    }

    /// <summary>Enables or disables every collider on this object and its active descendants.</summary>
    protected void SetActiveAllColliders(bool isActive)
    {
        foreach (var c in Object.FindAllInChildren<Collider>()) c.Enabled = isActive;
    }
}
