using Thessarine.Areas;
using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Engine.Animation;
using Thessarine.Framework;
using Thessarine.Player;
using Thessarine.Utils;

namespace Thessarine.Enemies;

/// <summary>An enemy that dies for good: at the end of its death clip it vanishes in a puff and its
/// cell record is locked and saved, so it stays dead after a restart.</summary>
public class EnemyDisposable : DisposableCell
{
    [Runtime] private AnimationEventListener? _animationEventListener;
    [Runtime] private EntityHealth? _health;
    [Runtime] private Animator? _animator;

    protected override void OnStart()
    {
        _animationEventListener = Object.FindInChildren<AnimationEventListener>(true);
        if (_animationEventListener != null) _animationEventListener.OnAnimationEventInvoked += OnAnimationEvent;
        _animator = Object.FindInChildren<Animator>(true);
        _health = Object.FindInParents<EntityHealth>();
        if (_health != null) _health.OnDie += Died;
    }

    protected override void OnDestroyed()
    {
        if (_animationEventListener != null) _animationEventListener.OnAnimationEventInvoked -= OnAnimationEvent;
        if (_health != null) _health.OnDie -= Died;
    }

    // Nothing else plays the death clip, and its end event is what records the death.
    private void Died() => _animator?.SetInteger(EnemySpawner.StateParameter, EnemySpawner.DeadState);

    private void OnAnimationEvent(int id)
    {
        if (id != EnemySpawner.DeathAnimationEndEvent) return;
        GameUtils.CreateDiePoof(Transform.Position);
        DeactivateCell();
        DataManager.SaveProgressInPlay();
    }
}
