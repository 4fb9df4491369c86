/*
 * Times every frame of a run and prints where the slowest ones spent it. Constructing it sets it
 * as the world's StepProbe; the caller then brackets each step with BeginFrame and EndFrame. In
 * between, the overridden callbacks add phase times and single calls to the open frame, _cur, and
 * drop what arrives while no frame is open. EndFrame files the frame in Frames, which Report reads
 * once the run is over. Times are kept in Stopwatch ticks and turned into microseconds only for
 * printing.
 */
using System.Diagnostics;
using Thessarine.Engine;

namespace Thessarine.Bench;

/// <summary>What the slowest frames of an autopilot run spent their time on: each frame's phases,
/// its dearest hooks, routines and system calls, the collections and methods compiled during it.
/// <c>AUTOPILOT_SPIKES=N dotnet run -c Release --project bench -- autopilot Level_4 2</c> lists the N
/// slowest frames of steady play. The probe's own timers add a little to every frame, so compare
/// step figures only between runs made without it.</summary>
public sealed class StepSpikes : StepProbe
{
    /// <summary>
    /// FrameDone serves as the count of phases: each phase numbered below it has a slot, while
    /// FrameDone itself only closes the phase before it and has none.
    /// </summary>
    private const int Phases = (int)StepPhase.FrameDone;
    private static readonly long Small = Stopwatch.Frequency / 100_000; // 10 µs: cheaper calls are summed, not listed

    public sealed class Frame
    {
        public int Index;
        public long Ticks;
        public readonly long[] Phase = new long[Phases];
        public readonly List<(string What, StepPhase Phase, long Ticks)> Calls = new();
        public int PhysicsSteps, Gen0, Gen1, Gen2, Jitted, UiItems, UiReused;
        public long JitTicks, Bytes, Hooks;
    }

    private readonly World _world;
    /// <summary>
    /// Null between EndFrame and the next BeginFrame; the callbacks test it to ignore work outside
    /// a measured frame.
    /// </summary>
    private Frame? _cur;
    private StepPhase _phase;
    private long _phaseStart;
    private int _g0, _g1, _g2, _jit, _reused;
    private TimeSpan _jitTime;
    public readonly List<Frame> Frames = new(40000);

    public StepSpikes(World world) { _world = world; world.StepProbe = this; }

    /// <summary>
    /// Notes the running totals that EndFrame subtracts. The compile counters are read for the
    /// current thread, so both calls must come from the same thread.
    /// </summary>
    public void BeginFrame(int index)
    {
        _cur = new Frame { Index = index };
        _g0 = GC.CollectionCount(0); _g1 = GC.CollectionCount(1); _g2 = GC.CollectionCount(2);
        _jit = (int)System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        _jitTime = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        _reused = _world.Ui.ReusedPlacements;
    }

