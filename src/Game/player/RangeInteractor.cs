/*
 * Starts an enemy's shot from trigger contacts and finishes it from an animation event. The
 * sensor's reports and the per-frame stillness check only set flags; TryShoot reads them on each
 * contact and calls Punch on the enemy when all allow it. OnAnimationEvent then creates the
 * projectile, clears _timeToInteract and starts the delay timer, which arms it again through
 * Rearm. OnCreated has to run first, since it finds the mediators and makes the subscriptions.
 */
using System.Numerics;
using Thessarine.Enemies;
using Thessarine.Engine;
using Thessarine.Engine.Physics;
using Thessarine.Flow;
using Thessarine.Framework;
using Thessarine.Timers;
using Thessarine.Utils;

namespace Thessarine.Player;

/// <summary>
/// An enemy's gun: with the sensed hero inside this object's trigger and the owner standing still, it
/// starts the shooting clip; the clip's release event fires along the owner's flattened forward, which
/// its mover keeps turned to the hero. Then it waits <see cref="AttackDelay"/> before the next shot.
/// </summary>
public class RangeInteractor : Component, IPlayerCompleteLevel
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
    public EnemyMediator? EnemyMediator;
    [Runtime] private bool _isPause;
    [Runtime] private Transform? _playerTransform;
    [Runtime] private bool _playerDetected;
    /// <summary>
    /// False until OnFrame has compared two positions, so contacts before the first frame start no
    /// shot.
    /// </summary>
    [Runtime] private bool _doesntMove;
    [Runtime] private Vector3 _lastPosition;
    [Runtime] private SensorBase? _sensorListening;
    [Runtime] private AnimationEventListener? _listening;

    public bool TimeToInteract => _timeToInteract;

    protected override void OnCreated()
    {
        _mediator = Object.FindInParents<IEntityMediator>();
        // A mediator set beforehand wins; the search upwards only fills an empty field.
        EnemyMediator ??= Object.FindInParents<EnemyMediator>();
        _sensorListening = Sensor;
        if (_sensorListening != null) _sensorListening.OnSense += Sense;
        _listening = AnimationEventListener;
        if (_listening != null) _listening.OnAnimationEventInvoked += OnAnimationEvent;
        if (_mediator == null || EnemyMediator == null || _listening == null)
            LogSystem.Log($"RangeInteractor on '{Object.Name}' needs an EnemyMediator above it and its AnimationEventListener set; it will not shoot.",
                LogSystem.LogImportance.important, LogSystem.NotificationType.Warning);
        _lastPosition = Owner.Position;
        _attackDelayTimer.Subscribe();
        _attackDelayTimer.OnTimerComplete += Rearm;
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
    /// Enabling arms it at once, even if the last shot's delay has not run out.
    /// </summary>
    protected override void OnEnabled() => _timeToInteract = true;

    /// <summary>
    /// Falls back to this object's own transform, so position and facing can be read without an
    /// EnemyMediator.
    /// </summary>
    private Transform Owner => EnemyMediator?.Transform ?? Transform;

    private void Rearm() => _timeToInteract = true;

    private void Sense(bool sensed, Transform? target)
    {
        // The last target is kept after sensing ends; _playerDetected then blocks new shots, while
        // a clip already under way can still release.
        if (sensed) _playerTransform = target;
        _playerDetected = sensed;
    }

    protected override void OnFrame()
    {
        var p = Owner.Position;
        // Exact equality over one frame: going from X 4 to 4.01 counts as moving, and the first
        // frame without a change allows shooting again.
        _doesntMove = p == _lastPosition;
        _lastPosition = p;
    }

    protected override void OnTriggerEnter(Collider other) => TryShoot(other);

    protected override void OnTriggerStay(Collider other) => TryShoot(other);

    /// <summary>
    /// Runs on stay contacts too and does not clear _timeToInteract, so Punch is called on each
    /// passing contact until the release event starts the delay.
    /// </summary>
    private void TryShoot(Collider other)
    {
        if (_isPause || !_timeToInteract || !_playerDetected || !_doesntMove || GameManager.GamePause) return;
        if (other.Object.Find<PlayerMediator>() == null) return;
        EnemyMediator?.Punch(EquipmentType.RangeWeapon);
    }

    private void OnAnimationEvent(int id)
    {
        // The target only has to exist; its position is not used, as the direction comes from the
        // owner's facing.
        if (id != ReleaseEvent || _playerTransform == null || _mediator == null) return;
        var forward = Owner.Forward;
        var direction = new Vector3(forward.X, 0f, forward.Z);
        // An owner facing straight up or down has no level direction; it stays armed, with no
        // delay started.
        if (direction.LengthSquared() < 1e-8f) return;
        GameUtils.CreateProjectile(ProjectileRelesePivot?.Position ?? Owner.Position + Vector3.UnitY, _mediator, RangeWeaponType, direction);
        _timeToInteract = false;
        _attackDelayTimer.SetTimer(AttackDelay);
        _attackDelayTimer.StartTimer();
    }

    /// <summary>
    /// Keeps TryShoot from starting new shots; OnAnimationEvent does not read the flag, so a clip
    /// in progress still releases.
    /// </summary>
    public void I_PlayerCompleteLevel(object? data) => _isPause = true;
}
