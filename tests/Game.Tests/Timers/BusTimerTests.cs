/*
 * Checks two unrelated parts of the timer code: the manager that runs timers requested over the
 * message bus, and the helpers that turn seconds into text. The manager tests send requests
 * through TOLVEK, advance the manager by calling Step themselves, and compare the messages that
 * come back as an ordered list of strings. GameManager.GamePause is static, so it is cleared both
 * before and after a test. The formatting tests use no bus or world at all.
 */
using Thessarine.Flow;
using Thessarine.Framework;
using Thessarine.Game.Tests.Framework;
using Thessarine.Timers;

namespace Thessarine.Game.Tests.Timers;

public class BusTimerTests : BusFixture
{
    private readonly TimerManager _manager;
    private readonly List<string> _emitted = new();

    public BusTimerTests()
    {
        GameManager.GamePause = false;
        // The world is never stepped, so the manager's time moves by exactly what a test passes to
        // Step.
        _manager = new Thessarine.Engine.World().CreateObject("Timers").Add<TimerManager>();
        TOLVEK.AddAllInterfaceListeners(new Listener(_emitted));
    }

    public override void Dispose()
    {
        GameManager.GamePause = false;
        base.Dispose();
    }

    /// <summary>
    /// Writes completions and ticks into one shared list, so a test can check their order relative
    /// to each other as well as their number.
    /// </summary>
    private sealed class Listener(List<string> emitted) : ILoadingStage, IRestartStage
    {
        public void I_LoadingStage(object? data) => emitted.Add("done " + ((LoadingStage_Message)data!).StageId);
        public void I_RestartStage(object? data) => emitted.Add("tick " + ((RestartStage_Message)data!).StageId);
    }

    private int Request(float delay, int id, bool ignorePause = false, float tickTime = 0, bool withTick = false)
    {
        // The same id goes into both payloads, so a line such as "tick 7" names the request it
        // came from.
        var request = new SetTimer_Message(delay, new LoadingStage_Message(id), withTick ? new RestartStage_Message(id) : null, tickTime, ignorePause);
        TOLVEK.Emit(request);
        // The id is read from the request itself, so the manager has to write it there before Emit
        // returns.
        return request.TimerId;
    }

    [Fact]
    public void TimersDueTogetherCompleteOnePerFrameInRequestOrder()
    {
        Assert.Equal(1, Request(0.1f, 1));
        Assert.Equal(2, Request(0.1f, 2));
        _manager.Step(0.5f);
        Assert.Equal(new[] { "done 1" }, _emitted);
        _manager.Step(0.5f);
        Assert.Equal(new[] { "done 1", "done 2" }, _emitted);
        Assert.Equal(3, Request(1f, 3)); // ids are never reused
    }

    [Fact]
    public void APausedTimerInFrontHoldsBackTheOnesBehindIt()
    {
        Request(0.1f, 1);
        Request(0.1f, 2, ignorePause: true);
        GameManager.GamePause = true;
        for (var i = 0; i < 5; i++) _manager.Step(0.5f);
        Assert.Empty(_emitted);

        GameManager.GamePause = false;
        // Two frames of 0.02 s are less than the 0.1 s delay, so this expects the paused frames to
        // have counted towards the timers while their completion was held back.
        _manager.Step(0.02f);
        _manager.Step(0.02f);
        Assert.Equal(new[] { "done 1", "done 2" }, _emitted);
    }

    [Fact]
    public void AnIgnorePauseTimerInFrontRunsWhilePaused()
    {
        Request(0.1f, 1, ignorePause: true);
        Request(0.1f, 2);
        GameManager.GamePause = true;
        for (var i = 0; i < 3; i++) _manager.Step(0.5f);
        Assert.Equal(new[] { "done 1" }, _emitted);
    }

    [Fact]
    public void TickMessageGoesOutAtOnceThenEachIntervalAndOnceMoreOnCompletion()
    {
        Request(1.1f, 7, tickTime: 0.5f, withTick: true);
        Assert.Equal(new[] { "tick 7" }, _emitted);
        _manager.Step(0.25f);
        _manager.Step(0.25f);
        Assert.Single(_emitted); // accumulated 0.5: the tick comes on the next frame
        _manager.Step(0.25f);
        _manager.Step(0.25f);
        Assert.Equal(new[] { "tick 7", "tick 7" }, _emitted);
        // The sum reaches 1.25 and passes 1.1, so the closing tick and then the completion go out
        // in this one frame.
        _manager.Step(0.25f);
        Assert.Equal(new[] { "tick 7", "tick 7", "tick 7", "done 7" }, _emitted);
    }

    [Fact]
    public void ProgressAndRemovalByIdIgnoreUnknownIds()
    {
        var id = Request(2f, 1);
        _manager.Step(0.5f);
        var query = new GetTimerProgress_Message(id, 0f);
        TOLVEK.Emit(query);
        Assert.Equal(0.25f, query.NormalizedProgress, 3);

        var unknown = new GetTimerProgress_Message(99, 0.8f);
        TOLVEK.Emit(unknown);
        // An unknown id leaves the caller's preset value of 0.8 in place.
        Assert.Equal(0.8f, unknown.NormalizedProgress);

        TOLVEK.Emit(new RemoveTimer_Message(99));
        Assert.Single(_manager.Timers);
        TOLVEK.Emit(new RemoveTimer_Message(id));
        Assert.Empty(_manager.Timers);
        // Five seconds pass, well beyond the 2 s delay, to show that a removed timer stays silent.
        for (var i = 0; i < 10; i++) _manager.Step(0.5f);
        Assert.Empty(_emitted);
    }
}

public class TimeUtilsTests
{
    /// <summary>
    /// A maxParts of -1 sets no limit, while 2 cuts 3725 s (1 h 2 m 5 s) after the minutes and
    /// leaves the divider at the end. Zero parts after the largest one are kept, as in 86405 s.
    /// </summary>
    [Theory]
    [InlineData(0, 2, true, " ", "Now")]
    [InlineData(-5, -1, false, ":", "Now")]
    [InlineData(3725, 2, true, " ", "1 h 2 m ")]
    [InlineData(65, -1, false, ":", "1:05")]
    [InlineData(3661, 3, true, " ", "1 h 1 m 1 s")]
    [InlineData(90061, -1, false, ":", "1:01:01:01")]
    [InlineData(86405, -1, true, " ", "1 d 0 h 0 m 5 s")]
    [InlineData(90061, 0, true, " ", "")] // no parts allowed at all
    [InlineData(7, 1, true, "/", "7 s")]
    public void FormatTime(int seconds, int maxParts, bool names, string divider, string expected) =>
        Assert.Equal(expected, TimeUtils.FormatTime(seconds, maxParts, names, divider));

    /// <summary>
    /// Two units are shown, the larger first: 3725 s gives hours and minutes, 125 s minutes and
    /// seconds. From 200000 s only the 2 whole days remain.
    /// </summary>
    [Theory]
    [InlineData(0, "Title_right_now")]
    [InlineData(3725, "01:02")]
    [InlineData(125, "02:05")]
    [InlineData(36000, "10:00")]
    [InlineData(200000, "2 ")]
    public void CompactFormatTime(int seconds, string expected) => Assert.Equal(expected, TimeUtils.CompactFormatTime(seconds));
}
