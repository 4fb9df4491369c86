using Thessarine.Feedback;
using Thessarine.Framework;
using Thessarine.Utils;

namespace Thessarine.Areas;

/// <summary>The finale gates hand their sounds straight to their own emitter, addressed to its object.</summary>
internal static class GateSounds
{
    /// <summary>The animation event at which the gate starts opening.</summary>
    public const int OpeningEventId = 101;
    /// <summary>The animation event at which the gate stands open.</summary>
    public const int OpenedEventId = 103;
    /// <summary>Seconds from the treasure reaching the camera to the reward sound and particles.</summary>
    public const float RewardDelay = 1f;

    public static void Play(SFXEntity? sfx, AudioData.SoundEffect effect) => Send(sfx, effect, SFXEntity.SoundEventType.PlayWithCustomVolume);

    public static void Stop(SFXEntity? sfx, AudioData.SoundEffect effect) => Send(sfx, effect, SFXEntity.SoundEventType.Stop);

    private static void Send(SFXEntity? sfx, AudioData.SoundEffect effect, SFXEntity.SoundEventType kind)
    {
        if (sfx == null || !sfx.IsAlive) return;
        GameUtils.PlaySound(sfx, sfx.Object.InstanceId, effect, kind);
    }

    /// <summary>The opening event id of a bus animation event, or null when it is not a gate event.</summary>
    public static int? GateEvent(object? data) =>
        data is AnimationEvent_Message { AnimationEvent: AnimationEvents.EnviromentEventComplete } m
        && m.AnimationId is OpeningEventId or OpenedEventId ? m.AnimationId : null;
}
