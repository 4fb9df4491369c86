/*
 * Tests how standing in an unlock area moves wood from the player's ledger into a cell, and how
 * the bubble, crystal count and highlight follow. Level builds a prototype whose cell, invest
 * record, controller, area and bubble all point at one another, then returns pieces of the
 * instantiated copy. Tests set the wood after that call, run the host so payment can proceed, and
 * read the ledger, the remaining debt and the messages heard by Ear. The second class covers the
 * highlight by itself, with the player moved in and out of the volume.
 */
using System.Numerics;
using Thessarine.Areas;
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Engine.Physics;
using Thessarine.Engine.UI;
using Thessarine.Framework;
using Thessarine.Game.Tests.Economy;
using Thessarine.Player;
using static Thessarine.Areas.UnlockBase;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Game.Tests.Cells;

public class UnlockAreaTests : IDisposable
{
    /// <summary>
    /// Counts messages: INVEST sounds, compared with the units of wood paid, and crystal progress
    /// updates, compared with the crystals counted.
    /// </summary>
    private sealed class Ear : ISoundPlay, IUpdateCrystalProgression
    {
        public int Invest, Crystal;
        public void I_SoundPlay(object? data) { if (data is SoundPlay_Message { SoundEffect: Thessarine.Feedback.AudioData.SoundEffect.INVEST }) Invest++; }
        public void I_UpdateCrystalProgression(object? data) => Crystal++;
    }

    private readonly FlightFixture _f = new();
    private readonly Ear _ear = new();

    /// <summary>
    /// The listener is registered before any level is built, so messages raised while a level loads
    /// are counted too.
    /// </summary>
    public UnlockAreaTests() => TOLVEK.AddAllInterfaceListeners(_ear);

    public void Dispose() => _f.Dispose();

