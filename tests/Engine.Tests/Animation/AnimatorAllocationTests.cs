/*
 * Measures that a running animator allocates no managed memory while it loops a clip, moves a
 * child through two tracks, sends events and switches states. The rig is built and warmed up
 * first, because only the measured loop has to be free of allocations.
 */
using System.Numerics;
using Thessarine.Engine.Animation;

namespace Thessarine.Engine.Tests.Animation;

public class AnimatorAllocationTests
{
    /// <summary>
    /// Adds the ids up instead of storing them, so the receiver allocates nothing itself.
    /// </summary>
    public sealed class Counter : Component
    {
        public int Sum;
        public void OnAnimationEvent(int id) => Sum += id;
    }

    [Fact]
    public void PlayingEventsTransitionsAndTracksAllocatesNothing()
    {
        var w = new World();
        var o = w.CreateObject("Rig");
        w.CreateObject("Arm", o.Transform);
        var counter = o.Add<Counter>();
        var clip = new AnimationClip("swing", 0.25f, loop: true);
        clip.Tracks.Add(new TransformTrack("Arm", TransformChannel.Rotation, x: Curve.Linear(0, 0, 0.25f, 90)));
        clip.Tracks.Add(new TransformTrack("Arm", TransformChannel.Position, y: new Curve(CurveMode.Smooth, new Keyframe(0, 0), new Keyframe(0.1f, 1), new Keyframe(0.25f, 0))));
        clip.AddEvent(0.05f, "OnAnimationEvent", 1);
        clip.AddEvent(0.2f, "OnAnimationEvent", 2);
        var ctl = new AnimatorController("Alloc");
        ctl.AddParameter("Punch", AnimatorParameterType.Trigger);
        var a1 = ctl.AddState("A", clip);
        var b = ctl.AddState("B", clip);
        a1.AddTransition("B").OnTrigger("Punch");
        // Two plays of 0.25 s last 0.5 s, or 15 steps. The next trigger comes 40 steps after the
        // last, so it finds the animator back in A.
        b.AddTransition("A").AfterExitTime(2f);
        var anim = o.Add<Animator>();
        anim.Controller = ctl;

        for (int i = 0; i < 30; i++) w.Animation.Advance(1f / 30f);   // warm up caches
        int before = counter.Sum;
        // Counts this thread's allocations alone, so tests running in parallel do not disturb the
        // result.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++)
        {
            if (i % 40 == 0) anim.SetTrigger("Punch");
            w.Animation.Advance(1f / 30f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
        // 80 plays worth 3 each make 240; the lower bound leaves room for events cut off when a
        // state change restarts the clip.
        Assert.True(counter.Sum - before > 200);    // 20 s of a 0.25 s loop sending 1 + 2 per play
    }
}
