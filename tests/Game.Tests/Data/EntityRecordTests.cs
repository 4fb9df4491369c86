/*
 * Tests how a level's state, investment, exchange, quest and follower records join the player's
 * save, keyed by a hash. EntityData claims its entry during Instantiate, and the tests step the
 * world once before reading the records that depend on it. When the save already holds the hash,
 * the component adopts that saved record; otherwise its own values are added to the save. Each
 * test opens a SaveFixture and calls DataManager.Init before creating objects, because the claims
 * write to the static PlayerData.
 */
using System.Numerics;
using Thessarine.Areas;
using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Economy;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Game.Tests.Data;

public class EntityRecordTests
{
    /// <summary>A small level piece: a state record and, on the same object, the records keyed by it.</summary>
    private static SceneObject Cell(World world, string hash, UnlockBase.UnlockState state = UnlockBase.UnlockState.Locked,
        params PlayerResourceType[] requirement)
    {
        var proto = world.CreatePrototype("Cell_" + hash);
        var e = proto.Add<EntityData>();
        e.CurrentData = new EntityDataType { Hash = hash, State = state };
        var invest = proto.Add<InvestEntityData>();
        // Both dependent records take their hash from this one, so a single string keys a piece's
        // state, investment and exchange entries.
        invest.InvestedEntityData = e;
        invest.Data.RemainingInvestList.AddRange(requirement);
        var exchange = proto.Add<ExchangeEntityData>();
        exchange.BaseEntityData = e;
        exchange.Data.RemainingCountForExchange = 2;
        return proto;
    }

    [Fact]
    public void AFreshStateIsEnteredOnceAndItsChangeSurvivesASave()
    {
        using var f = new SaveFixture();
        DataManager.Init();
        var world = new World();
        var cell = world.Instantiate(Cell(world, "cell_1"));
        var entity = cell.Find<EntityData>()!;

        var d = DataManager.PlayerData;
        // No step has run yet, so the claim must have happened inside Instantiate.
        Assert.Single(d.EntityDataList);
        // The save holds the live object itself, in both the list and the lookup, so later changes
        // reach the save without being copied back.
        Assert.Same(entity.CurrentData, d.EntityDataList[0]);
        Assert.Same(entity.CurrentData, d.EntityData["cell_1"]);

        var raised = new List<UnlockBase.UnlockState>();
        entity.OnChangeState += raised.Add;
        entity.ChangeState(UnlockBase.UnlockState.Open);
        entity.ChangeState(UnlockBase.UnlockState.Open); // raised also when unchanged
        Assert.Equal(new[] { UnlockBase.UnlockState.Open, UnlockBase.UnlockState.Open }, raised);
        DataManager.SavePlayerPrefs();

        // Dropping the loaded data and running Init again forces a read from the store, so the
        // state below cannot come from memory.
        DataManager.Forget();
        DataManager.Init();
        var next = new World();
        // This prototype says Locked, yet the saved Open wins, since the hash is already known.
        var again = next.Instantiate(Cell(next, "cell_1")).Find<EntityData>()!;
        Assert.Equal(UnlockBase.UnlockState.Open, again.CurrentData.State);
        Assert.Same(DataManager.PlayerData.EntityData["cell_1"], again.CurrentData);
    }

    [Fact]
    public void ClaimRaisesTheStoredStateOnce()
    {
        using var f = new SaveFixture();
        DataManager.Init();
        var world = new World();
        var proto = world.CreatePrototype("Lever");
        var e = proto.Add<EntityData>();
        e.CurrentData = new EntityDataType { Hash = "lever", State = UnlockBase.UnlockState.Unlocked };
        var copy = world.Instantiate(proto).Find<EntityData>()!;
        var raised = new List<UnlockBase.UnlockState>();
        copy.OnChangeState += raised.Add;
        // The handler was attached after Instantiate, so the one event it sees comes from this
        // call. Finding its own record under the hash adds no second entry.
        copy.Init(); // a second claim adopts its own record
        Assert.Equal(new[] { UnlockBase.UnlockState.Unlocked }, raised);
        Assert.Single(DataManager.PlayerData.EntityDataList);
    }

