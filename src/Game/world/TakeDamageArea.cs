using Thessarine.Engine;
using Thessarine.Player;

namespace Thessarine.Areas;

/// <summary>
/// The hurt volume a character carries: another actor's swing that meets it makes that actor strike
/// the owner. It stays busy until the striker's swing ends, so a swing lands once however long the
/// volumes overlap.
/// </summary>
public class TakeDamageArea : InteractableAreaBase
{
    /// <summary>The owner's start area, released together with this one when the swing ends.</summary>
    public InteractableAreaBase? StartInteractingArea;
    [Runtime] private IEntityMediator? _currentEntityMediator;

    /// <summary>The actor this area hurts.</summary>
    public IEntityMediator? Owner => _currentEntityMediator;

    protected override void OnCreated()
    {
        base.OnCreated();
        _currentEntityMediator = FindInParents<IEntityMediator>();
        if (_currentEntityMediator == null)
            World.Log.Error($"{Object.Name}: TakeDamageArea needs an IEntityMediator (PlayerMediator or EnemyMediator) on its object or an ancestor; it hurts no one.", this);
    }

    protected override bool TryInteract()
    {
        if (!base.TryInteract()) return false;
        if (_currentEntityMediator == null || ReferenceEquals(_entityMediator, _currentEntityMediator)) return false;
        _entityMediator!.Atack(_currentEntityMediator);
        return true;
    }

    public override void CompleteInteract()
    {
        base.CompleteInteract();
        StartInteractingArea?.CompleteInteract();
        _interacting = false;
    }
}
