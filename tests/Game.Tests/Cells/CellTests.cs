/*
 * Checks that a Cell follows its stored record: the animator shows the state, a change during play
 * makes a sound and saves, and loading does neither. Tests add cells and investments to the level
 * prototype, and Load then copies the level into the world and runs one step. A payment goes from
 * UnlockingByResource to the investment and, once the last portion lands, to the record and its
 * cell. Predicate mappings pass a change on from one cell to another.
 */
using System.Numerics;
using Thessarine.Areas;
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Engine.Animation;
using Thessarine.Engine.Audio;
using Thessarine.Feedback;
using Thessarine.Framework;
using Thessarine.Game.Tests.Economy;
using static Thessarine.Areas.UnlockBase;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Game.Tests.Cells;

public class CellTests : IDisposable
{
    private const string StateController = """{ "name": "CellStates", "parameters": [ { "name": "State", "type": "int" } ], "states": [ { "name": "Idle" } ] }""";

    private readonly FlightFixture _f = new(0.02f, new EmissionResource { NeedEmissionCountToIncrease = 100, SingleResourceCost = 1, SpendResourceDelay = 0.1f });
    private readonly AnimatorController _controller = AnimatorControllerJson.Parse(StateController, "CellStates.json");
    private readonly SceneObject _level;

    public CellTests()
    {
        // Called here and again in Dispose, because AudioData is reached statically and is not
        // tied to one test's world.
        AudioData.Forget();
        // Clips are registered under the names the effects play by, as ZONE_OPEN plays zone_open.
        foreach (var clip in new[] { "zone_open", "invest", "lever" })
            _f.World.Resources.Register(new AudioClip(clip, 4410, 1, 44100, false));
        // Cells share this root, so they can refer to one another before the level is copied.
        _level = _f.World.CreatePrototype("Level");
        _level.Add<CellInitializer>();
    }

    public void Dispose()
    {
        AudioData.Forget();
        _f.Dispose();
    }

    private World World => _f.World;

    /// <summary>A cell under the level: its record, animator, sound emitter and sounds by state.</summary>
    private SceneObject AddCell(string hash, UnlockState stored, params (UnlockState, AudioData.SoundEffect)[] sounds)
    {
        // The hash doubles as the object's name, so the same string finds the cell in the level
        // and its entry in the saved progress.
        var o = World.CreatePrototype(hash, _level);
        var record = o.Add<EntityData>();
        record.CurrentData.Hash = hash;
        record.CurrentData.State = stored;
        o.Add<Animator>().Controller = _controller;
        o.Add<AudioSource>();
        var cell = o.Add<Cell>();
        cell.SFX = o.Add<SFXEntity>();
        cell.CellData = record;
        // Only states listed here have a sound, so a test also picks which unwanted change it
        // would hear.
        foreach (var (state, effect) in sounds) cell.SFXOnChangeStateList.Add(new Cell.StateSFX { State = state, SoundEffect = effect });
        return o;
    }

    private static UnlockingByResource AddInvestment(SceneObject cell, params PlayerResourceType[] requirement)
    {
        // The investment is a sibling of its cell, not a child. It is tied to the cell only
        // through the record, and is found by the cell's name plus " invest".
        var o = cell.World.CreatePrototype(cell.Name + " invest", cell.Parent!);
        var invest = o.Add<InvestEntityData>();
        invest.InvestedEntityData = cell.Find<EntityData>();
        invest.Data.RemainingInvestList = requirement.ToList();
        return o.Add<UnlockingByResource>();
    }

    private SceneObject Load()
    {
        // Call this after the last AddCell or AddInvestment, since it copies the prototype as it
        // stands.
        var level = World.Instantiate(_level);
        _f.Host.Step();
        return level;
    }

    private static int? SavedState(string progressJson, string hash)
    {
        // Gives the state number stored for the hash, or null when no entry carries it, so a
        // missing record differs from a state of 0.
        using var doc = System.Text.Json.JsonDocument.Parse(progressJson);
        foreach (var e in doc.RootElement.GetProperty("EntityDataList").EnumerateArray())
            if (e.GetProperty("Hash").GetString() == hash) return e.GetProperty("State").GetInt32();
        return null;
    }

    /// <summary>
    /// The query runs when it is enumerated, so each check sees the voices of that moment.
    /// </summary>
    private IEnumerable<string> Played() => World.Audio.Voices().Select(v => v.Clip.Name);

    private static int AnimatorState(SceneObject level, string cell) => level.FindChild(cell)!.Find<Animator>()!.GetInteger("State");

