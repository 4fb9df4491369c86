/*
 * Checks how a player standing in a cell's area pays wood into it until the cell opens. Each
 * portion leaves the ledger and the remaining list first and flies to its goal afterwards, so a
 * cell can be paid in full and still be locked to the player. The tests load a level through
 * UnlockLevel, place the player and step the host, then compare the ledger, the remaining list,
 * the cell's state and the saved record. They also cover leaving midway, pausing and quitting
 * while portions are in the air.
 */
using Thessarine.Areas;
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Feedback;
using Thessarine.Framework;
using static Thessarine.Areas.UnlockBase;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Game.Tests.Unlock;

public class InvestingTests : IDisposable
{
    private readonly UnlockLevel _u = new();

    public void Dispose() => _u.Dispose();

    /// <summary>
    /// Looked up on each use through the static DataManager, so it works only while the base data
    /// is loaded.
    /// </summary>
    private static ResourceViewData Views => DataManager.BaseDataSO!.ResourceViewData;

    [Theory]
    // ledger, owed: what is paid, what stays in the ledger, what the record still lists
    [InlineData(3, 10, 3, 0, 7)]
    [InlineData(0, 10, 0, 0, 10)]
    [InlineData(4, 1, 1, 3, 0)]
    public void AnInvestmentTakesAtMostWhatTheLedgerHoldsAndWhatIsOwed(int ledger, int owed, int paid, int left, int remaining)
    {
        // The amount paid is the smaller of the two numbers: 3 held and 10 owed pays 3 and leaves
        // 7 owed, while 4 held and 1 owed pays 1 and leaves 3 in the ledger.
        UnlockLevel.SetWood(ledger);
        var level = _u.Load("gate", owed);
        var text = UnlockLevel.BubbleText(level);
        Assert.Equal(owed.ToString(), text.Value);
        // Before any payment the colour depends on whether the ledger covers the whole debt, not
        // just a part of it.
        Assert.Equal(ledger >= owed ? Views.HasResourceTextColor : Views.NotEnoughtResourceTextColor, text.Color);
        // The player comes in only after the bubble has been checked, because standing in the area
        // starts the payments.
        _u.Player();

        _u.Host.Step(250);

        Assert.Equal(left, UnlockLevel.Wood);
        // One message goes out per unit of wood, so their number equals the amount paid.
        Assert.Equal(paid, _u.Ear.Invest.Count);
        var invest = UnlockLevel.Invest(level);
        var cell = UnlockLevel.Cell(level);
        // A debt paid in full removes its entry from the list; it does not stay there with a count
        // of 0.
        if (remaining == 0)
        {
            Assert.Empty(invest.RemainingInvestList);
            Assert.Equal(UnlockState.Open, cell.CurrentData.State);
            return;
        }
        var item = Assert.Single(invest.RemainingInvestList);
        Assert.Equal((ResourceType.WOOD, remaining), (item.Type, item.Count));
        // The list the progress record saves is the one being paid from.
        Assert.Same(invest.RemainingInvestList, DataManager.PlayerData.UnlockEntityData["gate"].RemainingInvestList);
        Assert.Equal(UnlockState.Unlocked, cell.CurrentData.State);
        // A never-saved cell's bubble reads the live list: it shows what is still owed.
        Assert.Equal(remaining.ToString(), text.Value);
        // The ledger is now empty with wood still owed, so the text has the "not enough" colour in
        // both rows that get here.
        Assert.Equal(Views.NotEnoughtResourceTextColor, text.Color);
        Assert.True(UnlockLevel.BubbleText(level).Object.Parent!.ActiveInHierarchy);
    }

    [Fact]
    public void TheCellOpensWhenTheLastPortionLandsThenSoundsAndSaves()
    {
        UnlockLevel.SetWood(5);
        var level = _u.Load("bridge", 3);
        var cell = UnlockLevel.Cell(level);
        var invest = UnlockLevel.Invest(level);
        var controller = level.FindChild("Invest")!.Find<UnlockingByResource>()!;
        var order = new List<string>();
        // Both handlers write to one list, which is what makes their order relative to each other
        // visible.
        controller.LastNeadedResourceReachedGoal += () => order.Add("goal");
        cell.OnChangeState += s => order.Add(s.ToString());
        _u.Player();
        _u.Host.Step();
        order.Clear(); // the initializer's re-announcement

        int paidButFlying = 0;
        _u.Host.RunUntilOrThrow(() =>
        {
            // The time between the last payment and its landing. During it the cell must not open,
            // in memory or on disk.
            if (invest.LeftInvestCountIsEmpty && controller.FlyObjectsCount > 0)
            {
                paidButFlying++;
                Assert.Equal(UnlockState.Unlocked, cell.CurrentData.State);
                // No saved record yet is accepted as 1, the number that stands for Unlocked; 2 is
                // stored once the cell is open.
                Assert.Equal(1, _u.SavedState("bridge") ?? 1);
            }
            return cell.CurrentData.State == UnlockState.Open;
        }, 400, "the bridge opens");

        // Without this the checks in the loop might never have run, and the test would pass
        // without having tested the flight.
        Assert.True(paidButFlying > 0, "the last portion was paid before it landed");
        Assert.Equal(new[] { "goal", "Open" }, order);
        Assert.Equal(2, UnlockLevel.Wood);
        Assert.Equal(new[] { "zone_open" }, _u.Played());
        Assert.Equal(2, _u.SavedState("bridge"));
        var area = level.FindChild("Area")!;
        Assert.Equal(3, _u.Ear.Invest.Count);
        // Every portion's sound is addressed to the area object and has the same settings,
        // whichever portion it was.
        Assert.All(_u.Ear.Invest, m => Assert.Equal((area.InstanceId, SFXEntity.SoundEventType.PlayWithCustomVolume, -1, 1f, 1, false),
            (m.ObjectId, m.SoundEventType, m.TrackNumber, m.Volume, m.LoopCount, m.IsMusic)));
        Assert.False(level.FindChild("Bubble")!.ActiveSelf);
    }

