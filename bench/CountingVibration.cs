using Thessarine.Engine.Services;

namespace Thessarine.Bench;

/// <summary>Counts vibration requests instead of keeping them: the headless default records every
/// request in a list, which grows without end over a benchmark's millions of frames.</summary>
public sealed class CountingVibration : IVibrationService
{
    public long Requests { get; private set; }
    public void Vibrate(long milliseconds) => Requests++;
    public void VibrateDefault() => Requests++;
}
