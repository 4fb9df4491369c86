using Thessarine.Engine;
using Thessarine.Framework;
using Thessarine.Player;
using Thessarine.Utils;

namespace Thessarine.Feedback;

/// <summary>Plays the swing sound when the attack animation reaches its sound event, if a weapon is in hand.
/// The emitter must sit on the same object, since the message is addressed to this object.</summary>
public class AttackSFX : Component
{
    /// <summary>The animation event id that marks the moment of the swing sound.</summary>
    public const int SoundEventId = 8;

    public SFXEntity? SFX;
    public AnimationEventListener? AnimationEventListener;
    public IEquipmentInHand? Equipments;
    public AudioData.SoundEffect SoundEffect;

    private AnimationEventListener? _listening;

    protected override void OnStart()
    {
        _listening = AnimationEventListener;
        if (_listening == null)
        {
            LogSystem.Log($"AttackSFX on '{Object.Name}' has no AnimationEventListener set; it will play no sound.",
                LogSystem.LogImportance.important, LogSystem.NotificationType.Warning);
            return;
        }
        _listening.OnAnimationEventInvoked += OnAnimationEvent;
    }

    protected override void OnDestroyed()
    {
        if (_listening != null) _listening.OnAnimationEventInvoked -= OnAnimationEvent;
        _listening = null;
    }

    private void OnAnimationEvent(int id)
    {
        if (id != SoundEventId || SFX == null) return;
        if (Equipments?.CurrentEquipmentInHand is not { Type: EquipmentType.Weapon }) return;
        GameUtils.PlaySound(SFX, Object.InstanceId, SoundEffect);
    }
}
