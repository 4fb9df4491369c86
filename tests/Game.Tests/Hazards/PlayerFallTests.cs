using System.Numerics;
using Thessarine.Areas;
using Thessarine.Cameras;
using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Engine.Physics;
using Thessarine.Game.Tests.Cameras;
using Thessarine.Game.Tests.Player;
using Thessarine.Player;
using State = Thessarine.Cameras.PlayerCameraController.CameraState;

namespace Thessarine.Game.Tests.Hazards;

/// <summary>The shipped player (with its gravity, safe-position recorder and camera controller) on an
/// island with a drop at its edge.</summary>
public sealed class PlayerFallTests : IDisposable
{
    private readonly PlayerWorld _w = new();
    private readonly SceneObject _player;
    private readonly PlayerMediator _mediator;
    private readonly PlayerHealth _health;
    private readonly CharacterSpawner _spawner;
    private readonly TpPositionChanger _changer;
    private readonly PlayerCameraController _camera;
    private readonly CameraManagerAnimation _rig;

    public PlayerFallTests()
    {
        // Ground covers x and z in [-4, 8]; beyond it there is nothing to stand on.
        var ground = _w.World.CreateObject("Island").Add<BoxCollider>();
        ground.Size = new Vector3(12, 1, 12);
        ground.Transform.Position = new Vector3(2, -0.5f, 2);

        // Just above the ground: gravity settles it on its skin on the first frame.
        _player = _w.SpawnPlayer(new Vector3(0, 0.05f, 0), onGround: false);
        _changer = _player.Find<TpPositionChanger>()!;
        _mediator = _player.Find<PlayerMediator>()!;
        _health = _player.Find<PlayerHealth>()!;
        _spawner = _player.Find<CharacterSpawner>()!;

        _camera = _player.FindInChildren<PlayerCameraController>(true)!;
        _rig = _w.World.CreateObject("CameraRig").Add<CameraManagerAnimation>();
        _rig.Speed = 4f;
    }

    public void Dispose() => _w.Dispose();

    /// <summary>The water below the drop, workable bare-handed, as the actor's interaction reaches it.</summary>
    private FallArea Water(bool reportsDeath = false) =>
        _w.World.CreateObject("Water").Add<FallArea>()
            .Set("_interactingMask", EquipmentType.Hand | EquipmentType.Axe | EquipmentType.Pick | EquipmentType.Weapon)
            .Set("_killPlayer", reportsDeath);

    private void Touch()
    {
        _w.Stick(new Vector2(0, 1));
        _w.Frame();
        _w.Stick(Vector2.Zero);
        _w.Frame();
    }

    /// <summary>The level-start camera sequence, driven by the stick, up to the game view.</summary>
    private void ReachGameView()
    {
        _w.Frame();
        Assert.Equal(State.AfterLoading, _camera.CurrentCameraState);
        Touch();
        Assert.Equal(State.Idle, _camera.CurrentCameraState);
        _w.Frames(105);
        Assert.Equal(State.GameView, _camera.CurrentCameraState);
        _w.Frames(50);
        // The game view looks the way the stick's camera yaw (45°) assumes, down onto the character.
        var forward = _rig.Transform.Forward;
        Assert.Equal(45f, MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI, 0);
        Assert.True(forward.Y < -0.5f);
    }

    [Fact]
    public void TheCharacterCannotWalkBeforeTheGameView()
    {
        _w.Frame();
        Touch();
        var before = _player.Transform.Position;
        _w.Stick(new Vector2(0, 1));
        // Held all through the idle view and the move into the game view, however long the camera takes.
        int held = 0;
        for (; held < 600; held++)
        {
            _w.Frame();
            if (_camera.CurrentCameraState == State.GameView) break;
            Assert.True(Vector3.Distance(before, _player.Transform.Position) < 0.01f, $"moved in {_camera.CurrentCameraState} after {held + 1} frames");
        }
        Assert.InRange(held, 10, 599);
    }

    [Fact]
    public void AFallThatDoesNotKillCostsHealthAndPutsTheCharacterBackOnTheLastSafeGround()
    {
        ReachGameView();
        _w.Stick(new Vector2(0, 1)); // along the camera's diagonal, off the island's corner
        var safe = new List<Vector3>();
        for (int i = 0; i < 200 && _player.Transform.Position.Y > -3f; i++)
        {
            _w.Frame();
            if (safe.Count == 0 || safe[^1] != _changer.CurrentTpSpawnPosition) safe.Add(_changer.CurrentTpSpawnPosition);
        }
        _w.Stick(Vector2.Zero);
        Assert.True(_player.Transform.Position.Y <= -3f, $"the character walks off the edge and gravity takes it down; at {_player.Transform.Position}, safe {string.Join(";", safe)}");
        // Stored every five metres of grounded travel, never over the drop.
        Assert.Equal(3, safe.Count);
        Assert.InRange(Vector3.Distance(safe[1], Vector3.Zero), 5f, 5.2f);
        Assert.InRange(Vector3.Distance(safe[2], safe[1]), 5f, 5.2f);
        var lastSafe = safe[2];
        Assert.Equal(lastSafe, _spawner.TpSpawnPosition);

        Water().Interact(_mediator);

        Assert.Equal(lastSafe, _player.Transform.Position);
        Assert.Equal(100f - 30f, _health.CurrentHealth);
        Assert.Equal(State.Idle, _camera.CurrentCameraState);
        Assert.Contains("ReleaseJoystick", _w.Announcements);
        _w.Frames(10);
        Assert.True(Vector3.Distance(lastSafe, _player.Transform.Position) < 0.05f, "the capsule stands on the safe ground again");
    }

    [Fact]
    public void AFallThatKillsRespawnsAtTheCheckpointAfterTheDelayInTheIdleView()
    {
        var checkpoint = new Vector3(2, 0, -3);
        DataManager.PlayerData.PlayerSpawnPosition = checkpoint;
        ReachGameView();
        _mediator.TakeDamage(80);
        var fellAt = _player.Transform.Position;

        Water(reportsDeath: true).Interact(_mediator);

        Assert.True(_health.IsDead);
        Assert.Equal(fellAt, _player.Transform.Position);
        Assert.Equal(State.GameView, _camera.CurrentCameraState); // death itself does not move the camera
        Assert.Equal(new[] { "Death:Falling" }, _w.World.Services.RecordedAnalytics!.DesignEvents.Where(e => e.StartsWith("Death")));
        _w.Frames((int)(2.9f / PlayerWorld.Dt));
        Assert.True(_health.IsDead);
        _w.Frames(10);
        Assert.False(_health.IsDead);
        Assert.Equal(100f, _health.CurrentHealth);
        Assert.True(Vector3.Distance(checkpoint, _player.Transform.Position) < 0.05f, $"at {_player.Transform.Position}");
        Assert.Equal(State.Idle, _camera.CurrentCameraState);

        Touch(); // after a respawn the next touch starts the move into the game view
        Assert.Equal(State.MoveToGameView, _camera.CurrentCameraState);
    }
}
