namespace Thessarine.Engine.Services;

/// <summary>Keeps every notification call; pending notifications are dropped by <see cref="CancelAll"/>.</summary>
public sealed class RecordingNotificationService : INotificationService
{
    public List<NotificationChannel> Channels { get; } = new();
    /// <summary>Scheduled and not cancelled since.</summary>
    public List<ScheduledNotification> Pending { get; } = new();
    /// <summary>Every schedule call ever made, cancelled or not.</summary>
    public List<ScheduledNotification> History { get; } = new();
    public int CancelAllCount { get; private set; }

    public void RegisterChannel(NotificationChannel channel)
    {
        Channels.RemoveAll(c => c.Id == channel.Id);
        Channels.Add(channel);
    }

    public void CancelAll()
    {
        CancelAllCount++;
        Pending.Clear();
    }

    public void Schedule(ScheduledNotification notification)
    {
        Pending.Add(notification);
        History.Add(notification);
    }
}

/// <summary>Keeps every analytics call in order.</summary>
public sealed class RecordingAnalyticsService : IAnalyticsService
{
    public int InitializeCount { get; private set; }
    public List<string> DesignEvents { get; } = new();
    public List<ResourceEvent> ResourceEvents { get; } = new();

    public void Initialize() => InitializeCount++;
    public void DesignEvent(string eventName) => DesignEvents.Add(eventName);
    public void ResourceEvent(ResourceFlow flow, string currency, float amount, string itemType, string itemId) =>
        ResourceEvents.Add(new ResourceEvent(flow, currency, amount, itemType, itemId));
}

/// <summary>One vibration request: a duration, or the platform default (<see cref="IsDefault"/>).</summary>
public readonly record struct VibrationRequest(bool IsDefault, long Milliseconds);

/// <summary>Keeps every vibration request in order.</summary>
public sealed class RecordingVibrationService : IVibrationService
{
    public List<VibrationRequest> Requests { get; } = new();
    public void Vibrate(long milliseconds) => Requests.Add(new VibrationRequest(false, milliseconds));
    public void VibrateDefault() => Requests.Add(new VibrationRequest(true, 0));
}
