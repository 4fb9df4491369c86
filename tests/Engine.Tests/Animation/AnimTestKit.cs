using Thessarine.Engine.Animation;

namespace Thessarine.Engine.Tests.Animation;

/// <summary>Records animation events it receives as (receiver tag, id).</summary>
public sealed class EventRecorder : Component
{
    public string Label = "r";
    public List<string> Got = new();
    public void OnAnimationEvent(int id) => Got.Add($"{Label}:{id}");
}

internal static class AnimTestKit
{
    public static World NewWorld(out RecordingLogSink log)
    {
        log = new RecordingLogSink();
        return new World(new WorldOptions { LogSink = log });
    }

    /// <summary>An object with an animator running <paramref name="ctl"/> and an event recorder.</summary>
    public static (Animator Animator, EventRecorder Events) Rig(World w, AnimatorController ctl, string name = "Rig")
    {
        var o = w.CreateObject(name);
        var rec = o.Add<EventRecorder>();
        var a = o.Add<Animator>();
        a.Controller = ctl;
        return (a, rec);
    }

    /// <summary>One looping or one-shot state playing a clip with OnAnimationEvent events at the given (time, id).</summary>
    public static AnimatorController OneClip(float length, bool loop, params (float Time, int Id)[] events)
    {
        var clip = new AnimationClip("Clip", length, loop);
        foreach (var (t, id) in events) clip.AddEvent(t, "OnAnimationEvent", id);
        var ctl = new AnimatorController("Test");
        ctl.AddState("Play", clip);
        return ctl;
    }
}
