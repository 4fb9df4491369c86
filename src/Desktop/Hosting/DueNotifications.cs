using Thessarine.Desktop.Services;
using Thessarine.Engine;
using Thessarine.Engine.Services;

namespace Thessarine.Desktop.Hosting;

/// <summary>Once a second of game time, the scheduled notifications that fell due. Game time, not the
/// real clock, so a replay takes them at the same frames and leaves the same notifications file.</summary>
public static class DueNotifications
{
    private static readonly List<ScheduledNotification> None = [];

    public static List<ScheduledNotification> Take(World world, NotificationStore store, ref double nextCheck)
    {
        if (world.Time.NowPrecise < nextCheck) return None;
        nextCheck = world.Time.NowPrecise + 1.0;
        return store.TakeDue(world.Time.LocalNow);
    }
}
