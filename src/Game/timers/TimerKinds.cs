using Thessarine.Flow;

namespace Thessarine.Timers;

/// <summary>Wall-clock timer: time while the application is suspended or the game is paused counts.</summary>
public class TimerSkipAppPause : TimerBase
{
    protected override void SetStartTime() => _startTime = TimerClock.WallSeconds2020;
    protected override void ProgressTimer() => _currentTime = TimerClock.WallSeconds2020;
}

/// <summary>Counts frame time on every frame, also while the game is paused.</summary>
public class TimerSkipGamePause : TimerBase
{
    protected override void SetStartTime() => _startTime = 0;
    protected override void ProgressTimer() => _currentTime += TimerClock.FrameTime;
}

/// <summary>Counts frame time only while the game is not paused.</summary>
public class TimerUnSkipGamePause : TimerBase
{
    protected override void SetStartTime() => _startTime = 0;

    protected override void ProgressTimer()
    {
        if (!GameManager.GamePause) _currentTime += TimerClock.FrameTime;
    }
}
