using System.Diagnostics;
using System.Text.Json;
using Thessarine.Autopilot;
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Engine.Hosting;
using Thessarine.Engine.Resources;
using Thessarine.Flow;
using Thessarine.Framework;

namespace Thessarine.Bench;

/// <summary>The engine's cost per frame over a whole autopilot run of one level, headless: from the
/// start screen to the next level's start screen (or, on a level without a finale, until no cell
/// asks for anything). Each frame's <see cref="World.Step"/> is timed and its allocations on the
/// stepping thread counted; the bot's own tick is timed apart.
/// <c>dotnet run -c Release --project bench -- autopilot [level prefab] [runs]</c></summary>
public static class AutopilotLevelRun
{
    public static void Run(string prefab, int runs)
    {
        for (int r = 0; r < runs; r++) { _run = r; RunOnce(prefab); }
    }

    private static void RunOnce(string prefab)
    {
        ResetStatics();
        var data = Path.Combine(Path.GetTempPath(), "thessarine-bench-autopilot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            var first = new HeadlessHost(new HeadlessHostOptions { DataFolder = data, LogSink = new RecordingLogSink() });
            GameBootstrap.PlaceProgressOnLevel(first.World, prefab);
            ResetStatics();
            var log = new RecordingLogSink();
            var host = new HeadlessHost(new HeadlessHostOptions { DataFolder = data, LogSink = log });
            host.World.Services.Vibration = new CountingVibration();
            StandInSounds.Register(host.World);
            host.World.Audio.Backend = new CountingAudio();
            GameBootstrap.Start(host.World);
            // As the game's hosts do: saves in play go to disk without holding the step.
            DataManager.WriteInBackground(host.World.Storage);
            var bot = new AutopilotDriver(host.World, new AutopilotOptions());
            var world = host.World;

            var stepTicks = new List<long>(40000);
            var botTicks = new List<long>(40000);
            var bytes = new List<long>(40000);
            int allOpenAt = -1, maxUi = 0;
            int steadyFrom = -1, steadyTo = -1;
            // AUTOPILOT_TYPES=1: the runtime's allocation sampling over the whole run (the bot's bytes included).
            using var typeSampler = Environment.GetEnvironmentVariable("AUTOPILOT_TYPES") == "1" ? new AllocationProbe.AllocationSampler() : null;
            // AUTOPILOT_SPIKES=N: the N slowest frames of steady play, and what they did.
            int spikeCount = int.TryParse(Environment.GetEnvironmentVariable("AUTOPILOT_SPIKES"), out var sc) ? sc : 0;
            var spikes = spikeCount > 0 ? new StepSpikes(world) : null;
            const int cap = 30 * 60 * 40, quietFrames = 30 * 30;
            while (stepTicks.Count < cap && !bot.Failed)
            {
                if (bot.FinishScreens >= 1 && bot.Starts > bot.FinishScreens) break;
                // A level without a finale ends after 30 s in which no cell asks for anything (new
                // cells may take a few seconds to show after one opens).
                if (bot.FinishScreens == 0 && stepTicks.Count % 30 == 0 && bot.View.Level != null)
                {
                    bool quiet = bot.View.OpenCellCount() > 0 && !bot.View.OpenAsks().Any();
                    if (!quiet) allOpenAt = -1;
                    else if (allOpenAt < 0) allOpenAt = stepTicks.Count;
                }
                if (allOpenAt >= 0 && stepTicks.Count - allOpenAt > quietFrames) break;
                int startsBefore = bot.Starts, finishBefore = bot.FinishScreens;
                long t0 = Stopwatch.GetTimestamp();
                bot.Tick();
                long t1 = Stopwatch.GetTimestamp();
                // Steady play: from the step that takes the tap to play to the step before the bot
                // leaves the finish screen (its dwell on the finish screen included).
                if (startsBefore == 0 && bot.Starts == 1) steadyFrom = stepTicks.Count;
                if (finishBefore == 0 && bot.FinishScreens == 1) steadyTo = stepTicks.Count;
                spikes?.BeginFrame(stepTicks.Count);
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long s0 = Stopwatch.GetTimestamp();
                float dt = world.Time.TargetFrameRate > 0 ? 1f / world.Time.TargetFrameRate : 1f / 60f;
                if (stepTicks.Count == BigFrame) BigStep(host, dt);
                else if (_run > 0 && Focus.Length > 0 && Focused(stepTicks.Count)) FocusStep(host, dt);
                else if (steadyFrom >= 0 && steadyTo < 0) SteadyStep(host, dt); else host.Step(1, dt);
                long s1 = Stopwatch.GetTimestamp();
                bytes.Add(GC.GetAllocatedBytesForCurrentThread() - a0);
                spikes?.EndFrame(s1 - s0, bytes[^1]);
                maxUi = Math.Max(maxUi, world.Ui.DrawItems.Length);
                stepTicks.Add(s1 - s0);
                botTicks.Add(t1 - t0);
                // AUTOPILOT_PACE=1: each frame takes its own time on the wall clock, as in the game.
                if (Paced) while (Stopwatch.GetElapsedTime(t0).TotalSeconds < dt) Thread.Sleep(1);
            }
            Console.WriteLine($"{prefab}: {(bot.Failed ? "FAILED: " + bot.Failure : bot.FinishScreens > 0 ? "finish screen reached, next level started" : allOpenAt >= 0 ? "every cell open (no finale)" : "frame cap reached")}");
            Console.WriteLine($"  {stepTicks.Count} frames, {world.Time.Now:0.0} simulated seconds (frame time {world.Time.FrameTime:0.0000} s)");
            Report("  World.Step", stepTicks);
            Report("  bot tick  ", botTicks);
            var sorted = bytes.OrderBy(b => b).ToList();
            Console.WriteLine($"  allocated per frame: mean {bytes.Average():0} B, median {sorted[sorted.Count / 2]} B, p99 {sorted[(int)(sorted.Count * 0.99)]} B, max {sorted[^1]} B, total {bytes.Sum() / 1024.0 / 1024.0:0.0} MB");
            foreach (var l in log.Lines) if (l.Message.Contains("are not reused", StringComparison.Ordinal)) Console.WriteLine("  " + l.Message);
            // AUTOPILOT_POOLS=1: the copies each pool built and the most UI items a frame drew.
            if (Environment.GetEnvironmentVariable("AUTOPILOT_POOLS") == "1")
            {
                Console.WriteLine($"  most UI draw items in a frame: {maxUi}, {System.Runtime.CompilerServices.Unsafe.SizeOf<Thessarine.Engine.UI.UiDrawItem>()} B each");
                foreach (var p in world.Pools) Console.WriteLine($"  pool {p.Prototype.Name}: {p.CopiesMade} copies made, {p.IdleCount} idle");
            }
            if (Environment.GetEnvironmentVariable("AUTOPILOT_LOG") == "1")
                foreach (var g in log.Lines.GroupBy(l => l.Level + " " + l.Message).OrderByDescending(g => g.Count()).Take(15)) Console.WriteLine($"  log x{g.Count()}: {g.Key}");
            if (typeSampler != null)
            {
                Console.WriteLine("  allocation samples over the run:");
                foreach (var (type, n) in typeSampler.Top(25)) Console.WriteLine($"    {n,5}  {type}");
            }
            {
                DataManager.SavePlayerPrefs();
                long save0 = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < 20; i++) DataManager.SavePlayerPrefs();
                Console.WriteLine($"  one progress save on the next level: {(GC.GetAllocatedBytesForCurrentThread() - save0) / 20} B");
            }
            if (Environment.GetEnvironmentVariable("AUTOPILOT_SAMPLE") == "1")
            {
                // The bot off and the next level idle: what the engine and game allocate on their own.
                using var sampler = new AllocationProbe.AllocationSampler();
                long idle0 = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < 1800; i++) host.Step(1, 1f / 30f);
                Console.WriteLine($"  idle on the next level: {(GC.GetAllocatedBytesForCurrentThread() - idle0) / 1800.0:0} B a frame; allocation samples:");
                foreach (var (type, n) in sampler.Top(12)) Console.WriteLine($"    {n,5}  {type}");
            }
            if (steadyFrom >= 0)
            {
                int end = steadyTo < 0 ? bytes.Count : steadyTo;
                var play = bytes.Skip(steadyFrom).Take(end - steadyFrom).ToList();
                var playSorted = play.OrderBy(b => b).ToList();
                var playUs = stepTicks.Skip(steadyFrom).Take(end - steadyFrom).Select(t => t * 1e6 / Stopwatch.Frequency).OrderBy(x => x).ToList();
                Console.WriteLine($"  steady play (frames {steadyFrom}..{end - 1}, tap to play to the finish screen): {play.Count} frames, mean {play.Average():0.0} B a frame, " +
                    $"{play.Count(b => b == 0) * 100.0 / play.Count:0} % allocate nothing, largest {playSorted[^1]} B (frame {steadyFrom + play.IndexOf(playSorted[^1])}), next {playSorted[^2]} B; " +
                    $"without the tap-to-play frame {play.Skip(1).Average():0.0} B; step median {playUs[playUs.Count / 2]:0.0} µs, p99 {playUs[(int)(playUs.Count * 0.99)]:0.0} µs");
                Console.WriteLine($"  before steady play (start-up, level built, start screen): {bytes.Take(steadyFrom).Sum() / 1024.0 / 1024.0:0.00} MB; largest frame {bytes.Take(steadyFrom).Max()} B");
                spikes?.Report(steadyFrom, end, spikeCount);
            }
            int skip = Math.Min(bytes.Count / 10, 300);
            var steady = bytes.Skip(skip).ToList();
            Console.WriteLine($"  after the first {skip} frames: mean {steady.Average():0} B a frame, {steady.Count(b => b == 0) * 100.0 / steady.Count:0} % of frames allocate nothing");
        }
        finally
        {
            ResetStatics();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    // AUTOPILOT_BIG=N: frame N goes through BigStep, so that `stacks` can sample that frame alone.
    private static readonly int BigFrame = int.TryParse(Environment.GetEnvironmentVariable("AUTOPILOT_BIG"), out var f) ? f : -1;
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void BigStep(HeadlessHost host, float dt) => host.Step(1, dt);

    private static int _run;
    private static readonly bool Paced = Environment.GetEnvironmentVariable("AUTOPILOT_PACE") == "1";

    // AUTOPILOT_FOCUS=A-B[,C-D…]: those frames of every run but the first go through FocusStep, so
    // that a profiler's stacks can pick them out.
    private static readonly (int From, int To)[] Focus = (Environment.GetEnvironmentVariable("AUTOPILOT_FOCUS") ?? "")
        .Split(',', StringSplitOptions.RemoveEmptyEntries).Select(r => r.Split('-'))
        .Where(p => p.Length == 2 && int.TryParse(p[0], out _) && int.TryParse(p[1], out _))
        .Select(p => (int.Parse(p[0]), int.Parse(p[1]))).ToArray();
    private static bool Focused(int frame)
    {
        foreach (var (a, b) in Focus) if (frame >= a && frame <= b) return true;
        return false;
    }
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void FocusStep(HeadlessHost host, float dt) => host.Step(1, dt);

    // A frame of steady play goes through here, so allocation stacks can tell it from the rest.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void SteadyStep(HeadlessHost host, float dt) => host.Step(1, dt);

    private static void Report(string what, List<long> ticks)
    {
        var us = ticks.Select(t => t * 1e6 / Stopwatch.Frequency).OrderBy(x => x).ToList();
        Console.WriteLine($"{what}: median {us[us.Count / 2]:0.0} µs, p99 {us[(int)(us.Count * 0.99)]:0.0} µs, max {us[^1]:0.0} µs, mean {us.Average():0.0} µs");
    }

    private static void ResetStatics() => PlayerFrameBench.ResetStatics();
}