    [Fact]
    public void LeavingTheAreaStopsNewPortionsButThoseInFlightStillCount()
    {
        UnlockLevel.SetWood(10);
        var level = _u.Load("tower", 10);
        var player = _u.Player();
        var invest = UnlockLevel.Invest(level);
        var controller = level.FindChild("Invest")!.Find<UnlockingByResource>()!;
        int landed = 0;
        // Adds up what arrives, to be compared with what left the ledger.
        controller.ValueResourceReachTarget += (_, n) => landed += n;
        // Three of the ten have been taken by now; the test allows for more, because the exact
        // frame does not matter.
        _u.Host.RunUntilOrThrow(() => invest.RemainingInvestList[0].Count <= 7, 200, "three portions leave");

        player.Transform.Position = new System.Numerics.Vector3(50, 0, 0);
        // Long enough for the portions already flying to land, and for payments to go on if
        // leaving had not stopped them.
        _u.Host.Step(150);

        // The amount is taken from the ledger, not fixed at 3. Whatever it is, the list must have
        // dropped by it and the same number must have landed.
        int paid = 10 - UnlockLevel.Wood;
        Assert.Equal(10 - paid, invest.RemainingInvestList[0].Count);
        Assert.Equal(paid, landed);
        Assert.Equal(UnlockState.Unlocked, UnlockLevel.Cell(level).CurrentData.State);
    }

    [Fact]
    public void ThePausedGameInvestsNothing()
    {
        UnlockLevel.SetWood(5);
        var level = _u.Load("pier", 3);
        _u.Player();
        Thessarine.Flow.GameManager.GamePause = true;
        // The pause flag is static, so it is cleared in finally; otherwise a failure here would
        // leave later tests paused.
        try { _u.Host.Step(100); }
        finally { Thessarine.Flow.GameManager.GamePause = false; }
        Assert.Equal(5, UnlockLevel.Wood);
        Assert.Equal(3, UnlockLevel.Invest(level).RemainingInvestList[0].Count);
    }

    [Fact]
    public void TheHighlightIsActiveWhileThePlayerIsInside()
    {
        var level = _u.Load("hut", 3);
        var player = _u.Player();
        // Moved away before the first step, so the level starts with nobody inside.
        player.Transform.Position = new System.Numerics.Vector3(50, 0, 0);
        var active = level.FindChild("Area/Active")!;
        var inactive = level.FindChild("Area/Inactive")!;
        _u.Host.Step(2);
        // The two objects are checked as a pair, since exactly one of them should be active at any
        // time.
        Assert.Equal((false, true), (active.ActiveSelf, inactive.ActiveSelf));

        player.Transform.Position = System.Numerics.Vector3.Zero;
        _u.Host.Step(3);
        Assert.Equal((true, false), (active.ActiveSelf, inactive.ActiveSelf));

        player.Transform.Position = new System.Numerics.Vector3(50, 0, 0);
        _u.Host.Step(3);
        Assert.Equal((false, true), (active.ActiveSelf, inactive.ActiveSelf));
    }

    [Fact]
    public void ACellPaidInFullWhoseLastPortionsNeverLandedOpensWhenThePlayerComesBack()
    {
        UnlockLevel.SetWood(3);
        var level = _u.Load("ferry", 3);
        _u.Player();
        var controller = level.FindChild("Invest")!.Find<UnlockingByResource>()!;
        _u.Host.RunUntilOrThrow(() => UnlockLevel.Invest(level).LeftInvestCountIsEmpty, 200, "the last portion leaves");
        // Confirms the situation the test is about: nothing is owed any more, but something is
        // still in the air.
        Assert.True(controller.FlyObjectsCount > 0);
        DataManager.SavePlayerPrefs(); // the game quits with portions in the air

        _u.Restart();
        var reloaded = _u.Load("ferry", 3);
        // No player has been placed since the restart, and an empty list alone must not open the
        // cell.
        _u.Host.Step(20);
        Assert.Empty(UnlockLevel.Invest(reloaded).RemainingInvestList);
        Assert.Equal(UnlockState.Unlocked, UnlockLevel.Cell(reloaded).CurrentData.State);

        var opened = 0;
        UnlockLevel.Cell(reloaded).OnChangeState += s => { if (s == UnlockState.Open) opened++; };
        // Entering the area is what completes the cell, although there is nothing left to pay.
        _u.Player();
        _u.Host.RunUntilOrThrow(() => opened > 0, 50, "the cell opens");
        Assert.Equal(new[] { "zone_open" }, _u.Played());
        // More steps with the player still inside, to show that the cell does not open a second
        // time.
        _u.Host.Step(50);
        Assert.Equal(1, opened);
        Assert.Equal(2, _u.SavedState("ferry"));
        // The three wood were paid before the restart, and they are neither given back nor taken
        // again.
        Assert.Equal(0, UnlockLevel.Wood);
    }
}
