/*
 * Moves a character each frame, towards a sensed player or back to its home position. SensePlayer
 * sets the state that OnFrame reads, and is driven by the sensor, the player's death and the
 * enemy's respawn. Losing the player starts a timer, and its completion switches on the walk home.
 * Animation events mark the span of a strike, with a second timer ending it if the end event does
 * not come. OnCreated makes these subscriptions and OnDestroyed removes them from the same cached
 * objects.
 */
using System.Numerics;
using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Engine.Physics;
using Thessarine.Flow;
using Thessarine.Framework;
using Thessarine.Player;
using Thessarine.Timers;

namespace Thessarine.Enemies;

/// <summary>
/// Chases what the sensor holds and stops within reach of it, may stand still while a strike plays,
/// waits a while after losing it, then walks home. Also moves characters that follow the player,
/// whose home the position saver sets.
/// </summary>
public class EnemyMove : Component, IUniqueNpcMover, IPlayerDied
{
    public const int StrikeStartEvent = 200;
    public const int StrikeEndEvent = 201;
    public const float StrikeResetTime = 0.9f;

    public EnemyHealth? Health;
    public EnemySensor? Sensor;
    /// <summary>
    /// Serves both as the gap kept to the player and as the radius within which home counts as
    /// reached.
    /// </summary>
    public float MinPlayerDistance = 1f;
    public float MoveSpeed = 3f;
    public float TimeBeforeWalkHome = 2f;
    [Runtime] private CharacterController? _controller;
    [Runtime] private bool _playerSensed;
    [Runtime] private Transform? _player;
    [Runtime] private Vector3 _startPos;
    [Runtime] public bool MoveToStartPos;
    public bool MoveOnAttackTime = true;
    public AnimationEventListener? AnimationEventListener;
    [Runtime] private bool _isAttacking;
    [Runtime] private bool _isAlive = true;
    /// <summary>
    /// When false, the character stays where it lost the player, even after the timer has set
    /// MoveToStartPos.
    /// </summary>
    [Designer] private bool _canMoveToStartPosition = true;
    [Runtime] private TimerSkipGamePause _walkToStartTimer = new();
    [Runtime] private TimerSkipGamePause _attackResetTimer = new();
    /// <summary>
    /// Found among the parents; its events decide whether the character is alive. The separately
    /// assigned Health, cached in _respawnHealth, only resets the chase on respawn.
    /// </summary>
    [Runtime] private EntityHealth? _health;
    [Runtime] private EnemySensor? _sensor;
    [Runtime] private EnemyHealth? _respawnHealth;
    [Runtime] private AnimationEventListener? _relay;

    public event Action<float>? OnMove;

    public bool PlayerSensed => _playerSensed;
    public bool IsAttacking => _isAttacking;
    public Vector3 StartPosition => _startPos;

    protected override void OnCreated()
    {
        _controller = Find<CharacterController>();
        _sensor = Sensor;
        if (_sensor != null)
        {
            _sensor.OnSense += SensePlayer;
            _sensor.OnReset += SensorReset;
        }
        // Home is the position at creation until InitPosition replaces it.
        _startPos = Transform.Position;
        _walkToStartTimer = new TimerSkipGamePause();
        _attackResetTimer = new TimerSkipGamePause();
        _walkToStartTimer.Subscribe();
        _attackResetTimer.Subscribe();
        _walkToStartTimer.OnTimerComplete += StartWalkHome;
        _attackResetTimer.OnTimerComplete += EndStrike;
        _relay = AnimationEventListener;
        if (_relay != null) _relay.OnAnimationEventInvoked += OnAnimationEvent;
        _health = Object.FindInParents<EntityHealth>();
        if (_health != null)
        {
            _health.OnDie += Died;
            _health.OnRespawn += Respawned;
        }
        _respawnHealth = Health;
        if (_respawnHealth != null) _respawnHealth.OnRespawn += Reset;
        TOLVEK.AddAllInterfaceListeners(this);
    }

    protected override void OnDestroyed()
    {
        if (_sensor != null)
        {
            _sensor.OnSense -= SensePlayer;
            _sensor.OnReset -= SensorReset;
        }
        // Unsubscribe also drops the completion handlers.
        _walkToStartTimer.Unsubscribe();
        _attackResetTimer.Unsubscribe();
        if (_relay != null) _relay.OnAnimationEventInvoked -= OnAnimationEvent;
        if (_health != null)
        {
            _health.OnDie -= Died;
            _health.OnRespawn -= Respawned;
        }
        if (_respawnHealth != null) _respawnHealth.OnRespawn -= Reset;
        TOLVEK.RemoveAllInterfaceListeners(this);
    }