    [Fact]
    public void CreatingTheSameLevelTwiceLeavesOneEntryPerHash()
    {
        using var f = new SaveFixture();
        DataManager.Init();
        var world = new World();
        var proto = Cell(world, "gate", UnlockBase.UnlockState.Locked, new PlayerResourceType(ResourceType.WOOD, 10));
        var quest = world.CreatePrototype("Giver");
        var qe = quest.Add<EntityData>();
        qe.CurrentData = new EntityDataType { Hash = "giver" };
        quest.Add<QuestEntityData>().BaseData = qe;
        quest.Add<FirstQuest>().Needs.Add(new PlayerResourceType(ResourceType.STONE, 3));

        var first = world.Instantiate(proto);
        world.Instantiate(quest);
        // The step lets the investment and quest records be claimed, which must happen before the
        // payment below for the second copy to find it.
        world.Step(0.02f);
        first.Find<InvestEntityData>()!.SubtractResource(ResourceType.WOOD, 4);
        var second = world.Instantiate(proto);
        world.Instantiate(quest);
        world.Step(0.02f);

        var d = DataManager.PlayerData;
        Assert.Equal(new[] { "gate", "giver" }, d.EntityDataList.Select(e => e.Hash));
        Assert.Single(d.UnlockEntityDataList);
        Assert.Single(d.ExchangeEntityDataList);
        Assert.Single(d.QuestInvestResourceEntityDataList);
        // The second copy works on the first one's live record.
        Assert.Equal(6, second.Find<InvestEntityData>()!.GetRemainingItem(0).Count);
        Assert.Same(first.Find<EntityData>()!.CurrentData, second.Find<EntityData>()!.CurrentData);
    }

    [Fact]
    public void AnEmptyHashIsReportedAndNotPersisted()
    {
        using var f = new SaveFixture();
        DataManager.Init();
        var world = new World();
        var obj = world.Instantiate(Cell(world, "", UnlockBase.UnlockState.Unlocked, new PlayerResourceType(ResourceType.WOOD, 1)));
        world.Step(0.02f);
        // The text must match the log exactly, including its spelling; it ends with the name of
        // the object at fault.
        Assert.True(f.Log.Contains("Entitty hash is empty - Cell_"));
        var d = DataManager.PlayerData;
        Assert.Empty(d.EntityDataList);
        Assert.Empty(d.UnlockEntityDataList);
        Assert.Empty(d.ExchangeEntityDataList);
        // The object still works with its designer state in memory; it just has no entry in the
        // save.
        Assert.Equal(UnlockBase.UnlockState.Unlocked, obj.Find<EntityData>()!.CurrentData.State);
    }

    [Fact]
    public void InvestmentRaisesTheStatesOfThePassedThresholds()
    {
        using var f = new SaveFixture();
        DataManager.Init();
        var world = new World();
        var proto = Cell(world, "totem", UnlockBase.UnlockState.Locked, new PlayerResourceType(ResourceType.WOOD, 10));
        var inv = proto.Find<InvestEntityData>()!;
        // Thresholds are listed from high to low here. The next test reverses the order and gets a
        // different result, so the order of this list matters.
        inv.InvestAnimationList.Add(new InvestEntityData.InvestAnimation { Type = ResourceType.WOOD, Count = 8, AnimationState = 1 });
        inv.InvestAnimationList.Add(new InvestEntityData.InvestAnimation { Type = ResourceType.WOOD, Count = 4, AnimationState = 2 });
        var invest = world.Instantiate(proto).Find<InvestEntityData>()!;
        var raised = new List<int>();
        // Subscribed before the first step, so a stage raised at start would be caught.
        invest.AnimationStateChange += raised.Add;
        world.Step(0.02f);
        Assert.Empty(raised); // nothing paid yet: 10 is above every threshold

        // The remaining wood goes 10, 7, 3, 2, 0. At 7 only the threshold 8 is passed, giving 1;
        // at 3 and 2 both are, giving 1 and 2 again on each payment. At 0 the wood entry is gone,
        // so nothing is raised.
        var steps = new (int Pay, int[] States)[] { (3, new[] { 1 }), (4, new[] { 1, 2 }), (1, new[] { 1, 2 }), (2, Array.Empty<int>()) };
        foreach (var (pay, states) in steps)
        {
            raised.Clear();
            invest.SubtractResource(ResourceType.WOOD, pay);
            Assert.Equal(states, raised);
        }
        Assert.True(invest.LeftInvestCountIsEmpty);
        Assert.False(invest.HasResource(ResourceType.WOOD));
    }

