/*
 * Plays a gate's opening and its reward in answer to bus messages. GateSounds.GateEvent filters
 * the animation events: the opening one sets the animator's state and starts the sound, the opened
 * one announces GateOpen and stops it. The reward follows separately, a fixed delay after the
 * treasure message.
 */
using Thessarine.Engine;
using Thessarine.Engine.Animation;
using Thessarine.Engine.Particles;
using Thessarine.Feedback;
using Thessarine.Framework;

namespace Thessarine.Areas;

/// <summary>The skull-door gate: its scene animation opens it (events 101 and 103); once the treasure
/// has reached the camera it plays the reward.</summary>
public class FinalMountain : Component, IAnimationEvent, ITreasureReachCamera
{
#pragma warning disable CS0649 // set from designer data
    [Designer] private Animator? _mountainAnimator;
    [Designer] private ParticleSystem? _finishParticleSystem;
    [Designer] private SFXEntity? _SFX;
#pragma warning restore CS0649

    protected override void OnCreated() => TOLVEK.AddAllInterfaceListeners(this);

    protected override void OnDestroyed() => TOLVEK.RemoveAllInterfaceListeners(this);

    public void I_AnimationEvent(object? data)
    {
        // GateEvent gives null for anything but 101 and 103, and null matches no case; an event
        // with id 102, for example, changes nothing.
        switch (GateSounds.GateEvent(data))
        {
            case GateSounds.OpeningEventId:
                _mountainAnimator?.SetInteger("State", 1);
                GateSounds.Play(_SFX, AudioData.SoundEffect.SKULL_OPEN);
                break;
            case GateSounds.OpenedEventId:
                TOLVEK.Emit(TOLVEK.Events.GateOpen, null);
                // Must name the same effect that the opening event started.
                GateSounds.Stop(_SFX, AudioData.SoundEffect.SKULL_OPEN);
                break;
        }
    }

    public void I_TreasureReachCamera(object? data) => Delay(GateSounds.RewardDelay, () =>
    {
        GateSounds.Play(_SFX, AudioData.SoundEffect.TREASURE_GET);
        _finishParticleSystem?.Play(withChildren: true);
    });
}
