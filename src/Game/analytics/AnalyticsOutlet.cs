using Thessarine.Engine.Services;
using Thessarine.Framework;

namespace Thessarine.Analytics;

/// <summary>The running world's analytics service; without a world a report is dropped with a log line.</summary>
internal static class AnalyticsOutlet
{
    public static IAnalyticsService? Service
    {
        get
        {
            var world = GameWorld.Current;
            if (world != null) return world.Services.Analytics;
            LogSystem.Log("An analytics report was dropped: no game world is running.", LogSystem.LogImportance.important, LogSystem.NotificationType.Warning);
            return null;
        }
    }

    public static void Design(string eventName) => Service?.DesignEvent(eventName);
}
