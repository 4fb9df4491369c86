using System.Collections;
using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Engine.Services;
using Thessarine.Framework;

namespace Thessarine.Feedback;

/// <summary>Short confirmations of the player's actions on the device's vibrator, if the player allows them.</summary>
public static class VibrationUtils
{
    public enum VibrationType
    {
        Small = 0,
        Tiny = 1,
        Normal = 2,
    }

    private static readonly IReadOnlyDictionary<VibrationType, Action<IVibrationService>> _vibrationMethods =
        new Dictionary<VibrationType, Action<IVibrationService>>
        {
            [VibrationType.Small] = v => v.Vibrate(25),
            [VibrationType.Tiny] = v => v.Vibrate(15),
            [VibrationType.Normal] = v => v.VibrateDefault(),
        };

    /// <summary>One vibration of the kind, unless vibration is switched off. <paramref name="iphone6"/> has no effect here.</summary>
    public static void Vibrate(bool iphone6, VibrationType vibrationType)
    {
        var world = GameWorld.Current;
        if (world == null || DataManager.GameSettings is not { EnableVibration: true }) return;
        if (_vibrationMethods.TryGetValue(vibrationType, out var vibrate)) vibrate(world.Services.Vibration);
    }

    /// <summary>Waits <paramref name="delay"/> seconds, then vibrates <paramref name="times"/> times (for ever when
    /// <paramref name="loop"/> is set), <paramref name="delayBetweenVibro"/> seconds apart (a frame when 0 or less).</summary>
    public static IEnumerator VibrateSequence(float delayBetweenVibro, int times, VibrationType vibrationType, float delay, bool loop, bool iphone6)
    {
        yield return Wait.Seconds(delay);
        for (int made = 0; loop || made < times; made++)
        {
            Vibrate(false, vibrationType);
            yield return delayBetweenVibro <= 0f ? null : Wait.Seconds(delayBetweenVibro);
        }
    }

    /// <summary>Runs <see cref="VibrateSequence(float,int,VibrationType,float,bool,bool)"/> on <paramref name="host"/>.</summary>
    public static void VibrateSequence(Component host, float delayBetweenVibro, int times, VibrationType vibrationType, float delay, bool loop, bool iphone6) =>
        host.StartRoutine(VibrateSequence(delayBetweenVibro, times, vibrationType, delay, loop, iphone6));
}
