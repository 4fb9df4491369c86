/*
 * Registers with TOLVEK on creation and unregisters on destruction; in between, I_AnalyticsSend
 * turns a request into one log line with its type and the values it carries.
 */
using Thessarine.Engine;
using Thessarine.Framework;

namespace Thessarine.Analytics;

/// <summary>Writes the bus's analytics requests to the log. Reports to the service go through the
/// <see cref="IAnalyticMessage"/> records, not through here.</summary>
public class AnalyticsManager : Component, IAnalyticsSend
{
    protected override void OnCreated() => TOLVEK.AddAllInterfaceListeners(this);

    protected override void OnDestroyed() => TOLVEK.RemoveAllInterfaceListeners(this);

    /// <summary>
    /// Only asks the world to destroy the component; the unregistering sits in OnDestroyed.
    /// </summary>
    public void Dispose() => World.Destroy(this);

    public void I_AnalyticsSend(object? data)
    {
        // A null argument fails this test too, and is logged as an error like a wrong type.
        if (data is not AnalyticsSend_Message m)
        {
            LogSystem.Log("Invalid cast analytics send", LogSystem.LogImportance.important, LogSystem.NotificationType.Error);
            return;
        }
        var pairs = new List<string>(3);
        // Null values are left out: level 3 with 20 earned and no total gives "LevelNumber:
        // 3,EarnedResourceCount: 20".
        if (m.LevelNumber is { } level) pairs.Add(string.Format("{0}: {1}", "LevelNumber", level));
        if (m.AllResourceCount is { } all) pairs.Add(string.Format("{0}: {1}", "AllResourceCount", all));
        if (m.EarnedResourceCount is { } earned) pairs.Add(string.Format("{0}: {1}", "EarnedResourceCount", earned));
        LogSystem.Log("Anal type: " + m.Type + ", params: " + string.Join(",", pairs), LogSystem.LogImportance.unimportant, LogSystem.NotificationType.Warning);
    }
}
