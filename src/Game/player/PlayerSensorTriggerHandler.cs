/*
 * Turns the contacts of two trigger listeners into two lists of enemies. The constructor hooks up
 * whichever listeners are present, and both spheres share Enter and Exit, told apart only by the
 * list passed in. Enter also hooks the enemy's death, so an entry ends by exit or by death.
 * Unsubscribe detaches every handler but leaves the contents of the lists as they are.
 */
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
    private readonly List<(EntityHealth Health, Action Remove)> _deathSubscriptions = new();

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
        foreach (var (health, remove) in _deathSubscriptions) health.OnDie -= remove;
        _deathSubscriptions.Clear();
    }

    private void InnerEnter(Collider other) => Enter(InnerEnemyList, other);
    private void OuterEnter(Collider other) => Enter(OuterEnemyList, other);
    private void InnerExit(Collider other) => Exit(InnerEnemyList, other);
    private void OuterExit(Collider other) => Exit(OuterEnemyList, other);

    private void Enter(List<EnemyMediator> list, Collider other)
    {
        // Contacts with anything that has no mediator are ignored, and a second contact that
        // resolves to a listed enemy neither duplicates it nor changes its place.
        var enemy = other.Object.Find<EnemyMediator>();
        if (enemy == null || list.Contains(enemy)) return;
        list.Add(enemy);
        if (enemy.Health == null) return;
        // Captures this call's list, so an enemy inside both spheres has a handler for each and
        // its death takes it out of both.
        void Remove() => list.Remove(enemy);
        enemy.Health.OnDie += Remove;
        // The local function can't be named outside this call, so its delegate is kept here for
        // Unsubscribe to detach.
        _deathSubscriptions.Add((enemy.Health, Remove));
    }

    private static void Exit(List<EnemyMediator> list, Collider other)
    {
        var enemy = other.Object.Find<EnemyMediator>();
        if (enemy != null) list.Remove(enemy);
    }
}
