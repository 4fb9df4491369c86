using System.Numerics;
using BenchmarkDotNet.Attributes;
using Thessarine.Desktop.Replay;
using Thessarine.Engine;
using Thessarine.Engine.Input;

namespace Thessarine.Bench;

/// <summary>The recorder's cost in one frame of the window: the input reports a frame makes (the
/// feeder reports the pointer, every key and the stick; the bot then its stick), and the frame's end.
/// The baseline makes the same reports with no recorder listening.</summary>
[MemoryDiagnoser]
public class RecorderBenchmark
{
    private World _world = null!;
    private SessionRecorder? _recorder;
    private string _path = "";
    private int _frame;
    private static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    [Params(false, true)]
    public bool Recording;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _path = Path.Combine(Path.GetTempPath(), $"recorder-bench-{Environment.ProcessId}.threc");
        if (!Recording) return;
        _recorder = SessionRecorder.Start(_path, new RecordingHeader { Version = "bench" }, [], _world);
        _world.Input.Tap = _recorder;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _recorder?.Dispose();
        File.Delete(_path);
    }

    /// <summary>A frame of the bot walking: the stick turns a little every frame, the rest stays.</summary>
    [Benchmark]
    public void BotWalkingFrame()
    {
        var input = _world.Input;
        int f = _frame++;
        input.SetPointer(new Vector2(300, 200), false);
        foreach (var k in Keys) input.SetKey(k, false);
        // The devices report an idle stick, then the bot its own.
        input.SetStick(Vector2.Zero);
        input.SetStick(new Vector2(MathF.Sin(f * 0.01f), MathF.Cos(f * 0.01f)) * 0.9f);
        _recorder?.Frame(FrameTimes.Round(1f / 60f + (f % 7) * 0.0001f));
    }
}
