/*
 * Checks how gathered resources reach the ledger and how an unlock view lists its requirements.
 * Both tests build their objects in a FlightFixture world and step the host by hand, so timing
 * follows from the number of frames and not from the clock.
 */
using System.Numerics;
using Thessarine.Areas;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Engine.Hosting;
using Thessarine.Engine.Resources;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Game.Tests.Economy;

public class CollectableResourcesTests
{
    [Fact]
    public void PiecesArePulledInAndTheAmountIsCreditedOnceCommittedAndPending()
    {
        using var f = new FlightFixture();
        // The pieces start 6 and about 6.3 units away, so at 15 units a second they need roughly
        // 0.4 s, or some 20 frames of 0.02 s. Ten frames cover only about half the way.
        var collector = f.Target(new Vector3(0, 0, 6));
        var group = f.World.CreateObject("Logs");
        var pieces = new[] { new Vector3(0, 0, 0), new Vector3(2, 0, 0) }.Select(p =>
        {
            var piece = f.World.CreateObject("Log", group.Transform);
            piece.Transform.Position = p;
            return piece;
        }).ToList();
        var collectable = group.Add<CollectableResources>();
        collectable.Resources.AddRange(pieces);
        // The ledger already holds the starting wood, so the checks compare against these counts
        // and not against zero.
        int committed = GetResourceCountByType(ResourceType.WOOD, false), pending = GetResourceCountByType(ResourceType.WOOD, true);
        f.Host.Step();

        collectable.Init(collector, new PlayerResourceType(ResourceType.WOOD, 4));
        f.Host.Step(10); // 0.2 s at 15 units a second: still on the way
        Assert.All(pieces, p => Assert.True(p.IsAlive));
        Assert.Equal(committed, GetResourceCountByType(ResourceType.WOOD, false));

        f.Host.RunUntilOrThrow(() => !group.IsAlive, 100, "the group is gone");
        // The amount belongs to the group: two pieces with an amount of 4 add 4, not 8.
        Assert.Equal(committed + 4, GetResourceCountByType(ResourceType.WOOD, false));
        Assert.Equal(pending + 4, GetResourceCountByType(ResourceType.WOOD, true));
        // Runs on after the group is gone to show that nothing is credited a second time.
        f.Host.Step(5);
        Assert.Equal(committed + 4, GetResourceCountByType(ResourceType.WOOD, false));
    }

    [Fact]
    public void TheUnlockViewShowsOneZeroOfNeededLinePerRequirement()
    {
        using var f = new FlightFixture();
        // This view works from a template in the real content folder, so the content root and the
        // assembly holding its component types are set before it is created.
        var root = ContentLocator.Find()!;
        f.World.Resources.ContentRoot = root;
        f.World.Resources.RegisterComponentAssembly(typeof(CellUnlockerView).Assembly);
        var view = f.World.CreateObject("Unlocker").Add<CellUnlockerView>();
        f.Host.Step();

        view.Init(new List<PlayerResourceType> { new(ResourceType.WOOD, 40), new(ResourceType.STONE, 1200) });

        // Lines keep the order of the requirements, and 1200 is written in full, with no separator
        // or shortening.
        Assert.Equal(new[] { (ResourceType.WOOD, "0/40"), (ResourceType.STONE, "0/1200") }, view.ResourceTexts.Select(kv => (kv.Key, kv.Value.Value)));
        // Each line is a copy of the template placed under the view: its text sits on the copy's "Count" child.
        Assert.All(view.ResourceTexts.Values, t => Assert.Same(view.Transform, t.Object.Transform.Parent!.Parent));
    }
}
