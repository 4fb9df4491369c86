/*
 * Tests the exchange area where a player pays one resource for another through panel buttons. A
 * change time of -1 makes it a market that credits the reward when the payment lands; a positive
 * one makes it a workshop that queues units and produces them one by one. A typical test builds
 * the area with Changer, sets balances, walks the player in, presses a button and steps until the
 * ledger changes. Balances live in the static ResourceManager, so tests set the ones they rely on.
 * A short second class checks the element that shows payment progress.
 */
using System.Numerics;
using Thessarine.Areas;
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Engine.Physics;
using Thessarine.Engine.UI;
using Thessarine.Framework;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Game.Tests.Economy;

public class ResourceChangerTests : IDisposable
{
    /// <summary>A screen element of the exchange panel that remembers its texts and whether it is shown.</summary>
    public sealed class PanelElement : TOLVEKEntity, IUISetText
    {
        public string Text = "";
        /// <summary>
        /// Takes a text only if the entity matches and the custom id is its own or -1, which
        /// addresses the elements of that entity whatever their id.
        /// </summary>
        public void I_UISetText(object? data)
        {
            if (data is UISetText_Message m && m.Entity == Entity && (m.CustomData.CustomId == -1 || m.CustomData.CustomId == CustomData.CustomId)) Text = m.Text;
        }
    }

    private readonly FlightFixture _f = new();
    private readonly SceneObject _player;

    /// <summary>
    /// The player starts 20 units away, well outside the area's trigger, so that entering it is a
    /// separate step of a test.
    /// </summary>
    public ResourceChangerTests()
    {
        _f.World.CreateObject("Relay").Add<CustomUpdate>();
        _player = _f.World.CreateObject("Player");
        _player.Transform.Position = new Vector3(20, 0, 0);
        _player.Add<SphereCollider>().Radius = 0.5f;
        _player.Add<Thessarine.Player.PlayerMediator>();
        _f.Host.Step();
    }

    public void Dispose() => _f.Dispose();

    private World World => _f.World;

    /// <summary>
    /// Builds an area as a prototype, copies it and steps one frame before returning. The hash
    /// names the saved record: a second area with the same hash picks up the saved queue in place
    /// of savedQueue. The area stands at the origin, where WalkIn puts the player.
    /// </summary>
    private ResourceChanger Changer(string hash, float changeTime, PlayerResourceType cost, PlayerResourceType reward, int savedQueue = 0)
    {
        var proto = World.CreatePrototype(hash);
        var record = proto.Add<EntityData>();
        record.CurrentData.Hash = hash;
        record.CurrentData.State = UnlockBase.UnlockState.Open;
        var exchange = proto.Add<ExchangeEntityData>();
        exchange.BaseEntityData = record;
        exchange.Data.RemainingCountForExchange = savedQueue;
        var recipe = proto.Add<ResourceChangeData>();
        recipe.NeedResourceListData.Add(cost);
        recipe.RewardResourceData = reward;
        var collider = proto.Add<SphereCollider>();
        // With the player's radius of 0.5, contact begins within 2.5 units, so 0 is inside and 20
        // is outside.
        collider.Radius = 2f;
        collider.IsTrigger = true;
        var changer = proto.Add<ResourceChanger>();
        changer.FlyingResourceController = proto.Add<FlyingResourceController>();
        changer.ExchangeEntityData = exchange;
        changer.ChangeTime = changeTime;
        var progress = World.CreatePrototype("Progress", proto);
        progress.Add<Text>();
        changer.ChangeResourceProgress = progress.Add<ChangeResourceProgress>();
        changer.ChangeResourceProgress.RemainingCount = progress.Find<Text>();
        var copy = World.Instantiate(proto).Find<ResourceChanger>()!;
        _f.Host.Step();
        return copy;
    }

