/*
 * Checks when clip events fire, in what order, and which components hear them. Each test builds an
 * animator on a rig, moves the world forward with Step, and compares what the receivers recorded
 * with the exact expected sequence. Receivers are never called from the tests: the animator finds
 * their OnAnimationEvent methods by name. Recorded lists keep growing over a test, so an
 * expectation includes the events of earlier steps unless the list was cleared.
 */
using Thessarine.Engine.Animation;
using static Thessarine.Engine.Tests.Animation.AnimTestKit;

namespace Thessarine.Engine.Tests.Animation;

public class AnimatorEventTests
{
    [Fact]
    public void LoopingClipFiresEachCrossingOnceInOrderAcrossUnevenFrames()
    {
        var w = NewWorld(out _);
        var (a, rec) = Rig(w, OneClip(1f, loop: true, (0f, 0), (0.25f, 1), (0.75f, 2)));

        w.Step(0.1f);   // [0, 0.1): the event at the start of the clip
        Assert.Equal(new[] { "r:0" }, rec.Got);
        w.Step(0.37f);  // [0.1, 0.47)
        Assert.Equal(new[] { "r:0", "r:1" }, rec.Got);
        w.Step(0.01f);  // [0.47, 0.48): nothing
        Assert.Equal(2, rec.Got.Count);
        rec.Got.Clear();
        // Starting at 0.48, this step crosses 0.75, then 1.0, 1.25 and 1.75, then 2.0 and 2.25,
        // and stops short of 2.75. That gives ids 2, 0, 1, 2, 0, 1.
        w.Step(2f);     // [0.48, 2.48): two wraps
        Assert.Equal(new[] { "r:2", "r:0", "r:1", "r:2", "r:0", "r:1" }, rec.Got);
        // Normalized time counts whole plays and is not wrapped: 0.1 + 0.37 + 0.01 + 2 over a 1 s
        // clip is 2.48.
        Assert.Equal(2.48f, a.NormalizedTime, 4);
    }

    [Fact]
    public void OneShotClipFiresItsEndEventOnceAndThenHolds()
    {
        var w = NewWorld(out _);
        // The second event sits exactly on the clip's end, where it could be missed or fire again
        // on each held frame.
        var (a, rec) = Rig(w, OneClip(0.5f, loop: false, (0f, 10), (0.5f, 11)));
        w.Step(0.3f);
        w.Step(0.3f);   // passes the end
        w.Step(0.3f);
        w.Step(5f);
        Assert.Equal(new[] { "r:10", "r:11" }, rec.Got);
        // Time keeps counting after the last pose is reached, so it can't be used as a position
        // clamped to the clip.
        Assert.True(a.NormalizedTime > 1f);
    }

    public sealed class Thrower : Component
    {
        /// <summary>
        /// The id goes into the message so that the test can find "boom 7" in the log.
        /// </summary>
        public void OnAnimationEvent(int id) => throw new InvalidOperationException("boom " + id);
    }
    public class BaseReceiver : Component
    {
        public List<int> Got = new();
        /// <summary>
        /// Private on a base class: .NET reflection on the derived type does not return such a
        /// method, so a lookup has to walk up the base types.
        /// </summary>
        private void OnAnimationEvent(int id) => Got.Add(id);
    }
    public sealed class DerivedReceiver : BaseReceiver { }
    public sealed class WrongSignature : Component
    {
        public int Calls;
        /// <summary>
        /// Same name but a string parameter, so an int event must pass it by.
        /// </summary>
        public void OnAnimationEvent(string s) => Calls++;
    }

