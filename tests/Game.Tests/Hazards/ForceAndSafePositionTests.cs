/*
 * Checks how a player is pulled and pushed by OutsideForceApplier, and where TpPositionChanger
 * stores the positions to return to. The constructor builds a ground and a player with controller,
 * health and spawner, and each test adds the component it examines. Forces and stored positions
 * change when the world is stepped, so the tests count steps and compare exact values after them.
 */
using System.Numerics;
using Thessarine.Areas;
using Thessarine.Engine;
using Thessarine.Engine.Physics;
using Thessarine.Game.Tests.Framework;
using Thessarine.Player;

namespace Thessarine.Game.Tests.Hazards;

public class ForceAndSafePositionTests : BusFixture
{
    private readonly World _world = new();
    private readonly SceneObject _player;
    private readonly CharacterController _controller;
    private readonly TestHealth _health;
    private readonly EntitySpawner _spawner;
    private readonly BoxCollider _ground;

    /// <summary>
    /// The smallest concrete EntityHealth: a fixed total and no equipment, so that Kill works
    /// without any game data.
    /// </summary>
    private sealed class TestHealth : EntityHealth
    {
        protected override float GetTotalHealth() => 10f;
        protected override void PrepareEquipmentData() { }
    }

    public ForceAndSafePositionTests()
    {
        var ground = _ground = _world.CreateObject("Ground").Add<BoxCollider>();
        ground.Size = new Vector3(200, 1, 200);
        // The box is one unit high and centred at -0.5, so its top lies at y = 0.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);

        _player = _world.CreateObject("Player");
        _player.Transform.Position = new Vector3(0, 10, 0);
        _controller = _player.Add<CharacterController>();
        // Lifts the capsule above the object's origin, so that the origin itself comes to rest
        // near y = 0.
        _controller.Center = new Vector3(0, 1, 0);
        _health = _player.Add<TestHealth>();
        _spawner = _player.Add<EntitySpawner>();
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 20f)]
    public void DefaultGravitySinksThreeTenthsPerUnblockedFrameWhateverTheFrameTime(float dt)
    {
        _player.Add<OutsideForceApplier>();
        for (int frame = 1; frame <= 5; frame++)
        {
            _world.Step(dt);
            // The force is a distance per frame and is not scaled by dt: after five frames y is 10
            // - 1.5 = 8.5 for both frame times.
            Assert.Equal(10f - 0.3f * frame, _player.Transform.Position.Y, 3);
        }
        // 60 frames of 0.3 would sink 18 units, far more than the 8.5 left, so the player must
        // have met the ground.
        for (int i = 0; i < 60; i++) _world.Step(dt);
        Assert.True(_controller.IsGrounded);
        Assert.Equal(0f, _player.Transform.Position.Y, 1); // resting on the ground, no longer sinking
    }

    [Fact]
    public void OutsideForcesEaseInAndStopAtDeath()
    {
        var applier = _player.Add<OutsideForceApplier>();
        var push = new Vector3(1, 0, 0);
        applier.SetOutsideForce(push);
        _world.Step(0.1f);
        // A step of 0.1 s covers 0.2 of the way from gravity to the push, which gives (0.2, -0.24,
        // 0).
        Assert.True(Maths.Same(Vector3.Lerp(new Vector3(0, -0.3f, 0), push, 0.2f), applier.OutsideForce), $"force {applier.OutsideForce}");

        applier.SetGravity(new Vector3(0, -1, 0)); // only stored: the current target is kept
        // A full second is long enough for the blend to arrive exactly at its target.
        _world.Step(1f);
        Assert.True(Maths.Same(push, applier.OutsideForce));
        applier.SetOutsideForceDefault();
        _world.Step(1f);
        Assert.True(Maths.Same(new Vector3(0, -1, 0), applier.OutsideForce));

        applier.SetOutsideForce(push);
        _health.Kill();
        // Checked without a step: death drops the push at once and does not ease it out.
        Assert.True(Maths.Same(new Vector3(0, -1, 0), applier.OutsideForce));
        applier.SetOutsideForce(new Vector3(5, 0, 0));
        applier.SetOutsideForceDefault();
        _world.Step(1f);
        Assert.True(Maths.Same(new Vector3(0, -1, 0), applier.OutsideForce), "a dead player's force stays gravity for good");
    }

    [Fact]
    public void SafePositionsAreStoredOnGroundEveryFiveUnitsOfTravel()
    {
        // Ground up to x = 8.9, a gap, ground again from x = 16.
        var near = _world.CreateObject("Near").Add<BoxCollider>();
        near.Size = new Vector3(10, 1, 10);
        // Centred at 3.9 with half-width 5, it ends at 8.9. The far box starts at 26 - 10 = 16.
        near.Transform.Position = new Vector3(3.9f, -0.5f, 0);
        var far = _world.CreateObject("Far").Add<BoxCollider>();
        far.Size = new Vector3(20, 1, 10);
        far.Transform.Position = new Vector3(26f, -0.5f, 0);
        // The wide ground from the constructor would close the gap, and it is gone only after the
        // step below.
        _ground.Object.Destroy();
        _world.Step(0.02f);

        // Half-unit start, so no step lands on a save boundary and rounding cannot decide the outcome.
        _player.Transform.Position = new Vector3(0.5f, 0.5f, 0);
        // IsGrounded is updated by a move, so the player is pushed down once before the walk
        // starts.
        _controller.Move(new Vector3(0, -1, 0));
        Assert.True(_controller.IsGrounded);
        var changer = _player.Add<TpPositionChanger>();
        var stored = new List<float>();

        void Walk(bool grounded)
        {
            _controller.Move(new Vector3(1, 0, 0));
            Assert.Equal(grounded, _controller.IsGrounded);
            _world.Step(0.02f);
            // Records a position only when it differs from the last one, so the list shows the
            // changes and not the frames.
            if (stored.Count == 0 || stored[^1] != changer.CurrentTpSpawnPosition.X) stored.Add(changer.CurrentTpSpawnPosition.X);
        }

        for (int i = 0; i < 8; i++) Walk(grounded: true);   // to 8.5
        for (int i = 0; i < 7; i++) Walk(grounded: false);  // over the gap to 15.5
        for (int i = 0; i < 7; i++) Walk(grounded: true);   // to 22.5

        // Nothing stored yet (origin); first store at 5.5; the gap stores nothing although it is more than
        // five units past 5.5; the first grounded step after it, 16.5, is stored; then 21.5.
        Assert.Equal(new[] { 0f, 5.5f, 16.5f, 21.5f }, stored.Select(x => MathF.Round(x, 2)));
        // The changer also hands its position to the spawner, and the two must agree after the
        // last store.
        Assert.Equal(changer.CurrentTpSpawnPosition, _spawner.TpSpawnPosition);
    }
}
