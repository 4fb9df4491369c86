/*
 * Checks the names and amounts that analytics records send, and the components that send or log
 * them. Each test starts with a new world, made current for the game code, and with data
 * initialised from a save fixture. Records are sent directly, through the message bus or by a
 * component, and land in the world's recording service, where the asserts read them. Log lines go
 * to the sink from the base fixture, so warnings and errors can be checked too.
 */
using Thessarine.Analytics;
using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Engine.Services;
using Thessarine.Flow;
using Thessarine.Framework;
using Thessarine.Game.Tests.Data;
using Thessarine.Game.Tests.Framework;

namespace Thessarine.Game.Tests.Analytics;

public class AnalyticsTests : BusFixture
{
    private readonly World _world = new();
    private readonly SaveFixture _save = new();

    /// <summary>
    /// Field initialisers run before this body, so the world and the save fixture already exist.
    /// The log output is set before Init so that its messages reach the test's sink as well.
    /// </summary>
    public AnalyticsTests()
    {
        LogSystem.Output = new EngineLog { Sink = LogLines };
        GameWorld.Current = _world;
        DataManager.Init();
    }

    /// <summary>
    /// Reads from the first world only. A test that makes another world current must ask that world
    /// for its own service.
    /// </summary>
    private RecordingAnalyticsService Service => _world.Services.RecordedAnalytics!;

    [Fact]
    public void DesignRecordsSendTheirNamesEveryTime()
    {
        new DALevel(3, DALevel.LevelOutcome.Complete).SendAnalytic();
        new DALevel(4, DALevel.LevelOutcome.Start).SendAnalytic();
        new DADeath(DADeath.DeathSubcategory.KilledByEnemy).SendAnalytic();
        new DADeath(DADeath.DeathSubcategory.KilledByEnemy).SendAnalytic();
        new DAEnemyKill(DAEnemyKill.EnemySubcategory.Shooter).SendAnalytic();
        // The parts of a name are joined by colons. The repeated death appears twice because
        // design records are not filtered for duplicates, unlike tutorial steps.
        Assert.Equal(new[] { "Level:3:Complete", "Level:4:Start", "Death:KilledByEnemy", "Death:KilledByEnemy", "EnemyKill:Shooter" }, Service.DesignEvents);
    }

    [Fact]
    public void CompletingLevelThreeReportsItsCompletionThenTheStartOfLevelFour()
    {
        DataManager.BaseDataSO!.LevelInfoList.AddRange(new[] { new LevelInfo { Name = "Tutorial" }, new LevelInfo { Name = "Palm Bay" } });
        DataManager.PlayerData.CurrentLevel = 3;
        // The manager must exist before the event is emitted, since it turns that one event into
        // both records.
        _world.CreateObject("LevelManager").Add<LevelManager>();

        TOLVEK.Emit(TOLVEK.Events.PlayerCompleteLevel, null);

        Assert.Equal(new[] { "Level:3:Complete", "Level:4:Start" }, Service.DesignEvents);
    }

    [Fact]
    public void ACheckpointNamesTheCurrentLevelWithoutSpaces()
    {
        DataManager.BaseDataSO!.LevelInfoList.AddRange(new[] { new LevelInfo { Name = "Tutorial" }, new LevelInfo { Name = " Palm  Bay" } });
        // The id is a zero-based index into the list, so 1 picks the second entry. Its leading
        // space and its double inner space are all removed, giving "PalmBay".
        DataManager.PlayerData.CurrentLevelId = 1;
        new DACheckpoint("Bridge").SendAnalytic();
        // With two entries the valid ids are 0 and 1. For id 2 a message is logged and no record
        // is sent, so the single checkpoint below comes from the first call.
        DataManager.PlayerData.CurrentLevelId = 2;
        new DACheckpoint("Bridge").SendAnalytic();

        Assert.Equal("Checkpoint:PalmBay:Bridge", Assert.Single(Service.DesignEvents));
        Assert.True(LogLines.Contains("level id 2 is outside LevelInfoList"));
    }

    [Fact]
    public void ATutorialStepIsSentOncePerPlayerAlsoAfterARestart()
    {
        var chop = new DATutorial(DATutorial.TutorialSubcategory.TreeChop, DATutorial.TutorialOutcome.Complete);
        chop.SendAnalytic();
        chop.SendAnalytic();
        // The outcome is part of what is remembered: Start is still sent after Complete, while the
        // repeated Complete was dropped.
        new DATutorial(DATutorial.TutorialSubcategory.TreeChop, DATutorial.TutorialOutcome.Start).SendAnalytic();
        Assert.Equal(new[] { "Tutorial:TreeChop:Complete", "Tutorial:TreeChop:Start" }, Service.DesignEvents);
        DataManager.SavePlayerPrefs(); // as on quitting

        // A second start of the game: a new world and the records read back from the same data folder.
        DataManager.Forget();
        var world = new World();
        GameWorld.Current = world;
        // Uses the same store as before and must come before Init, which then loads the list of
        // steps already sent.
        DataManager.Configure(_save.Store, SaveFixture.SmallData);
        DataManager.Init();
        new DATutorial(DATutorial.TutorialSubcategory.TreeChop, DATutorial.TutorialOutcome.Complete).SendAnalytic();
        new DATutorial(DATutorial.TutorialSubcategory.CellUnlock, DATutorial.TutorialOutcome.Complete).SendAnalytic();

        // The new world's service starts empty, so the missing TreeChop entry shows that the saved
        // list held it back, while a step not yet sent goes through.
        Assert.Equal(new[] { "Tutorial:CellUnlock:Complete" }, world.Services.RecordedAnalytics!.DesignEvents);
        Assert.Contains("Tutorial:TreeChop:Complete", DataManager.PlayerData.SendedTutorialAnalyticMessageList);
    }

