/*
 * Pins the rules for lifecycle hooks, routines, delayed calls and timed destruction. Time moves
 * only through World.Step, so tests choose a frame length and then predict exact frame numbers and
 * counts. Recorder writes hook lines to the list in its static Current, which NewWorld sets, so a
 * world must be made before its recorders. LifecycleRulesTests compares those lines with the
 * expected order, while RoutineTests lets the routines and callbacks write their own frame
 * numbers.
 */
using System.Collections;
using Thessarine.Engine;

namespace Thessarine.Engine.Tests.Scene;

/// <summary>Records hooks into a shared list as "name:hook".</summary>
public class Recorder : Component
{
    /// <summary>Where new recorders write; copies made by Instantiate write there too.</summary>
    [ThreadStatic] public static List<string>? Current;
    /// <summary>
    /// Read once, when the component is constructed. Current must be set on this thread before Add,
    /// and changing it later doesn't redirect existing recorders.
    /// </summary>
    [Runtime] public List<string>? Into = Current;
    private string Label => Object.Name;
    public Action<Recorder>? OnFrameDo;
    public Action<Recorder>? OnCreatedDo;
    protected void Say(string what) => Into?.Add($"{Label}:{what}");
    /// <summary>
    /// The line is written before the callback runs, so whatever the callback causes shows up after
    /// it in the log.
    /// </summary>
    protected internal override void OnCreated() { Say("created"); OnCreatedDo?.Invoke(this); }
    protected internal override void OnEnabled() => Say("enabled");
    protected internal override void OnStart() => Say("start");
    protected internal override void OnFrame() { Say("frame"); OnFrameDo?.Invoke(this); }
    protected internal override void OnDisabled() => Say("disabled");
    protected internal override void OnDestroyed() => Say("destroyed");
    protected internal override void OnAppPause(bool paused) => Say(paused ? "pause" : "resume");
    protected internal override void OnAppQuit() => Say("quit");
}

public class LifecycleRulesTests
{
    /// <summary>
    /// Gives each test its own list and world. Current is per thread, so test classes running in
    /// parallel don't mix their lines.
    /// </summary>
    private static (World w, List<string> log) NewWorld()
    {
        var log = new List<string>();
        Recorder.Current = log;
        return (new World(new WorldOptions { LogSink = new RecordingLogSink() }), log);
    }

    /// <summary>
    /// Adds a recorder after checking two things the expected lines depend on: that it will write
    /// to this log, and that the object's name is the label.
    /// </summary>
    private static Recorder Rec(SceneObject o, List<string> log, string label)
    {
        Assert.Same(Recorder.Current, log);
        Assert.Equal(label, o.Name);
        return o.Add<Recorder>();
    }

    [Fact]
    public void InactiveObjectsAreCreatedOnFirstActivationAndNeverIfDestroyedFirst()
    {
        var (w, log) = NewWorld();
        var proto = w.CreatePrototype("root");
        proto.Add<Recorder>();
        var hidden = w.CreatePrototype("hidden", proto);
        hidden.SetActive(false);
        hidden.Add<Recorder>();
        var never = w.CreatePrototype("never", proto);
        never.SetActive(false);
        never.Add<Recorder>();

        var copy = w.Instantiate(proto);
        // Only the copy's active root speaks. The prototypes add no lines, and the two inactive
        // children wait for activation.
        Assert.Equal(new[] { "root:created", "root:enabled" }, log);
        log.Clear();
        copy.FindChild("hidden")!.SetActive(true);
        Assert.Equal(new[] { "hidden:created", "hidden:enabled" }, log);
        log.Clear();
        w.Step(0.016f);
        // The first step comes after "hidden" was activated, so both start in the same frame, and
        // both starts precede any frame update.
        Assert.Equal(new[] { "root:start", "hidden:start", "root:frame", "hidden:frame" }, log);
        log.Clear();
        w.Destroy(copy);
        w.Step(0.016f);
        // "never" was never created: it hears nothing.
        Assert.Equal(new[] { "root:disabled", "hidden:disabled", "root:destroyed", "hidden:destroyed" }, log);
    }

    [Fact]
    public void ObjectCreatedDuringFrameUpdateStartsNextFrameAndIsNotUpdatedBefore()
    {
        var (w, log) = NewWorld();
        var spawner = Rec(w.CreateObject("spawner"), log, "spawner");
        // The callback runs on each frame, and the check on FrameCount limits the spawning to the
        // first, which is numbered 1.
        spawner.OnFrameDo = s =>
        {
            if (s.Time.FrameCount != 1) return;
            var late = w.CreateObject("late");
            late.Add<Recorder>();
        };
        w.Step(0.02f);
        // Adding to an active object runs created and enabled on the spot, in the middle of the
        // spawner's update, but start and frame are held back.
        Assert.Equal(new[] { "spawner:created", "spawner:enabled", "spawner:start", "spawner:frame", "late:created", "late:enabled" }, log);
        log.Clear();
        w.Step(0.02f);
        // Starts run before updates, so the newcomer starts ahead of the older spawner's frame.
        Assert.Equal(new[] { "late:start", "spawner:frame", "late:frame" }, log);
    }

