/*
 * Checks how a quest giver offers quests, takes payment, pays rewards and picks up again from a
 * save. Each test starts a LiveGame, builds its giver with Q and Giver, sets balances, stands the
 * hero on Pad and presses a change button, then steps the host until the payment lands. Balances
 * are read and set through static LiveGame calls, so Dispose resets the statics after each test. A
 * restart test has to save before it leaves the first game, resume on the same folder, and place
 * the giver again, because the test and not the level creates it.
 */
using System.Numerics;
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Flow;
using Thessarine.Framework;
using Thessarine.Game.Tests.Pieces;
using Thessarine.Quests;
using Thessarine.UI;
using static Thessarine.Economy.ResourceManager;
using Quest = Thessarine.Quests.QuestGiver.Quest;

namespace Thessarine.Game.Tests.Quests;

/// <summary>The shipped quest giver dropped on the test island, worked through the bubble panel's
/// buttons, and found again after the game is started anew on the same data folder.</summary>
public sealed class QuestGiverTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so tests do not see each other's saves, while the
    /// games inside one test share this folder and so find what an earlier one saved.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("thessarine-quests").FullName;

    private static readonly Vector3 At = new(-5, 1.2f, -9);
    // The pad lies 1.9 in front of the giver.
    private static readonly Vector3 Pad = At + new Vector3(0, 0, 1.9f);
    /// <summary>
    /// About 9.3 from Pad on the flat (2 across and 9.1 along), which takes the hero off the pad.
    /// </summary>
    private static readonly Vector3 Away = new(-3, 1.2f, 2);

    public void Dispose()
    {
        LiveGame.ResetStatics();
        // A file still held open raises IOException, which is swallowed so that a leftover
        // temporary folder does not fail a test that passed.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// The order of the needs is kept, and the tests rely on it when they read bubble slots and
    /// StillOwed by position. Called without needs it gives an empty list, not null, which makes
    /// the quest that asks for nothing.
    /// </summary>
    private static Quest Q(ResourceType reward, int rewardCount, bool disposable, params (ResourceType Type, int Count)[] needs) => new()
    {
        NeededResources = needs.Select(n => new PlayerResourceType(n.Type, n.Count)).ToList(),
        RewardResources = new PlayerResourceType(reward, rewardCount),
        Disposable = disposable,
    };

    /// <summary>
    /// Returns a giver that has already had its first step, so callers can read QuestId and the
    /// bubble at once. With vanish set and no quest left to offer, that start may already have set
    /// off its removal.
    /// </summary>
    private static QuestGiver Giver(LiveGame game, bool vanish, params Quest[] quests)
    {
        var t = game.World.Resources.TryGetTemplate("QuestGiver");
        // A template that loaded with errors fails here with its own messages, instead of as an
        // odd quest result later.
        Assert.True(t is { Errors.Count: 0 }, t == null ? "QuestGiver did not load" : string.Join("\n", t.Errors));
        var yard = game.World.CreateObject("Yard", game.Level.Transform);
        yard.Add<Thessarine.Areas.CellInitializer>();
        var giver = game.World.Instantiate(t!.Root, At, Quaternion.Identity, yard.Transform).Find<QuestGiver>()!;
        // Set before the giver's first start, as a designer would.
        giver.QuestList = quests.ToList();
        giver.NoQuestsDisappear = vanish;
        game.Host.Step();
        return giver;
    }

    /// <summary>
    /// Looks at the whole parent chain, so a button that is active itself but sits under a hidden
    /// panel counts as not shown.
    /// </summary>
    private static bool Shown(LiveGame game, int button) =>
        game.Element<TOLVEKUIEntityButton>(TOLVEK.Entity.UIButtonChangeResource, button).Object.ActiveInHierarchy;

    /// <summary>Pays the current quest at the pad and waits until its reward has come in.</summary>
    private static void Complete(LiveGame game, QuestGiver giver, ResourceType reward, int expected)
    {
        // The caller must have set a balance that covers the quest. The expected figure is the
        // total balance after the reward, not the gain, and it has to differ from the balance
        // before the press, or the wait below is met at once.
        game.StandAt(Pad);
        game.PressChangeButton(QuestChanger.ButtonFor(giver.CurrentQuest));
        game.Host.RunUntilOrThrow(() => LiveGame.Count(reward) == expected, 200, $"{expected} {reward} after the payment lands");
        game.StandAt(Away);
    }

    [Fact]
    public void ADisposableQuestIsOfferedOnceAndNotAgainAfterARestart()
    {
        // Both quests serve both games, so the saved quest index meets the same list after the
        // restart.
        var a = Q(ResourceType.COINS, 4, true, (ResourceType.WOOD, 10));
        var b = Q(ResourceType.COINS, 1, false, (ResourceType.STONE, 2));
        using (var first = new LiveGame(_folder).Play("TestIsland"))
        {
            var giver = Giver(first, false, a, b);
            var bubble = giver.Object.FindChild("Bubble")!.Find<QuestBubbleUI>()!;
            Assert.True(bubble.IsShown && giver.Object.FindChild("Marker")!.ActiveSelf, "a giver with a quest shows its bubble and marker");
            Assert.Equal(("10", "4"), (bubble.NeedResourceTextList[0].Value, bubble.RewardResourceText!.Value));
            Assert.False(bubble.NeedResourceTextList[1].Object.ActiveSelf, "one need, one slot");
            LiveGame.SetBalance(ResourceType.COINS, 0);

            // Nine wood of ten: the button shows and does nothing.
            LiveGame.SetBalance(ResourceType.WOOD, 9);
            first.StandAt(Pad);
            Assert.True(Shown(first, 0) && !Shown(first, 2));
            // With 9 wood against a need of 10 the press must take nothing, not even a part
            // payment, so wood stays at 9 and coins at 0.
            first.PressChangeButton(0);
            first.Host.Step(60);
            Assert.Equal((9, 0), (LiveGame.Count(ResourceType.WOOD), LiveGame.Count(ResourceType.COINS)));

            // Twelve: ten leave at once, the coins come when the wood lands.
            LiveGame.SetBalance(ResourceType.WOOD, 12);
            first.PressChangeButton(0);
            // Read without a step in between: 12 - 10 = 2 wood is left already, and the 4 coins
            // are still to come.
            Assert.Equal((2, 0), (LiveGame.Count(ResourceType.WOOD), LiveGame.Count(ResourceType.COINS)));
            first.Host.RunUntilOrThrow(() => LiveGame.Count(ResourceType.COINS) == 4, 200, "the reward of A");
            // QuestId is the position in QuestList, so finishing the disposable quest 0 moves the
            // giver on to 1.
            Assert.Equal(1, giver.QuestId);
            Assert.Equal(("2", "1"), (bubble.NeedResourceTextList[0].Value, bubble.RewardResourceText!.Value));

            // Four stones pay for B exactly twice at 2 each, taking the coins from 4 to 5 and then
            // to 6.
            LiveGame.SetBalance(ResourceType.STONE, 4);
            first.Host.Step(30);
            Complete(first, giver, ResourceType.COINS, 5);
            Assert.Equal(1, giver.QuestId); // B repeats; A is never offered again
            Complete(first, giver, ResourceType.COINS, 6);
            Assert.Equal(1, giver.QuestId);
            DataManager.SavePlayerPrefs();
        }

        using var again = new LiveGame(_folder).Resume("TestIsland");
        var back = Giver(again, false, a, b);
        // A start at 0 here would mean that the finished mark on A was not saved.
        Assert.Equal(1, back.QuestId);
        Assert.False(back.IsHidden);
        // Single also fails if more than one need is owed, so this checks the number of needs as
        // well as the type.
        Assert.Equal(ResourceType.STONE, back.StillOwed.Single().Type);
        Assert.True(!again.Errors.Any(), string.Join("\n", again.Errors));
    }

    [Fact]
    public void AGiverWithOnlyItsDoneDisposableQuestVanishesInAPuffAndStaysGoneAfterARestart()
    {
        var only = Q(ResourceType.ROPE, 1, true, (ResourceType.WOOD, 3));
        // Puffs already on their way out are left out, so only live ones count.
        static int Puffs(LiveGame g) => g.World.AllObjects().Count(o => o.Name.StartsWith(FabricManger.DiePoofName, StringComparison.Ordinal) && !o.IsDestroying);
        using (var first = new LiveGame(_folder).Play("TestIsland"))
        {
            var giver = Giver(first, true, only);
            // Held apart from the giver because the wait below watches this object for its
            // removal.
            var obj = giver.Object;
            LiveGame.SetBalance(ResourceType.ROPE, 0);
            LiveGame.SetBalance(ResourceType.WOOD, 3);
            first.StandAt(Pad);
            first.PressChangeButton(0);
            first.Host.RunUntilOrThrow(() => !obj.IsAlive, 200, "the giver goes once its only quest is paid");
            Assert.Equal(1, LiveGame.Count(ResourceType.ROPE));
            Assert.True(Puffs(first) > 0, "it goes in a puff");
            Assert.False(first.Element<TOLVEKUIEntity>(TOLVEK.Entity.UIEntityBublesButton, -1).Object.ActiveInHierarchy, "its buttons go with it");
            // Sixty more steps give a second, late credit time to show up before the balance is
            // read again.
            first.Host.Step(60);
            Assert.Equal(1, LiveGame.Count(ResourceType.ROPE)); // credited once
            DataManager.SavePlayerPrefs();
        }

        using var again = new LiveGame(_folder).Resume("TestIsland");
        var back = Giver(again, true, only);
        var o2 = back.Object;
        again.Host.Step(2);
        Assert.False(o2.IsAlive, "the giver is removed as soon as it starts");
        // The balance is still the 1 rope from the save, so the removal at start pays no second
        // reward.
        Assert.Equal(1, LiveGame.Count(ResourceType.ROPE));
    }

    [Fact]
    public void AQuestOfTwoNeedsUsesTheWideButtonPopsUpPerLandingAndPaysAfterTheLast()
    {
        using var game = new LiveGame(_folder).Play("TestIsland");
        var giver = Giver(game, false, Q(ResourceType.LEVER, 1, false, (ResourceType.WOOD, 5), (ResourceType.STONE, 3)));
        LiveGame.SetBalance(ResourceType.WOOD, 5);
        LiveGame.SetBalance(ResourceType.STONE, 3);
        LiveGame.SetBalance(ResourceType.LEVER, 0);
        var bubble = giver.Object.FindChild("Bubble")!.Find<QuestBubbleUI>()!;
        Assert.True(bubble.NeedResourceTextList.All(t => t.Object.ActiveSelf), "two needs, two slots");
        game.StandAt(Pad);
        // A quest with two needs is paid through button 2, one with a single need through button
        // 0.
        Assert.True(Shown(game, 2) && !Shown(game, 0));
        int landings = 0;
        // The check inside the handler runs at the first landing, when one of two payments is in
        // and the reward must still be 0.
        giver.QuestByResource!.ValueResourceReachTarget += (_, _) => { landings++; if (landings == 1) Assert.Equal(0, LiveGame.Count(ResourceType.LEVER)); };
        // Pop-ups already active are counted first, so that only the difference is credited to the
        // landings.
        int popUpsBefore = game.World.AllObjects().Count(o => o.Find<ResourcePopUp>() is { } p && p.Object.ActiveInHierarchy);
        game.PressChangeButton(2);
        Assert.Equal((0, 0), (LiveGame.Count(ResourceType.WOOD), LiveGame.Count(ResourceType.STONE)));
        // In flight nothing is owed any more, yet the bubble still names both needs.
        game.Host.Step();
        Assert.Empty(giver.StillOwed);
        // StillOwed is empty by now, so the slots must come from the quest's full list of needs,
        // with 0 for what is paid.
        Assert.Equal([(true, "0"), (true, "0")], bubble.NeedResourceTextList.Take(2).Select(t => (t.Object.ActiveSelf, t.Value)));
        game.Host.RunUntilOrThrow(() => landings == 2, 200, "both payments land");
        Assert.Equal(1, LiveGame.Count(ResourceType.LEVER));
        int popUps = game.World.AllObjects().Count(o => o.Find<ResourcePopUp>() is { } p && p.Object.ActiveInHierarchy);
        Assert.True(popUps - popUpsBefore >= 2, $"each landing shows the reward ({popUps - popUpsBefore} pop-ups)");
    }

    [Fact]
    public void APaymentCutShortByAQuitIsNeitherLostNorAskedForTwice()
    {
        // Levers trace the three games: 0 when the first one closes, 2 once the second has settled
        // the payment that was in flight, and 4 after the third pays the rest.
        var quest = Q(ResourceType.LEVER, 2, false, (ResourceType.WOOD, 5), (ResourceType.STONE, 3));
        using (var first = new LiveGame(_folder).Play("TestIsland"))
        {
            var giver = Giver(first, false, quest);
            LiveGame.SetBalance(ResourceType.WOOD, 5);
            LiveGame.SetBalance(ResourceType.STONE, 3);
            LiveGame.SetBalance(ResourceType.LEVER, 0);
            first.StandAt(Pad);
            first.PressChangeButton(2);
            // Guards the set-up: had the payment already landed, the save would not hold an
            // unfinished one.
            Assert.True(giver.QuestByResource!.FlyObjectsCount > 0, "still in the air");
            DataManager.SavePlayerPrefs(); // the game is closed before anything lands
        }
        using (var again = new LiveGame(_folder).Resume("TestIsland"))
        {
            var giver = Giver(again, false, quest);
            again.Host.Step(5);
            Assert.Equal(2, LiveGame.Count(ResourceType.LEVER)); // what was paid still earns the reward, once
            // The settled quest is not disposable, so it is offered again with its full needs, in
            // the order they were given.
            Assert.Equal(new[] { 5, 3 }, giver.StillOwed.Select(r => r.Count));
            // Left with only the stone still owed, as a payment stopped between its portions would be.
            giver.Data!.SubtractResource(ResourceType.WOOD, 5);
            DataManager.SavePlayerPrefs();
        }
        using var third = new LiveGame(_folder).Resume("TestIsland");
        var last = Giver(third, false, quest);
        var bubble = last.Object.FindChild("Bubble")!.Find<QuestBubbleUI>()!;
        // The wood paid stays on the bubble at 0 beside the stone still owed.
        Assert.Equal([(true, "0"), (true, "3")], bubble.NeedResourceTextList.Take(2).Select(t => (t.Object.ActiveSelf, t.Value)));
        // The single wood is a probe. If the 5 wood already paid were asked for again, the payment
        // would fail or use it up, but it must still be there at the end.
        LiveGame.SetBalance(ResourceType.WOOD, 1);
        LiveGame.SetBalance(ResourceType.STONE, 3);
        third.StandAt(Pad);
        third.PressChangeButton(2);
        third.Host.RunUntilOrThrow(() => LiveGame.Count(ResourceType.LEVER) == 4, 200, "the rest pays the quest");
        Assert.Equal((1, 0), (LiveGame.Count(ResourceType.WOOD), LiveGame.Count(ResourceType.STONE)));
    }

    /// <summary>
    /// Each row holds a label for failure messages, the edited list, the quest index expected after
    /// the restart and the total count expected to be owed.
    /// </summary>
    public static TheoryData<string, Quest[], int, int> EditedLists => new()
    {
        // The saved quest (2) is past the end of the shortened list: the first quest that can still
        // be offered is (quest 0 was disposable and is done).
        { "shortened", new[] { Q(ResourceType.COINS, 1, true, (ResourceType.WOOD, 1)), Q(ResourceType.COINS, 1, false, (ResourceType.WOOD, 3)) }, 1, 3 },
        // Quest 2 now asks for other things than the stone still owed: it is owed afresh.
        { "changed needs", new[] { Q(ResourceType.COINS, 1, true, (ResourceType.WOOD, 1)), Q(ResourceType.COINS, 1, false, (ResourceType.WOOD, 1)), Q(ResourceType.COINS, 1, false, (ResourceType.IRON, 4)) }, 2, 4 },
    };

    [Theory]
    [MemberData(nameof(EditedLists))]
    public void AQuestListEditedAfterASaveNeitherCrashesNorSkips(string edit, Quest[] edited, int offered, int owed)
    {
        var original = new[]
        {
            Q(ResourceType.COINS, 1, true, (ResourceType.WOOD, 1)),
            Q(ResourceType.COINS, 1, false, (ResourceType.WOOD, 1)),
            Q(ResourceType.COINS, 1, false, (ResourceType.STONE, 6)),
        };
        // Two wood pay quests 0 and 1 at 1 each, which brings the giver to quest 2. Taking 2 of
        // its 6 stone leaves a save at index 2 with 4 stone owed.
        using (var first = new LiveGame(_folder).Play("TestIsland"))
        {
            var giver = Giver(first, false, original);
            LiveGame.SetBalance(ResourceType.WOOD, 2);
            LiveGame.SetBalance(ResourceType.COINS, 0);
            Complete(first, giver, ResourceType.COINS, 1);
            first.Host.Step(30);
            Complete(first, giver, ResourceType.COINS, 2);
            Assert.Equal(2, giver.QuestId);
            giver.Data!.SubtractResource(ResourceType.STONE, 2); // part of the stone already paid
            DataManager.SavePlayerPrefs();
        }
        using var again = new LiveGame(_folder).Resume("TestIsland");
        var back = Giver(again, false, edited);
        Assert.False(back.IsHidden, edit);
        Assert.Equal(offered, back.QuestId);
        Assert.Equal(owed, back.StillOwed.Sum(r => r.Count));
        again.StandAt(Pad);
        // In both rows the offered quest has a single need, hence button 0.
        Assert.True(Shown(again, 0), edit + ": the quest button shows");
    }

    [Fact]
    public void AQuestThatAsksForNothingIsReportedNotPaidOut()
    {
        using var game = new LiveGame(_folder).Play("TestIsland");
        // An empty need list could pass for one that is fully paid, so the balance must stay at 0
        // after the press instead of gaining the 5 coins.
        var giver = Giver(game, false, Q(ResourceType.COINS, 5, false), Q(ResourceType.COINS, 1, false, (ResourceType.WOOD, 1)));
        LiveGame.SetBalance(ResourceType.COINS, 0);
        game.StandAt(Pad);
        game.PressChangeButton(0);
        game.Host.Step(60);
        Assert.Equal(0, LiveGame.Count(ResourceType.COINS));
        Assert.Contains(game.Errors, e => e.Contains($"'{giver.Object.Name}': quest 0 of QuestList asks for nothing", StringComparison.Ordinal));
    }
}
