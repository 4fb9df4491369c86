/*
 * Steps enumerator-based routines and one-shot delayed calls, once per RunFrame. Start runs a body
 * at once up to its first yield; Advance records what was yielded with the current frame and time,
 * and Ready checks that record against the world clock in later frames. Stopping, finishing or
 * cancelling only clears a flag, and RunFrame's closing sweep drops the flagged entries. While
 * RunFrame iterates, new entries go to side lists that are merged at its end, so callbacks can
 * start, stop or delay things without disturbing the loops.
 */
using System.Collections;

namespace Thessarine.Engine;

/// <summary>Yield values understood by routines. <c>yield return null</c> waits one frame.</summary>
public abstract class Wait
{
    public static WaitSeconds Seconds(float s) => new(s);
    public static WaitUntil Until(Func<bool> condition) => new(condition);
}

/// <summary>Resumes in the first frame with at least <see cref="Duration"/> seconds of game time elapsed.</summary>
public sealed class WaitSeconds : Wait
{
    public WaitSeconds(float duration) { Duration = duration; }
    public float Duration { get; }
}

/// <summary>Resumes in the first frame (after this one) in which the condition holds.</summary>
public sealed class WaitUntil : Wait
{
    public WaitUntil(Func<bool> condition) { Condition = condition; }
    public Func<bool> Condition { get; }
}

/// <summary>Handle of a running routine.</summary>
public sealed class Routine
{
    internal readonly Component Owner;
    /// <summary>
    /// Innermost enumerator on top: yielding an IEnumerator pushes it, and the one below continues
    /// only after it has run out.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();
    /// <summary>
    /// Frame of the last yield. Ready demands a later frame, so even a zero-second wait lasts until
    /// the next one.
    /// </summary>
    internal long WaitFrame;
    internal double WaitStart;
    internal object? Waiting;
    public bool IsRunning { get; internal set; } = true;
    internal Routine(Component owner, IEnumerator body) { Owner = owner; Stack.Push(body); }
}

/// <summary>
/// Handle and record of one delayed action or delayed destruction. Clearing IsPending is all that
/// cancelling does; the runner skips the record and sweeps it out later.
/// </summary>
public sealed class DelayedCall
{
    internal readonly Component? Owner;
    /// <summary>
    /// Null in the records made by DelayDestroy, which carry DestroyTarget instead; RunFrame tests
    /// that target before it would call this.
    /// </summary>
    internal readonly Action? Action;
    internal double StartTime;
    internal long StartFrame;
    internal float Delay;
    // A delayed destruction: the object and the id it had when asked (a pooled copy taken again
    // under a new id is not the object that was meant).
    internal SceneObject? DestroyTarget;
    internal int DestroyId;
    public bool IsPending { get; internal set; } = true;
    internal DelayedCall(Component? owner, Action? action, double start, long frame, float delay)
    { Owner = owner; Action = action; StartTime = start; StartFrame = frame; Delay = delay; }
    public void Cancel() => IsPending = false;
}

/// <summary>Runs routines and delayed calls in the frame phase after the frame updates.</summary>
public sealed class RoutineRunner
{
    // A little slack so that "a delay of the current frame time" fires in the next frame despite float sums.
    private const double TimeSlack = 1e-6;
    private readonly World _world;
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _added = new();
    private readonly List<DelayedCall> _delays = new();
    private readonly List<DelayedCall> _delaysAdded = new();
    private readonly Stack<DelayedCall> _freeDestroys = new();
    /// <summary>
    /// True while RunFrame walks the main lists; it decides which list a new entry joins.
    /// </summary>
    private bool _running;

    internal RoutineRunner(World world) { _world = world; }

