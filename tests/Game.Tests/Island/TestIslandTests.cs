using System.Numerics;
using Thessarine.Areas;
using Thessarine.Cameras;
using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Economy;
using Thessarine.Engine.Hosting;
using Thessarine.Engine.Resources;
using Thessarine.Flow;
using Thessarine.Framework;
using Thessarine.Player;
using State = Thessarine.Cameras.PlayerCameraController.CameraState;

namespace Thessarine.Game.Tests.Island;

/// <summary>The test island played through the game's real start-up on the shipped content.</summary>
public sealed class TestIslandTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly string _data = Path.Combine(Path.GetTempPath(), "thessarine-island-" + Guid.NewGuid().ToString("N"));
    private readonly RecordingLogSink _log = new();
    private readonly HeadlessHost _host;

    public TestIslandTests()
    {
        ResetStatics();
        Directory.CreateDirectory(_data);
        // Fresh progress is placed past the tutorial on the test island, and the game started on it.
        var first = new HeadlessHost(new HeadlessHostOptions { DataFolder = _data, LogSink = new RecordingLogSink(), DefaultFrameTime = Dt });
        GameBootstrap.PlaceProgressOnLevel(first.World, "TestIsland");
        ResetStatics();
        _host = new HeadlessHost(new HeadlessHostOptions { DataFolder = _data, LogSink = _log, DefaultFrameTime = Dt });
    }

    public void Dispose()
    {
        ResetStatics();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    private static void ResetStatics() => GameBootstrap.ForgetProcessState();

    private void Stick(Vector2 v) => _host.World.Input.SetStick(v);

    /// <summary>Starts the game, taps to play and touches the stick once, as a player does, up to the
    /// game view where the character may walk.</summary>
    private SceneObject PlayToTheGameView()
    {
        GameBootstrap.Start(_host.World);
        _host.RunUntilOrThrow(() => GameManager.GameLoaded, 600, "the game loads");
        TOLVEK.Emit(new TapToPlay_ButtonClicked_Message());
        _host.Step(30);

        var level = _host.World.Roots.FirstOrDefault(o => o.Name == "TestIsland");
        Assert.True(level != null, "no TestIsland level at the scene root:\n" + string.Join("\n", _log.Lines.Select(l => l.Message)));
        var player = level!.FindInChildren<PlayerMediator>(true)!.Object;
        var camera = player.FindInChildren<PlayerCameraController>(true)!;
        Assert.InRange(player.Transform.Position.Y, 1.1f, 1.3f); // settled on the grass, 1.2 above the sea

        // The first touch starts the move into the game view; the character walks only there.
        Stick(new Vector2(0, 1)); _host.Step();
        Stick(Vector2.Zero); _host.Step();
        _host.RunUntilOrThrow(() => camera.CurrentCameraState == State.GameView, 400, "the camera reaches the game view");
        return player;
    }

    [Fact]
    public void AfterTapToPlayTheStickWalksTheCharacterOverTheIslandGround()
    {
        var player = PlayToTheGameView();
        var start = player.Transform.Position;
        Stick(new Vector2(1, 0));
        _host.Step(60);
        Stick(Vector2.Zero);
        _host.Step(10);
        var end = player.Transform.Position;

        var walked = new Vector2(end.X - start.X, end.Z - start.Z).Length();
        Assert.True(walked > 3f, $"walked {walked} m from {start} to {end}");
        Assert.InRange(end.Y, 1.1f, 1.3f); // on the ground: not sunk into it, not falling
        var health = player.Find<PlayerHealth>()!;
        Assert.True(health.TotalHealth > 0f && health.CurrentHealth == health.TotalHealth, $"health {health.CurrentHealth} of {health.TotalHealth}");
    }

    [Fact]
    public void WalkingOffTheGrassEndsBackOnSafeGroundNotInTheSea()
    {
        var player = PlayToTheGameView();
        var health = player.Find<PlayerHealth>()!;
        Stick(new Vector2(1, 0));
        _host.RunUntilOrThrow(() => health.CurrentHealth < health.TotalHealth || player.Transform.Position.Y < -5f, 600, "the character reaches the edge");
        Stick(Vector2.Zero);
        _host.Step(10);

        Assert.True(health.CurrentHealth < health.TotalHealth && !health.IsDead, $"the fall zone caught the character; health {health.CurrentHealth}, at {player.Transform.Position}");
        Assert.InRange(player.Transform.Position.Y, 1.1f, 1.3f);
        var safe = player.Find<TpPositionChanger>()!.CurrentTpSpawnPosition;
        Assert.True(Vector3.Distance(safe, player.Transform.Position) < 0.5f, $"at {player.Transform.Position}, safe ground {safe}");
    }

    [Fact]
    public void TheTestIslandAndThePlayerTemplateHaveNoContentErrors()
    {
        GameBootstrap.Prepare(_host.World);
        var errors = _host.World.Resources.Validate()
            .Where(e => e.File.StartsWith("levels/TestIsland", StringComparison.Ordinal) || e.File.StartsWith("templates/player/", StringComparison.Ordinal))
            .Select(e => e.ToString()).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        // Every stored piece of the island keeps its own record in the progress file.
        var hashes = _host.World.Resources.TryGetTemplate("TestIsland")!.Root.FindAllInChildren<EntityData>(true)
            .Select(d => d.CurrentData.Hash).ToList();
        Assert.NotEmpty(hashes);
        Assert.All(hashes, h => Assert.False(string.IsNullOrWhiteSpace(h)));
        Assert.Equal(hashes.Count, hashes.Distinct().Count());
    }
}
