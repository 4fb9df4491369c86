/*
 * Runs a one-shot countdown that raises events and emits bus messages on ticks and on completion.
 * A subclass supplies the clock through SetStartTime and ProgressTimer, and I_Update compares that
 * clock with the start and interval. Set the timer first, then start it; Subscribe is what
 * registers it for bus updates. Completing or stopping puts the times back to -1, so it must be
 * set again before a restart.
 */
using Thessarine.Framework;

namespace Thessarine.Timers;

/// <summary>An object timer advanced by the bus's per-frame <c>Update</c>; the kinds differ in the clock they read.</summary>
public abstract class TimerBase : IUpdate
{
    public event Action<float>? OnTimerTick;
    public event Action? OnTimerComplete;

    public List<TOLVEKBaseMessage> TickTOLVEKEvents = new();
    public List<TOLVEKBaseMessage> CompleteTOLVEKEvents = new();

    protected bool _isActive;
    protected double _startTime = -1;
    protected double _intervalTime = -1;
    protected double _tickTime;
    protected double _lastTickTime;
    protected double _currentTime;

    public bool IsActive => _isActive;

    public float NormalizeProgress => (float)Math.Clamp((_currentTime - _startTime) / _intervalTime, 0d, 1d);

    public double TimeLeft => _intervalTime - (_currentTime - _startTime);

    public double ElapsedTime => _currentTime - _startTime;

    public virtual void I_Update(object? data)
    {
        if (!_isActive) return;
        ProgressTimer();
        if (_tickTime > 0 && _currentTime >= _lastTickTime + _tickTime)
        {
            // Counts from this frame, not from the due moment, so one long frame gives a single
            // tick.
            _lastTickTime = _currentTime;
            OnTimerTick?.Invoke(NormalizeProgress);
            for (var i = 0; i < TickTOLVEKEvents.Count; i++) TOLVEK.Emit(TickTOLVEKEvents[i]);
        }
        if (_currentTime > _startTime + _intervalTime)
        {
            // Cleared before the callback so that a subscriber may set and start the timer again.
            var completed = OnTimerComplete;
            _isActive = false;
            _startTime = _intervalTime = _currentTime = -1;
            completed?.Invoke();
            for (var i = 0; i < CompleteTOLVEKEvents.Count; i++) TOLVEK.Emit(CompleteTOLVEKEvents[i]);
        }
    }

    protected virtual void ProgressTimer() { }

    public virtual void StartTimer()
    {
        // A start time of -1 marks a timer that is not set, and starting it does nothing.
        if (_startTime == -1) return;
        _isActive = true;
        // The frame-time kinds add up from this zero; the wall-clock kind overwrites it on its
        // next update.
        _currentTime = 0;
    }

    public virtual void StopTimer()
    {
        _isActive = false;
        _startTime = _intervalTime = _currentTime = -1;
    }

    protected virtual void SetStartTime() { }

    public void Subscribe() => TOLVEK.AddAllInterfaceListeners(this);

    public void Unsubscribe()
    {
        // Also drops the event handlers below, so they must be attached again before reuse.
        TOLVEK.RemoveAllInterfaceListeners(this);
        OnTimerTick = null;
        OnTimerComplete = null;
    }

    public void SetTimer(float interval)
    {
        SetStartTime();
        _tickTime = 0;
        _intervalTime = interval;
    }

    public void SetTimerWithTick(float interval, float tickTime)
    {
        SetStartTime();
        _intervalTime = interval;
        _tickTime = tickTime;
    }
}
