/*
 * Drives PlayerCameraController through AfterLoading, Idle, MoveToGameView and GameView on a
 * headless host with frames of 0.125 s. The constructor builds the player, the pivots that follow
 * it and a separate camera rig. Tests then send stick input over the TOLVEK bus or call the health
 * object, and read back the state, the fog distance and the rig's pose. An Ear logs control and
 * release messages in _heard in order of arrival, and ReachGameView is the shared start for tests
 * of what happens during play.
 */
using System.Numerics;
using Thessarine.Cameras;
using Thessarine.Engine;
using Thessarine.Engine.Hosting;
using Thessarine.Framework;
using Thessarine.Game.Tests.Framework;
using Thessarine.Player;
using State = Thessarine.Cameras.PlayerCameraController.CameraState;

namespace Thessarine.Game.Tests.Cameras;

public class PlayerCameraControllerTests : BusFixture
{
    // A binary fraction, so that eight frames make exactly the one-second zoom.
    private const float Dt = 0.125f;
    /// <summary>
    /// The scene's own fog end. The controller keeps it as GameFogDistance, uses 66 in the distant
    /// views and returns to this value in the game view.
    /// </summary>
    private const float SceneFog = 40f;

    private readonly HeadlessHost _host = new();
    private readonly World _world;
    private readonly List<string> _heard = new();
    private readonly SceneObject _player;
    private readonly TestHealth _health;
    private readonly PlayerCameraController _controller;
    private readonly CameraManagerAnimation _rig;
    private readonly Transform _afterLoading, _idle, _game;

    private sealed class TestHealth : EntityHealth
    {
        protected override float GetTotalHealth() => 10f;
        protected override void PrepareEquipmentData() { }
    }

    private sealed class Ear(List<string> heard, Func<State> state) : IPlayerCanControlMove, IReleaseJoystick
    {
        /// <summary>
        /// The state is read when the message arrives, so the log shows whether control came on
        /// before or after the change to GameView.
        /// </summary>
        public void I_PlayerCanControlMove(object? data) => heard.Add(((PlayerCanControlMove_Message)data!).CanControll ? $"control on in {state()}" : "control off");
        public void I_ReleaseJoystick(object? data) => heard.Add("release");
    }

    public PlayerCameraControllerTests()
    {
        _world = _host.World;
        _world.Render.FogEndDistance = SceneFog;
        _rig = _world.CreateObject("Rig").Add<CameraManagerAnimation>();
        // At 0.125 s a frame, speed 4 halves the remaining distance every frame, so a wait of 40
        // frames ends well inside the 0.05 tolerance.
        _rig.Speed = 4f;

        _player = _world.CreateObject("Player");
        _player.Transform.Position = new Vector3(10, 0, 0);
        _health = _player.Add<TestHealth>();
        var holder = _world.CreateObject("CameraController", _player.Transform);
        // Pivots are placed in the space of the controller's object, a child of the player, so
        // they move along with the player.
        Transform Pivot(string name, Vector3 local)
        {
            var p = _world.CreateObject(name, holder.Transform).Transform;
            p.LocalPosition = local;
            return p;
        }
        _afterLoading = Pivot("AfterLoading", new Vector3(0, 30, -40));
        _idle = Pivot("Idle", new Vector3(0, 3, -5));
        _game = Pivot("Game", new Vector3(0, 12, -10));
        var target = Pivot("ViewTarget", new Vector3(0, 0, 2));
        // Set finds the fields by name at run time. Renaming one in the controller still compiles
        // but makes this constructor throw.
        _controller = holder.Add<PlayerCameraController>()
            .Set("_health", _health).Set("_afterLoadingPivot", _afterLoading).Set("_idlePivot", _idle)
            .Set("_gamePivot", _game).Set("_viewTarget", target);
        TOLVEK.AddAllInterfaceListeners(new Ear(_heard, () => _controller.CurrentCameraState));
    }

    private State StateNow => _controller.CurrentCameraState;
    private float Fog => _world.Render.FogEndDistance;

    private static void Stick(InputManager.InputType source = InputManager.InputType.Joystick) =>
        TOLVEK.Emit(TOLVEK.Events.PlayerInput, new PlayerInput_Message(PlayerInputType.DOWN, new Vector2(0, 1), source));

    private void Frames(int n) => _host.Step(n, Dt);

