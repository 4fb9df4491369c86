/*
 * Plays the finale on the game's Treasury and Treasure templates, with three cells wired to the
 * treasury. Opening the last cell starts the door and, after a delay, completes the level; the
 * door animation's events then start the sound and raise GateOpen, which sends the treasure flying
 * to the camera; its arrival leads to the reward. The long test follows that chain in order, and
 * the shorter ones check repeats, foreign events, a destroyed treasury and a preview copy.
 */
using System.Numerics;
using Thessarine.Areas;
using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Engine.Animation;
using Thessarine.Engine.Particles;
using Thessarine.Framework;
using Thessarine.Utils;
using static Thessarine.Areas.UnlockBase;

namespace Thessarine.Game.Tests.Finale;

public class TreasuryTests : FinaleFixture
{
    /// <summary>
    /// The override fills the handler's _entityDataList with the three cells. The cells name no
    /// State, so the tests set it themselves through ChangeState.
    /// </summary>
    private const string Level = """
    {
      "name": "FinaleLevel",
      "children": [
        { "name": "CellA", "components": [ { "type": "EntityData", "fields": { "CurrentData": { "Hash": "cell-a" } } } ] },
        { "name": "CellB", "components": [ { "type": "EntityData", "fields": { "CurrentData": { "Hash": "cell-b" } } } ] },
        { "name": "CellC", "components": [ { "type": "EntityData", "fields": { "CurrentData": { "Hash": "cell-c" } } } ] },
        { "place": "Treasure", "transform": { "position": [0, 1, 4] } },
        { "place": "Treasury", "transform": { "position": [0, 0, 6] },
          "overrides": { ":FinalTreasuryAnimationHandler": { "_entityDataList": [ "CellA:EntityData", "CellB:EntityData", "CellC:EntityData" ] } } }
      ]
    }
    """;

    private readonly SceneObject _level;
    private readonly SceneObject _treasury;
    private readonly SceneObject _treasure;
    private readonly Animator _door;
    private Vector3? _arrival;

    public TreasuryTests() : base(("levels/FinaleLevel.json", Level))
    {
        _level = Spawn("FinaleLevel");
        _treasury = _level.FindChild("Treasury")!;
        _treasure = _level.FindChild("Treasure")!;
        _door = _treasury.Find<Animator>()!;
        Host.Step();
    }

    private EntityData Cell(string name) => _level.FindChild(name)!.Find<EntityData>()!;

    public override void I_TreasureReachCamera(object? data)
    {
        base.I_TreasureReachCamera(data);
        // Read inside the event, because the treasure is destroyed within the next few frames and
        // its position could not be read afterwards.
        _arrival = _treasure.Transform.Position;
    }

    /// <summary>
    /// Quadratic Bézier from a to b with control point c, built from nested lerps. At t = 0.5 it
    /// gives a / 4 + c / 2 + b / 4.
    /// </summary>
    private static Vector3 Bezier(Vector3 a, Vector3 c, Vector3 b, float t) => Vector3.Lerp(Vector3.Lerp(a, c, t), Vector3.Lerp(c, b, t), t);

