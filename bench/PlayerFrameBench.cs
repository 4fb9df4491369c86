using System.Numerics;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Thessarine.Cameras;
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Engine.Hosting;
using Thessarine.Engine.Resources;
using Thessarine.Flow;
using Thessarine.Framework;
using Thessarine.Player;

namespace Thessarine.Bench;

/// <summary>One 1/30 s frame of the whole game on the test island while the character walks a
/// circle under the stick, in the game view.</summary>
[MemoryDiagnoser]
public class PlayerFrameBench
{
    public const float Dt = 1f / 30f;
    private const int FramesPerCircle = 90;

    private string _data = "";
    private HeadlessHost _host = null!;
    private int _frame;

    public SceneObject Player { get; private set; } = null!;
    /// <summary>The farthest the character got from where the warm-up walk began.</summary>
    public float WalkedDuringWarmUp { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        ResetStatics();
        _data = Path.Combine(Path.GetTempPath(), "thessarine-bench-island-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_data);
        // Fresh progress is placed past the tutorial on the test island, then the game starts on it.
        var first = new HeadlessHost(new HeadlessHostOptions { DataFolder = _data, LogSink = new RecordingLogSink(), DefaultFrameTime = Dt });
        GameBootstrap.PlaceProgressOnLevel(first.World, "TestIsland");
        ResetStatics();

        _host = new HeadlessHost(new HeadlessHostOptions { DataFolder = _data, LogSink = new RecordingLogSink(), DefaultFrameTime = Dt });
        _host.World.Services.Vibration = new CountingVibration();
        GameBootstrap.Start(_host.World);
        _host.RunUntilOrThrow(() => GameManager.GameLoaded, 600, "the game loads");
        TOLVEK.Emit(new TapToPlay_ButtonClicked_Message());
        _host.Step(30);
        var level = _host.World.Roots.FirstOrDefault(o => o.Name == "TestIsland")
            ?? throw new InvalidOperationException("no TestIsland level at the scene root");
        Player = level.FindInChildren<PlayerMediator>(true)!.Object;
        var camera = Player.FindInChildren<PlayerCameraController>(true)!;
        _host.World.Input.SetStick(new Vector2(0, 1)); _host.Step();
        _host.World.Input.SetStick(Vector2.Zero); _host.Step();
        _host.RunUntilOrThrow(() => camera.CurrentCameraState == PlayerCameraController.CameraState.GameView, 400, "the camera reaches the game view");
        // Warm the walk: a few circles so lazily built caches exist before measuring.
        var start = Player.Transform.Position;
        float farthest = 0f;
        for (int i = 0; i < 4 * FramesPerCircle; i++)
        {
            Frame();
            farthest = MathF.Max(farthest, Vector3.Distance(start, Player.Transform.Position));
        }
        if (farthest < 1f || camera.CurrentCameraState != PlayerCameraController.CameraState.GameView)
            throw new InvalidOperationException($"the character did not walk in the game view: farthest {farthest} m from {start}, camera {camera.CurrentCameraState}");
        WalkedDuringWarmUp = farthest;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ResetStatics();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    [Benchmark]
    public void Frame()
    {
        // The stick turns a full circle every 3 s, so the walk stays on the island.
        float a = (_frame++ % FramesPerCircle) * (MathF.Tau / FramesPerCircle);
        _host.World.Input.SetStick(new Vector2(MathF.Cos(a), MathF.Sin(a)));
        _host.Clock.Advance(Dt);
        _host.World.Step(Dt);
    }

    internal static void ResetStatics() => GameBootstrap.ForgetProcessState();
}
