using System.Numerics;
using Thessarine.Engine;
using Thessarine.Engine.Physics;
using Thessarine.Player;

namespace Thessarine.Areas;

/// <summary>Pushes the character by a constant outside force (gravity) every frame. The force is a
/// displacement per frame, not per second. While the joystick steers the character, its move carries
/// the frame's force (<see cref="TakeFrameForce"/>), so that the character is swept once a frame
/// rather than twice.</summary>
public class OutsideForceApplier : Component
{
    [Designer] private Vector3 _gravity = new(0f, -0.3f, 0f);

    private Vector3 _outsideForce;
    private bool _disabled;
    private Vector3 _newOutsideForce;
    private CharacterController? _controller;
    private EntityHealth? _playerHealth;
    // The frame whose force has been worked out, the frame whose force has been moved by, the last
    // frame the joystick moved the character, and a frame whose own move waits for the joystick's.
    private long _forceFrame = -1, _appliedFrame = -1, _steeredFrame = -1, _waitingFrame = -1;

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
        long frame = Time.FrameCount;
        var force = FrameForce();
        if (_appliedFrame == frame) return;
        // Steered last frame: the joystick's move later in this frame will most likely carry the force.
        if (_steeredFrame == frame - 1) { _waitingFrame = frame; return; }
        Apply(force);
    }

    // The joystick let go: the force still moves the character this frame.
    protected override void OnLateFrame()
    {
        if (_waitingFrame == Time.FrameCount && _appliedFrame != Time.FrameCount) Apply(FrameForce());
    }

    private void Apply(Vector3 force)
    {
        _appliedFrame = Time.FrameCount;
        _controller?.Move(force);
    }

    /// <summary>For a joystick move of the character in this frame's updates: this frame's force, once;
    /// zero when it has been applied already, during a physics step, and while this component is off.</summary>
    public Vector3 TakeFrameForce()
    {
        long frame = Time.FrameCount;
        if (!IsActiveAndEnabled || Time.InPhysicsStep) return Vector3.Zero;
        _steeredFrame = frame;
        if (_appliedFrame == frame) return Vector3.Zero;
        var force = FrameForce();
        _appliedFrame = frame;
        return force;
    }

    private Vector3 FrameForce()
    {
        if (_forceFrame == Time.FrameCount) return _outsideForce;
        _forceFrame = Time.FrameCount;
        _outsideForce = Vector3.Lerp(_outsideForce, _newOutsideForce, Maths.Clamp01(2f * Time.FrameTime));
        return _outsideForce;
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
