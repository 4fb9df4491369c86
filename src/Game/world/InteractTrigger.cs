/*
 * Passes the actor's mediator to the interactable areas its volume touches. Entry and stay both go
 * through Touch, so an area that was busy or disabled at first is asked again while contact lasts;
 * the area's own Interact decides whether to accept.
 */
using Thessarine.Engine;
using Thessarine.Engine.Physics;
using Thessarine.Framework;
using Thessarine.Player;

namespace Thessarine.Areas;

/// <summary>An actor's trigger volume that starts interactions with every area it touches, on entry and
/// on every physics step inside.</summary>
public class InteractTrigger : Component, IPlayerCompleteLevel
{
    [Designer] private Collider? _selfInteractorColider = null;
    [Runtime] private IEntityMediator? _mediator;
    /// <summary>
    /// Set once the level is complete; from then on Touch starts no interaction.
    /// </summary>
    [Runtime] private bool _isPause;

    protected override void OnCreated()
    {
        _mediator = FindInParents<IEntityMediator>();
        TOLVEK.AddAllInterfaceListeners(this);
    }

    protected override void OnDestroyed() => TOLVEK.RemoveAllInterfaceListeners(this);

    protected override void OnTriggerEnter(Collider other) => Touch(other);

    protected override void OnTriggerStay(Collider other) => Touch(other);

    public void I_PlayerCompleteLevel(object? data) => _isPause = true;

    private void Touch(Collider other)
    {
        if (_isPause || ReferenceEquals(other, _selfInteractorColider) || _mediator == null) return;
        other.Object.Find<InteractableAreaBase>()?.Interact(_mediator);
    }
}