    /// <summary>A level with one crystal cell owing <paramref name="owed"/> wood, its unlock area and bubble,
    /// and the player standing in the area.</summary>
    private (SceneObject Level, EntityData Cell, InvestEntityData Invest) Level(int owed, UnlockState stored = UnlockState.Unlocked)
    {
        var world = _f.World;
        var level = world.CreatePrototype("Level");
        level.Add<CellInitializer>();
        var cellObject = world.CreatePrototype("Monument", level);
        // Only the monument is moved; the area and the player stay at the origin, so their spheres
        // (radius 2 and 0.5) overlap from the start without any movement.
        cellObject.Transform.Position = new Vector3(0, 0, 3);
        var record = cellObject.Add<EntityData>();
        record.CurrentData.Hash = "monument";
        record.CurrentData.State = stored;
        cellObject.Add<Cell>().CellData = record;
        cellObject.Add<CrystalInvestTrigger>();
        var investObject = world.CreatePrototype("Invest", level);
        var invest = investObject.Add<InvestEntityData>();
        // The invest record and the cell share this state record, which is how a finished payment
        // can open the cell.
        invest.InvestedEntityData = record;
        invest.Data.RemainingInvestList.Add(new PlayerResourceType(ResourceType.WOOD, owed));
        var controller = investObject.Add<UnlockingByResource>();
        var area = world.CreatePrototype("Area", level);
        var volume = area.Add<SphereCollider>();
        volume.Radius = 2f;
        volume.IsTrigger = true;
        var unlock = area.Add<UnlockArea>();
        unlock.UnlockEntityData = invest;
        unlock.UnlockingByResource = controller;
        var bubble = world.CreatePrototype("Bubble", level);
        var slot = world.CreatePrototype("Slot", bubble);
        var bubbleUi = bubble.Add<InvestBubbleUI>();
        // The bubble's private link has to be in place before Instantiate, so that the copy's
        // bubble follows the copy's invest record.
        typeof(InvestBubbleUI).GetField("_invest", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(bubbleUi, invest);
        bubbleUi.NeedResourceParenList.Add(slot);
        bubbleUi.NeedResourceImageList.Add(slot.Add<Image>());
        bubbleUi.NeedResourceTextList.Add(world.CreatePrototype("Count", slot).Add<Text>());

        // The player is a live object outside the level prototype, so it is not part of what
        // Instantiate copies.
        var player = world.CreateObject("Player");
        player.Add<SphereCollider>().Radius = 0.5f;
        player.Add<PlayerMediator>();

        var copy = world.Instantiate(level);
        return (copy, copy.FindChild("Monument")!.Find<EntityData>()!, copy.FindChild("Invest")!.Find<InvestEntityData>()!);
    }

    /// <summary>
    /// Sets an absolute amount by adding the difference: holding 4 with a target of 25 adds 21, and
    /// a lower target adds a negative number.
    /// </summary>
    private static void SetWood(int count) => AddResourceByType(ResourceType.WOOD, count - GetResourceCountByType(ResourceType.WOOD, false), false);

    [Theory]
    [InlineData(0, 10, UnlockState.Unlocked)] // nothing to pay with: nothing flies, nothing changes
    [InlineData(3, 7, UnlockState.Unlocked)]  // takes what there is and stays closed
    public void AnInvestmentNeverTakesMoreThanTheLedgerHolds(int wood, int remaining, UnlockState after)
    {
        var (_, cell, invest) = Level(owed: 10);
        SetWood(wood);
        _f.Host.Step(250);

        Assert.Equal(0, GetResourceCountByType(ResourceType.WOOD, false));
        Assert.Equal(remaining, invest.RemainingInvestList[0].Count);
        Assert.Equal(after, cell.CurrentData.State);
        // Each paid unit has one view and one sound, so 3 wood gives 3 of both, and 0 wood gives
        // none.
        Assert.Equal(wood, _f.Views.Count);
        Assert.Equal(wood, _ear.Invest);
        // The crystal depends on the cell opening, which a partial payment such as 3 of 10 does
        // not reach.
        Assert.Equal(0, DataManager.PlayerData.CrystalInvestCount);
    }

    [Fact]
    public void StandingInTheAreaPaysTheCellOpenAndCountsTheCrystalOnce()
    {
        var (level, cell, invest) = Level(owed: 10);
        SetWood(25);
        var bubble = level.FindChild("Bubble")!;
        var count = bubble.FindChild("Slot/Count")!.Find<Text>()!;
        // The bubble is filled as soon as the level is instantiated, before any host step, and 25
        // wood covers the 10 owed.
        Assert.Equal("10", count.Value);
        Assert.Equal(DataManager.BaseDataSO!.ResourceViewData.HasResourceTextColor, count.Color);

        // Everything owed is paid and in flight: nothing is left to show, so the bubble goes already.
        _f.Host.RunUntilOrThrow(() => invest.LeftInvestCountIsEmpty, 400, "the last wood is paid");
        // One more step lets the bubble react to the emptied list. The cell is still not open,
        // because payment and opening are separate moments.
        _f.Host.Step();
        Assert.NotEqual(UnlockState.Open, cell.CurrentData.State);
        Assert.False(bubble.ActiveSelf, "an empty bubble stands over the cell while the last wood flies");

        _f.Host.RunUntilOrThrow(() => cell.CurrentData.State == UnlockState.Open, 400, "the cell opens");
        // 25 held minus 10 owed leaves 15, so payment stops at the debt although the player stays
        // in the area.
        Assert.Equal(15, GetResourceCountByType(ResourceType.WOOD, false));
        Assert.True(invest.LeftInvestCountIsEmpty);
        Assert.Equal(10, _ear.Invest);
        Assert.Equal(1, DataManager.PlayerData.CrystalInvestCount);
        Assert.Equal(1, _ear.Crystal);
        Assert.False(bubble.ActiveSelf);

        // The player is still inside, so these extra steps would expose a crystal counted again
        // after opening.
        _f.Host.Step(100);
        Assert.Equal(1, DataManager.PlayerData.CrystalInvestCount);
    }

    [Fact]
    public void AnOpenCellLoadsWithItsBubbleHiddenAndCountsNoCrystal()
    {
        // The record still owes 10 wood, so the bubble is hidden here because of the Open state
        // and not because the list is empty.
        var (level, _, _) = Level(owed: 10, stored: UnlockState.Open);
        _f.Host.Step(100);
        Assert.False(level.FindChild("Bubble")!.ActiveSelf);
        Assert.Equal(0, DataManager.PlayerData.CrystalInvestCount);
        Assert.Equal(0, _ear.Crystal);
    }
}

public class UnlockAreaViewTests
{
    [Fact]
    public void TheHighlightShowsTheActiveLookWhileThePlayerIsInside()
    {
        using var f = new FlightFixture();
        var area = f.World.CreateObject("Area");
        var volume = area.Add<SphereCollider>();
        volume.Radius = 1f;
        volume.IsTrigger = true;
        var view = area.Add<UnlockAreaView>();
        view.Active = f.World.CreateObject("Active", area.Transform).Add<Image>();
        view.Inactive = f.World.CreateObject("Inactive", area.Transform).Add<Image>();
        var player = f.World.CreateObject("Player");
        // The spheres touch within 1 + 0.5 = 1.5 units, so 10 units away is clearly outside.
        player.Transform.Position = new Vector3(10, 0, 0);
        player.Add<SphereCollider>().Radius = 0.5f;
        player.Add<PlayerMediator>();
        f.Host.Step();
        // Both images are compared as one pair, so a state with both shown or both hidden fails as
        // well.
        Assert.Equal((false, true), (view.Active.Object.ActiveSelf, view.Inactive.Object.ActiveSelf));

        player.Transform.Position = Vector3.Zero;
        f.Host.Step(2);
        Assert.Equal((true, false), (view.Active.Object.ActiveSelf, view.Inactive.Object.ActiveSelf));

        player.Transform.Position = new Vector3(10, 0, 0);
        f.Host.Step(2);
        Assert.Equal((false, true), (view.Active.Object.ActiveSelf, view.Inactive.Object.ActiveSelf));
    }
}
