/*
 * Covers the static ledger of resource balances: how it starts, how adding and spending change it,
 * and how pending amounts are committed or dropped. The committed and the pending map are chosen
 * by a transaction flag, and changes are announced on the bus with the new balance. Most tests
 * call Start, which prepares the player data, attaches a listener and initialises the ledger, then
 * compare the listener's record with the expected announcements. The ledger and the bus are
 * static, so the fixture and the listener have to be disposed after use.
 */
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Framework;
using Thessarine.Game.Tests.Data;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Game.Tests.Economy;

public class ResourceManagerTests
{
    /// <summary>Hears every balance announcement on the bus, and what the ledger says at that moment.</summary>
    private sealed class Listener : IUpdateResource, IDisposable
    {
        public readonly List<(ResourceType Type, int Count, bool Transaction, bool IsAdd)> Heard = new();
        /// <summary>
        /// Read inside the handler, so it shows whether the balance is stored before or after it is
        /// announced.
        /// </summary>
        public readonly List<int> LedgerDuringHandler = new();
        public Listener() => TOLVEK.AddAllInterfaceListeners(this);
        public void I_UpdateResource(object? data)
        {
            // The bus hands over an untyped object; anything but a balance message is ignored.
            if (data is not UpdateResource_Message m) return;
            Heard.Add((m.Type, m.Count, m.Transaction, m.IsAdd));
            LedgerDuringHandler.Add(GetResourceCountByType(m.Type, m.Transaction));
        }
        public void Dispose() => TOLVEK.RemoveAllInterfaceListeners(this);
    }

    /// <summary>
    /// The order matters. DataManager.Init may already initialise the ledger, so the player data is
    /// replaced after it, and the listener is attached only then, to hear just the Init that
    /// follows. The caller disposes both results.
    /// </summary>
    private static (SaveFixture, Listener) Start(int tutorialLevel, params PlayerResourceType[] saved)
    {
        var f = new SaveFixture();
        DataManager.Init();
        DataManager.PlayerData.TutorialLevel = tutorialLevel;
        DataManager.PlayerData.Resources = saved.ToList();
        var l = new Listener();
        Init();
        return (f, l);
    }

    /// <summary>
    /// Enum.GetValues returns the types by numeric value, which is the order in which Init
    /// announces its zeros.
    /// </summary>
    private static readonly ResourceType[] All = Enum.GetValues<ResourceType>();

    [Fact]
    public void FreshInitAnnouncesZerosThenTheStartingAmounts()
    {
        var (f, l) = Start(tutorialLevel: 1);
        using (f) using (l)
        {
            // The first 11 messages, one for each type, are resets with IsAdd false.
            Assert.Equal(All.Select(t => (t, 0, false, false)), l.Heard.Take(11));
            Assert.Equal(new[] { (ResourceType.COINS, 20, false, true), (ResourceType.STONE, 5, false, true) }, l.Heard.Skip(11));
            // Only two types are saved: announcing a zero does not enter a type into the ledger.
            Assert.Equal(new[] { (ResourceType.COINS, 20), (ResourceType.STONE, 5) }, GetResourceForSave().Select(r => (r.Type, r.Count)));
        }
    }

    [Fact]
    public void TheTutorialStartsFromItsOwnList()
    {
        // Tutorial level 0 selects the tutorial list, so there are no coins or stone here.
        var (f, l) = Start(tutorialLevel: 0);
        using (f) using (l)
            Assert.Equal(new[] { (ResourceType.WOOD, 4) }, GetResourceForSave().Select(r => (r.Type, r.Count)));
    }

    [Fact]
    public void SavedBalancesComeFirstAndASavedZeroIsKept()
    {
        var (f, l) = Start(1, new PlayerResourceType(ResourceType.ROPE, 2), new PlayerResourceType(ResourceType.STONE, 0));
        using (f) using (l)
        {
            // Saved balances are announced with IsAdd false, starting amounts with true. Stone
            // gets no starting 5 because its saved 0 counts as present; coins were not saved and
            // so get their 20.
            Assert.Equal(new[] { (ResourceType.ROPE, 2, false, false), (ResourceType.STONE, 0, false, false), (ResourceType.COINS, 20, false, true) }, l.Heard.Skip(11));
            Assert.Equal(0, GetResourceCountByType(ResourceType.STONE, false));
            // Save order is the order the types entered the ledger.
            Assert.Equal(new[] { ResourceType.ROPE, ResourceType.STONE, ResourceType.COINS }, GetResourceForSave().Select(r => r.Type));
        }
    }

    [Fact]
    public void AddAnnouncesTheNewBalanceWithNoFloor()
    {
        var (f, l) = Start(1, new PlayerResourceType(ResourceType.WOOD, 10));
        using (f) using (l)
        {
            l.Heard.Clear();
            l.LedgerDuringHandler.Clear();
            AddResourceByType(ResourceType.WOOD, 5, false);
            AddResourceByType(new PlayerResourceType(ResourceType.WOOD, -20), false);
            // The message carries the new balance and not the change: 10 + 5 = 15, then 15 - 20 =
            // -5. IsAdd stays true for a negative amount.
            Assert.Equal(new[] { (ResourceType.WOOD, 15, false, true), (ResourceType.WOOD, -5, false, true) }, l.Heard);
            Assert.Equal(new[] { 15, -5 }, l.LedgerDuringHandler); // handlers already see the new balance
        }
    }

