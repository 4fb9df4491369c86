/*
 * Tests the timer objects that callers hold and subscribe themselves, in three kinds that differ
 * in the clock they follow and in whether the game's pause stops them. A shared fixture builds a
 * world with a manual wall clock and a CustomUpdate component, and moves both kinds of time
 * together through Frame. A test subscribes a timer, sets and starts it, then runs frames and
 * watches its callbacks, messages and IsActive. Pause flag and clock source are static, so the
 * fixture resets them on disposal.
 */
using Thessarine.Engine;
using Thessarine.Flow;
using Thessarine.Framework;
using Thessarine.Game.Tests.Framework;
using Thessarine.Timers;
using Thessarine.Utils;

namespace Thessarine.Game.Tests.Timers;

/// <summary>A world with the frame-tick relay, stepped frame by frame with its wall clock moving along.</summary>
public abstract class TimerWorldFixture : BusFixture
{
    protected readonly ManualClock Clock = new(new DateTime(2026, 3, 1, 8, 0, 0, DateTimeKind.Utc));
    protected readonly World World;

    protected TimerWorldFixture()
    {
        GameManager.GamePause = false;
        World = new World(new WorldOptions { Clock = Clock });
        World.CreateObject("Ticks").Add<CustomUpdate>();
    }

    /// <summary>
    /// The wall clock moves before the step, so a timer reading it during this frame already sees
    /// the new time. Advancing Clock alone models time that passes without frames.
    /// </summary>
    protected void Frame(float dt)
    {
        Clock.Advance(dt);
        World.Step(dt);
    }

    public override void Dispose()
    {
        GameManager.GamePause = false;
        TimerClock.Source = null;
        base.Dispose();
    }
}

public class ObjectTimerTests : TimerWorldFixture
{
    /// <summary>
    /// Callbacks of a test can write to the same Lines list, which makes the order of messages and
    /// callbacks checkable.
    /// </summary>
    private sealed class Journal : ICellOpen, IGateOpen
    {
        public readonly List<string> Lines = new();
        public void I_CellOpen(object? data) => Lines.Add("tick message");
        public void I_GateOpen(object? data) => Lines.Add("complete message");
    }

    /// <summary>
    /// "unskip" has no arm of its own and is reached through the default, as any misspelt kind
    /// would be.
    /// </summary>
    private static TimerBase Make(string kind) => kind switch
    {
        "app" => new TimerSkipAppPause(),
        "skip" => new TimerSkipGamePause(),
        _ => new TimerUnSkipGamePause(),
    };

    /// <summary>Frames of 0.5 s until completion (capped), with the pause flag as given.</summary>
    private int FramesToComplete(TimerBase timer, float length, bool paused, int cap = 100)
    {
        var done = false;
        timer.OnTimerComplete += () => done = true;
        timer.Subscribe();
        CommonUtils.SetAndStart(timer, length);
        // The flag is set after the start, so a paused case covers a timer that is already running
        // when the pause begins.
        GameManager.GamePause = paused;
        for (var frame = 1; frame <= cap; frame++)
        {
            Frame(0.5f);
            // Frames count from 1, so a result of 5 means 2.5 s have passed; -1 below means the
            // cap ran out first.
            if (done) return frame;
        }
        return -1;
    }

    [Theory]
    [InlineData("skip", false, 5)] // 2 s completes when the sum passes 2 (2.5), not at exactly 2
    [InlineData("skip", true, 5)]  // also while the game is paused
    [InlineData("unskip", false, 5)]
    [InlineData("unskip", true, -1)] // never while paused
    [InlineData("app", true, 5)]     // wall clock: the pause flag is irrelevant
    public void TwoSecondTimerCompletesOnItsClock(string kind, bool paused, int expectedFrame)
    {
        Assert.Equal(expectedFrame, FramesToComplete(Make(kind), 2f, paused));
    }

    [Fact]
    public void WallClockTimerCountsTimeSpentInTheBackground()
    {
        var timer = new TimerSkipAppPause();
        var done = 0;
        timer.OnTimerComplete += () => done++;
        timer.Subscribe();
        CommonUtils.SetAndStart(timer, 60f);
        Frame(0.1f);
        World.SetApplicationPaused(true);
        Clock.Advance(120); // no frames for two minutes
        World.SetApplicationPaused(false);
        // Coming back from the background does not complete the timer by itself. The next frame
        // does, when it finds about 120 s on the clock against a length of 60.
        Assert.Equal(0, done);
        Frame(0.02f);
        Assert.Equal(1, done);
    }

