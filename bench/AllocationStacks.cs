/*
 * Samples this process's allocations while a caller's action runs and prints the call paths
 * sampled most often. Run opens an event pipe session on its own process, streams it to a
 * temporary trace file, converts that to an indexed log, then counts the allocation ticks by type
 * and calling frames. The session must stop before the copy can end, and the copy must end before
 * the file is converted.
 */
using Microsoft.Diagnostics.NETCore.Client;
using Microsoft.Diagnostics.Tracing;
using Microsoft.Diagnostics.Tracing.Etlx;
using Microsoft.Diagnostics.Tracing.Parsers;
using Microsoft.Diagnostics.Tracing.Parsers.Clr;

namespace Thessarine.Bench;

/// <summary>Where the bytes come from: the runtime's allocation sampling (one event about every
/// 100 KB) with call stacks, gathered through an event pipe session on this process while
/// <paramref name="run"/> runs, then grouped by the first frames of game or engine code.
/// <c>dotnet run -c Release --project bench -- stacks [level prefab] [runs]</c></summary>
public static class AllocationStacks
{
    public static void Run(Action run, int depth = 6, string? onlyMarked = "SteadyStep")
    {
        var file = Path.Combine(Path.GetTempPath(), $"thessarine-alloc-{Environment.ProcessId}.nettrace");
        var client = new DiagnosticsClient(Environment.ProcessId);
        var providers = new[]
        {
            new EventPipeProvider("Microsoft-Windows-DotNETRuntime", System.Diagnostics.Tracing.EventLevel.Verbose,
                (long)(ClrTraceEventParser.Keywords.GC | ClrTraceEventParser.Keywords.Loader | ClrTraceEventParser.Keywords.Jit)),
        };
        using (var session = client.StartEventPipeSession(providers, requestRundown: true))
        {
            // Drains the stream on another thread while run() executes; left unread, the session's
            // buffer can fill up and events are lost.
            var copy = Task.Run(() => { using var f = File.Create(file); session.EventStream.CopyTo(f); });
            run();
            session.Stop();
            copy.Wait();
        }
        var etlx = TraceLog.CreateFromEventPipeDataFile(file);
        using var log = new TraceLog(etlx);
        var groups = new Dictionary<string, (int N, long Bytes)>();
        int total = 0;
        foreach (var e in log.Events)
        {
            if (e is not GCAllocationTickTraceData tick) continue;
            var frames = new List<string>();
            bool steady = false;
            // Looks through the whole stack, not just the frames kept below, for the marker. With
            // onlyMarked null the result is ignored and every tick counts.
            for (var s = e.CallStack(); s != null; s = s.Caller)
                if (s.CodeAddress.FullMethodName?.Contains(onlyMarked ?? "SteadyStep", StringComparison.Ordinal) == true) { steady = true; break; }
            if (onlyMarked != null && !steady) continue;
            // Frames that do not match are skipped without using up depth, so the key holds up to
            // six matching frames by default, innermost first.
            for (var s = e.CallStack(); s != null && frames.Count < depth; s = s.Caller)
            {
                var name = s.CodeAddress.FullMethodName;
                if (string.IsNullOrEmpty(name) || !name.Contains("Thessarine", StringComparison.Ordinal) || name.Contains("Engine.World.Guard", StringComparison.Ordinal)) continue;
                frames.Add(name.Replace("Thessarine.", ""));
            }
            var key = tick.TypeName + "  <=  " + string.Join("  <  ", frames);
            var g = groups.GetValueOrDefault(key);
            groups[key] = (g.N + 1, g.Bytes + tick.AllocationAmount64);
            total++;
        }
        Console.WriteLine($"{total} allocation samples");
        foreach (var (k, v) in groups.OrderByDescending(kv => kv.Value.N).Take(60)) Console.WriteLine($"{v.N,5}  {k}");
        try { File.Delete(file); File.Delete(etlx); } catch (IOException) { }
    }
}
