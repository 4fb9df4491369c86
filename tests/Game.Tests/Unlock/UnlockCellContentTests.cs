/*
 * Runs the unlock cell from the game's content folder through its layout, payment, saving and
 * reloading. UnlockLevel provides the host, and the constructor switches it to a world with
 * content before a test instantiates a template. The payment tests set the wood count, stand a
 * player by the cell and step the host, then compare the record, the bubble texts and the progress
 * element. The layout and view tests only build objects and measure or read them.
 */
using System.Numerics;
using Thessarine.Areas;
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Engine.UI;
using static Thessarine.Areas.UnlockBase;

namespace Thessarine.Game.Tests.Unlock;

/// <summary>The placed unlock cell from the game's content, paid into by a player standing in it.</summary>
public class UnlockCellContentTests : IDisposable
{
    private readonly UnlockLevel _u = new();

    /// <summary>
    /// UnlockLevel starts with a world that has no content root, so this switch must come before
    /// any template is looked up by name.
    /// </summary>
    public UnlockCellContentTests() => _u.UseContent();

    public void Dispose() => _u.Dispose();

    private static string Text(SceneObject root, string path) => root.FindChild(path)!.Find<Text>()!.Value;

    [Fact]
    public void TheUnlockCellTemplatesHaveNoContentErrors()
    {
        var errors = _u.World.Resources.Validate()
            .Where(e => e.File.StartsWith("templates/world/UnlockCell", StringComparison.Ordinal))
            .Select(e => e.ToString()).ToList();
        // Joining the errors puts each failing template entry in the assert message instead of a
        // bare count.
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    [Fact]
    public void BubbleAndProgressPartsSitSideBySideInTheirRows()
    {
        var level = _u.World.CreateObject("Level");
        level.Add<CellInitializer>();
        var cell = _u.World.Resources.Instantiate("UnlockCell", level.Transform)!;
        var bubble = cell.Transform.FindPath("Bubble")!;
        var back = bubble.FindPath("Back")!.Object.Find<RectLayout>()!.Rect;
        var slots = new[] { "Slot0", "Slot1", "Slot2" }.Select(n => bubble.FindPath(n)!).ToList();

        // The one row a single requirement shows, then all three as a cell asking for three kinds would.
        foreach (var stage in new[] { "one row", "three rows" })
        {
            // One slot is active at first. The other two are switched on by hand, and the refresh
            // below must follow so that positions are laid out again before they are measured.
            if (stage == "three rows") slots.ForEach(s => s.Object.SetActive(true));
            _u.World.Ui.Refresh();
            var shown = slots.Where(s => s.Object.ActiveSelf).ToList();
            Assert.Equal(stage == "one row" ? 1 : 3, shown.Count);
            for (int i = 0; i < shown.Count; i++)
            {
                var (icon, count) = (Span(shown[i].FindPath("Icon")!), Span(shown[i].FindPath("Count")!));
                Assert.True(icon.Max < count.Min, $"{stage}, {shown[i].Object.Name}: the icon {icon} runs into the count {count}");
                var rows = shown[i].Object.Find<RectLayout>()!;
                float y = shown[i].LocalPosition.Y;
                // The local position is taken as the middle of the row, so half the height is
                // tested on each side against the back's rectangle.
                Assert.InRange(y - rows.Height / 2, back.Y, back.YMax);
                Assert.InRange(y + rows.Height / 2, back.Y, back.YMax);
                // Rows run downwards, so the earlier one has the larger y. The distance between
                // two middles must be at least one row height; equal means they just touch.
                if (i > 0) Assert.True(shown[i - 1].LocalPosition.Y - y >= rows.Height, $"{stage}: rows {i - 1} and {i} overlap");
            }
            // The rows stand in the body of the bubble, above its tail.
            float middle = (shown[0].LocalPosition.Y + shown[^1].LocalPosition.Y) / 2;
            Assert.InRange(middle, 0f, back.Height * 0.1f);
        }

        var element = _u.World.Resources.Instantiate("UnlockCellProgressElement", level.Transform)!.Transform;
        var (pIcon, paid, needed) = (Span(element.FindPath("Icon")!), Span(element.FindPath("Paid")!), Span(element.FindPath("Needed")!));
        // The icon needs a real gap before the paid count, but paid and needed may touch, since
        // "4" and "/10" are read together as "4/10".
        Assert.True(pIcon.Max < paid.Min && paid.Max <= needed.Min, $"icon {pIcon}, paid {paid}, needed {needed}");
    }

    /// <summary>An element's extent along its parent's x, after layout.</summary>
    private static (float Min, float Max) Span(Transform t)
    {
        // The layout chain has to be applied before the rectangle is read. The rectangle is
        // relative to the element, so adding the local x moves it into the parent's space: x 3
        // with a rectangle from -1 to 1 gives 2 to 4.
        var rect = t.Object.Find<RectLayout>()!;
        rect.ApplyChain();
        float x = t.LocalPosition.X;
        return (x + rect.Rect.X, x + rect.Rect.XMax);
    }

    [Fact]
    public void ThePlacedCellTakesWhatThePlayerHasShowsItAndOpensOnTheLastPortion()
    {
        // Four wood against a requirement of ten makes the payment stall part-way, so the
        // unfinished state can be checked first.
        UnlockLevel.SetWood(4);
        var level = _u.World.CreateObject("Level");
        level.Add<CellInitializer>();
        var cell = _u.World.Resources.Instantiate("UnlockCell", level.Transform)!;
        var player = _u.Player();
        player.Transform.Position = new Vector3(0, 0.5f, -3);
        Assert.Equal("10", Text(cell, "Bubble/Slot0/Count"));
        Assert.False(cell.FindChild("Bubble/Slot1")!.ActiveSelf);
        Assert.False(cell.FindChild("Bubble/Slot2")!.ActiveSelf);

        _u.Host.RunUntilOrThrow(() => _u.Played().Contains("invest"), 100, "a landing portion sounds from the area");
        // At 0.02 s a step this is 4 s, well beyond the 0.4 s that four one-wood portions need at
        // 0.1 s each. The cell is therefore idle for lack of wood when it is checked.
        _u.Host.Step(200);

        var state = cell.Find<EntityData>()!;
        Assert.Equal(UnlockState.Unlocked, state.CurrentData.State);
        Assert.Equal(0, UnlockLevel.Wood);
        // The bubble counts down what is still owed, 10 - 4 = 6, while the progress element counts
        // up what was paid.
        Assert.Equal("6", Text(cell, "Bubble/Slot0/Count"));
        var element = Assert.Single(cell.FindChild("Progress/Elements")!.FindAllInChildren<ResourceExchangeElement>(includeInactive: true));
        Assert.Equal((4, "4", "/10"), (element.PaidCount, element.ResourceCurrent!.Value, element.ResourceRequirement!.Value));
        Assert.True(cell.FindChild("Area")!.Find<UnlockAreaView>()!.IsHighlighted);
        Assert.True(cell.FindChild("Area/Highlight/Active")!.ActiveSelf);

        // Exactly the missing six, so the last portion brings the paid count to 4 + 6 = 10 and
        // opens the cell.
        UnlockLevel.SetWood(6);
        _u.Host.RunUntilOrThrow(() => state.CurrentData.State == UnlockState.Open, 300, "the cell opens");
        Assert.Equal(10, element.PaidCount);
        Assert.False(cell.FindChild("Bubble")!.ActiveSelf);
        // The test makes no save call of its own, so the opening itself must have brought the new
        // state into the progress file.
        Assert.Equal(2, _u.SavedState("UnlockCell"));
    }

    private SceneObject PlaceInLevel()
    {
        var level = _u.World.CreateObject("Level");
        level.Add<CellInitializer>();
        return _u.World.Resources.Instantiate("UnlockCell", level.Transform)!;
    }

    [Fact]
    public void AfterARestartTheProgressShowsWhatWasPaidAndTheBubbleTheFullRequirement()
    {
        UnlockLevel.SetWood(4);
        PlaceInLevel();
        _u.Player().Transform.Position = new Vector3(0, 0.5f, -3);
        _u.Host.Step(200);
        // Restart drops the records in memory and loads them from the progress file, so the
        // payment must be written out first.
        DataManager.SavePlayerPrefs();

        _u.Restart(withContent: true);
        var cell = PlaceInLevel();
        _u.Host.Step();
        var element = Assert.Single(cell.FindChild("Progress/Elements")!.FindAllInChildren<ResourceExchangeElement>(includeInactive: true));
        Assert.Equal((4, "4", "/10"), (element.PaidCount, element.ResourceCurrent!.Value, element.ResourceRequirement!.Value));
        Assert.Equal(6, cell.FindChild("Invest")!.Find<InvestEntityData>()!.RemainingInvestList[0].Count);
        // A record read back from the save is a copy; the bubble keeps showing the designer amounts.
        Assert.Equal("10", Text(cell, "Bubble/Slot0/Count"));
    }

    [Fact]
    public void TheUnlockViewShowsOneNothingPaidLinePerRequirement()
    {
        var view = _u.World.CreateObject("Unlock view").Add<CellUnlockerView>();
        _u.Host.Step();
        view.Init(new List<PlayerResourceType> { new(ResourceManager.ResourceType.WOOD, 10), new(ResourceManager.ResourceType.STONE, 1250) });

        Assert.Equal(2, view.Transform.Children.Count);
        // Amounts are written in full here: 1250 stays "1250" and is not shortened to thousands.
        Assert.Equal(("0/10", "0/1250"), (view.ResourceTexts[ResourceManager.ResourceType.WOOD].Value, view.ResourceTexts[ResourceManager.ResourceType.STONE].Value));
        Assert.All(view.Transform.Children, c => Assert.Equal((Vector3.Zero, Vector3.One), (c.LocalPosition, c.LocalScale)));
    }
}
