using Thessarine.Engine;
using Thessarine.Flow;
using Thessarine.Framework;

namespace Thessarine.Timers;

/// <summary>Bus timers: emits a requested message after a delay, optionally ticking in between.</summary>
public class TimerManager : Component, ISetTimer, IRemoveTimer, IGetTimerProgress
{
    public sealed class Timer
    {
        public int Id;
        public float StartTime;
        public float FinishTime;
        /// <summary>Tick interval; 0 or less means no ticks.</summary>
        public float TriggeredTime;
        public float CurrentTriggeredTime;
        public bool IgnorePause;
        public TOLVEKBaseMessage? Message;
        public TOLVEKBaseMessage? TickMessage;

        public float NormalizedProgress => Math.Clamp((CurrentTime - StartTime) / (FinishTime - StartTime), 0f, 1f);
    }

    /// <summary>The bus-timer clock: every frame time since the class was first used. Never reset.</summary>
    public static float CurrentTime;

    [Runtime] private readonly LinkedList<Timer> _timers = new();
    [Runtime] private int _lastTimerId;

    protected override void OnCreated() => TOLVEK.AddAllInterfaceListeners(this);

    protected override void OnDestroyed() => TOLVEK.RemoveAllInterfaceListeners(this);

    protected override void OnFrame() => Step(Time.FrameTime);

    /// <summary>One frame of the bus timers: at most one completes, and a paused timer that does not
    /// ignore the pause holds back every timer behind it.</summary>
    internal void Step(float frameTime)
    {
        CurrentTime += frameTime;
        var node = _timers.First;
        while (node != null)
        {
            var timer = node.Value;
            if (!timer.IgnorePause && GameManager.GamePause) return;
            if (timer.FinishTime <= CurrentTime)
            {
                _timers.Remove(node);
                if (timer.TickMessage != null && timer.TriggeredTime > 0) TOLVEK.Emit(timer.TickMessage);
                if (timer.Message != null) TOLVEK.Emit(timer.Message);
                return;
            }
            if (timer.TriggeredTime > 0)
            {
                if (timer.TickMessage != null && timer.CurrentTriggeredTime >= timer.TriggeredTime)
                {
                    timer.CurrentTriggeredTime = 0;
                    TOLVEK.Emit(timer.TickMessage);
                }
                else timer.CurrentTriggeredTime += frameTime;
            }
            // A handler may have removed this timer; the walk then stops for this frame.
            node = node.List == _timers ? node.Next : null;
        }
    }

    public IReadOnlyCollection<Timer> Timers => _timers;

    public void I_SetTimer(object? data)
    {
        if (data is not SetTimer_Message m) return;
        var timer = new Timer
        {
            Id = ++_lastTimerId,
            StartTime = CurrentTime,
            FinishTime = CurrentTime + m.DelayTime,
            TriggeredTime = m.TickTime,
            CurrentTriggeredTime = 0,
            IgnorePause = m.IgnorePause,
            Message = m.Message,
            TickMessage = m.MessageTick,
        };
        _timers.AddLast(timer);
        if (timer.TickMessage != null && timer.TriggeredTime > 0) TOLVEK.Emit(timer.TickMessage);
        m.TimerId = timer.Id;
    }

    public void I_RemoveTimer(object? data)
    {
        if (data is not RemoveTimer_Message m) return;
        for (var node = _timers.First; node != null; node = node.Next)
        {
            if (node.Value.Id != m.TimerId) continue;
            _timers.Remove(node);
            return;
        }
    }

    public void I_GetTimerProgress(object? data)
    {
        if (data is not GetTimerProgress_Message m) return;
        foreach (var timer in _timers)
        {
            if (timer.Id != m.TimerId) continue;
            m.NormalizedProgress = timer.NormalizedProgress;
            return;
        }
    }
}
