namespace Thessarine.Engine.Services;

/// <summary>
/// The platform services a world talks to. Every world starts with recording fakes, so headless runs
/// and tests can assert on the calls; the desktop host swaps in real implementations.
/// </summary>
public sealed class ServiceHub
{
    private INotificationService _notifications = new RecordingNotificationService();
    private IAnalyticsService _analytics = new RecordingAnalyticsService();
    private IVibrationService _vibration = new RecordingVibrationService();

    public INotificationService Notifications { get => _notifications; set => _notifications = value ?? throw new ArgumentNullException(nameof(value)); }
    public IAnalyticsService Analytics { get => _analytics; set => _analytics = value ?? throw new ArgumentNullException(nameof(value)); }
    public IVibrationService Vibration { get => _vibration; set => _vibration = value ?? throw new ArgumentNullException(nameof(value)); }

    /// <summary>The recording fakes, while they are installed (null once a real service replaced them).</summary>
    public RecordingNotificationService? RecordedNotifications => _notifications as RecordingNotificationService;
    public RecordingAnalyticsService? RecordedAnalytics => _analytics as RecordingAnalyticsService;
    public RecordingVibrationService? RecordedVibration => _vibration as RecordingVibrationService;
}