    [Fact]
    public void DestroyStopsUpdatesAtOnceButCarriesOutAtEndOfFrame()
    {
        var (w, log) = NewWorld();
        var a = Rec(w.CreateObject("a"), log, "a");
        var b = Rec(w.CreateObject("b"), log, "b");
        w.Step(0.02f);
        log.Clear();
        bool aliveDuringFrame = false;
        // a updates before b, so destroying b from here shows that b loses its update in this same
        // frame although it is still alive.
        a.OnFrameDo = _ => { w.Destroy(b.Object); aliveDuringFrame = b.Object.IsAlive; };
        w.Step(0.02f);
        Assert.True(aliveDuringFrame);
        Assert.Equal(new[] { "a:frame", "b:disabled", "b:destroyed" }, log);
        Assert.False(SceneObject.Exists(b.Object));
        // The object must also leave the world's root list, not just be marked dead.
        Assert.DoesNotContain(b.Object, w.Roots);
    }

    [Fact]
    public void DisableAndReenableCallHooksAndSkipUpdatesWhileOff()
    {
        var (w, log) = NewWorld();
        var a = Rec(w.CreateObject("a"), log, "a");
        w.Step(0.02f);
        log.Clear();
        a.Enabled = false;
        // Adds no line: the disabled component skips this whole frame.
        w.Step(0.02f);
        a.Enabled = true;
        w.Step(0.02f);
        // Both calls take effect at once, giving the last two lines without a step. Neither
        // created nor start is repeated on re-enabling.
        a.Object.SetActive(false);
        a.Object.SetActive(true);
        Assert.Equal(new[] { "a:disabled", "a:enabled", "a:frame", "a:disabled", "a:enabled" }, log);
    }

    [Fact]
    public void ApplicationEventsReachEveryLiveComponentIncludingInactiveOnes()
    {
        var (w, log) = NewWorld();
        var a = Rec(w.CreateObject("a"), log, "a");
        var b = Rec(w.CreateObject("b"), log, "b");
        // The two are off in different ways, b as a component and a through its object, and both
        // must still hear application events.
        b.Enabled = false;
        a.Object.SetActive(false);
        log.Clear();
        w.SetApplicationPaused(true);
        w.SetApplicationPaused(false);
        w.Quit();
        // The second call must add nothing, as quitting is announced once.
        w.Quit();
        Assert.Equal(new[] { "a:pause", "b:pause", "a:resume", "b:resume", "a:quit", "b:quit" }, log);
    }

    [Fact]
    public void FirstFrameAfterResumeIsCapped()
    {
        var (w, _) = NewWorld();
        w.Step(0.02f);
        w.SetApplicationPaused(true);
        w.SetApplicationPaused(false);
        // The 30 s stand for time spent paused. Only the first frame after resuming is cut, to a
        // third of a second; the 0.5 s step below passes unchanged although it too is over that
        // limit.
        w.Step(30f);
        Assert.Equal(1f / 3f, w.Time.FrameTime, 5);
        w.Step(0.5f);
        Assert.Equal(0.5f, w.Time.FrameTime, 5);
    }

    [Fact]
    public void ThrowingHookIsLoggedWithComponentAndObjectAndTheFrameGoesOn()
    {
        var sink = new RecordingLogSink();
        var w = new World(new WorldOptions { LogSink = sink });
        var log = new List<string>();
        Recorder.Current = log;
        var bad = w.CreateObject("bad one").Add<Recorder>();
        // bad was created first, so its exception comes up before good's turn, and good only gets
        // its frame if the loop goes on.
        bad.OnFrameDo = _ => throw new InvalidOperationException("boom");
        w.CreateObject("good").Add<Recorder>();
        w.Step(0.02f);
        Assert.Contains("good:frame", log);
        Assert.Contains(sink.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Recorder on 'bad one'") && l.Message.Contains("boom"));
    }

    private sealed class Stepper : Component
    {
        public int Steps;
        protected internal override void OnPhysicsStep() => Steps++;
    }

    /// <summary>
    /// The physics step is 0.02 s. Two frames of 0.05 s give 2 steps and then 3, since the 0.01 s
    /// left over is carried; without carrying, the total would be 4. One second would need 50 steps
    /// and is cut to 8.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1, 1)]
    [InlineData(0.01f, 2, 1)]   // two half frames make one step
    [InlineData(0.05f, 2, 5)]   // 0.1 s = 5 steps
    [InlineData(1.0f, 1, 8)]    // a long frame runs at most 8 and drops the rest
    public void FixedStepsFollowTheAccumulatedFrameTime(float dt, int frames, int expected)
    {
        var (w, _) = NewWorld();
        var s = w.CreateObject("s").Add<Stepper>();
        for (int i = 0; i < frames; i++) w.Step(dt);
        Assert.Equal(expected, s.Steps);
    }
}

public class RoutineTests
{
    /// <summary>
    /// Empty because StartRoutine and Delay come from Component; the tests only need something to
    /// own them.
    /// </summary>
    private sealed class Host : Component { }