    /// <summary>
    /// The entity and custom id are set before Init is called by hand. Custom id 1 marks the
    /// elements for the largest exchange, the same number that Press(1) sends.
    /// </summary>
    private PanelElement Element(TOLVEK.Entity id, int customId)
    {
        var o = World.CreateObject($"{id}#{customId}");
        var e = o.Add<PanelElement>();
        e.Entity = id;
        e.CustomData = new EntityCustomData(customId);
        e.Init();
        return e;
    }

    /// <summary>
    /// Moves the player in one jump and then steps two frames, so that the area can react before
    /// the test goes on.
    /// </summary>
    private void WalkIn()
    {
        _player.Transform.Position = Vector3.Zero;
        _f.Host.Step(2);
    }

    private void WalkOut()
    {
        _player.Transform.Position = new Vector3(20, 0, 0);
        _f.Host.Step(2);
    }

    /// <summary>
    /// Sends the button's event straight to the bus, so it also works when the button itself is
    /// hidden. Button 0 makes one exchange, button 1 as many as the balance allows.
    /// </summary>
    private static void Press(int button) => TOLVEK.Emit(TOLVEK.Events.ChangeResource_ButtonClicked, new EntityCustomData(button));

    /// <summary>
    /// Reaches an exact balance by adding the difference: going from 13 to 35 adds 22. The ledger
    /// announces this like any other change.
    /// </summary>
    private static void SetBalance(ResourceType type, int count) =>
        AddResourceByType(type, count - GetResourceCountByType(type, false), false);

    [Fact]
    public void AMarketSpendsAsThePaymentLeavesAndCreditsWhenItLands()
    {
        var market = Changer("market", -1f, new PlayerResourceType(ResourceType.WOOD, 10), new PlayerResourceType(ResourceType.COINS, 5));
        var maxButton = Element(TOLVEK.Entity.UIButtonChangeResource, 1);
        var maxCost = Element(TOLVEK.Entity.UITextBublesButtonNeadedResource, 1);
        var maxReward = Element(TOLVEK.Entity.UITextBublesButtonRewardedResource, 1);
        SetBalance(ResourceType.WOOD, 23);
        SetBalance(ResourceType.COINS, 0);
        WalkIn();

        Press(0);
        // The cost of 10 is taken from 23 at the press, while the coins wait for the landing.
        Assert.Equal(13, GetResourceCountByType(ResourceType.WOOD, false));
        Assert.Equal(0, GetResourceCountByType(ResourceType.COINS, false));
        // 13 wood pays for one more exchange. The button for the largest exchange is hidden then,
        // as it would do the same as the single one.
        Assert.Equal(1, market.MaxRewardResource);
        Assert.False(maxButton.Object.ActiveSelf);
        _f.Host.RunUntilOrThrow(() => GetResourceCountByType(ResourceType.COINS, false) == 5, 100, "the coins are credited");

        SetBalance(ResourceType.WOOD, 35);
        Assert.Equal(3, market.MaxRewardResource);
        // The player leaves and comes back so that the panel is checked as it appears on entry
        // with the new balance.
        WalkOut();
        WalkIn();
        Assert.True(maxButton.Object.ActiveSelf);
        // Three exchanges fit into 35 wood: 3 x 10 to pay and 3 x 5 to receive.
        Assert.Equal(("30", "15"), (maxCost.Text, maxReward.Text));
        _f.Host.Step(10); // past the pacing gap of the first press
        Press(1);
        // 35 - 30 leaves 5, too little for even one exchange, so the button is hidden again.
        Assert.Equal(5, GetResourceCountByType(ResourceType.WOOD, false));
        Assert.False(maxButton.Object.ActiveSelf);
        _f.Host.RunUntilOrThrow(() => GetResourceCountByType(ResourceType.COINS, false) == 20, 100, "15 more coins are credited");
        // A further 1.2 s shows that the landing credits its coins once and nothing follows.
        _f.Host.Step(60);
        Assert.Equal(20, GetResourceCountByType(ResourceType.COINS, false));
    }

