/*
 * Decides each frame whether the hero may shoot, and lets the animation clip decide when the
 * bullet leaves. OnFrame checks pause, death, movement, the sensor and melee in that order, then
 * calls Shot on the mediator and records where the target stands; OnAnimationEvent later fires at
 * that recorded spot. _timeToShoot is the shared gate: movement and melee close it, and the two
 * delay timers or the hero's death open it. _isShooting marks a running spell, which ends through
 * EndShooting so that listeners on the bus hear of it, except on death, where it is cleared
 * silently.
 */
using System.Numerics;
using Thessarine.Engine;
using Thessarine.Engine.Particles;
using Thessarine.Flow;
using Thessarine.Framework;
using Thessarine.Timers;
using Thessarine.Utils;

namespace Thessarine.Player;

/// <summary>
/// The hero's gun: standing still with an enemy in the outer sensor sphere and none in the inner one,
/// it turns to the closest enemy and fires on the beat of the shooting clip. Any movement ends the
/// spell and keeps the gun quiet for a moment, and so does a melee strike.
/// </summary>
public class PlayerShootOnMove : Component, IPlayerCompleteLevel, IPlayerDied, IPlayerPunchAnimation_Start
{
    public const int ReleaseEvent = 10;
    public const int ShotCycleEndEvent = 11;

    [Runtime] private PlayerMediator? _playerMediator;
    public AnimationEventListener? AnimationEventListener;
    [Runtime] private bool _moveInLastFrame = true;
    public PlayerSensor? PlayerSensor;
    public PlayerInteractor? PlayerInteractor;
    public RangeWeaponType RangeWeaponType = RangeWeaponType.GUN;
    public ParticleSystem? ShootEffect;
    public Transform? BulletReleasePivot;
    [Runtime] private bool _timeToShoot = true;
    [Runtime] private bool _isShooting;
    public float DelayAfterMove = 0.3f;
    [Runtime] private readonly TimerBase _afterMoveDelayTimer = new TimerSkipGamePause();
    public float DelayAfterPunch = 0.1f;
    [Runtime] private readonly TimerBase _afterPunchDelayTimer = new TimerSkipGamePause();
    /// <summary>
    /// Refreshed on every aiming frame and read at the release, so the bullet goes to where the
    /// enemy stood at the last aim, even if it has left the sensor since.
    /// </summary>
    [Runtime] private Vector3 _enemyLastPosition;
    [Runtime] private Vector3 _lastPosition;
    [Runtime] private bool _isPause;
    [Runtime] private AnimationEventListener? _listening;
    [Runtime] private PlayerInteractor? _interactorListening;

    public bool IsShooting => _isShooting;
    public bool TimeToShoot => _timeToShoot;
    public bool MoveInLastFrame => _moveInLastFrame;

    protected override void OnCreated()
    {
        _playerMediator = Object.FindInParents<PlayerMediator>();
        _lastPosition = Transform.Position;
        // The listener and the interactor are remembered here so that OnDestroyed detaches from
        // the same objects, whatever the public fields hold by then.
        _listening = AnimationEventListener;
        if (_listening != null) _listening.OnAnimationEventInvoked += OnAnimationEvent;
        _interactorListening = PlayerInteractor;
        if (_interactorListening != null) _interactorListening.OnInteractEnd += InteractEnd;
        if (_playerMediator == null || PlayerSensor == null || _listening == null)
            LogSystem.Log($"PlayerShootOnMove on '{Object.Name}' needs a PlayerMediator above it and its PlayerSensor and AnimationEventListener set; it will not shoot.",
                LogSystem.LogImportance.important, LogSystem.NotificationType.Warning);
        _afterMoveDelayTimer.Subscribe();
        _afterPunchDelayTimer.Subscribe();
        _afterMoveDelayTimer.OnTimerComplete += Rearm;
        _afterPunchDelayTimer.OnTimerComplete += Rearm;
        TOLVEK.AddAllInterfaceListeners(this);
    }

    protected override void OnDestroyed()
    {
        if (_listening != null) _listening.OnAnimationEventInvoked -= OnAnimationEvent;
        if (_interactorListening != null) _interactorListening.OnInteractEnd -= InteractEnd;
        _afterMoveDelayTimer.OnTimerComplete -= Rearm;
        _afterPunchDelayTimer.OnTimerComplete -= Rearm;
        _afterMoveDelayTimer.Unsubscribe();
        _afterPunchDelayTimer.Unsubscribe();
        TOLVEK.RemoveAllInterfaceListeners(this);
    }

    /// <summary>
    /// Both timers end here, which is why one must be stopped before the other is started.
    /// </summary>
    private void Rearm() => _timeToShoot = true;

