/*
 * Moves a CharacterController each frame by a force that eases towards a target. The setters only
 * choose the target; OnFrame closes part of the gap and hands the result to Move. The death event
 * of the EntityHealth puts both values back to gravity and locks the target.
 */
using System.Numerics;
using Thessarine.Engine;
using Thessarine.Engine.Physics;
using Thessarine.Player;

namespace Thessarine.Areas;

/// <summary>Pushes the character by a constant outside force (gravity) every frame. The force is a
/// displacement per frame, not per second.</summary>
public class OutsideForceApplier : Component
{
    [Designer] private Vector3 _gravity = new(0f, -0.3f, 0f);

    private Vector3 _outsideForce;
    private bool _disabled;
    private Vector3 _newOutsideForce;
    private CharacterController? _controller;
    private EntityHealth? _playerHealth;

    public Vector3 OutsideForce => _outsideForce;

    protected override void OnCreated()
    {
        _controller = Find<CharacterController>();
        _playerHealth = Find<EntityHealth>();
        if (_controller == null)
            World.Log.Warning($"OutsideForceApplier on '{Object.Name}' has no CharacterController on its object to move; add one before it.");
        if (_playerHealth != null) _playerHealth.OnDie += OnPlayerDie;
        _outsideForce = _gravity;
        _newOutsideForce = _gravity;
    }

    protected override void OnDestroyed()
    {
        if (_playerHealth != null) _playerHealth.OnDie -= OnPlayerDie;
    }

    protected override void OnFrame()
    {
        // Covers 2 * FrameTime of the remaining gap: at 0.02 s that is 4%, so a pull of -0.3
        // heading for 0 becomes -0.288. The clamp stops frames longer than half a second from
        // overshooting.
        _outsideForce = Vector3.Lerp(_outsideForce, _newOutsideForce, Maths.Clamp01(2f * Time.FrameTime));
        _controller?.Move(_outsideForce);
    }

    public void SetOutsideForce(Vector3 force)
    {
        if (_disabled) return;
        _newOutsideForce = force;
    }

    /// <summary>
    /// Changes only the stored default; the target takes it over at the next SetOutsideForceDefault
    /// or at death.
    /// </summary>
    public void SetGravity(Vector3 gravity) => _gravity = gravity;

    public void SetOutsideForceDefault()
    {
        if (_disabled) return;
        _newOutsideForce = _gravity;
    }

    private void OnPlayerDie()
    {
        _disabled = true;
        // Set directly, without easing, so a push still active at death ends at once.
        _outsideForce = _gravity;
        _newOutsideForce = _gravity;
    }
}
