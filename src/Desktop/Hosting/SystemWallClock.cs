using Thessarine.Engine;

namespace Thessarine.Desktop.Hosting;

/// <summary>The real wall clock. Only the desktop host reads the system clock; the engine sees it through this.</summary>
public sealed class SystemWallClock : IWallClock
{
    public DateTime UtcNow => DateTime.UtcNow;
    public TimeSpan LocalOffset => TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow);
}