    [Theory]
    [InlineData(12, false, false, false, 10, false)] // refused: nothing changes, nothing is announced
    [InlineData(12, true, false, false, 0, true)]    // clamped to zero, announced, still false
    [InlineData(4, false, false, true, 6, true)]
    [InlineData(10, true, false, true, 0, true)]
    [InlineData(4, false, true, true, 6, true)]      // pending map
    public void SpendTable(int spend, bool clamp, bool transaction, bool result, int after, bool announced)
    {
        var (f, l) = Start(1, new PlayerResourceType(ResourceType.IRON, 10));
        using (f) using (l)
        {
            // The saved 10 iron are in the committed map only, so the pending map needs 10 of its
            // own before 4 can be spent from it.
            if (transaction) AddResourceByType(ResourceType.IRON, 10, true);
            l.Heard.Clear();
            // The result tells whether the full amount was covered, so the clamped spend of 12
            // from 10 returns false although it empties the balance.
            Assert.Equal(result, SpendResourceByType(ResourceType.IRON, spend, clamp, transaction));
            Assert.Equal(after, GetResourceCountByType(ResourceType.IRON, transaction));
            // A committed spend announces IsAdd true, a pending one false.
            Assert.Equal(announced ? new[] { (ResourceType.IRON, after, transaction, !transaction) } : Array.Empty<(ResourceType, int, bool, bool)>(), l.Heard);
        }
    }

    [Fact]
    public void SpendingAnUnseenTypeEntersItAtZero()
    {
        var (f, l) = Start(1);
        using (f) using (l)
        {
            // Even a need of 0 is not met by a type the ledger has never seen.
            Assert.False(HasResourceByType(ResourceType.LEVER, 0, false));
            // The spend is refused but still enters the type at 0, which is why the same question
            // is answered with true on the next line.
            Assert.False(SpendResourceByType(ResourceType.LEVER, 3, false, false));
            Assert.True(HasResourceByType(ResourceType.LEVER, 0, false));
            Assert.False(HasResourceByType(new PlayerResourceType(ResourceType.LEVER, 1), false));
            // The zero entry reaches the save too, and a saved zero is kept at the next start.
            Assert.Contains(GetResourceForSave(), r => r.Type == ResourceType.LEVER && r.Count == 0);
        }
    }

    /// <summary>
    /// Stone starts at 5, and 3 are added to each map. A commit gives 5 + 3 + 3 = 11; a discard
    /// gives 8, since it drops the pending 3 and leaves the committed 3 alone.
    /// </summary>
    [Theory]
    [InlineData(true, 6)]
    [InlineData(false, 3)]
    public void DoubleAddThenCommitOrDiscard(bool commit, int gain)
    {
        var (f, l) = Start(1);
        using (f) using (l)
        {
            int before = GetResourceCountByType(ResourceType.STONE, false);
            AddResourceByType(ResourceType.STONE, 3, false);
            AddResourceByType(ResourceType.STONE, 3, true);
            l.Heard.Clear();

            if (commit) CompleteTransaction(); else DiscardTransaction();

            Assert.Equal(before + gain, GetResourceCountByType(ResourceType.STONE, false));
            Assert.Equal(0, GetResourceCountByType(ResourceType.STONE, true));
            // A need of 0 is met by a type held at 0, so false here means the entry was removed
            // and not just set to zero.
            Assert.False(HasResourceByType(ResourceType.STONE, 0, true)); // the pending map is empty
            // A commit announces the new committed balance before the cleared pending one; a
            // discard announces only the clearing.
            var expected = commit
                ? new[] { (ResourceType.STONE, before + 6, false, true), (ResourceType.STONE, 0, true, false) }
                : new[] { (ResourceType.STONE, 0, true, false) };
            Assert.Equal(expected, l.Heard);
        }
    }

    [Fact]
    public void SaveBeforeAnyInitStartsTheLedger()
    {
        using var f = new SaveFixture();
        DataManager.Init(); // the default record's save already initialised it
        ResourceManager.Forget();
        Assert.False(IsInitialised);
        // Asking for the balances to save initialises the ledger first, so an early save does not
        // write an empty list. The result is the tutorial's starting amount.
        Assert.Equal(new[] { (ResourceType.WOOD, 4) }, GetResourceForSave().Select(r => (r.Type, r.Count)));
        Assert.True(IsInitialised);
    }

    [Fact]
    public void RandomCountIsDrawnFromTheHalfOpenRange()
    {
        var seen = new HashSet<int>();
        var source = new PlayerResourceType(ResourceType.COINS, 100);
        for (int i = 0; i < 500; i++)
        {
            // The lower bound 2 can be drawn and the upper bound 5 cannot. The source gives only
            // the type; its count of 100 plays no part.
            var r = GetRandomCountResource(source, (2, 5));
            Assert.Equal(ResourceType.COINS, r.Type);
            // A new object is returned, so changing the result leaves the source alone.
            Assert.NotSame(source, r);
            seen.Add(r.Count);
        }
        // With 500 draws from three values it is practically impossible to miss one, unless the
        // draw heavily favours some of them.
        Assert.Equal(new[] { 2, 3, 4 }, seen.Order());
    }
}
