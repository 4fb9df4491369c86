/*
 * Checks how a monument cell's state changes turn into bus events and into the saved crystal
 * count. UnlockLevel supplies the world, the player and the level; its Ear records the events in
 * the order they arrive. A test loads a level, lets the player's investment or a direct
 * ChangeState alter the cell, and compares the Ear's list. Events are cleared after set-up, so
 * that only those caused by the step under test are counted.
 */
using Thessarine.Areas;
using Thessarine.Data;
using Thessarine.Framework;
using static Thessarine.Areas.UnlockBase;

namespace Thessarine.Game.Tests.Unlock;

public class CellTriggerTests : IDisposable
{
    private readonly UnlockLevel _u = new();

    public void Dispose() => _u.Dispose();

    private static CellInvestEventTrigger.CellStateEventDependency On(UnlockState state, TOLVEK.Events e) => new() { PredicatState = state, EventToSend = e };

    [Theory]
    [InlineData(UnlockState.Open, new[] { TOLVEK.Events.PlayerCompleteLevel })]
    [InlineData(UnlockState.Locked, new[] { TOLVEK.Events.UpdateCrystalProgression })]
    [InlineData(UnlockState.Unlocked, new TOLVEK.Events[0])] // unmapped: nothing
    public void AStateChangeEmitsTheEventConfiguredForIt(UnlockState state, TOLVEK.Events[] expected)
    {
        var level = _u.Load("shrine", 3, UnlockState.Unlocked, false,
            On(UnlockState.Open, TOLVEK.Events.PlayerCompleteLevel), On(UnlockState.Locked, TOLVEK.Events.UpdateCrystalProgression));
        _u.Host.Step();
        // Forgets what start-up may have announced, so that the list holds only the result of the
        // change below.
        _u.Ear.Events.Clear();

        var cell = UnlockLevel.Cell(level);
        cell.ChangeState(state);
        Assert.Equal(expected, _u.Ear.Events);

        // Destroyed, it no longer listens.
        level.Destroy();
        _u.Host.Step();
        _u.Ear.Events.Clear();
        // The cell's record can still be changed through its reference after the level is gone,
        // which is what exposes a listener left behind.
        cell.ChangeState(state);
        Assert.Empty(_u.Ear.Events);
    }

    [Fact]
    public void TheCellIsOpenedByInvestingWithTheEventSentOnce()
    {
        UnlockLevel.SetWood(3);
        var level = _u.Load("shrine", 2, UnlockState.Unlocked, false, On(UnlockState.Open, TOLVEK.Events.PlayerCompleteLevel));
        // The player is placed inside the unlock area, so the investing starts without further
        // input.
        _u.Player();
        _u.Host.RunUntilOrThrow(() => UnlockLevel.Cell(level).CurrentData.State == UnlockState.Open, 300, "the shrine opens");
        // Extra steps after the opening give a repeated event time to show up.
        _u.Host.Step(20);
        Assert.Equal(new[] { TOLVEK.Events.PlayerCompleteLevel }, _u.Ear.Events);
    }

    // Both start-up orders: the counter before the cell initializer (it then hears the stored state
    // re-announced) and after it.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheCrystalCountRisesOncePerOpeningAcrossARestart(bool initializerLast)
    {
        // Two monuments at 2 wood each leave 1 of the 5. That remainder, checked at the end,
        // proves that the reloaded monument was not paid for twice.
        UnlockLevel.SetWood(5);
        var first = _u.Load("crystal-a", 2, UnlockState.Unlocked, initializerLast);
        _u.Player();
        _u.Host.RunUntilOrThrow(() => UnlockLevel.Cell(first).CurrentData.State == UnlockState.Open, 300, "the first monument opens");
        // The file holds the count together with the opening, whichever handler saved first.
        Assert.Equal((1, 2), (_u.SavedCrystalCount(), _u.SavedState("crystal-a")));
        // Told again that it is open (a second completion check): not a new opening.
        first.FindChild("Invest")!.Find<Thessarine.Economy.UnlockingByResource>()!.ForceCheckComplete();
        _u.Host.Step(20);
        Assert.Equal(1, DataManager.PlayerData.CrystalInvestCount);
        Assert.Equal(new[] { TOLVEK.Events.UpdateCrystalProgression }, _u.Ear.Events);

        // Restart replaces the records, the bus and the world and reads progress back from the
        // file, so objects from before it must not be used. The Ear is registered again but keeps
        // its list, hence the clearing that follows.
        _u.Restart();
        _u.Ear.Events.Clear();
        var reloaded = _u.Load("crystal-a", 2, UnlockState.Unlocked, initializerLast);
        var second = _u.Load("crystal-b", 2, UnlockState.Unlocked, initializerLast);
        _u.Player();
        // Five steps of 0.02 s are 0.1 s, the delay of a single one-wood portion, so the second
        // monument, which needs two, is not yet open when the count is checked.
        _u.Host.Step(5);
        // The level is loaded as Unlocked, but the state stored in the progress file wins.
        Assert.Equal(UnlockState.Open, UnlockLevel.Cell(reloaded).CurrentData.State);
        Assert.Equal(1, DataManager.PlayerData.CrystalInvestCount);
        Assert.Empty(_u.Ear.Events);

        _u.Host.RunUntilOrThrow(() => UnlockLevel.Cell(second).CurrentData.State == UnlockState.Open, 300, "the second monument opens");
        _u.Host.Step(20);
        Assert.Equal(2, DataManager.PlayerData.CrystalInvestCount);
        Assert.Equal(new[] { TOLVEK.Events.UpdateCrystalProgression }, _u.Ear.Events);
        Assert.Equal(1, UnlockLevel.Wood);
    }

    [Fact]
    public void AMonumentOpeningAfterTheLevelEndedCountsNowhere()
    {
        UnlockLevel.SetWood(2);
        var level = _u.Load("crystal-a", 2, UnlockState.Unlocked, false);
        // One step lets the cell's trigger start, so that it hears the level end that follows.
        _u.Host.Step();
        // As the totem's last stage does: the level ends (and its counts are reset) before this opening is heard.
        TOLVEK.Emit(TOLVEK.Events.PlayerCompleteLevel, null);
        // Resets the count by hand after the event, then clears the Ear so that the level's own
        // completion event is not mistaken for a result of the opening.
        DataManager.PlayerData.CrystalInvestCount = 0;
        _u.Ear.Events.Clear();
        _u.Player();
        _u.Host.RunUntilOrThrow(() => UnlockLevel.Cell(level).CurrentData.State == UnlockState.Open, 300, "the monument opens");
        _u.Host.Step(20);
        // The monument still opens, but the count stays at 0 and no progression event is sent.
        Assert.Equal(0, DataManager.PlayerData.CrystalInvestCount);
        Assert.Empty(_u.Ear.Events);
    }
}
