/*
 * Steps one of two frame benchmarks in a plain loop and reports the bytes its frames allocate,
 * then the types behind them. Run sets up the chosen bench and holds its frame and its state
 * report as delegates, so the loops need not know which bench they drive. One live bench goes
 * through all the passes, the optional split, the byte count and the sampled run, and each pass
 * starts where the last one stopped. AllocationSampler is created just before the last pass,
 * tallies runtime events by type name and hands Run the top entries.
 */
using System.Diagnostics.Tracing;
using Thessarine.Economy;

namespace Thessarine.Bench;

/// <summary>Runs a frame benchmark's frames without BenchmarkDotNet and prints the bytes each frame
/// allocates on the stepping thread, and the types the runtime's allocation sampling (one event
/// about every 100 KB) saw most often.
/// <c>dotnet run -c Release --project bench -- probe player|economy [frames]</c></summary>
public static class AllocationProbe
{
    public static void Run(string which, int frames)
    {
        Action frame;
        Func<string> state;
        (Action Launch, Action Step)? split = null;
        if (which == "player")
        {
            var b = new PlayerFrameBench();
            b.Setup();
            frame = b.Frame;
            state = () => $"player at {b.Player.Transform.Position}, walked up to {b.WalkedDuringWarmUp:0.0} m from the start of the warm-up";
        }
        else
        {
            // Any word other than "player" lands here.
            var b = new EconomyFrameBench();
            b.Setup();
            frame = b.Frame;
            split = (b.Launch, b.Step);
            state = () => $"in flight {b.WorkshopList.Sum(w => w.FlyingResourceController!.FlyObjectsCount)}, views made {b.ViewsMade}, " +
                $"producing {b.WorkshopList.Count(w => w.IsProducing)}, vibrations {b.Vibration.Requests}, lumber {ResourceManager.GetResourceCountByType(ResourceManager.ResourceType.LUMBER, false)}";
        }
        Console.WriteLine("after setup: " + state());
        // The split steps the bench itself: with 300 frames the economy scene advances 900 frames
        // after setup, the player scene 600.
        if (split != null) Split(split.Value.Launch, split.Value.Step, frames);
        long total = 0, min = long.MaxValue, max = 0;
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            frame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            total += bytes;
            min = Math.Min(min, bytes);
            max = Math.Max(max, bytes);
        }
        Console.WriteLine("after run: " + state());
        Console.WriteLine($"{frames} frames: {total / (double)frames:0} B a frame on average (min {min}, max {max})");
        // A second run names the types; the listener's own work runs on this thread, so its bytes
        // are kept out of the figures above.
        using var sampler = new AllocationSampler();
        for (int i = 0; i < frames; i++) frame();
        Console.WriteLine($"allocation samples over {frames} more frames:");
        foreach (var (type, n) in sampler.Top(15)) Console.WriteLine($"  {n,6} samples  {type}");
    }

    private static void Split(Action launch, Action step, int frames)
    {
        long launched = 0, stepped = 0;
        for (int i = 0; i < frames; i++)
        {
            // Three readings bracket two calls, so b closes the launch and opens the step:
            // readings of 1000, 1400 and 1500 add 400 to launches and 100 to steps.
            long a = GC.GetAllocatedBytesForCurrentThread();
            launch();
            long b = GC.GetAllocatedBytesForCurrentThread();
            step();
            long c = GC.GetAllocatedBytesForCurrentThread();
            launched += b - a;
            stepped += c - b;
        }
        Console.WriteLine($"{frames} frames split: launches {launched / (double)frames:0} B, step {stepped / (double)frames:0} B a frame");
    }

    internal sealed class AllocationSampler : EventListener
    {
        /// <summary>
        /// Field initializers run before the base constructor, which already reports existing event
        /// sources, so the dictionary is there when the first event arrives.
        /// </summary>
        private readonly Dictionary<string, int> _counts = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            // GC keyword, verbose level: AllocationTick events.
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // A prefix match, because the runtime appends a version suffix to the event name.
            if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
            int at = e.PayloadNames!.IndexOf("TypeName");
            var name = at >= 0 ? e.Payload[at] as string ?? "?" : "?";
            // Events arrive on whichever thread allocated, so both the tally and Top take this
            // lock.
            lock (_counts) _counts[name] = _counts.GetValueOrDefault(name) + 1;
        }

        public List<(string, int)> Top(int n)
        {
            // ToList runs the lazy query while the lock is held; without it the dictionary would
            // be read after release.
            lock (_counts) return _counts.OrderByDescending(kv => kv.Value).Take(n).Select(kv => (kv.Key, kv.Value)).ToList();
        }
    }
}
