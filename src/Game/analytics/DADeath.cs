/*
 * Sends a design event ending in the enum member's name, so renaming a DeathSubcategory member
 * changes the event that is reported.
 */
namespace Thessarine.Analytics;

/// <summary>The player died: "Death:Falling" or "Death:KilledByEnemy".</summary>
public sealed class DADeath : IAnalyticMessage
{
    public enum DeathSubcategory
    {
        Falling = 0,
        KilledByEnemy = 1,
    }

    private readonly DeathSubcategory _source;

    public DADeath(DeathSubcategory source) { _source = source; }

    public void SendAnalytic() => AnalyticsOutlet.Design("Death:" + _source);
}