    /// <summary>
    /// Counts flags rather than entries, because ended routines stay listed until the next sweep.
    /// </summary>
    public int ActiveRoutineCount => _routines.Count(r => r.IsRunning) + _added.Count(r => r.IsRunning);
    public int PendingDelayCount => _delays.Count(d => d.IsPending) + _delaysAdded.Count(d => d.IsPending);

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        // A dead or dying owner yields a handle that has already ended, not null, so a caller can
        // still keep it or yield on it.
        if (!owner.IsAlive || owner.Object.IsDestroying)
        {
            r.IsRunning = false;
            return r;
        }
        if (!owner.Object.ActiveInHierarchy)
        {
            _world.Log.Warning($"Routine not started: '{owner.Object.Name}' is inactive.", owner);
            r.IsRunning = false;
            return r;
        }
        Advance(r); // run up to the first wait
        // The first step may have finished the body, thrown or stopped the routine, in which case
        // there is nothing left to schedule.
        if (r.IsRunning) (_running ? _added : _routines).Add(r);
        return r;
    }

    internal void Stop(Routine r) => r.IsRunning = false;

    internal void StopAll(Component owner)
    {
        foreach (var r in _routines) if (r.Owner == owner) r.IsRunning = false;
        foreach (var r in _added) if (r.Owner == owner) r.IsRunning = false;
    }

    internal void StopAllOn(SceneObject o)
    {
        foreach (var r in _routines) if (r.Owner.OwnerOrNull == o) r.IsRunning = false;
        foreach (var r in _added) if (r.Owner.OwnerOrNull == o) r.IsRunning = false;
    }

    internal DelayedCall Delay(Component? owner, float seconds, Action action)
    {
        var d = new DelayedCall(owner, action, _world.Time._time, _world.Time.FrameCount, seconds);
        (_running ? _delaysAdded : _delays).Add(d);
        return d;
    }

    /// <summary>Destroys <paramref name="o"/> after <paramref name="seconds"/>, with a delayed call's timing;
    /// nothing is allocated once a few have been used.</summary>
    internal void DelayDestroy(SceneObject o, float seconds)
    {
        // Reuses a record that the sweep in RunFrame has retired; every field that matters to a
        // destroy is overwritten below, IsPending included.
        var d = _freeDestroys.Count > 0 ? _freeDestroys.Pop() : new DelayedCall(null, null, 0, 0, 0);
        d.StartTime = _world.Time._time;
        d.StartFrame = _world.Time.FrameCount;
        d.Delay = seconds;
        d.DestroyTarget = o;
        d.DestroyId = o.InstanceId;
        d.IsPending = true;
        (_running ? _delaysAdded : _delays).Add(d);
    }

    internal void CancelDelays(Component owner)
    {
        foreach (var d in _delays) if (d.Owner == owner) d.IsPending = false;
        foreach (var d in _delaysAdded) if (d.Owner == owner) d.IsPending = false;
    }

    internal void CancelDelaysOn(SceneObject o)
    {
        // Records without an owner, delayed destroys among them, compare as null here and stay
        // pending.
        foreach (var d in _delays) if (d.Owner?.OwnerOrNull == o) d.IsPending = false;
        foreach (var d in _delaysAdded) if (d.Owner?.OwnerOrNull == o) d.IsPending = false;
    }

    internal void RunFrame()
    {
        _running = true;
        try
        {
            for (int i = 0; i < _routines.Count; i++)
            {
                var r = _routines[i];
                if (!r.IsRunning) continue;
                // Deactivating the owner's object ends the routine for good when this check meets
                // it; activating the object again does not resume it.
                if (!r.Owner.IsAlive || r.Owner.Object.IsDestroying || !r.Owner.Object.ActiveInHierarchy) { r.IsRunning = false; continue; }
                var probe = _world.StepProbe;
                long t0 = probe?.Timestamp() ?? 0;
                if (Ready(r)) Advance(r);
                // Reported for each routine that passed the checks above, including one that only
                // tested its wait and was not advanced.
                probe?.Routine(r.Owner, false, probe.Timestamp() - t0);
            }
            for (int i = 0; i < _delays.Count; i++)
            {
                var d = _delays[i];
                if (!d.IsPending) continue;
                // Unlike routines, delayed calls survive an inactive owner; only a dead or dying
                // one cancels them.
                if (d.Owner != null && (!d.Owner.IsAlive || d.Owner.Object.IsDestroying)) { d.IsPending = false; continue; }
                // Both tests must hold. A 0.5 s delay asked in frame 10 at time 2.0 fails in frame
                // 11 at 2.25 and fires in frame 12 at 2.5; a delay of 0 still waits for frame 11.
                if (_world.Time.FrameCount > d.StartFrame && _world.Time._time - d.StartTime + TimeSlack >= d.Delay)
                {
                    // Cleared before the action runs, so the call counts as spent even if the
                    // action throws.
                    d.IsPending = false;
                    if (d.DestroyTarget is { } target)
                    {
                        if (target.InstanceId == d.DestroyId) _world.Destroy(target);
                        continue;
                    }
                    var probe = _world.StepProbe;
                    long t0 = probe?.Timestamp() ?? 0;
                    try { d.Action!(); }
                    catch (Exception ex) { _world.ReportException(d.Owner, "delayed call", ex); }
                    probe?.Routine(d.Owner, true, probe.Timestamp() - t0);
                }
            }
        }
        finally
        {
            _running = false;
            // The sweep sits in the finally block so that an escaping exception cannot leave the
            // runner marked as running or the side lists unmerged.
            _routines.RemoveAll(r => !r.IsRunning);
            // Routines started during this pass already ran their first step inside Start, and are
            // looked at again in the next RunFrame.
            _routines.AddRange(_added); _added.Clear();
            for (int i = 0; i < _delays.Count; i++)
            {
                var d = _delays[i];
                // Spent destroy records are recycled only here, after the loop. Reused earlier, a
                // record could be set pending again while still in _delays and then be listed
                // twice.
                if (d.IsPending || d.DestroyTarget == null) continue;
                d.DestroyTarget = null;
                _freeDestroys.Push(d);
            }
            _delays.RemoveAll(d => !d.IsPending);
            _delays.AddRange(_delaysAdded); _delaysAdded.Clear();
        }
    }

    private bool Ready(Routine r)
    {
        if (_world.Time.FrameCount <= r.WaitFrame) return false;
        switch (r.Waiting)
        {
            case WaitSeconds ws: return _world.Time._time - r.WaitStart + TimeSlack >= ws.Duration;
            case WaitUntil wu:
                // Conditions are user code: one that throws ends its own routine and is reported,
                // while the others go on.
                try { return wu.Condition(); }
                catch (Exception ex) { r.IsRunning = false; _world.ReportException(r.Owner, "routine", ex); return false; }
            // A null or any value of another type waits just for the next frame.
            default: return true;
        }
    }

    // Out of Advance: there the closure's captures would be made on every step of every routine.
    private static object UntilDone(Routine other) => Wait.Until(() => !other.IsRunning);

    private void Advance(Routine r)
    {
        try
        {
            // Loops because finishing a nested enumerator or entering a new one costs no frame:
            // the body runs on until something other than an IEnumerator is yielded, or the stack
            // is empty.
            while (r.IsRunning && r.Stack.Count > 0)
            {
                var top = r.Stack.Peek();
                if (!top.MoveNext()) { r.Stack.Pop(); continue; }
                var cur = top.Current;
                if (cur is IEnumerator nested) { r.Stack.Push(nested); continue; }
                // Yielding another routine becomes a condition on its flag, so it resumes whether
                // that routine finished, failed or was stopped.
                r.Waiting = cur is Routine other ? UntilDone(other) : cur;
                r.WaitFrame = _world.Time.FrameCount;
                r.WaitStart = _world.Time._time;
                return;
            }
            r.IsRunning = false;
        }
        catch (Exception ex)
        {
            r.IsRunning = false;
            _world.ReportException(r.Owner, "routine", ex);
        }
    }
}