    [Fact]
    public void UnpausingLetsTheStoppedTimerFinish()
    {
        var timer = new TimerUnSkipGamePause();
        // The 50 paused frames amount to 25 s, and none of it may count towards the 1 s length, as
        // the frames after the pause show.
        Assert.Equal(-1, FramesToComplete(timer, 1f, paused: true, cap: 50));
        Assert.True(timer.IsActive);
        GameManager.GamePause = false;
        Frame(0.5f);
        Frame(0.5f);
        Assert.True(timer.IsActive); // exactly 1 s: not yet
        Frame(0.5f);
        Assert.False(timer.IsActive);
    }

    /// <summary>
    /// Frames of 0.25 s span more than two tick intervals of 0.1 s, yet each gives a single tick.
    /// The sum is exactly 1 after the fourth frame, which does not complete the timer; the fifth
    /// reaches 1.25, reports progress 1 and completes, with the callback ahead of the message.
    /// </summary>
    [Fact]
    public void TicksComeAtMostOncePerFrameWithProgressAndTheirMessages()
    {
        var journal = new Journal();
        TOLVEK.AddAllInterfaceListeners(journal);
        var timer = new TimerSkipGamePause();
        var progress = new List<float>();
        timer.OnTimerTick += p => progress.Add(p);
        timer.TickTOLVEKEvents.Add(new CellOpen_Message());
        timer.CompleteTOLVEKEvents.Add(new GateOpen_Message());
        timer.OnTimerComplete += () => journal.Lines.Add("complete callback");
        timer.Subscribe();
        timer.SetTimerWithTick(1f, 0.1f);
        timer.StartTimer();

        for (var i = 0; i < 5; i++) Frame(0.25f);

        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f, 1f }, progress); // the completing frame ticks first (clamped)
        Assert.Equal(new[] { "tick message", "tick message", "tick message", "tick message", "tick message", "complete callback", "complete message" }, journal.Lines);
    }

    /// <summary>
    /// The callback restarts the same timer, so the old run must be wiped before the callback is
    /// raised; wiping it afterwards would erase the new run and leave the timer inactive.
    /// </summary>
    [Fact]
    public void CompletionClearsTheTimerBeforeCallbacksSoOneCanRestartIt()
    {
        var timer = new TimerSkipGamePause();
        var seen = new List<(double Elapsed, double Left, bool Active)>();
        var completions = 0;
        timer.OnTimerComplete += () =>
        {
            completions++;
            seen.Add((timer.ElapsedTime, timer.TimeLeft, timer.IsActive));
            if (completions == 1) CommonUtils.SetAndStart(timer, 1f);
        };
        timer.Subscribe();
        CommonUtils.SetAndStart(timer, 0.5f);

        Frame(0.75f);
        Assert.Equal((0d, -1d, false), seen[0]); // start, interval and current all −1
        Assert.True(timer.IsActive);
        // The restarted run is 1 s long: 0.75 is not enough, 1.5 completes it.
        Frame(0.75f);
        Frame(0.75f);
        Assert.Equal(2, completions);
        Assert.False(timer.IsActive);
    }

    [Fact]
    public void StoppedTimerCannotBeStartedWithoutBeingSetAgainAndUnsubscribedOneNeverMoves()
    {
        var timer = new TimerSkipGamePause();
        timer.Subscribe();
        timer.StartTimer();
        Assert.False(timer.IsActive); // never set
        CommonUtils.SetAndStart(timer, 1f);
        // Stopping also discards the set length, which is why the StartTimer that follows has no
        // effect.
        timer.StopTimer();
        timer.StartTimer();
        Assert.False(timer.IsActive);

        var ticks = 0;
        timer.OnTimerTick += _ => ticks++;
        timer.Unsubscribe(); // also drops the tick subscriber
        timer.SetTimerWithTick(1f, 0.01f);
        timer.StartTimer();
        for (var i = 0; i < 10; i++) Frame(0.5f);
        // Five seconds have passed on a 1 s timer, so still being active shows that no frame
        // reached it. The tick count alone would not, since Unsubscribe dropped that handler.
        Assert.True(timer.IsActive);
        Assert.Equal(0, ticks);
    }
}
