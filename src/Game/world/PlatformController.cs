using Thessarine.Engine;
using Thessarine.Engine.Animation;
using Thessarine.Framework;

namespace Thessarine.Areas;

/// <summary>
/// A platform that moves to its other resting place on each "Platform" trigger of its animation, and
/// learns where it came to rest from the animation's event (1 up, 2 down).
/// </summary>
public partial class PlatformController : Component, ITriggerControler
{
    public const string PlatformTrigger = "Platform";

    public event Action? OnChangeState;
    public Animator? PlatformAnimator;
    public AnimationEventListener? AnimationEventListener;
    public bool DefaultUp;
    [Runtime] public PlatformStateEnum CurrentState = PlatformStateEnum.Moving;
    [Runtime] private bool _isActive = true;
    [Runtime] private readonly List<ITrigger> _controlableTriggerList = new();
    [Runtime] private bool _subscribed;

    public List<ITrigger> ControlableTriggerList => _controlableTriggerList;
    public bool IsActive => _isActive;

    protected override void OnCreated()
    {
        if (AnimationEventListener != null) AnimationEventListener.OnAnimationEventInvoked += OnRested;
    }

    protected override void OnStart()
    {
        if (DefaultUp && _isActive) PlatformAnimator?.SetTrigger(PlatformTrigger);
        Subscribe();
    }

    protected override void OnDestroyed()
    {
        if (AnimationEventListener != null) AnimationEventListener.OnAnimationEventInvoked -= OnRested;
        Unsubscribe();
    }

    public void Subscribe()
    {
        if (_subscribed) return;
        _subscribed = true;
        foreach (var t in _controlableTriggerList) t.OnTrigger += OnSourceTrigger;
    }

    public void Unsubscribe()
    {
        if (!_subscribed) return;
        _subscribed = false;
        foreach (var t in _controlableTriggerList) t.OnTrigger -= OnSourceTrigger;
    }

    private void OnSourceTrigger()
    {
        if (!_isActive) return;
        PlatformAnimator?.SetTrigger(PlatformTrigger);
        CurrentState = PlatformStateEnum.Moving;
        OnChangeState?.Invoke();
    }

    // Not named like the clip event itself: the animator would call it directly as well as through the relay.
    private void OnRested(int value)
    {
        CurrentState = (PlatformStateEnum)value;
        OnChangeState?.Invoke();
    }

    public void SetPlatformActive(bool active)
    {
        _isActive = active;
        if (CurrentState != PlatformStateEnum.Up) PlatformAnimator?.SetTrigger(PlatformTrigger);
    }

    public void SetPlatformState(PlatformStateEnum state)
    {
        if (state == CurrentState) return;
        CurrentState = state;
        OnChangeState?.Invoke();
        PlatformAnimator?.SetTrigger(PlatformTrigger);
    }
}