    [Fact]
    public void APressThePacingRefusesChangesNothingAndStealsNoLanding()
    {
        Changer("market", -1f, new PlayerResourceType(ResourceType.WOOD, 10), new PlayerResourceType(ResourceType.COINS, 5));
        SetBalance(ResourceType.WOOD, 100);
        SetBalance(ResourceType.COINS, 0);
        WalkIn();

        Press(0);
        Press(1); // the same frame: refused by the pacing, 9 exchanges' worth
        // 100 - 10 leaves 90. Had the second press gone through, the other 90 would be gone as
        // well.
        Assert.Equal(90, GetResourceCountByType(ResourceType.WOOD, false));
        _f.Host.Step(100);
        // The one landing is worth one exchange. If the refused press had left its nine exchanges
        // noted, this landing could have credited them too.
        Assert.Equal(5, GetResourceCountByType(ResourceType.COINS, false));

        // The next single exchange is paid for one and credited for one.
        Press(0);
        _f.Host.Step(100);
        Assert.Equal(80, GetResourceCountByType(ResourceType.WOOD, false));
        Assert.Equal(10, GetResourceCountByType(ResourceType.COINS, false));
    }

    [Fact]
    public void AWorkshopProducesOneUnitPerChangeTimeAndHidesItsProgressWhenDone()
    {
        // One exchange takes 3 wood, and a unit of lumber then takes 4 s to make.
        var mill = Changer("sawmill", 4f, new PlayerResourceType(ResourceType.WOOD, 3), new PlayerResourceType(ResourceType.LUMBER, 1));
        var label = mill.ChangeResourceProgress!.RemainingCount!;
        SetBalance(ResourceType.WOOD, 9);
        SetBalance(ResourceType.LUMBER, 0);
        WalkIn();

        Press(0);
        // Ten frames let the pacing gap pass, so the second press is accepted as a payment of its
        // own.
        _f.Host.Step(10);
        Press(0);
        // The limit of 100 frames is 2 s, less than one 4 s cycle, so both payments are queued
        // before the first unit is finished.
        _f.Host.RunUntilOrThrow(() => mill.RemainingCount == 2, 100, "both payments land");
        Assert.True(mill.ChangeResourceProgress.Object.ActiveSelf);
        _f.Host.Step(3);
        Assert.Equal("2", label.Value);

        var units = new List<float>();
        _f.Host.RunUntilOrThrow(() =>
        {
            // Lumber was set to 0 above, so a balance higher than the number of recorded times
            // marks a new unit.
            if (GetResourceCountByType(ResourceType.LUMBER, false) > units.Count) units.Add(World.Time.Now);
            return units.Count == 2;
        }, 1000, "two units");
        Assert.InRange(units[1] - units[0], 4f, 4f + 0.05f);
        // The label still reads 1 with the queue at 0: when the last unit is done the progress
        // display is hidden, not rewritten.
        Assert.Equal("1", label.Value);
        Assert.Equal(0, mill.RemainingCount);
        Assert.False(mill.ChangeResourceProgress.Object.ActiveSelf);
        Assert.False(mill.IsProducing);
    }

    [Fact]
    public void ProductionRunsOnWallClockTimeOneUnitPerCompletionAfterAnAbsence()
    {
        // The queue starts at 3 and counts units already paid for, so no iron balance is needed.
        var mill = Changer("smelter", 4f, new PlayerResourceType(ResourceType.IRON, 1), new PlayerResourceType(ResourceType.IRONINGOT, 1), savedQueue: 3);
        SetBalance(ResourceType.IRONINGOT, 0);
        Assert.True(mill.IsProducing);

        // Ten minutes in the background: one unit, then the next cycle starts afresh.
        _f.Host.Pause();
        // 600 s would cover 150 cycles of 4 s, but the absence completes only the one in progress;
        // the other two units stay queued.
        _f.Host.Clock.Advance(600);
        _f.Host.Resume();
        _f.Host.Step();
        Assert.Equal(1, GetResourceCountByType(ResourceType.IRONINGOT, false));
        Assert.Equal(2, mill.RemainingCount);
        Assert.True(mill.IsProducing);
    }

