using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Thessarine.Desktop.Rendering;

/// <summary>Time per render pass, for the frame benchmark. Software GL rasterises on its own threads
/// after the calls return, so each mark flushes the batch and waits for the GL to finish: a profiled
/// frame is slower than a plain one, but each pass is charged with its own pixels.</summary>
public sealed class PassProfile
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private long _last;
    private readonly Dictionary<string, List<double>> _samples = new();
    private readonly Dictionary<string, double> _frame = new();

    [DllImport("libGL.so.1")]
    private static extern void glFinish();

    /// <summary>False: each pass is charged only with the time its calls take on this thread (the
    /// rasteriser's threads go on in the background), which is what a frame waits for once the
    /// passes are flushed as they end.</summary>
    public bool WaitForGl { get; init; } = true;

    /// <summary>Starts the clock for the next pass (waits for work queued so far).</summary>
    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        if (WaitForGl) glFinish();
        _last = _watch.ElapsedTicks;
    }

    /// <summary>Also time each mesh group on its own (listed under the passes).</summary>
    public bool PerMesh { get; set; }

    /// <summary>Charges the time since the last mark to <paramref name="pass"/> (summed within a frame).</summary>
    public void Mark(string pass)
    {
        Rlgl.DrawRenderBatchActive();
        if (WaitForGl) glFinish();
        long now = _watch.ElapsedTicks;
        double ms = (now - _last) * 1000.0 / Stopwatch.Frequency;
        _last = now;
        _frame[pass] = _frame.GetValueOrDefault(pass) + ms;
    }

    /// <summary>Ends a frame: its per-pass sums become one sample each.</summary>
    public void EndFrame()
    {
        foreach (var (pass, ms) in _frame)
        {
            if (!_samples.TryGetValue(pass, out var list)) _samples[pass] = list = new List<double>();
            list.Add(ms);
        }
        _frame.Clear();
    }

    public void Clear() { _samples.Clear(); _frame.Clear(); }

    /// <summary>Median per pass over the frames since the last clear, in first-seen order.</summary>
    public IEnumerable<(string Pass, double MedianMs, int Frames)> Medians()
    {
        foreach (var (pass, list) in _samples)
        {
            var s = list.OrderBy(x => x).ToList();
            yield return (pass, s[s.Count / 2], s.Count);
        }
    }
}
