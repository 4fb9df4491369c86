using Thessarine.Areas;
using Thessarine.Engine;
using Thessarine.Player;

namespace Thessarine.Enemies;

/// <summary>Asks a striker of the other side that reaches it to strike, on every contact; it never
/// becomes busy by itself, so a striker that stays keeps striking.</summary>
public class EnemyStartInteractingArea : InteractableAreaBase
{
    [Designer] private EntityRelation.EntityRelationType _avoidRelationType = EntityRelation.EntityRelationType.Enemy;

    protected override bool TryInteract()
    {
        if (base.TryInteract() && (_avoidRelationType & _entityMediator!.RelationType) == 0)
            _entityMediator.Punch(_interactableEquipment);
        return false;
    }

    public override void CompleteInteract()
    {
        base.CompleteInteract();
        _interacting = false;
    }

    /// <summary>Ignores strikers until the next <see cref="CompleteInteract"/>.</summary>
    public void DisableInteracting() => _interacting = true;
}
