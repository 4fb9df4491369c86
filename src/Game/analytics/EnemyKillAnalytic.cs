/*
 * Connects the IDeathAnnouncer found on the same object to a DAEnemyKill report, from creation
 * until destruction.
 */
using Thessarine.Engine;
using Thessarine.Framework;

namespace Thessarine.Analytics;

/// <summary>Reports "EnemyKill:" + its type each time the enemy on its object dies.</summary>
public class EnemyKillAnalytic : Component
{
    public DAEnemyKill.EnemySubcategory AnalyticEnemyType;

    private DAEnemyKill? _DAEnemyKill;
    private IDeathAnnouncer? _enemyHealth;
    private Action? _subscription;

    protected override void OnCreated()
    {
        _enemyHealth = Object.Find<IDeathAnnouncer>();
        if (_enemyHealth == null)
        {
            LogSystem.Log("no EnemyHealth on " + Object.Name, LogSystem.LogImportance.veryImportant, LogSystem.NotificationType.Error);
            return;
        }
        // The type is read once, here; changing AnalyticEnemyType afterwards does not alter the
        // report.
        _DAEnemyKill = new DAEnemyKill(AnalyticEnemyType);
        // Stored so that OnDestroyed removes the same handler that was added.
        _subscription = _DAEnemyKill.SendAnalytic;
        _enemyHealth.OnDie += _subscription;
    }

    protected override void OnDestroyed()
    {
        // Both are null when creation found no announcer and returned early.
        if (_enemyHealth != null && _subscription != null) _enemyHealth.OnDie -= _subscription;
        _subscription = null;
    }
}
