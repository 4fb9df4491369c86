/*
 * Remembers the player who enters the trigger and calls SetActive, then SetInactive when that
 * player's object leaves. Subclasses put the visible effect into these two hooks.
 */
using Thessarine.Engine;
using Thessarine.Engine.Physics;
using Thessarine.Player;

namespace Thessarine.Areas;

/// <summary>A view that switches on while the player stands inside its trigger.</summary>
public class InteractableAreaViewBase : Component
{
    [Runtime] protected PlayerMediator? _playerMediator;

    protected override void OnTriggerEnter(Collider other)
    {
        var player = other.Object.Find<PlayerMediator>();
        if (player == null) return;
        // Stored before SetActive so that an override can already use it.
        _playerMediator = player;
        SetActive();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (_playerMediator != null && other.Object == _playerMediator.Object) SetInactive();
    }

    protected virtual void SetActive() { }

    protected virtual void SetInactive() { }
}