    /// <summary>
    /// Goes through the three kinds of wait in turn, noting the frame in which each part resumes.
    /// </summary>
    private static IEnumerator Sequence(List<string> log, World w)
    {
        log.Add($"a@{w.Time.FrameCount}");
        yield return null;
        log.Add($"b@{w.Time.FrameCount}");
        yield return Wait.Seconds(0.05f);
        log.Add($"c@{w.Time.FrameCount}");
        yield return Wait.Until(() => w.Time.FrameCount >= 10);
        log.Add($"d@{w.Time.FrameCount}");
    }

    [Fact]
    public void WaitsResumeInTheRightFrames()
    {
        var w = new World();
        var h = w.CreateObject("h").Add<Host>();
        var log = new List<string>();
        w.Step(0.02f); // frame 1
        // Runs up to the first yield straight away, which is why "a" carries frame 1 though no
        // further step has been made.
        var r = h.StartRoutine(Sequence(log, w));
        // Runs frames 2 to 13, enough to pass the wait for frame 10 and let the routine end.
        for (int i = 0; i < 12; i++) w.Step(0.02f);
        // b: next frame (2); c: first frame with ≥ 0.05 s since frame 2 → frame 5; d: frame 10.
        Assert.Equal(new[] { "a@1", "b@2", "c@5", "d@10" }, log);
        Assert.False(r.IsRunning);
    }

    private static IEnumerator Forever(List<int> ticks, World w)
    {
        // Ticks once before each yield, so the count equals the number of times the routine was
        // resumed, its start included.
        while (true) { ticks.Add((int)w.Time.FrameCount); yield return null; }
    }

    [Fact]
    public void RoutinesStopWithDestroyAndDeactivationButNotWithDisable()
    {
        var w = new World(new WorldOptions { LogSink = new RecordingLogSink() });
        var h = w.CreateObject("h").Add<Host>();
        var ticks = new List<int>();
        var r = h.StartRoutine(Forever(ticks, w));
        w.Step(0.02f);
        h.Enabled = false;
        w.Step(0.02f);
        Assert.True(r.IsRunning);
        // One tick came from StartRoutine itself and one from each of the two steps, the second
        // with the component disabled.
        Assert.Equal(3, ticks.Count);
        h.Object.SetActive(false);
        w.Step(0.02f);
        Assert.False(r.IsRunning);
        Assert.False(h.StartRoutine(Forever(ticks, w)).IsRunning); // cannot start on an inactive object

        h.Object.SetActive(true);
        // The stopped routine doesn't come back with activation, so the destroy case needs a new
        // one.
        var r2 = h.StartRoutine(Forever(ticks, w));
        w.Destroy(h.Object);
        w.Step(0.02f);
        w.Step(0.02f);
        Assert.False(r2.IsRunning);
    }

    [Fact]
    public void DelayedCallsFireOnceWhenDueAndDieWithTheirComponentOnly()
    {
        var w = new World();
        var h = w.CreateObject("h").Add<Host>();
        var fired = new List<string>();
        w.Step(0.02f);
        // Registered in frame 1 with a delay of one frame, 0.02 s, so it is due in frame 2.
        h.Delay(w.Time.FrameTime, () => fired.Add($"next@{w.Time.FrameCount}"));
        // 0.1 s is five frames of 0.02 s, counted from frame 1, so it fires in frame 6.
        h.Delay(0.1f, () => fired.Add($"later@{w.Time.FrameCount}"));
        h.Object.SetActive(false); // deactivation does not cancel
        // Runs to frame 7, one past the later call, so a call that fired twice would show.
        for (int i = 0; i < 6; i++) w.Step(0.02f);
        Assert.Equal(new[] { "next@2", "later@6" }, fired);

        h.Object.SetActive(true);
        // Due in the very next frame, the one that carries out the destruction, and it must still
        // not fire.
        h.Delay(0.02f, () => fired.Add("never"));
        w.Destroy(h.Object);
        for (int i = 0; i < 3; i++) w.Step(0.02f);
        Assert.DoesNotContain("never", fired);
    }

    [Fact]
    public void TimedDestroyHappensAfterTheDelay()
    {
        var w = new World();
        var o = w.CreateObject("poof");
        w.Destroy(o, 2f);
        // 99 steps of 0.02 s make 1.98 s, just short of the 2 s delay.
        for (int i = 0; i < 99; i++) w.Step(0.02f);
        Assert.True(o.IsAlive);
        // The 100th step reaches 2 s; the one after it leaves room for rounding in the summed
        // time.
        w.Step(0.02f);
        w.Step(0.02f);
        Assert.False(o.IsAlive);
    }
}
