/*
 * Listens to an EntityHealth and puts its object back in the world. A death starts the timer,
 * whose completion calls Respawn; a fall moves the object at once and leaves health alone. The two
 * cases use separate positions: _startPos after death and _tpSpawnPosition after a fall. Handlers
 * attached in OnCreated are detached in OnDestroyed, so the two must stay in step.
 */
using System.Numerics;
using Thessarine.Engine;
using Thessarine.Engine.Physics;
using Thessarine.Timers;

namespace Thessarine.Player;

/// <summary>Death, respawn after a delay, and the return to a safe spot after a fall.</summary>
public class EntitySpawner : Component
{
    public EntityHealth? Health;
    public float RespawnDelay;
    [Runtime] protected Vector3 _startPos;
    /// <summary>
    /// Stays at the zero vector here until a subclass or the TpSpawnPosition setter gives it a
    /// value.
    /// </summary>
    [Runtime] protected Vector3 _tpSpawnPosition;
    [Runtime] protected CharacterController? _controller;
    [Runtime] protected readonly TimerBase _respawnTimer = new TimerSkipAppPause();

    public Vector3 TpSpawnPosition { get => _tpSpawnPosition; set => _tpSpawnPosition = value; }
    public CharacterController? Controller => _controller;
    public Vector3 StartPosition => _startPos;
    public bool RespawnPending => _respawnTimer.IsActive;

    protected override void OnCreated()
    {
        _controller = Find<CharacterController>();
        if (Health != null)
        {
            Health.OnDie += Died;
            Health.OnFall += Fall;
        }
        _startPos = Transform.Position;
        _respawnTimer.Subscribe();
        _respawnTimer.OnTimerComplete += Respawn;
    }

    protected override void OnDestroyed()
    {
        if (Health != null)
        {
            Health.OnDie -= Died;
            Health.OnFall -= Fall;
        }
        _respawnTimer.OnTimerComplete -= Respawn;
        _respawnTimer.Unsubscribe();
    }

    public virtual void Died()
    {
        _respawnTimer.SetTimer(RespawnDelay);
        _respawnTimer.StartTimer();
    }

    public virtual void Respawn()
    {
        Object.SetActive(true);
        Transform.Position = _startPos;
        Health?.Respawn();
    }

    public void Fall()
    {
        TeleportController(_tpSpawnPosition);
        Object.SetActive(true);
        // Also covers objects without a CharacterController, for which the teleport above does
        // nothing.
        Transform.Position = _tpSpawnPosition;
    }

    /// <summary>Moves the controller to <paramref name="p"/> by way of high above, so nothing on the way blocks it.</summary>
    protected void TeleportController(Vector3 p)
    {
        if (_controller == null) return;
        _controller.Move(Transform.Position + 100f * Vector3.UnitY);
        _controller.Move(p + 100f * Vector3.UnitY);
        // Measured from where the two moves above left the object, so it has to stay last.
        _controller.Move(p - Transform.Position);
    }
}
