/*
 * Checks that HeadlessHost drives a World without a window: stepping frames, running until a
 * condition holds, and passing pause and quit on to components. A FrameCounter placed in the
 * host's world records each callback, and the tests compare its counts with what the host was
 * asked to do.
 */
using Thessarine.Engine.Hosting;

namespace Thessarine.Engine.Tests.Hosting;

/// <summary>
/// Keeps pause calls as an ordered list, not a count, so a test can see both repeated calls and
/// their order.
/// </summary>
public sealed class FrameCounter : Component
{
    public int Frames;
    public readonly List<bool> Pauses = new();
    public int Quits;
    protected internal override void OnFrame() => Frames++;
    protected internal override void OnAppPause(bool paused) => Pauses.Add(paused);
    protected internal override void OnAppQuit() => Quits++;
}

public class HeadlessHostTests
{
    [Fact]
    public void StepMovesGameTimeAndTheWallClockTogether()
    {
        // A fixed start and offset make the clock results independent of the machine.
        var host = new HeadlessHost(new HeadlessHostOptions { StartUtc = new DateTime(2026, 3, 1, 8, 0, 0, DateTimeKind.Utc), LocalOffset = TimeSpan.FromHours(2) });
        var counter = host.World.CreateObject("c").Add<FrameCounter>();
        host.Step(30, 0.1f);
        Assert.Equal(30, counter.Frames);
        // 30 frames of 0.1 s make 3 seconds, so UTC reads 8:00:03 and local time, two hours ahead,
        // 10:00:03.
        Assert.Equal(3.0, host.World.Time.NowPrecise, 4);
        Assert.Equal(new DateTime(2026, 3, 1, 8, 0, 3, DateTimeKind.Utc), host.World.Time.UtcNow);
        Assert.Equal(new DateTime(2026, 3, 1, 10, 0, 3), host.World.Time.LocalNow);
    }

    [Fact]
    public void RunUntilStopsAtTheFirstFrameTheConditionHoldsOrAtTheCap()
    {
        var host = new HeadlessHost();
        var counter = host.World.CreateObject("c").Add<FrameCounter>();
        // The condition is tested before a frame as well as after, so the run ends as soon as the
        // fifth frame is counted.
        Assert.True(host.RunUntil(() => counter.Frames >= 5, maxFrames: 100));
        Assert.Equal(5, host.LastRunFrames);
        Assert.True(host.RunUntil(() => true, maxFrames: 0)); // already true: no frame runs
        Assert.Equal(5, counter.Frames);

        // The condition can never hold, so all 7 allowed frames run and the count goes from 5 to
        // 12.
        Assert.False(host.RunUntil(() => counter.Frames < 0, maxFrames: 7));
        Assert.Equal(12, counter.Frames);
        // Uses up its 3 frames before throwing, hence 15 below. The description passed in ends up
        // in the message.
        var ex = Assert.Throws<HeadlessTimeoutException>(() => host.RunUntilOrThrow(() => false, 3, "level loaded"));
        Assert.Contains("'level loaded' did not happen within 3 frames", ex.Message);
        Assert.Equal(15, counter.Frames);
    }

    [Fact]
    public void PauseResumeAndQuitReachComponents()
    {
        var host = new HeadlessHost();
        var counter = host.World.CreateObject("c").Add<FrameCounter>();
        host.Pause();
        host.Pause(); // already paused: no second call
        host.Resume();
        host.Quit();
        Assert.Equal(new[] { true, false }, counter.Pauses);
        Assert.Equal(1, counter.Quits);
    }

    /// <summary>
    /// NaN is listed apart from zero and negatives because it compares false with everything: a
    /// plain "dt &lt;= 0" test would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-0.01f)]
    [InlineData(float.NaN)]
    public void BadFrameTimesAreRefused(float dt)
    {
        var host = new HeadlessHost();
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Step(1, dt));
    }
}
