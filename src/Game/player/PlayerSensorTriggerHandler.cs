using Thessarine.Engine.Physics;
using Thessarine.Enemies;

namespace Thessarine.Player;

/// <summary>
/// Keeps the enemies inside the player's inner and outer sensor spheres, in order of entry. An enemy
/// that dies leaves its lists at once, since a dead enemy makes no exit contact.
/// </summary>
public class PlayerSensorTriggerHandler
{
    private readonly OnTriggerEntryListener? _inner;
    private readonly OnTriggerEntryListener? _outer;
    // One death watch per enemy, however often it comes and goes; it ends when the enemy dies.
    private readonly Dictionary<EntityHealth, Action> _deathWatch = new(ReferenceEqualityComparer.Instance);

    public readonly List<EnemyMediator> InnerEnemyList = new();
    public readonly List<EnemyMediator> OuterEnemyList = new();

    public PlayerSensorTriggerHandler(OnTriggerEntryListener? inner, OnTriggerEntryListener? outer)
    {
        _inner = inner;
        _outer = outer;
        if (_inner != null)
        {
            _inner.OnTriggerEnterEvent += InnerEnter;
            _inner.OnTriggerExitEvent += InnerExit;
        }
        if (_outer != null)
        {
            _outer.OnTriggerEnterEvent += OuterEnter;
            _outer.OnTriggerExitEvent += OuterExit;
        }
    }

    /// <summary>Stops listening to both spheres and to the enemies' deaths.</summary>
    public void Unsubscribe()
    {
        if (_inner != null)
        {
            _inner.OnTriggerEnterEvent -= InnerEnter;
            _inner.OnTriggerExitEvent -= InnerExit;
        }
        if (_outer != null)
        {
            _outer.OnTriggerEnterEvent -= OuterEnter;
            _outer.OnTriggerExitEvent -= OuterExit;
        }
        foreach (var (health, died) in _deathWatch) health.OnDie -= died;
        _deathWatch.Clear();
    }

    private void InnerEnter(Collider other) => Enter(InnerEnemyList, other);
    private void OuterEnter(Collider other) => Enter(OuterEnemyList, other);
    private void InnerExit(Collider other) => Exit(InnerEnemyList, other);
    private void OuterExit(Collider other) => Exit(OuterEnemyList, other);

    private void Enter(List<EnemyMediator> list, Collider other)
    {
        var enemy = other.Object.Find<EnemyMediator>();
        if (enemy == null || list.Contains(enemy)) return;
        list.Add(enemy);
        var health = enemy.Health;
        if (health != null && !_deathWatch.ContainsKey(health)) Watch(enemy, health);
    }

    // Out of Enter: a closure's captures are allocated on entry to the method that declares them, and
    // every contact there (trees, views, pick-ups) would pay for it.
    private void Watch(EnemyMediator enemy, EntityHealth health)
    {
        Action died = null!;
        died = () =>
        {
            InnerEnemyList.Remove(enemy);
            OuterEnemyList.Remove(enemy);
            health.OnDie -= died;
            _deathWatch.Remove(health);
        };
        health.OnDie += died;
        _deathWatch[health] = died;
    }

    private static void Exit(List<EnemyMediator> list, Collider other)
    {
        var enemy = other.Object.Find<EnemyMediator>();
        if (enemy != null) list.Remove(enemy);
    }
}
