/*
 * Passes trigger contacts on to the interaction areas it touches, and turns an animation event
 * into a projectile. The two halves meet in one flag: contacts reach an area through TryInteract
 * only while _timeToInteract is true, and a launched shot in OnAnimationEvent clears it and starts
 * the delay timer, whose completion sets it again. The aim point comes from the sensor's reports,
 * not from the areas. OnCreated finds the mediator and makes the subscriptions that OnDestroyed
 * undoes.
 */
using System.Numerics;
using Thessarine.Areas;
using Thessarine.Engine;
using Thessarine.Engine.Physics;
using Thessarine.Framework;
using Thessarine.Timers;
using Thessarine.Utils;

namespace Thessarine.Player;

/// <summary>
/// A shooter whose shots are started the way melee strikes are: interaction areas inside its trigger
/// decide whether it fires. The release event fires at the last target its sensor reported, then it
/// waits <see cref="AttackDelay"/> before it asks the areas again.
/// </summary>
public class PlayerRangeInteractor : Component
{
    public const int ReleaseEvent = 0;

    public RangeWeaponType RangeWeaponType = RangeWeaponType.WINDPIPE;
    [Runtime] private IEntityMediator? _mediator;
    public SensorBase? Sensor;
    public AnimationEventListener? AnimationEventListener;
    public Transform? ProjectileRelesePivot;
    public float AttackDelay = 1.5f;
    [Runtime] private bool _timeToInteract = true;
    [Runtime] private readonly TimerBase _attackDelayTimer = new TimerSkipGamePause();
    [Runtime] private Transform? _playerTransform;
    [Runtime] private bool _playerDetected;
    public Collider? SelfInteractorColider;
    [Runtime] private SensorBase? _sensorListening;
    [Runtime] private AnimationEventListener? _listening;

    public bool TimeToInteract => _timeToInteract;

    protected override void OnCreated()
    {
        _mediator = Object.FindInParents<IEntityMediator>();
        // Remembered apart from the public field, so OnDestroyed unsubscribes from this same
        // sensor even if Sensor is reassigned meanwhile.
        _sensorListening = Sensor;
        if (_sensorListening != null) _sensorListening.OnSense += Sense;
        _listening = AnimationEventListener;
        if (_listening != null) _listening.OnAnimationEventInvoked += OnAnimationEvent;
        _attackDelayTimer.Subscribe();
        _attackDelayTimer.OnTimerComplete += Rearm;
        // On the bus like its sibling, though nothing there concerns it.
        TOLVEK.AddAllInterfaceListeners(this);
    }

    protected override void OnDestroyed()
    {
        if (_sensorListening != null) _sensorListening.OnSense -= Sense;
        if (_listening != null) _listening.OnAnimationEventInvoked -= OnAnimationEvent;
        _attackDelayTimer.OnTimerComplete -= Rearm;
        _attackDelayTimer.Unsubscribe();
        TOLVEK.RemoveAllInterfaceListeners(this);
    }

    /// <summary>
    /// Enabling arms it at once, without waiting for a delay that is still running.
    /// </summary>
    protected override void OnEnabled() => _timeToInteract = true;

    private void Rearm() => _timeToInteract = true;

    private void Sense(bool sensed, Transform? target)
    {
        // The transform is kept when sensing ends, so a release event that comes late still has
        // something to aim at.
        if (sensed) _playerTransform = target;
        _playerDetected = sensed;
    }

    protected override void OnTriggerEnter(Collider other) => TryInteract(other);

    protected override void OnTriggerStay(Collider other) => TryInteract(other);

    private void TryInteract(Collider other)
    {
        // The flag drops at the release, not here, so stay contacts keep asking the area until a
        // shot has left.
        if (!_timeToInteract || _mediator == null || ReferenceEquals(other, SelfInteractorColider)) return;
        other.Object.Find<InteractableAreaBase>()?.Interact(_mediator);
    }

    private void OnAnimationEvent(int id)
    {
        if (id != ReleaseEvent || _playerTransform == null || _mediator == null) return;
        var self = _mediator.transform.Position;
        var target = _playerTransform.Position;
        // Height is dropped so the shot flies level: from (0, 1, 0) to a target at (3, 5, 4) gives
        // (3, 0, 4), length 5, not normalised here.
        var direction = new Vector3(target.X - self.X, 0f, target.Z - self.Z);
        // A target straight above or below leaves no direction; returning here keeps it armed and
        // starts no delay.
        if (direction.LengthSquared() < 1e-8f) return;
        GameUtils.CreateProjectile(ProjectileRelesePivot?.Position ?? self + Vector3.UnitY, _mediator, RangeWeaponType, direction);
        _timeToInteract = false;
        _attackDelayTimer.SetTimer(AttackDelay);
        _attackDelayTimer.StartTimer();
    }
}
