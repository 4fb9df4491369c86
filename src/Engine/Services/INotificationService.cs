namespace Thessarine.Engine.Services;

/// <summary>A channel notifications are posted on. Importance follows the common 0..5 scale (4 = high).</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, int Importance);

/// <summary>One notification to show at a local wall-clock time.</summary>
public sealed record ScheduledNotification(string ChannelId, string Title, string Text, string SmallIcon, Color AccentColor, DateTime FireTimeLocal);

/// <summary>The operating system's local notifications.</summary>
public interface INotificationService
{
    void RegisterChannel(NotificationChannel channel);
    /// <summary>Cancels every pending notification of this game.</summary>
    void CancelAll();
    void Schedule(ScheduledNotification notification);
}