    public void EndFrame(long ticks, long bytes)
    {
        var f = _cur!;
        f.Ticks = ticks;
        f.Bytes = bytes;
        f.Gen0 = GC.CollectionCount(0) - _g0; f.Gen1 = GC.CollectionCount(1) - _g1; f.Gen2 = GC.CollectionCount(2) - _g2;
        f.Jitted = (int)System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - _jit;
        // TimeSpan ticks are 100 ns, so they are rescaled to Stopwatch ticks for Us to read. At a
        // frequency of 1,000,000,000, 2 ms is 20,000 TimeSpan ticks and becomes 2,000,000.
        f.JitTicks = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - _jitTime).Ticks * Stopwatch.Frequency / TimeSpan.TicksPerSecond;
        f.UiItems = _world.Ui.DrawItems.Length;
        f.UiReused = _world.Ui.ReusedPlacements - _reused;
        Frames.Add(f);
        _cur = null;
    }

    public override long Timestamp() => Stopwatch.GetTimestamp();

    public override void Phase(StepPhase phase)
    {
        if (_cur == null) return;
        long now = Stopwatch.GetTimestamp();
        // The time since the last report belongs to the phase that was running, not the one now
        // starting: reports at 100 and 250 give the first phase 150. BeginFrame charges nothing,
        // as _phase is then left over from before this frame. The sum is added to because a phase
        // can recur within a frame.
        if (phase != StepPhase.BeginFrame) _cur.Phase[(int)_phase] += now - _phaseStart;
        if (phase == StepPhase.PhysicsHooks) _cur.PhysicsSteps++;
        _phase = phase;
        _phaseStart = now;
    }

    public override void Hook(Component c, StepPhase phase, long ticks) => Note(c, phase, ticks, "");

    public override void Routine(Component? owner, bool delayed, long ticks) =>
        Note(owner, StepPhase.Routines, ticks, delayed ? " (delayed call)" : " (routine)");

    /// <summary>
    /// Unlike Note, this leaves Hooks alone, so a system call below Small shows only in its phase's
    /// time.
    /// </summary>
    public override void SystemCall(EngineSystem s, StepPhase phase, long ticks)
    {
        if (_cur == null || ticks < Small) return;
        _cur.Calls.Add((s.GetType().Name, phase, ticks));
    }

    /// <summary>
    /// Hooks takes the time before the Small test, so cheap calls still count there. A component
    /// destroyed by its own hook is named by type alone.
    /// </summary>
    private void Note(Component? c, StepPhase phase, long ticks, string kind)
    {
        if (_cur == null) return;
        _cur.Hooks += ticks;
        if (ticks < Small) return;
        string what = c == null ? "(no owner)" : c.GetType().Name + " on " + (c.IsAlive ? c.Object.Name : "(destroyed)");
        _cur.Calls.Add((what + kind, phase, ticks));
    }

    private static double Us(long ticks) => ticks * 1e6 / Stopwatch.Frequency;

    /// <summary>Prints the <paramref name="count"/> slowest frames in [from, to) and, over the slowest
    /// 1 %, how far each phase ran over its median.</summary>
    public void Report(int from, int to, int count)
    {
        var play = Frames.Where(f => f.Index >= from && f.Index < to).ToList();
        if (play.Count == 0) return;
        var medians = new double[Phases];
        for (int p = 0; p < Phases; p++)
        {
            var s = play.Select(f => f.Phase[p]).OrderBy(x => x).ToList();
            // The upper middle value when the count is even: of four, the third.
            medians[p] = s[s.Count / 2];
        }
        var slow = play.OrderByDescending(f => f.Ticks).ToList();
        // Whole-number division: 250 frames give 2, and fewer than 100 still give 1.
        int top = Math.Max(1, play.Count / 100);
        Console.WriteLine($"  slowest 1 % of steady play ({top} frames), time over each phase's median (µs, summed):");
        for (int p = 0; p < Phases; p++)
        {
            // A frame below the median counts as zero, so it can't cancel another's excess: with a
            // median of 100, frames of 150 and 80 add up to 50.
            double over = slow.Take(top).Sum(f => Math.Max(0, f.Phase[p] - medians[p]));
            if (Us((long)over) >= 1) Console.WriteLine($"    {(StepPhase)p,-15} median {Us((long)medians[p]),7:0.0}   over {Us((long)over),9:0.0}");
        }
        var slowTop = slow.Take(top).ToList();
        Console.WriteLine($"    frames with a collection: {slowTop.Count(f => f.Gen0 + f.Gen1 + f.Gen2 > 0)}, with methods compiled: {slowTop.Count(f => f.Jitted > 0)}" +
            $" (all steady frames: {play.Count(f => f.Gen0 + f.Gen1 + f.Gen2 > 0)} and {play.Count(f => f.Jitted > 0)})");
        Console.WriteLine($"  the {count} slowest frames:");
        foreach (var f in slow.Take(count))
        {
            // A phase is picked for being 15 µs or more over its median, but its whole time is
            // printed.
            var phases = string.Join(", ", Enumerable.Range(0, Phases).Where(p => Us(f.Phase[p] - (long)medians[p]) >= 15)
                .Select(p => $"{(StepPhase)p} {Us(f.Phase[p]):0}"));
            Console.WriteLine($"    frame {f.Index}: {Us(f.Ticks):0} µs, {f.PhysicsSteps} physics steps, {f.Bytes} B, {f.UiItems} UI items ({f.UiReused} placements reused)" +
                (f.Gen0 + f.Gen1 + f.Gen2 > 0 ? $", GC {f.Gen0}/{f.Gen1}/{f.Gen2}" : "") +
                (f.Jitted > 0 ? $", {f.Jitted} methods compiled ({Us(f.JitTicks):0} µs)" : "") +
                (phases.Length > 0 ? $"; phases over their median: {phases}" : ""));
            foreach (var c in f.Calls.OrderByDescending(c => c.Ticks).Take(6))
                Console.WriteLine($"      {Us(c.Ticks),7:0} µs  {c.Phase,-14} {c.What}");
        }
    }
}
