/*
 * Checks what follows when a cell's stored state changes: a checkpoint sends an analytics event,
 * and a decoration passes the change on to its animator. The constructor and helpers build a
 * prototype level, which each test completes, instantiates and steps once. Changes are then made
 * on the instance's EntityData, found by child name, because the prototype is only the template.
 * The decoration tests also emit LoadingComplete by hand before they change anything.
 */
using Thessarine.Areas;
using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Engine.Animation;
using Thessarine.Flow;
using Thessarine.Framework;
using Thessarine.Game.Tests.Economy;
using static Thessarine.Areas.UnlockBase;

namespace Thessarine.Game.Tests.Cells;

public class CheckpointAndDecorationTests : IDisposable
{
    private const string StateController = """{ "name": "DecorStates", "parameters": [ { "name": "State", "type": "int" } ], "states": [ { "name": "Idle" } ] }""";

    private readonly FlightFixture _f = new();
    private readonly SceneObject _level;

    public CheckpointAndDecorationTests()
    {
        // The fixture's field initialiser has already run, so its world and BaseDataSO are there
        // to use. Level id 0 picks the single entry, whose name goes into the checkpoint event.
        _level = _f.World.CreatePrototype("Level");
        _level.Add<CellInitializer>();
        DataManager.BaseDataSO!.LevelInfoList = new List<LevelInfo> { new() { Name = "Palm Bay" } };
        DataManager.PlayerData.CurrentLevelId = 0;
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Adds a cell to the prototype level, with the hash doubling as its object name for FindChild.
    /// Call it before the level is instantiated, since the stored state is what the instance starts
    /// from.
    /// </summary>
    private SceneObject Cell(string hash, UnlockState stored)
    {
        var o = _f.World.CreatePrototype(hash, _level);
        var record = o.Add<EntityData>();
        record.CurrentData.Hash = hash;
        record.CurrentData.State = stored;
        o.Add<Cell>().CellData = record;
        return o;
    }

    [Fact]
    public void ACheckpointReportsOnlyChangesMadeDuringPlay()
    {
        // Stored as Open, the very state the checkpoint waits for, so an event sent merely for
        // loading would show in the Empty check.
        var bridge = Cell("bridge", UnlockState.Open);
        bridge.Add<CheckpointCell>().StatesEventList.Add(new CheckpointCell.CellStateDependency { PredicatState = UnlockState.Open, EventToSend = "Bridge" });
        var level = _f.World.Instantiate(_level);
        _f.Host.Step();
        var analytics = _f.World.Services.RecordedAnalytics!;
        Assert.Empty(analytics.DesignEvents);

        var record = level.FindChild("bridge")!.Find<EntityData>()!;
        // Stepping back first makes the next Open a real change. Unlocked is not in the
        // checkpoint's list and sends nothing, and the level name loses its space in the event.
        record.ChangeState(UnlockState.Unlocked);
        record.ChangeState(UnlockState.Open);
        Assert.Equal(new[] { "Checkpoint:PalmBay:Bridge" }, analytics.DesignEvents);
    }

    /// <summary>A decoration under <paramref name="parent"/> that mirrors <paramref name="source"/>'s opening.</summary>
    private void Decoration(SceneObject parent, SceneObject source, UnlockState ownStored)
    {
        var decor = _f.World.CreatePrototype("decor", parent);
        var record = decor.Add<EntityData>();
        record.CurrentData.Hash = "decor";
        record.CurrentData.State = ownStored;
        decor.Add<Animator>().Controller = AnimatorControllerJson.Parse(StateController, "DecorStates.json");
        var mirror = decor.Add<StateChangeObject>();
        mirror.CellData = record;
        mirror.PredicatCell = source.Find<Cell>();
        mirror.PredicatStatesList.Add(new CellStateDependency { PredicatState = UnlockState.Open, NewCellState = UnlockState.Open });
        // The field is private, so it is set by name through reflection; renaming it makes
        // GetField return null and the set throw.
        typeof(StateChangeObject).GetField("_animator", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(mirror, decor.Find<Animator>());
    }

    /// <summary>
    /// The animator reads 2 once Open has been mirrored, and 0 when nothing was passed on.
    /// </summary>
    [Theory]
    [InlineData(UnlockState.Locked, 2)]
    [InlineData(UnlockState.Open, 0)] // already at or past every mapped state: ignores them
    public void ADecorationMirrorsItsPredicateForwardOnlyAndKeepsItsOwnState(UnlockState ownStored, int shownState)
    {
        var source = Cell("source", UnlockState.Unlocked);
        Decoration(_level, source, ownStored);
        var level = _f.World.Instantiate(_level);
        _f.Host.Step();
        TOLVEK.Emit(TOLVEK.Events.LoadingComplete, null);

        level.FindChild("source")!.Find<EntityData>()!.ChangeState(UnlockState.Open);

        Assert.Equal(shownState, level.FindChild("decor")!.Find<Animator>()!.GetInteger("State"));
        // Mirroring reaches the animator alone; the decoration's own record must keep the state it
        // was stored with.
        Assert.Equal(ownStored, level.FindChild("decor")!.Find<EntityData>()!.CurrentData.State);
    }

    [Theory]
    [InlineData(false)] // the watched cell opens after the ground rose
    [InlineData(true)]  // it opened while the ground was still under the sea
    public void ADecorationOnGroundThatRisesAfterLoadingStillMirrors(bool openedBeforeRising)
    {
        var source = Cell("source", UnlockState.Unlocked);
        var ground = _f.World.CreatePrototype("ground", _level);
        // Inactive in the prototype, so the decoration under it is still asleep when
        // LoadingComplete goes out.
        ground.SetActive(false);
        Decoration(ground, source, UnlockState.Locked);
        var level = _f.World.Instantiate(_level);
        _f.Host.Step();
        TOLVEK.Emit(TOLVEK.Events.LoadingComplete, null);
        var sourceRecord = level.FindChild("source")!.Find<EntityData>()!;
        // Tells a decoration that wakes late that loading is over, as the event will not come
        // again. The flag is static, so the finally block clears it for later tests.
        GameManager.GameLoaded = true;
        try
        {
            // Here the change happens while the decoration is inactive, so it has to take up the
            // source's present state on waking. In the other case it is awake and must follow the
            // change itself.
            if (openedBeforeRising) sourceRecord.ChangeState(UnlockState.Open);
            level.FindChild("ground")!.SetActive(true);
            _f.Host.Step();
            if (!openedBeforeRising) sourceRecord.ChangeState(UnlockState.Open);
        }
        finally { GameManager.GameLoaded = false; }

        Assert.Equal(2, level.FindChild("ground/decor")!.Find<Animator>()!.GetInteger("State"));
        Assert.Equal(UnlockState.Locked, level.FindChild("ground/decor")!.Find<EntityData>()!.CurrentData.State);
    }
}