    [Fact]
    public void The_whole_finale_runs_from_the_last_cell_to_the_reward()
    {
        var finish = _treasury.FindChild("FinishParticles")!.Find<ParticleSystem>()!;
        var sparks = _treasury.FindChild("FinishParticles/Sparks")!.Find<ParticleSystem>()!;
        var pivot = _treasure.FindChild("FlyPivot")!.Transform;
        // Taken before the flight: the pivot is the curve's control point and a child of the
        // object that will move.
        var pivotWorld = pivot.Position;
        var start = _treasure.Transform.Position;

        // Two of three cells open (one of them twice): the door stays shut.
        Cell("CellA").ChangeState(UnlockState.Open);
        Cell("CellB").ChangeState(UnlockState.Locked);
        Cell("CellB").ChangeState(UnlockState.Open);
        Cell("CellB").ChangeState(UnlockState.Open);
        // Open was set three times on just two cells, so counting changes instead of cells would
        // open the door here. 20 steps are 0.4 s, longer than the 0.3 s completion delay.
        Host.Step(20);
        Assert.Equal("Closed", _door.CurrentStateName);
        Assert.Equal(0, Count(TOLVEK.Events.PlayerCompleteLevel));

        // The third opens the door; the level is complete 0.3 s later, once.
        float opened = World.Time.Now;
        Cell("CellC").ChangeState(UnlockState.Open);
        Host.Step();
        Assert.Equal("Opening", _door.CurrentStateName);
        Host.RunUntilOrThrow(() => Count(TOLVEK.Events.PlayerCompleteLevel) > 0, 100, "level complete");
        // The delay can only end on a frame, so up to one Dt of overshoot is allowed; 1e-4 absorbs
        // float rounding. The range is about 0.2999 to 0.3201 s.
        Assert.InRange(TimeOf(TOLVEK.Events.PlayerCompleteLevel) - opened, 0.3f - 1e-4f, 0.3f + Dt + 1e-4f);

        // Event 101 of the door animation: "State" 1 and the opening sound.
        Host.RunUntilOrThrow(() => _door.GetInteger("State") == 1, 100, "event 101");
        Assert.True(Sounding("zone_open"));
        Assert.Equal(0, Count(TOLVEK.Events.GateOpen));
        Assert.True(_treasure.Find<Animator>()!.Enabled);

        // Event 103: the gate is open, the sound stops, the treasure takes off with its idle animation off.
        Host.RunUntilOrThrow(() => Count(TOLVEK.Events.GateOpen) > 0, 200, "event 103");
        Assert.False(Sounding("zone_open"));
        Assert.Equal(1, Count(TOLVEK.Events.GateOpen));
        Assert.False(_treasure.Find<Animator>()!.Enabled);
        Assert.True(_treasure.Find<TreasureAgent>()!.IsFlying);

        // One frame of flight: moved along the curve, facing its way across the ground.
        var before = _treasure.Transform.Position;
        Host.Step();
        var after = _treasure.Transform.Position;
        // The flight aims one unit below the camera, at (0, 11, -14).
        var target = CameraPosition - Vector3.UnitY;
        Assert.Equal(pivotWorld, pivot.Position); // the pivot stays where it was
        // Height is left out on both sides, because the treasure faces its direction across the
        // ground and not its climb or drop.
        var across = Vector2.Normalize(new Vector2(after.X - before.X, after.Z - before.Z));
        var facing = Vector2.Normalize(new Vector2(_treasure.Transform.Forward.X, _treasure.Transform.Forward.Z));
        Assert.True(Vector2.Distance(across, facing) < 1e-3f, $"faces {facing}, moves {across}");

        // It reaches the camera at 90 % of the flight time, once, and is gone.
        Host.RunUntilOrThrow(() => Count(TOLVEK.Events.TreasureReachCamera) > 0, 500, "treasure arrival");
        // 0.9 * 2 s = 1.8 s, with one frame of slack either way.
        Assert.InRange(TimeOf(TOLVEK.Events.TreasureReachCamera) - TimeOf(TOLVEK.Events.GateOpen), 0.9f * FlyTime - Dt, 0.9f * FlyTime + Dt);
        // On the curve, at the first frame whose share of the flight is 0.9 or more.
        float nearest = Enumerable.Range(0, 101).Min(i => Vector3.Distance(_arrival!.Value, Bezier(start, pivotWorld, target, 0.9f + i / 100f * (Dt / FlyTime))));
        // A frame advances the flight by Dt / FlyTime = 0.01, so the arrival share lies between
        // 0.90 and 0.91. The minimum over 101 samples of that stretch avoids having to know the
        // exact share.
        Assert.True(nearest < 0.01f, $"arrived at {_arrival}, {nearest} off the curve after 90 %");
        Host.Step(5);
        Assert.False(_treasure.IsAlive);
        Assert.Equal(1, Count(TOLVEK.Events.TreasureReachCamera));

        // One second later: the reward sound and the finish particles with their children.
        Host.Step((int)(0.9f / Dt) - 5);
        // 5 + 40 steps put this at 0.9 s after arrival and the next 10 reach 1.1 s, so the reward
        // must start in between.
        Assert.False(Sounding("treasure_get"));
        Assert.Equal(0, finish.ParticleCount);
        Host.Step((int)(0.2f / Dt));
        Assert.True(Sounding("treasure_get"));
        Assert.True(finish.ParticleCount > 0);
        Assert.True(sparks.ParticleCount > 0);
        Assert.Equal(1, Count(TOLVEK.Events.PlayerCompleteLevel));
    }

