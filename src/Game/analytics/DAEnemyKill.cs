/*
 * Sends a design event named after the enemy type; the object holds no other state, so one
 * instance can report many kills.
 */
namespace Thessarine.Analytics;

/// <summary>An enemy was killed: "EnemyKill:Soldier".</summary>
public sealed class DAEnemyKill : IAnalyticMessage
{
    public enum EnemySubcategory
    {
        Boss = 0,
        Soldier = 1,
        Shooter = 2,
    }

    private readonly EnemySubcategory _enemyType;

    public DAEnemyKill(EnemySubcategory enemyType) { _enemyType = enemyType; }

    public void SendAnalytic() => AnalyticsOutlet.Design("EnemyKill:" + _enemyType);
}
