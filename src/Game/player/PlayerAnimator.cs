/*
 * Translates movement, health and animation events into animator parameters and switches the
 * weapon trail. OnCreated finds the components on this object and its children and subscribes to
 * those it finds; OnDestroyed undoes the same subscriptions. Other components call the public
 * methods directly. Nearly all poses share one integer parameter, "State", so the last write wins.
 */
using Thessarine.Engine;
using Thessarine.Engine.Animation;
using Thessarine.Engine.Particles;
using Thessarine.Framework;

namespace Thessarine.Player;

/// <summary>Drives the character's animator parameters and its weapon trail.</summary>
public class PlayerAnimator : Component
{
    public const int TrailStartEvent = 300;
    public const int TrailStopEvent = 301;

    [Runtime] private Trail? _trail;
    [Designer] private AnimationEventListener? _animationEventListener = null;
    [Runtime] private Animator? _currentAnimator;
    [Runtime] private float _speed;
    [Runtime] private IOnMove? _joysticMove;
    [Runtime] private EntityHealth? _playerHealth;

    public Animator? Animator => _currentAnimator;
    public float Speed => _speed;

    protected override void OnCreated()
    {
        _currentAnimator = FindInChildren<Animator>(includeInactive: true);
        _joysticMove = Find<IOnMove>();
        _playerHealth = Find<EntityHealth>();
        // A listener set in the designer is kept; the search in the children runs only when none
        // was set.
        _animationEventListener ??= FindInChildren<AnimationEventListener>(includeInactive: true);
        if (_joysticMove != null) _joysticMove.OnMove += SetSpeed;
        if (_playerHealth != null)
        {
            _playerHealth.OnDie += Die;
            _playerHealth.OnRespawn += Respawn;
        }
        if (_animationEventListener != null) _animationEventListener.OnAnimationEventInvoked += OnAnimationEvent;
    }

    protected override void OnDestroyed()
    {
        if (_joysticMove != null) _joysticMove.OnMove -= SetSpeed;
        if (_playerHealth != null)
        {
            _playerHealth.OnDie -= Die;
            _playerHealth.OnRespawn -= Respawn;
        }
        if (_animationEventListener != null) _animationEventListener.OnAnimationEventInvoked -= OnAnimationEvent;
    }

    public void SetSpeed(float speed)
    {
        _speed = speed;
        _currentAnimator?.SetFloat("Speed", speed);
        // Each speed report also returns State to 0, so a pose such as 2 or 3 lasts only until the
        // next OnMove.
        SetState(0);
    }

    public void SetState(int state) => _currentAnimator?.SetInteger("State", state);

    /// <summary>
    /// A trigger rather than a State value, so the strike leaves the current State untouched.
    /// </summary>
    public void Punch() => _currentAnimator?.SetTrigger("Punch");

    public void Shot() => SetState(3);

    public void Equip(EquipmentType type) => _currentAnimator?.SetInteger("EquipmentState", (int)type);

    public void ReceiveDamage() => _currentAnimator?.SetTrigger("Damage");

    public void Happy() => SetState(2);

    public void Die() => SetState(1);

    public void Respawn()
    {
        // The rebind comes first so that State 0 is written to the animator after it, replacing
        // the 1 set by Die.
        Rebind();
        SetState(0);
        SetEmitTrail(false);
    }

    public void Rebind() => _currentAnimator?.Rebind();

    public void SetEmitTrail(bool on)
    {
        if (_trail != null) _trail.Emitting = on;
    }

    public void UseRope(bool isUsing)
    {
        if (isUsing) SetState(4);
        else
        {
            SetState(0);
            SetSpeed(0f);
        }
    }

    private void OnAnimationEvent(int id)
    {
        if (id == TrailStartEvent)
        {
            // The trail is looked up at the first start event and then kept; a stop event before
            // that finds no trail and does nothing.
            _trail ??= FindInChildren<Trail>(includeInactive: true);
            SetEmitTrail(true);
        }
        else if (id == TrailStopEvent) SetEmitTrail(false);
    }
}
