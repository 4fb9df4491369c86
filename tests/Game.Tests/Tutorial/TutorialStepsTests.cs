/*
 * Drives a tutorial level through bus messages and saw state changes, and compares the design
 * events the world's analytics service has recorded with an exact list. The constructor publishes
 * a fresh world as the static GameWorld.Current and loads the data; TutorialIsland then builds the
 * level in that world. The last test needs no level: it sets the static DataManager values and
 * reads TutorialManager's answers.
 */
using Thessarine.Areas;
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Engine.Services;
using Thessarine.Framework;
using Thessarine.Game.Tests.Data;
using Thessarine.Game.Tests.Framework;
using Thessarine.Tutorial;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Game.Tests.Tutorial;

public sealed class TutorialStepsTests : BusFixture
{
    private readonly World _world = new();
    private readonly SaveFixture _save = new();

    public TutorialStepsTests()
    {
        // Set before DataManager.Init, so that whatever loading logs already lands in LogLines.
        LogSystem.Output = new EngineLog { Sink = LogLines };
        GameWorld.Current = _world;
        DataManager.Init();
    }

    public override void Dispose()
    {
        // GameWorld.Current is static and would otherwise carry this world into the next test.
        GameWorld.Current = null;
        _save.Dispose();
        base.Dispose();
    }

    private RecordingAnalyticsService Service => _world.Services.RecordedAnalytics!;

    /// <summary>
    /// Builds the island as a prototype, with the level pointing at its own child cell, and then
    /// instantiates it. Both returned components are looked up in the instance, so a test changes
    /// the saw of the live level and not the prototype's.
    /// </summary>
    private (TutorialLevel Level, EntityData Saw) TutorialIsland()
    {
        var root = _world.CreatePrototype("Island");
        var sawObject = _world.CreatePrototype("SawCell", root);
        var record = sawObject.Add<EntityData>();
        record.CurrentData.Hash = "tutorial-saw";
        var cell = sawObject.Add<Cell>();
        cell.CellData = record;
        root.Add<TutorialLevel>().SawCell = cell;
        var island = _world.Instantiate(root);
        return (island.Find<TutorialLevel>()!, island.FindChild("SawCell")!.Find<EntityData>()!);
    }

    /// <summary>
    /// Only announces a count; the ledger is not touched, so the numbers in the tests need not add
    /// up.
    /// </summary>
    private static void Resource(ResourceType type, int count) => TOLVEK.Emit(TOLVEK.Events.UpdateResource, new UpdateResource_Message(type, count, false, true));

    [Fact]
    public void EachStepIsReportedInThePlayersOrderAndRepeatsAreNotSentAgain()
    {
        var (_, saw) = TutorialIsland();
        // Building the level reports nothing. The start event comes with stepping, and the second
        // step must not send it again.
        Assert.Empty(Service.DesignEvents);
        _world.Step(0.02f);
        _world.Step(0.02f);
        Assert.Equal(new[] { "Tutorial:Level:Start" }, Service.DesignEvents);

        // Counts 3, 6, 9, 12 and 15 go out, yet TreeChop may appear once in the list below.
        for (int tree = 1; tree <= 5; tree++) Resource(ResourceType.WOOD, tree * 3); // many trees chopped
        Resource(ResourceType.STONE, 1); // not a step
        Resource(ResourceType.COINS, 4);
        saw.ChangeState(UnlockBase.UnlockState.Unlocked); // not yet open
        saw.ChangeState(UnlockBase.UnlockState.Open);
        Resource(ResourceType.WOOD, 2);
        Resource(ResourceType.LUMBER, 1);
        // One message closes the list with two events, BoatBuilt and then Level:Complete.
        TOLVEK.Emit(TOLVEK.Events.TutorialLevel_BoatBuild, null);

        Assert.Equal(new[]
        {
            "Tutorial:Level:Start", "Tutorial:TreeChop:Complete", "Tutorial:ResourceExchange:Complete",
            "Tutorial:CellUnlock:Complete", "Tutorial:SawmillUsed:Complete", "Tutorial:BoatBuilt:Complete", "Tutorial:Level:Complete",
        }, Service.DesignEvents);
    }

    /// <summary>
    /// The level goes before its first step, so even the start event must be missing.
    /// </summary>
    [Fact]
    public void ADestroyedTutorialLevelHearsNothingMore()
    {
        var (level, saw) = TutorialIsland();
        level.Object.Destroy();
        _world.Step(0.02f);
        Resource(ResourceType.WOOD, 3);
        saw.ChangeState(UnlockBase.UnlockState.Open);
        Assert.Empty(Service.DesignEvents);
    }

    /// <summary>
    /// The rows fit a tutorial that lasts while the counter is at most the maximum: 1 of 1 is still
    /// inside, 2 of 1 is past it. The first-tutorial flag holds only in the rows with counter 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true, true)]
    [InlineData(0, 1, true, true)]
    [InlineData(1, 1, true, false)]
    [InlineData(2, 1, false, false)] // past the last tutorial level
    [InlineData(1, 0, false, false)]
    public void TheTutorialCounterDecidesWhetherThePlayerIsInTheTutorial(int counter, int maxTutorialLevel, bool isTutorial, bool firstTutorial)
    {
        DataManager.BaseDataSO!.MaxTutorialLevel = maxTutorialLevel;
        DataManager.PlayerData.TutorialLevel = counter;
        Assert.Equal(isTutorial, TutorialManager.IsTutorial);
        Assert.Equal(firstTutorial, TutorialManager.IsTutorialForCurrentMiniGame());

        // Read before the call, because NextTutorialStage moves the stage by one when it returns
        // true and leaves it alone when it returns false.
        int stage = DataManager.PlayerData.TutorialStage;
        Assert.Equal(firstTutorial, TutorialManager.NextTutorialStage());
        Assert.Equal(stage + (firstTutorial ? 1 : 0), DataManager.PlayerData.TutorialStage);
    }
}