    /// <summary>
    /// Moves the character and its home together; changing only the position would make it walk
    /// back to the old home after losing a player.
    /// </summary>
    public void InitPosition(Vector3 position)
    {
        Transform.Position = position;
        _startPos = position;
    }

    public void SensePlayer(bool sensed, Transform? target)
    {
        _player = target;
        _playerSensed = sensed;
        if (sensed)
        {
            MoveToStartPos = false;
            // A countdown left from an earlier loss would otherwise send the character home in the
            // middle of the new chase.
            if (_walkToStartTimer.IsActive) _walkToStartTimer.StopTimer();
            return;
        }
        // Each loss report restarts the full wait: with 2 seconds set, a second report after 1.5
        // seconds puts the walk home 3.5 seconds after the first.
        _walkToStartTimer.SetTimer(TimeBeforeWalkHome);
        _walkToStartTimer.StartTimer();
        _controller?.Move(Vector3.Zero);
        _isAttacking = false;
    }

    public void Reset() => SensePlayer(false, null);

    /// <summary>
    /// Keeps the player reference but clears the sensed flag, which is enough to stop the chase
    /// because OnFrame requires both.
    /// </summary>
    public void I_PlayerDied(object? data) => SensePlayer(false, _player);

    /// <summary>
    /// Clears the target and any walk home in progress, and unlike SensePlayer(false, ...) starts
    /// no countdown.
    /// </summary>
    private void SensorReset()
    {
        _player = null;
        _playerSensed = false;
        MoveToStartPos = false;
    }

    private void StartWalkHome() => MoveToStartPos = true;

    private void EndStrike() => _isAttacking = false;

    private void Died() => _isAlive = false;

    private void Respawned() => _isAlive = true;

    public void OnAnimationEvent(int id)
    {
        if (id == StrikeStartEvent)
        {
            // A new strike gets the whole reset time; the timer of the previous one must not end
            // it early.
            if (_attackResetTimer.IsActive) _attackResetTimer.StopTimer();
            _isAttacking = true;
            _attackResetTimer.SetTimer(StrikeResetTime);
            _attackResetTimer.StartTimer();
        }
        else if (id == StrikeEndEvent)
        {
            _isAttacking = false;
        }
    }

    protected override void OnFrame()
    {
        // A dead or paused character neither moves nor raises OnMove.
        if (!_isAlive || GameManager.GamePause || _controller == null) return;
        var d = Vector3.Zero;
        bool move = false;
        var self = Transform.Position;
        if (MoveToStartPos && _canMoveToStartPosition)
        {
            // Using its own height for the target keeps the direction level. From (0, 2, 0) to a
            // home at (3, 0, 4) the difference is (3, 0, 4), which normalises to (0.6, 0, 0.8).
            d = Maths.Normalized(new Vector3(_startPos.X, self.Y, _startPos.Z) - self);
            Transform.Forward = d;
            if (Vector3.Distance(self, _startPos) > MinPlayerDistance) move = true;
            else
            {
                MoveToStartPos = false;
                _controller.Move(Vector3.Zero);
            }
        }
        if (_playerSensed && _player != null)
        {
            var target = _player.Position;
            d = Maths.Normalized(new Vector3(target.X, self.Y, target.Z) - self);
            Transform.Forward = d;
            // The character turns to the player even during a strike, but stands still for it only
            // when MoveOnAttackTime is off.
            if (!MoveOnAttackTime && _isAttacking) _controller.Move(Vector3.Zero);
            else if (Vector3.Distance(self, target) > MinPlayerDistance) move = true;
            else _controller.Move(Vector3.Zero);
        }
        // Scaling by frame time makes the speed independent of frame rate: 3 units per second over
        // a 0.02 second frame is a step of 0.06.
        if (move) _controller.Move(d * MoveSpeed * Time.FrameTime);
        // Normalising first means listeners get about 1 for a moving character at any speed, so
        // the value tells moving from standing, not how fast.
        OnMove?.Invoke(Maths.Normalized(_controller.Velocity).Length());
    }
}