    [Fact]
    public void AscendingThresholdsRaiseOnlyTheSmallestAboveAndASavedInvestmentShowsItsStageAtStart()
    {
        using var f = new SaveFixture();
        DataManager.Init();
        DataManager.PlayerData.UnlockEntityDataList.Add(new InvestResourceEntityDataBase { Hash = "totem", RemainingInvestList = { new(ResourceType.WOOD, 3) } });
        // The entry was added straight to the list, so the lookup by hash must be rebuilt before
        // the cell can find it.
        DataManager.PlayerData.RebuildLookups();
        var world = new World();
        var proto = Cell(world, "totem", UnlockBase.UnlockState.Locked, new PlayerResourceType(ResourceType.WOOD, 10));
        var inv = proto.Find<InvestEntityData>()!;
        inv.InvestAnimationList.Add(new InvestEntityData.InvestAnimation { Type = ResourceType.WOOD, Count = 4, AnimationState = 2 });
        inv.InvestAnimationList.Add(new InvestEntityData.InvestAnimation { Type = ResourceType.WOOD, Count = 8, AnimationState = 1 });
        var invest = world.Instantiate(proto).Find<InvestEntityData>()!;
        var raised = new List<int>();
        invest.AnimationStateChange += raised.Add;
        world.Step(0.02f);
        // With 3 left, both 4 and 8 are passed, but in ascending order only state 2 is raised; the
        // descending list above raises 1 and then 2 for the same amount.
        Assert.Equal(new[] { 2 }, raised);
        // Read back from the save: the designer list keeps the full requirement.
        Assert.Equal(10, invest.Data.RemainingInvestList[0].Count);
        Assert.Equal(3, invest.GetRemainingItem(0).Count);
        // The designer count is 10 and the live one 3, so something has been paid.
        Assert.True(invest.HasSomeAttachments());
    }

    [Fact]
    public void RemainingInvestCountCountsTypesNotAmounts()
    {
        using var f = new SaveFixture();
        DataManager.Init();
        var world = new World();
        var invest = world.Instantiate(Cell(world, "hut", UnlockBase.UnlockState.Locked,
            new PlayerResourceType(ResourceType.WOOD, 10), new PlayerResourceType(ResourceType.STONE, 5))).Find<InvestEntityData>()!;
        world.Step(0.02f);
        Assert.Equal(2, invest.RemainingInvestCount);
        Assert.False(invest.HasSomeAttachments()); // first met in this run: the designer list is the live list
        invest.SubtractResource(ResourceType.WOOD, 10);
        // Paying all 10 wood removes that type from the list, so the count drops from 2 to 1 while
        // 5 stone are still owed.
        Assert.Equal(1, invest.RemainingInvestCount);
        // For a record first met in this run, payments change the designer list of this copy
        // directly. A record read from the save has its own list instead.
        Assert.Same(invest.Data.RemainingInvestList, invest.RemainingInvestList);
        // This sets the remaining amount rather than subtracting from it, and zero removes the
        // type just as a full payment does.
        invest.UpdateInvestResource(ResourceType.STONE, 0);
        Assert.True(invest.LeftInvestCountIsEmpty);
    }

    [Theory]
    [InlineData(new[] { 10, 5 }, new[] { 10, 5 }, false)]  // nothing paid
    [InlineData(new[] { 10, 5 }, new[] { 9, 4 }, true)]    // every count differs
    [InlineData(new[] { 10, 5 }, new[] { 9, 5 }, false)]   // one count equal: not counted as paid
    [InlineData(new[] { 10, 5 }, new[] { 10 }, true)]      // an item paid in full
    public void SomeInvestmentMadeComparesDesignerAndLiveLists(int[] designer, int[] live, bool expected)
    {
        // Counts are matched to types by position, so the live list { 10 } means 10 wood left and
        // stone fully paid.
        var types = new[] { ResourceType.WOOD, ResourceType.STONE };
        var d = designer.Select((c, i) => new PlayerResourceType(types[i], c)).ToList();
        var l = live.Select((c, i) => new PlayerResourceType(types[i], c)).ToList();
        // The cases show the rule: true when the lists differ in length or when every count
        // differs. One equal count among lists of the same length gives false, even with 9 of 10
        // wood left.
        Assert.Equal(expected, InvestRecords.HasSomeAttachments(d, l));
    }

