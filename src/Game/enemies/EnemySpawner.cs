using System.Numerics;
using Thessarine.Engine;
using Thessarine.Engine.Animation;
using Thessarine.Framework;
using Thessarine.Player;
using Thessarine.Utils;

namespace Thessarine.Enemies;

/// <summary>
/// An enemy's death and return: a dead enemy is no longer struck at, plays its death clip, vanishes
/// in a puff when the clip ends, and is back at home with full health after the respawn delay.
/// </summary>
public class EnemySpawner : EntitySpawner
{
    public const int DeathAnimationEndEvent = 4;
    public const string StateParameter = "State";
    public const int DeadState = 1;

    [Runtime] private AnimationEventListener? _animationEventListener;
    [Runtime] private Animator? _animator;
    [Runtime] private EnemyStartInteractingArea? _interactingArea;

    protected override void OnCreated()
    {
        base.OnCreated();
        _tpSpawnPosition = _startPos;
        _animationEventListener = Object.FindInChildren<AnimationEventListener>(true);
        _animator = Object.FindInChildren<Animator>(true);
        _interactingArea = Object.FindInChildren<EnemyStartInteractingArea>(true);
        if (_animationEventListener != null) _animationEventListener.OnAnimationEventInvoked += OnAnimationEvent;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (_animationEventListener != null) _animationEventListener.OnAnimationEventInvoked -= OnAnimationEvent;
    }

    public override void Died()
    {
        base.Died();
        if (_interactingArea != null) _interactingArea.Enabled = false;
        // Nothing else plays the death clip, and its end event is what hides the body.
        _animator?.SetInteger(StateParameter, DeadState);
    }

    private void OnAnimationEvent(int id)
    {
        if (id != DeathAnimationEndEvent) return;
        GameUtils.CreateDiePoof(Transform.Position);
        if (_animator != null) _animator.Enabled = false;
        // Out of the way at once; the object itself goes a frame later, once the clip's frame is over.
        _controller?.Move(100f * Vector3.UnitY);
        Delay(Time.FrameTime, () => Object.SetActive(false));
    }

    public override void Respawn()
    {
        base.Respawn();
        if (_animator != null)
        {
            _animator.SetInteger(StateParameter, 0);
            _animator.Enabled = false;
            _animator.Transform.LocalPosition = Vector3.Zero;
            _animator.Enabled = true;
        }
        if (_interactingArea != null) _interactingArea.Enabled = true;
        Transform.Position = _startPos;
    }
}
