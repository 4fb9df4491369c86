using Thessarine.Engine;
using Thessarine.Engine.Physics;
using Thessarine.Player;
using Thessarine.Timers;

namespace Thessarine.Areas;

/// <summary>Fires when the player enters, at once or after a delay that any exit cancels.</summary>
public class PlayerEnterArea : Component, ITrigger
{
    /// <summary>
    /// Marks "no delay" and is compared exactly; a delay of 0 still goes through the timer.
    /// </summary>
    public const float Immediately = -1f;

    public event Action? OnTrigger;
    // Declared for the trigger protocol; entering the area never switches anything off.
#pragma warning disable CS0067
    public event Action? OffTrigger;
#pragma warning restore CS0067
    [Designer] private float _activateDelay = Immediately;
    [Designer] private PlatformController.PlatformStateEnum _state = PlatformController.PlatformStateEnum.Moving;
    [Runtime] private readonly TimerBase _activateTimer = new TimerSkipGamePause();
    public event Action<PlatformController.PlatformStateEnum>? OnTriggerElevator;

    public bool IsCounting => _activateTimer.IsActive;
    /// <summary>Where an elevator called from here is sent.</summary>
    public PlatformController.PlatformStateEnum State => _state;

    protected override void OnStart()
    {
        _activateTimer.Subscribe();
        _activateTimer.OnTimerComplete += Activate;
    }

    protected override void OnDestroyed()
    {
        _activateTimer.OnTimerComplete -= Activate;
        _activateTimer.Unsubscribe();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Find<PlayerMediator>() == null) return;
        if (_activateDelay == Immediately)
        {
            Activate();
            return;
        }
        // Set on each entry, so the full delay applies again: with a delay of 3, leaving after 2
        // seconds raises nothing, and the next entry sets 3 once more.
        _activateTimer.SetTimer(_activateDelay);
        _activateTimer.StartTimer();
    }

    protected override void OnTriggerExit(Collider other) => _activateTimer.StopTimer();

    private void Activate()
    {
        OnTrigger?.Invoke();
        // Carries the designer's state, so a listener learns which platform state this area stands
        // for.
        OnTriggerElevator?.Invoke(_state);
    }
}