    [Fact]
    public void ResourceRecordsReportTheirFlow()
    {
        new RASource("Mine", "WOOD", 3f).SendAnalytic();
        new RASink("Trade", "COINS", 12.5f).SendAnalytic();
        // The record's first argument, the place, becomes the event's fourth value, after the
        // flow, the currency and the amount.
        Assert.Equal(new[]
        {
            new ResourceEvent(ResourceFlow.Source, "WOOD", 3f, "Mine", ""),
            new ResourceEvent(ResourceFlow.Sink, "COINS", 12.5f, "Trade", ""),
        }, Service.ResourceEvents);
    }

    /// <summary>
    /// Null values are left out together with their labels, and the rest are joined by a comma
    /// without a space. With none set, the line ends after "params: ".
    /// </summary>
    [Theory]
    [InlineData(3, null, null, "Anal type: LevelStart, params: LevelNumber: 3")]
    [InlineData(2, 40, 7, "Anal type: LevelStart, params: LevelNumber: 2,AllResourceCount: 40,EarnedResourceCount: 7")]
    [InlineData(null, null, null, "Anal type: LevelStart, params: ")]
    public void TheManagerLogsBusRequestsAndSendsNothing(int? level, int? all, int? earned, string line)
    {
        var manager = _world.CreateObject("AnalyticsManager").Add<AnalyticsManager>();
        TOLVEK.Emit(new AnalyticsSend_Message(GAAnalyticsType.LevelStart, level, all, null) { EarnedResourceCount = earned });

        var logged = Assert.Single(LogLines.Lines, l => l.Message.StartsWith("Anal type", StringComparison.Ordinal));
        Assert.Equal((LogLevel.Warning, line), (logged.Level, logged.Message));
        Assert.Empty(Service.DesignEvents);

        // Once the manager is disposed and a step has run, another message must add no line, so
        // the count stays at one.
        manager.Dispose();
        _world.Step(1f / 30);
        TOLVEK.Emit(new AnalyticsSend_Message(GAAnalyticsType.LevelStart, level, all, null));
        Assert.Single(LogLines.Lines, l => l.Message.StartsWith("Anal type", StringComparison.Ordinal));
    }

    [Fact]
    public void TheManagerRejectsOtherPayloads()
    {
        _world.CreateObject("AnalyticsManager").Add<AnalyticsManager>();
        // A payload of the wrong type is reported as an error in the log; the emit itself does not
        // throw.
        TOLVEK.Emit(TOLVEK.Events.AnalyticsSend, "level 3");
        Assert.Contains(LogLines.Lines, l => l.Level == LogLevel.Error && l.Message == "Invalid cast analytics send");
    }

    /// <summary>
    /// Stands for any component that announces a death. The reporter can know it only through the
    /// interface, and calling Die with no subscriber does nothing.
    /// </summary>
    private sealed class Health : Component, IDeathAnnouncer
    {
        public event Action? OnDie;
        public void Die() => OnDie?.Invoke();
    }

    [Fact]
    public void EveryDeathOfAnEnemySendsOneKillUntilTheReporterIsGone()
    {
        // Built as a template so the designer field is set before the reporter is created.
        var prototype = _world.CreatePrototype("Skeleton");
        prototype.Add<Health>();
        prototype.Add<EnemyKillAnalytic>().AnalyticEnemyType = DAEnemyKill.EnemySubcategory.Soldier;
        var copy = _world.Instantiate(prototype);
        var copyHealth = copy.Find<Health>()!;

        copyHealth.Die();
        copyHealth.Die();
        Assert.Equal(new[] { "EnemyKill:Soldier", "EnemyKill:Soldier" }, Service.DesignEvents);

        // Removes only the reporter; the health component stays and still raises its event. The
        // count staying at 2 shows that the reporter no longer listens.
        _world.Destroy(copy.Find<EnemyKillAnalytic>());
        _world.Step(1f / 30);
        copyHealth.Die();
        Assert.Equal(2, Service.DesignEvents.Count);
    }

    [Fact]
    public void AKillReporterWithoutHealthSaysSo()
    {
        // Adding the component is enough to get the error, without a step.
        _world.CreateObject("Rock").Add<EnemyKillAnalytic>();
        Assert.Contains(LogLines.Lines, l => l.Level == LogLevel.Error && l.Message == "no EnemyHealth on Rock");
    }

    /// <summary>
    /// Clears the shared current world so that no later test reaches this one, then releases the
    /// save fixture before the base cleans up.
    /// </summary>
    public override void Dispose()
    {
        GameWorld.Current = null;
        _save.Dispose();
        base.Dispose();
    }
}
