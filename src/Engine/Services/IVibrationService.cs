namespace Thessarine.Engine.Services;

/// <summary>The device's vibrator. With no device to drive, an implementation does nothing.</summary>
public interface IVibrationService
{
    void Vibrate(long milliseconds);
    /// <summary>The platform's default short vibration.</summary>
    void VibrateDefault();
}