    /// <summary>
    /// A timer left running would arm the gun in the middle of a newer quiet spell: with 0.1 left
    /// from a punch and a move just begun, it would open after 0.1 instead of 0.3.
    /// </summary>
    private void StopQuietTimers()
    {
        _afterMoveDelayTimer.StopTimer();
        _afterPunchDelayTimer.StopTimer();
    }

    protected override void OnFrame()
    {
        if (_isPause || GameManager.GamePause || _playerMediator == null) return;
        // A dead hero lies still until it respawns: no aiming (which would stand it up in the
        // shooting pose) and no shots. No shoot-ended either, which would end the dead pose.
        if (_playerMediator.Health is { IsDead: true })
        {
            _isShooting = false;
            // The position is followed during death too, so a shift made in that time is not taken
            // for movement on the first living frame.
            _lastPosition = _playerMediator.Transform.Position;
            return;
        }
        var position = _playerMediator.Transform.Position;
        // An exact comparison with no tolerance: the smallest shift on any axis counts as
        // movement, whatever caused it.
        bool moved = position != _lastPosition;
        _lastPosition = position;
        _moveInLastFrame = moved;
        if (moved)
        {
            // Repeated on every moving frame, so the delay counts from the last one: after a long
            // run the gun opens DelayAfterMove, 0.3 by default, after the hero stops.
            _timeToShoot = false;
            StopQuietTimers();
            _afterMoveDelayTimer.SetTimer(DelayAfterMove);
            _afterMoveDelayTimer.StartTimer();
            // The check keeps the ended event to one per spell, though this branch runs on each
            // moving frame.
            if (_isShooting) EndShooting();
            return;
        }
        // Returning here leaves _isShooting as it is; a spell whose enemies are gone is ended by
        // the clip's cycle-end event or by movement.
        if (PlayerSensor == null || !PlayerSensor.CanUseRangeWeapon || !_timeToShoot) return;
        if (PlayerInteractor != null && PlayerInteractor.IsInteracting) return;
        var target = PlayerSensor.GetClosestEnemyInOuterList();
        if (target == null) return;
        _isShooting = true;
        // Reached on every standing frame that passes the checks, so the aim follows whichever
        // enemy is closest now.
        _playerMediator.Shot(target.Transform);
        _enemyLastPosition = target.Transform.Position;
    }

    private void EndShooting()
    {
        _isShooting = false;
        TOLVEK.Emit(TOLVEK.Events.PlayerShootEnded, null);
    }

    /// <summary>
    /// The release event launches the bullet. The cycle-end event closes the spell only if the
    /// sensor no longer allows shooting, so the clip plays its cycle out instead of being cut when
    /// the last enemy leaves.
    /// </summary>
    private void OnAnimationEvent(int id)
    {
        if (_playerMediator == null || _playerMediator.Health is { IsDead: true }) return;
        if (id == ReleaseEvent)
        {
            var self = _playerMediator.Transform.Position;
            // The one-unit lift belongs to the fallback alone, since + binds tighter than ??; a
            // set pivot is used exactly as placed.
            var origin = BulletReleasePivot?.Position ?? self + Vector3.UnitY;
            var direction = new Vector3(_enemyLastPosition.X - self.X, 0f, _enemyLastPosition.Z - self.Z);
            // A release with no aim yet (the clip started before any target) has nowhere to go.
            if (direction.LengthSquared() < 1e-8f) return;
            GameUtils.CreateProjectile(origin, _playerMediator, RangeWeaponType, direction);
            if (ShootEffect != null)
            {
                ShootEffect.Transform.Position = origin;
                ShootEffect.Play();
            }
        }
        else if (id == ShotCycleEndEvent && _isShooting && (PlayerSensor == null || !PlayerSensor.CanUseRangeWeapon))
            EndShooting();
    }

    /// <summary>
    /// No timer is started here: the gun stays shut through the strike until InteractEnd, or a
    /// later movement, starts a delay.
    /// </summary>
    public void I_PlayerPunchAnimation_Start(object? data)
    {
        _timeToShoot = false;
        StopQuietTimers();
    }

    /// <summary>
    /// Counts the quiet time from the end of the strike, replacing any delay already running.
    /// </summary>
    private void InteractEnd()
    {
        _timeToShoot = false;
        StopQuietTimers();
        _afterPunchDelayTimer.SetTimer(DelayAfterPunch);
        _afterPunchDelayTimer.StartTimer();
    }

    /// <summary>
    /// Opens the gate for the next life; until then the IsDead check in OnFrame holds the fire.
    /// </summary>
    public void I_PlayerDied(object? data)
    {
        _timeToShoot = true;
        StopQuietTimers();
    }

    /// <summary>
    /// Nothing in this class lifts the pause again, so this instance takes no new aim after the
    /// level is completed.
    /// </summary>
    public void I_PlayerCompleteLevel(object? data) => _isPause = true;
}