    [Fact]
    public void ACellOpensOnlyWhenItsLastPortionLandsThenPlaysItsSoundAndSaves()
    {
        var cell = AddCell("bridge", UnlockState.Unlocked, (UnlockState.Open, AudioData.SoundEffect.ZONE_OPEN));
        AddInvestment(cell, new PlayerResourceType(ResourceType.WOOD, 3));
        var level = Load();
        var record = level.FindChild("bridge")!.Find<EntityData>()!;
        var controller = level.FindChild("bridge invest")!.Find<UnlockingByResource>()!;
        var invest = controller.Object.Find<InvestEntityData>()!;
        int goals = 0;
        controller.LastNeadedResourceReachedGoal += () => goals++;
        AddResourceByType(ResourceType.WOOD, 10, false);
        // Read back after adding, so that the later check rests on the difference of 3 and not on
        // the stock the test started with.
        int woodBefore = GetResourceCountByType(ResourceType.WOOD, false);
        var savedBefore = _f.Save.ReadProgressJson();

        // Pay as a player standing in the area would: one paced portion of what is still owed.
        float lastPaid = 0f;
        var openedAt = new List<float>();
        record.OnChangeState += s => { if (s == UnlockState.Open) openedAt.Add(World.Time.Now); };
        // The condition does work as well as testing: each time it is evaluated it offers a
        // payment while something is owed, then reports whether the cell has opened.
        _f.Host.RunUntilOrThrow(() =>
        {
            if (!invest.LeftInvestCountIsEmpty)
            {
                var owed = invest.GetRemainingItem(0);
                // Min keeps the portion within the player's stock. The first callback spends a
                // portion and lowers the debt; the second checks for completion when it lands.
                controller.CreateResourceView(Vector3.Zero, record.Transform, new PlayerResourceType(owed.Type, Math.Min(owed.Count, GetResourceCountByType(owed.Type, false))),
                    r => { SpendResourceByType(r, false, false); controller.UpdateResource(r.Type, r.Count); lastPaid = World.Time.Now; },
                    controller.CheckComplete, false);
            }
            // Between the last payment and its landing nothing is owed, yet wood is still in the
            // air. In that window the cell must stay closed and silent.
            if (invest.LeftInvestCountIsEmpty && controller.FlyObjectsCount > 0)
            {
                Assert.NotEqual(UnlockState.Open, record.CurrentData.State);
                Assert.Empty(Played());
            }
            return openedAt.Count > 0;
        }, 300, "the cell opens");

        Assert.Equal(woodBefore - 3, GetResourceCountByType(ResourceType.WOOD, false));
        // The cell opens one second after the last payment. The margin is just over the 0.02 given
        // to the fixture.
        Assert.InRange(openedAt[0] - lastPaid, 1f - 0.021f, 1f + 0.021f);
        Assert.Equal(1, goals);
        Assert.Equal(2, AnimatorState(level, "bridge"));
        Assert.Equal(new[] { "zone_open" }, Played());
        var saved = _f.Save.ReadProgressJson();
        Assert.NotEqual(savedBefore, saved);
        Assert.Equal(2, SavedState(saved, "bridge"));
    }

    [Fact]
    public void LoadingShowsTheStoredStateWithoutSoundOrSave()
    {
        // Each cell has a sound for the very state it is stored in, so replaying that state at
        // loading would be heard.
        AddCell("open one", UnlockState.Open, (UnlockState.Open, AudioData.SoundEffect.ZONE_OPEN));
        AddCell("locked one", UnlockState.Locked, (UnlockState.Locked, AudioData.SoundEffect.LEVER));
        // Taken before Load, so a save made during loading would show as a difference.
        var before = _f.Save.ReadProgressJson();

        var level = Load();

        Assert.Equal(2, AnimatorState(level, "open one"));
        Assert.Equal(0, AnimatorState(level, "locked one"));
        Assert.Empty(Played());
        Assert.Equal(before, _f.Save.ReadProgressJson());
    }

    [Fact]
    public void PredicateMappingsMoveTheDependentCellAndARepeatedStatePlaysNothing()
    {
        var gate = AddCell("gate", UnlockState.Unlocked, (UnlockState.Open, AudioData.SoundEffect.ZONE_OPEN));
        // Has sounds for Unlocked and Open, so that both a repeated state and a wrong one would be
        // heard.
        var path = AddCell("path", UnlockState.Unlocked, (UnlockState.Unlocked, AudioData.SoundEffect.LEVER), (UnlockState.Open, AudioData.SoundEffect.INVEST));
        var tower = AddCell("tower", UnlockState.Locked, (UnlockState.Open, AudioData.SoundEffect.INVEST));
        var pathCell = path.Find<Cell>()!;
        pathCell.PredicatCell = gate.Find<Cell>();
        // Once the gate opens, this asks for the state the path already has.
        pathCell.PredicatStatesList.Add(new CellStateDependency { PredicatState = UnlockState.Open, NewCellState = UnlockState.Unlocked });
        var towerCell = tower.Find<Cell>()!;
        towerCell.PredicatCell = path.Find<Cell>();
        // The path never becomes Locked during this test, so this mapping never fires.
        towerCell.PredicatStatesList.Add(new CellStateDependency { PredicatState = UnlockState.Locked, NewCellState = UnlockState.Open });
        var level = Load();

        // If the path announced Unlocked again, its lever sound would join the gate's. If the
        // tower answered to any change of the path, it would open.
        level.FindChild("gate")!.Find<EntityData>()!.ChangeState(UnlockState.Open);

        Assert.Equal(UnlockState.Unlocked, level.FindChild("path")!.Find<EntityData>()!.CurrentData.State);
        Assert.Equal(UnlockState.Locked, level.FindChild("tower")!.Find<EntityData>()!.CurrentData.State);
        // Only the gate's own sound: the path was Unlocked already.
        Assert.Equal(new[] { "zone_open" }, Played());
    }
}