    [Fact]
    public void AFirstMetQuestGiverGetsCopiesOfTheFirstQuestsNeeds()
    {
        using var f = new SaveFixture();
        DataManager.Init();
        var world = new World();
        var proto = world.CreatePrototype("Giver");
        var e = proto.Add<EntityData>();
        e.CurrentData = new EntityDataType { Hash = "giver" };
        proto.Add<QuestEntityData>().BaseData = e;
        var needs = proto.Add<FirstQuest>().Needs;
        needs.Add(new PlayerResourceType(ResourceType.WOOD, 6));
        var giver = world.Instantiate(proto);
        // The needs are taken from the IFirstQuestNeeds component on the same object, and the step
        // gives the quest record time to claim them.
        world.Step(0.02f);
        var quest = giver.Find<QuestEntityData>()!;
        var designerNeeds = giver.Find<FirstQuest>()!.Needs;

        Assert.Equal(0, quest.CurrentSavedQuestId);
        quest.SubtractResource(ResourceType.WOOD, 4);
        Assert.Equal(2, quest.GetRemainingItem(0).Count);
        // 6 - 4 = 2 is left on the record while the designer's 6 stays. Sharing the entries here
        // would let payments alter the quest's own definition.
        Assert.Equal(6, designerNeeds[0].Count);

        quest.SetQuestId(2);
        Assert.True(quest.CanStartQuest(2));
        // Completion is stored for the current quest id, so SetQuestId must come first.
        quest.SaveDisposableQuestComplete();
        quest.SaveDisposableQuestComplete();
        Assert.False(quest.CanStartQuest(2));
        Assert.True(quest.IsDisposableQuestComplete(2));
        var saved = DataManager.PlayerData.QuestInvestResourceEntityData["giver"];
        // Completing twice stores the id twice. Code that reads this list must accept repeats and
        // not take its length as a number of distinct quests.
        Assert.Equal(new[] { 2, 2 }, saved.DisposableCompleteList);
        Assert.Equal(2, saved.LocalQuestId);
    }

    [Fact]
    public void ExchangeCountHasNoFloor()
    {
        using var f = new SaveFixture();
        DataManager.Init();
        var world = new World();
        var exchange = world.Instantiate(Cell(world, "market")).Find<ExchangeEntityData>()!;
        Assert.True(exchange.ExchangeAmountMoreZero);
        // The helper starts the count at 2, so -3 gives -1. The value is not clamped at zero, and
        // the save holds the same negative number.
        exchange.ChangeRemainingCountForExchange(-3);
        Assert.Equal(-1, exchange.RemainingCountForExchange);
        Assert.False(exchange.ExchangeAmountMoreZero);
        Assert.Equal(-1, DataManager.PlayerData.ExchangeEntityData["market"].RemainingCountForExchange);
    }

    [Fact]
    public void AFollowerPositionIsClaimedAdoptedAndFollowed()
    {
        using var f = new SaveFixture();
        DataManager.Init();
        var world = new World();
        // Each call builds a new prototype with the same hash, so the second follower meets the
        // first one's saved position.
        SceneObject Follower()
        {
            var proto = world.CreatePrototype("Parrot");
            var e = proto.Add<EntityData>();
            e.CurrentData = new EntityDataType { Hash = "parrot", State = UnlockBase.UnlockState.Open };
            var mover = proto.Add<FakeMover>();
            proto.Add<UniqueNpcPositionSaver>().Link(e, mover);
            return proto;
        }

        var first = world.Instantiate(Follower(), new Vector3(1, 0, 2), Quaternion.Identity);
        world.Step(0.02f);
        var record = DataManager.PlayerData.UniqueNpcPositions["parrot"];
        Assert.Equal(new Vector3(1, 0, 2), record.Position);
        // A first claim records where the object stands and does not call InitPosition, so Placed
        // stays null.
        Assert.Null(first.Find<FakeMover>()!.Placed);

        first.Transform.Position = new Vector3(5, 0, 5);
        // Changing the transform alone is not what the saver listens to; the mover's OnMove event
        // makes it write the new position into the record.
        first.Find<FakeMover>()!.Move();
        Assert.Equal(new Vector3(5, 0, 5), record.Position);

        var second = world.Instantiate(Follower(), Vector3.Zero, Quaternion.Identity);
        world.Step(0.02f);
        // It was created at zero but is placed at the saved (5, 0, 5), through InitPosition on the
        // mover.
        Assert.Equal(new Vector3(5, 0, 5), second.Find<FakeMover>()!.Placed);
        Assert.Single(DataManager.PlayerData.UniqueNpcPositionList);
    }

    /// <summary>
    /// Stands in for a quest component: QuestEntityData reads the needs through the interface,
    /// while tests edit the public list.
    /// </summary>
    private sealed class FirstQuest : Component, IFirstQuestNeeds
    {
        public List<PlayerResourceType> Needs = new();
        public IReadOnlyList<PlayerResourceType>? FirstQuestNeeds => Needs;
    }

    private sealed class FakeMover : Component, IUniqueNpcMover
    {
        /// <summary>
        /// Null until InitPosition is called, which lets a test tell "never placed" from "placed at
        /// zero".
        /// </summary>
        [Runtime] public Vector3? Placed;
        public event Action<float>? OnMove;
        public void InitPosition(Vector3 position) { Placed = position; Transform.Position = position; }
        /// <summary>
        /// Raises the event without moving anything, so a test sets the transform first and then
        /// calls this.
        /// </summary>
        public void Move() => OnMove?.Invoke(1f);
    }
}