    [Fact]
    public void ASavedQueueResumesAfterARestart()
    {
        var mill = Changer("sawmill-2", 4f, new PlayerResourceType(ResourceType.WOOD, 3), new PlayerResourceType(ResourceType.LUMBER, 1), savedQueue: 3);
        SetBalance(ResourceType.LUMBER, 0);
        // Lumber is set to 0 before saving, so the restart begins from 0 and units made later can
        // be counted exactly.
        DataManager.SavePlayerPrefs();
        mill.Object.Destroy();
        _f.Host.Step();

        // The next start reads the file again and builds the level anew.
        DataManager.Init();
        // Must come after DataManager.Init, because the ledger takes its balances from the player
        // data loaded there.
        ResourceManager.Init();
        // The queue is passed as 0 this time, so the 3 found below can only come from the save.
        var again = Changer("sawmill-2", 4f, new PlayerResourceType(ResourceType.WOOD, 3), new PlayerResourceType(ResourceType.LUMBER, 1), savedQueue: 0);
        Assert.Equal(3, again.RemainingCount);
        Assert.True(again.IsProducing);
        // 405 frames are 8.1 s, enough for two units of 4 s and not for a third.
        _f.Host.Step(405); // a little over 8 s at 50 frames a second
        Assert.Equal(2, GetResourceCountByType(ResourceType.LUMBER, false));
        Assert.Equal(1, again.RemainingCount);
    }

    [Fact]
    public void AfterProductionStopsALandedPaymentYieldsItsUnitsOnTheNextFrames()
    {
        var mill = Changer("sawmill-3", 4f, new PlayerResourceType(ResourceType.WOOD, 3), new PlayerResourceType(ResourceType.LUMBER, 1));
        SetBalance(ResourceType.WOOD, 6);
        SetBalance(ResourceType.LUMBER, 0);
        WalkIn();
        Press(1); // two exchanges
        // Production is stopped while the payment is still in the air, so the units are queued
        // only afterwards.
        TOLVEK.Emit(TOLVEK.Events.StopChangeResource, null);
        // Either sign will do, because the first unit may already have left the queue when the
        // landing is noticed.
        _f.Host.RunUntilOrThrow(() => mill.RemainingCount > 0 || GetResourceCountByType(ResourceType.LUMBER, false) > 0, 100, "the payment lands");
        _f.Host.Step(3);
        // Both units arrive within three frames instead of taking 4 s each, so a payment that was
        // already made is not lost.
        Assert.Equal(2, GetResourceCountByType(ResourceType.LUMBER, false));
        Assert.Equal(0, mill.RemainingCount);
    }
}

public class ResourceExchangeElementTests
{
    [Fact]
    public void ShowsPaidSoFarAgainstTheHumanisedRequirement()
    {
        using var f = new FlightFixture();
        var o = f.World.CreateObject("Element");
        var element = o.Add<ResourceExchangeElement>();
        element.ResourceCurrent = f.World.CreateObject("Current", o.Transform).Add<Text>();
        element.ResourceRequirement = f.World.CreateObject("Requirement", o.Transform).Add<Text>();

        // The second argument is what is still to be paid, so the element shows 1200 - 200 = 1000,
        // written as 1K.
        element.Init(new PlayerResourceType(ResourceType.STONE, 1200), 200);
        Assert.Equal(("1K", "/1.2K"), (element.ResourceCurrent.Value, element.ResourceRequirement.Value));
        element.AddValue(150);
        Assert.Equal("1.2K", element.ResourceCurrent.Value); // 1150 rounds to one decimal
    }
}
