namespace Thessarine.Engine.Services;

/// <summary>Scaffold: platform services (notifications, analytics, vibration) filled in by the services work.</summary>
public sealed class ServiceHub
{
}
