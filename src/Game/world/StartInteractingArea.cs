namespace Thessarine.Areas;

/// <summary>Starts the actor's work animation on every contact; it never becomes busy by itself.</summary>
public class StartInteractingArea : InteractableAreaBase
{
    protected override bool TryInteract()
    {
        if (base.TryInteract()) _entityMediator!.Punch(_interactableEquipment);
        return false;
    }

    public override void CompleteInteract()
    {
        base.CompleteInteract();
        _interacting = false;
    }

    /// <summary>Ignores actors until the next <see cref="CompleteInteract"/>.</summary>
    public void DisableInteracting() => _interacting = true;
}
