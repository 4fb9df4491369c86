/*
 * Checks how the game manager handles failing, restarting, finishing a level and saving. The
 * constructor loads the game and then attaches a journal, so the expected event lists hold just
 * what a test provokes. Tests set Progress.TutorialLevel to choose the case (0 is in the tutorial,
 * 1 is past it), emit an event and step frames where the reaction takes time.
 */
using Thessarine.Economy;
using Thessarine.Flow;
using Thessarine.Framework;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Game.Tests.Flow;

public class GameManagerTests : IDisposable
{
    private readonly FlowFixture _fx = new();
    private readonly FlowJournal _journal;

    public GameManagerTests()
    {
        _fx.StartAndLoad();
        _journal = new FlowJournal(_fx.World);
    }

    public void Dispose() => _fx.Dispose();

    private GameManager Manager => _fx.Scene.FindInChildren<GameManager>()!;

    [Fact]
    public void AFailDuringTheTutorialRestartsAtOnceWithoutTheFailScreen()
    {
        Assert.Equal(0, _fx.Progress.TutorialLevel);
        TOLVEK.Emit(TOLVEK.Events.PlayerFail, null);
        // Checked before any frame is stepped, so the restart request and the pause must come from
        // within the emit itself.
        Assert.Equal(new[] { "RestartGame" }, _journal.Events);
        Assert.NotEqual(TOLVEK.Entity.UIFailScreen, TolvekWrapper.CurrentUIState);
        Assert.True(GameManager.GamePause);

        // Forty frames, about 1.33 s, cover the restart's ten stages; Range(0, 10) expects ids 0
        // to 9 in order.
        _fx.Host.Step(40);
        Assert.Equal(Enumerable.Range(0, 10), _journal.RestartStages);
        Assert.Equal(new[] { "RestartGame", "GlobalDestroy", "LoadingComplete", "AnalyticsSend:LevelStart:1" }, _journal.Events);
        Assert.False(Manager.PlayerFailed);
        Assert.True(_fx.Screen("MainScreen").ActiveSelf);
        Assert.False(_fx.Screen("FailScreen").ActiveSelf);
    }

    [Fact]
    public void AFailAfterTheTutorialShowsTheFailScreenAndWaits()
    {
        _fx.Progress.TutorialLevel = 1;
        TOLVEK.Emit(TOLVEK.Events.PlayerFail, null);
        // The fail screen appears behind the loading screen's cover, so those frames must pass
        // before the screens are checked.
        _fx.RunThroughLoadingScreen();
        Assert.True(_fx.Screen("FailScreen").ActiveSelf);
        Assert.False(_fx.Screen("StartScreen").ActiveSelf);
        Assert.Empty(_journal.Events);
        Assert.True(GameManager.GamePause);
        Assert.True(Manager.PlayerFailed);
        TOLVEK.Emit(TOLVEK.Events.ContinueGameAfterFail, null);
        Assert.False(Manager.PlayerFailed);
    }

    [Theory]
    [InlineData(true, 0)]   // after a fail the pending wood is dropped
    [InlineData(false, 5)]  // any other restart keeps it
    public void ARestartSettlesThePendingTransaction(bool failFirst, int woodKept)
    {
        _fx.Progress.TutorialLevel = 1;
        var woodBefore = GetResourceCountByType(ResourceType.WOOD, false);
        // The last argument puts the 5 wood in the pending transaction, not the settled count.
        // After the restart pending is 0 in both cases, and the settled count has grown by 0 after
        // a fail or by 5 without one.
        AddResourceByType(ResourceType.WOOD, 5, true);
        if (failFirst) TOLVEK.Emit(TOLVEK.Events.PlayerFail, null);
        TOLVEK.Emit(TOLVEK.Events.RestartGame, null);
        _fx.Host.Step(40);
        Assert.Equal(woodBefore + woodKept, GetResourceCountByType(ResourceType.WOOD, false));
        Assert.Equal(0, GetResourceCountByType(ResourceType.WOOD, true));
        Assert.False(Manager.PlayerFailed);
    }

    [Fact]
    public void FinishingALevelPausesAndDropsThePendingTransaction()
    {
        // Unpaused first, so the later check shows that finishing the level set the pause.
        GameManager.GamePause = false;
        AddResourceByType(ResourceType.STONE, 3, true);
        TOLVEK.Emit(TOLVEK.Events.PlayerCompleteLevel, null);
        Assert.True(GameManager.GamePause);
        Assert.Equal(0, GetResourceCountByType(ResourceType.STONE, true));
    }

    [Fact]
    public void TheSaveButtonWritesTheProgressFile()
    {
        // Changes the value in memory alone; reading 4 back from the file then shows that the
        // button wrote it.
        _fx.Progress.CrystalInvestCount = 4;
        TOLVEK.Emit(new SaveDataButtonClick_Message());
        Assert.Equal(4, _fx.ReadSavedProgress().CrystalInvestCount);
    }
}
