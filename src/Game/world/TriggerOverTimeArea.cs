using Thessarine.Engine;
using Thessarine.Engine.Physics;
using Thessarine.Player;
using Thessarine.Timers;

namespace Thessarine.Areas;

/// <summary>
/// Signals on the player's entry and then at a fixed pace while the player stays; signals off when the
/// player leaves. The pace timer keeps running after an exit, so a quick re-entry waits for it.
/// </summary>
public class TriggerOverTimeArea : Component, ITrigger
{
    [Designer] private float _activateDelay = 1f;
    public event Action? OnTrigger;
    public event Action? OffTrigger;
    [Runtime] private readonly TimerBase _activateTimer = new TimerSkipGamePause();
    [Runtime] private bool _canBeTriggered = true;

    public bool CanBeTriggered => _canBeTriggered;

    protected override void OnCreated()
    {
        _activateTimer.Subscribe();
        _activateTimer.OnTimerComplete += Rearm;
        _activateTimer.SetTimer(_activateDelay);
        _activateTimer.StartTimer();
    }

    protected override void OnDestroyed()
    {
        _activateTimer.OnTimerComplete -= Rearm;
        _activateTimer.Unsubscribe();
    }

    // The engine reports the first step inside as an entry and later ones as stays; both count.
    protected override void OnTriggerEnter(Collider other) => Inside(other);

    protected override void OnTriggerStay(Collider other) => Inside(other);

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Object.Find<PlayerMediator>() != null) OffTrigger?.Invoke();
    }

    private void Inside(Collider other)
    {
        if (!_canBeTriggered || other.Object.Find<PlayerMediator>() == null) return;
        _canBeTriggered = false;
        _activateTimer.SetTimer(_activateDelay);
        _activateTimer.StartTimer();
        OnTrigger?.Invoke();
    }

    private void Rearm() => _canBeTriggered = true;
}