    [Fact]
    public void EventReachesEveryMatchingComponentInOrderEvenWhenOneThrows()
    {
        var w = NewWorld(out var log);
        var o = w.CreateObject("Rig");
        var first = o.Add<EventRecorder>();
        first.Label = "first";
        // Placed between the receivers, so whatever the later ones record proves that the
        // exception did not end the delivery.
        o.Add<Thrower>();
        var wrong = o.Add<WrongSignature>();
        var derived = o.Add<DerivedReceiver>();   // private method on its base class
        var last = o.Add<EventRecorder>();
        last.Label = "last";
        last.Enabled = false;                     // a switched-off relay still hears its object's animation
        var child = w.CreateObject("Child", o.Transform).Add<EventRecorder>();  // not the animator's object
        o.Add<Animator>().Controller = OneClip(1f, false, (0.1f, 7));

        w.Step(0.2f);

        Assert.Equal(new[] { "first:7" }, first.Got);
        Assert.Equal(new[] { 7 }, derived.Got);
        Assert.Equal(new[] { "last:7" }, last.Got);
        Assert.Equal(0, wrong.Calls);
        Assert.Empty(child.Got);
        // The exception ends up as an error in the log and does not escape from Step.
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("boom 7"));
    }

    public sealed class Rebinder : Component
    {
        public int Calls;
        public void OnAnimationEvent(int id) { Calls++; Find<Animator>()!.Rebind(); }
    }

    [Fact]
    public void AHandlerThatRebindsStopsTheRestOfThatFrame()
    {
        var w = NewWorld(out _);
        var o = w.CreateObject("Rig");
        var rb = o.Add<Rebinder>();
        var a = o.Add<Animator>();
        a.Controller = OneClip(1f, true, (0.2f, 1), (0.4f, 2));
        w.Step(0.5f);    // the first event rebinds; the second must not follow in the same frame
        Assert.Equal(1, rb.Calls);
        // Zero shows that the rest of the 0.5 s step is not added after the rebind.
        Assert.Equal(0f, a.StateTime);
    }

    [Fact]
    public void DisabledOrInactiveAnimatorFiresNothingAndRestartsOnReturn()
    {
        var w = NewWorld(out _);
        var (a, rec) = Rig(w, OneClip(1f, false, (0.05f, 1), (0.5f, 2)));
        w.Step(0.3f);
        Assert.Equal(new[] { "r:1" }, rec.Got);

        a.Enabled = false;
        w.Step(0.5f);
        a.Enabled = true;     // starts over: event 1 fires again, not event 2 from the old time
        // From zero, 0.1 s passes the event at 0.05. Had the old time of 0.3 been kept, this step
        // would have reached 0.4 and fired nothing.
        w.Step(0.1f);
        Assert.Equal(new[] { "r:1", "r:1" }, rec.Got);

        a.Object.SetActive(false);
        w.Step(1f);
        Assert.Equal(2, rec.Got.Count);
        a.Object.SetActive(true);
        // The reset is visible at once, before the next step.
        Assert.Equal(0f, a.StateTime);
        w.Step(0.6f);
        Assert.Equal(new[] { "r:1", "r:1", "r:1", "r:2" }, rec.Got);
    }

    [Fact]
    public void LeavingALoopByExitTimeStillFiresTheEventAtItsEndButNotTheNextStart()
    {
        var clip = new AnimationClip("cycle", 1f, loop: true);
        clip.AddEvent(0f, "OnAnimationEvent", 10);
        clip.AddEvent(1f, "OnAnimationEvent", 11);
        var ctl = new AnimatorController("C");
        // Exit time counts plays of the clip, so 2 means 2.0 s here.
        ctl.AddState("Loop", clip).AddTransition("Done").AfterExitTime(2f);
        ctl.AddState("Done");
        var w = NewWorld(out _);
        var (a, rec) = Rig(w, ctl);
        // At 2.0 the end event and the next start event fall on the same instant. Only the end
        // event belongs to the plays that were completed.
        w.Step(2.5f);
        // 0 → 10; 1.0 → 11 and the second play's 10; 2.0 → 11, then the state is left.
        Assert.Equal(new[] { "r:10", "r:11", "r:10", "r:11" }, rec.Got);
        Assert.Equal("Done", a.CurrentStateName);
    }

    public sealed class FrameOrder : Component
    {
        /// <summary>
        /// One list shared by the three callbacks, so its order is the order of the calls.
        /// </summary>
        public List<string> Log = new();
        protected internal override void OnFrame() => Log.Add("frame");
        protected internal override void OnLateFrame() => Log.Add("late");
        public void OnAnimationEvent(int id) => Log.Add("event");
    }

    [Fact]
    public void EventsArriveAfterFrameUpdatesAndBeforeLateUpdates()
    {
        var w = NewWorld(out _);
        var o = w.CreateObject("Rig");
        var order = o.Add<FrameOrder>();
        // An event at time 0 is due in the first step, which puts all three callbacks in one
        // frame.
        o.Add<Animator>().Controller = OneClip(1f, false, (0f, 1));
        w.Step(0.1f);
        Assert.Equal(new[] { "frame", "event", "late" }, order.Log);
    }
}