    [Fact]
    public void LevelStartRunsAfterLoadingIdleMoveToGameViewGameViewAndGivesControlOnlyAtTheEnd()
    {
        Frames(1);
        Assert.Equal(State.AfterLoading, StateNow);
        Assert.Equal(new[] { "control off" }, _heard);
        Assert.Equal(66f, Fog);
        Assert.Equal(SceneFog, _controller.GameFogDistance);
        Assert.True(Maths.Same(_afterLoading.Position, _rig.Transform.Position), "the after-loading view is forced");
        // This view has a fixed slope and does not aim at the view target: from (0, 30, -40) to
        // (0, 0, 2) the line falls 30 over 42, much steeper than 0.2 over 1.
        Assert.True(Maths.Same(Maths.LookRotation(new Vector3(0, -0.2f, 1))!.Value, _rig.Transform.Rotation));

        Frames(20);
        // Only the Joystick source ends this view, so input marked Touch must leave the state
        // alone.
        Stick(InputManager.InputType.Touch);
        Frames(1);
        Assert.Equal(State.AfterLoading, StateNow); // the distant view waits for the stick, however long

        Stick();
        Assert.Equal(State.Idle, StateNow);
        // The first idle view lasts eight frames, or one second, from the stick touch: 4 + 3
        // frames still show Idle and the eighth starts the move.
        Frames(4);
        Stick(); // touching again during the first idle view does not shorten it
        Frames(3);
        Assert.Equal(State.Idle, StateNow);
        Assert.Equal(66f, Fog);
        Frames(1);
        Assert.Equal(State.MoveToGameView, StateNow);

        var fogs = new List<float>();
        // Seven of the eight zoom frames cover 7 × 0.125 = 0.875 of the way, so the fog ends at 66
        // - 26 × 0.875 = 43.25.
        for (int i = 0; i < 7; i++) { Frames(1); fogs.Add(Fog); Assert.Equal(State.MoveToGameView, StateNow); }
        Assert.Equal(66f + (SceneFog - 66f) * 0.875f, fogs[^1], 3);
        Assert.True(fogs.Zip(fogs.Skip(1)).All(p => p.Second < p.First), "the fog closes in every frame");
        Assert.Single(_heard);

        Frames(1);
        Assert.Equal(State.GameView, StateNow);
        Assert.Equal(SceneFog, Fog);
        Assert.Equal(new[] { "control off", "control on in GameView" }, _heard);

        // Stick input in the game view must neither change the state nor announce control a second
        // time, hence the count of two at the end.
        Stick();
        Frames(40);
        Assert.Equal(State.GameView, StateNow);
        Assert.True(Vector3.Distance(_game.Position, _rig.Transform.Position) < 0.05f, $"rig at {_rig.Transform.Position}, game pivot {_game.Position}");
        // Pivot and target share one unrotated parent, so their local difference is also the world
        // direction.
        var gameDir = Vector3.Normalize(new Vector3(0, 0, 2) - new Vector3(0, 12, -10));
        Assert.True(Vector3.Distance(gameDir, _rig.Transform.Forward) < 0.01f);
        Assert.Equal(2, _heard.Count);
    }

    private void ReachGameView()
    {
        Frames(1);
        Stick();
        // Eight frames of the first idle view and eight of the zoom.
        Frames(16);
        Assert.Equal(State.GameView, StateNow);
        // Drops the start-up messages, so that later checks see only what the test itself causes.
        _heard.Clear();
    }

    [Fact]
    public void AFallMidGameReturnsToTheIdleViewUntilTheNextStickTouchPlusTheZoomTime()
    {
        ReachGameView();
        // State, messages and fog change within the call, before any frame runs.
        _health.Fall();
        Assert.Equal(State.Idle, StateNow);
        Assert.Equal(new[] { "release", "control off" }, _heard);
        Assert.Equal(66f, Fog);

        Frames(40); // no automatic move after the first one
        Assert.Equal(State.Idle, StateNow);
        Assert.True(Vector3.Distance(_idle.Position, _rig.Transform.Position) < 0.05f);

        Stick(InputManager.InputType.Touch);
        Assert.Equal(State.Idle, StateNow);
        // After the first time, the stick starts the move at once instead of waiting out an idle
        // second.
        Stick();
        Assert.Equal(State.MoveToGameView, StateNow);
        Stick(); // input during the move is ignored
        // The zoom still takes 7 + 1 frames from the first touch, so the second touch did not
        // restart it.
        Frames(7);
        Assert.Equal(State.MoveToGameView, StateNow);
        Frames(1);
        Assert.Equal(State.GameView, StateNow);
        Assert.Equal(new[] { "release", "control off", "control on in GameView" }, _heard);
    }

    [Fact]
    public void ARespawnAlsoReturnsToTheIdleView()
    {
        ReachGameView();
        _health.Respawn();
        Assert.Equal(State.Idle, StateNow);
        Assert.Equal(new[] { "release", "control off" }, _heard);
    }

    [Fact]
    public void TheCameraFollowsTheCharactersPositionButNotItsTurning()
    {
        ReachGameView();
        _player.Transform.Rotation = Maths.Euler(0, 90, 0);
        // With the turn ignored, the game pivot lies at the player's position plus its unrotated
        // offset: (-5, 0, 8) + (0, 12, -10) = (-5, 12, -2).
        _player.Transform.Position = new Vector3(-5, 0, 8);
        Frames(60);
        Assert.True(Maths.Same(Vector3.UnitZ, _controller.Transform.Forward));
        Assert.True(Vector3.Distance(new Vector3(-5, 12, -2), _rig.Transform.Position) < 0.05f, $"rig at {_rig.Transform.Position}");
    }

    [Fact]
    public void FollowingInTheGameViewAllocatesNothing()
    {
        ReachGameView();
        Frames(10); // warm up
        // The counter covers the current thread only, so it sees the frames because they run on
        // the test's own thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void ADestroyedControllerLetsGoOfTheBusAndTheHealth()
    {
        ReachGameView();
        _controller.Object.Destroy();
        Frames(1);
        // The player and its health outlive the controller, so a handler left on them would still
        // write to the log.
        _health.Fall();
        Stick();
        Assert.Empty(_heard);
    }
}