    [Fact]
    public void Records_raising_their_open_state_again_do_not_complete_the_level_twice()
    {
        foreach (var name in new[] { "CellA", "CellB", "CellC" }) Cell(name).ChangeState(UnlockState.Open);
        Host.Step();
        Cell("CellA").ChangeState(UnlockState.Open);
        Cell("CellC").ChangeState(UnlockState.Open);
        // 50 steps are 1 s, well past the 0.3 s delay, so a second completion would have arrived
        // by now.
        Host.Step((int)(1f / Dt));
        Assert.Equal(1, Count(TOLVEK.Events.PlayerCompleteLevel));
    }

    /// <summary>
    /// Each row breaks one condition: a valid id under another kind, or the right kind with an id
    /// other than 101 and 103.
    /// </summary>
    public static TheoryData<AnimationEvents, int> IgnoredEvents => new()
    {
        { AnimationEvents.CameraAnimationComplete, 101 },
        { AnimationEvents.TutorialLevelAnimation, 103 },
        { AnimationEvents.EnviromentEventComplete, 100 },
        { AnimationEvents.EnviromentEventComplete, 102 },
        { AnimationEvents.EnviromentEventComplete, 0 },
    };

    [Theory]
    [MemberData(nameof(IgnoredEvents))]
    public void Other_animation_events_change_nothing(AnimationEvents kind, int id)
    {
        TOLVEK.Emit(TOLVEK.Events.AnimationEvent, new AnimationEvent_Message(kind, id));
        Host.Step(5);
        Assert.Equal(0, _door.GetInteger("State"));
        Assert.False(Sounding("zone_open"));
        Assert.Equal(0, Count(TOLVEK.Events.GateOpen));
        Assert.False(_treasure.Find<TreasureAgent>()!.IsFlying);
    }

    [Fact]
    public void A_destroyed_treasury_no_longer_reacts()
    {
        _treasury.Destroy();
        Host.Step();
        foreach (var name in new[] { "CellA", "CellB", "CellC" }) Cell(name).ChangeState(UnlockState.Open);
        TOLVEK.Emit(TOLVEK.Events.AnimationEvent, new AnimationEvent_Message(AnimationEvents.EnviromentEventComplete, 103));
        // 0.6 s is twice the completion delay, so a late reaction would be seen.
        Host.Step(30);
        Assert.Equal(0, Count(TOLVEK.Events.PlayerCompleteLevel));
        Assert.Equal(0, Count(TOLVEK.Events.GateOpen));
    }

    [Fact]
    public void The_preview_copy_of_the_treasure_stays_on_show_when_the_gate_opens()
    {
        var preview = Spawn("Treasure");
        preview.Find<ComponentKiller>()!.Kill();
        Host.Step();
        var at = preview.Transform.Position;

        TOLVEK.Emit(TOLVEK.Events.GateOpen, null);
        // 105 steps are 2.1 s, past the arrival at 1.8 s, so a preview that had taken off would be
        // gone by now.
        Host.Step((int)(FlyTime / Dt) + 5);

        Assert.True(preview.IsAlive);
        Assert.Equal(at, preview.Transform.Position);
        Assert.Null(preview.FindChild("FlyPivot"));
        // The level's own treasure flew and arrived, once.
        Assert.Equal(1, Count(TOLVEK.Events.TreasureReachCamera));
    }
}
