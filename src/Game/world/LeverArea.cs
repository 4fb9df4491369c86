using Thessarine.Engine;
using Thessarine.Engine.Animation;
using Thessarine.Engine.Physics;
using Thessarine.Feedback;
using Thessarine.Framework;
using Thessarine.Player;
using Thessarine.Utils;

namespace Thessarine.Areas;

/// <summary>A lever the player pulls by walking into it: a bare-hand punch, the "Lever" animation, a
/// click, and the trigger at once or when the pull's animation completes.</summary>
public class LeverArea : Component, ITrigger
{
    public const string LeverTrigger = "Lever";

    public Animator? Animator;
    public AnimationEventListener? AnimationEventListener;
    public bool EmitLeverEndOnCompleteAnimation;
    public bool DefaultLeverChange;
    public SFXEntity? SFX;
    public event Action? OnTrigger;
    // Part of the trigger pair; a lever only ever switches on.
#pragma warning disable CS0067
    public event Action? OffTrigger;
#pragma warning restore CS0067
    [Runtime] internal bool _isActive = true;

    public bool IsActive => _isActive;

    protected override void OnCreated()
    {
        if (AnimationEventListener != null) AnimationEventListener.OnAnimationEventInvoked += OnAnimationComplete;
        if (DefaultLeverChange) Animator?.SetTrigger(LeverTrigger);
    }

    protected override void OnDestroyed()
    {
        if (AnimationEventListener != null) AnimationEventListener.OnAnimationEventInvoked -= OnAnimationComplete;
    }

    public void SetLeverActive(bool active) => _isActive = active;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_isActive || other.Object.Find<PlayerMediator>() is not { } player) return;
        player.Punch(EquipmentType.Hand);
        Animator?.SetTrigger(LeverTrigger);
        if (!EmitLeverEndOnCompleteAnimation) OnTrigger?.Invoke();
        if (SFX != null) GameUtils.PlaySound(SFX, SFX.Object.InstanceId, AudioData.SoundEffect.LEVER);
    }

    private void OnAnimationComplete(int id)
    {
        if (EmitLeverEndOnCompleteAnimation) OnTrigger?.Invoke();
    }
}
