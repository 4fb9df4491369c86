/*
 * Runs Level_4 headless with the autopilot and checks the gate lamp, the monument board, the
 * hoisted crate, the lift's bar and a soldier's fall. Each test places the save on the level,
 * starts the bot and steps the host until the view has a level and the game is loaded, since the
 * lookups after that assume both. From there either Play lets the bot go on until a condition
 * holds, or the test moves an object itself and steps the host so the game reacts. The lamp and
 * board tests also quit and start again on the same fixture, then look their objects up afresh in
 * the reloaded level.
 */
using Thessarine.Areas;
using Thessarine.Autopilot;
using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Flow;
using Thessarine.Game.Tests.Autopilot;
using static Thessarine.Areas.UnlockBase;

namespace Thessarine.Game.Tests.Levels;

/// <summary>The smaller pieces on Copperleaf Cliffs, checked in the shipped level as the bot plays it.</summary>
public sealed class CliffIslandPiecesTests : IDisposable
{
    private readonly AutopilotFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Read from the view on each use, so after a restart it gives the new level. It is null until
    /// the view has found one, so use it only after the wait for loading.
    /// </summary>
    private SceneObject Level => _f.Bot.View.Level!;
    /// <summary>
    /// Lit and Dark are separate child objects, so the tests assert both: one check alone would
    /// miss a lamp showing both or neither.
    /// </summary>
    private bool Lit => Level.FindChild("Mechanisms/Gate Lamp/Lit")!.ActiveInHierarchy;
    private bool Dark => Level.FindChild("Mechanisms/Gate Lamp/Dark")!.ActiveInHierarchy;

    [Fact]
    public void TheGateLampLightsWhenTheGateOpensKeepsNoStateAndIsLitAgainAfterAReload()
    {
        _f.PlaceOn("Level_4");
        _f.Start(new AutopilotOptions { NoProgressSeconds = 90f });
        // Refresh stands first in the condition so that the view is brought up to date at each
        // poll; GameLoaded alone could not make Level usable.
        _f.Host.RunUntilOrThrow(() => _f.Bot.View.Refresh() && GameManager.GameLoaded, 900, "the game loads");
        _f.Host.Step(10);
        Assert.True(Dark && !Lit, "the lamp is lit before the gate opens");

        var gate = Level.FindChild("Cells/North Gate")!.Find<EntityData>()!;
        var outcome = _f.Play(() => gate.CurrentData.State == UnlockState.Open, 30 * 60 * 2);
        Assert.True(outcome.Reached, outcome + "\n" + _f.Story(40));
        _f.Host.Step(10);
        Assert.True(Lit && !Dark, "the lamp stayed dark over the open gate");
        // The lamp's own entity stays Locked even while it shines, so its light after a reload has
        // to come from the gate's state and not from a saved state of its own.
        Assert.Equal(UnlockState.Locked, Level.FindChild("Mechanisms/Gate Lamp")!.Find<EntityData>()!.CurrentData.State);
        _f.Host.Step(60); // let the open gate reach the save
        _f.Host.Quit();

        // There is no PlaceOn before this start: the level and its open gate have to come back
        // from what the first run saved.
        _f.Start(new AutopilotOptions { NoProgressSeconds = 90f });
        _f.Host.RunUntilOrThrow(() => _f.Bot.View.Refresh() && GameManager.GameLoaded, 900, "the game loads again");
        _f.Host.Step(10);
        // Checked before the lamp, so that a gate lost from the save is not mistaken for a lamp
        // fault.
        Assert.Equal(UnlockState.Open, Level.FindChild("Cells/North Gate")!.Find<EntityData>()!.CurrentData.State);
        Assert.True(Lit && !Dark, "the lamp came back dark over the gate opened before");
    }

    /// <summary>
    /// Maps each resource's name to the text on its line, such as "ROPE" to "0/1". The texts are
    /// read anew at each call, and can still be read once the board is hidden.
    /// </summary>
    private Dictionary<string, string> BoardLines() =>
        Level.FindChild("Mechanisms/Monument Board/Board/Lines")!.Find<CellUnlockerView>()!.ResourceTexts
            .ToDictionary(p => p.Key.ToString(), p => p.Value.Value);

    [Fact]
    public void TheMonumentBoardCountsWhatIsPaidKeepsItOverAReloadAndGoesWhenTheMonumentOpens()
    {
        _f.PlaceOn("Level_4");
        _f.Start(new AutopilotOptions { NoProgressSeconds = 90f });
        _f.Host.RunUntilOrThrow(() => _f.Bot.View.Refresh() && GameManager.GameLoaded, 900, "the game loads");
        _f.Host.Step(10);
        Assert.Equal(new Dictionary<string, string> { ["ROPE"] = "0/1", ["LEVER"] = "0/1", ["REDCRYSTAL"] = "0/1" }, BoardLines());
        Assert.All(Level.FindChild("Mechanisms/Monument Board/Board/Lines")!.FindAllInChildren<Thessarine.Engine.UI.Image>(),
            i => Assert.NotNull(i.Sprite));

        // A rope carried up to the monument and paid in: the board by the landing counts it when it lands.
        Assert.True(_f.Play(() => !GameManager.GamePause, 30 * 60).Reached);
        var invest = Level.FindChild("Cells/Crown Monument/Invest")!.Find<InvestEntityData>()!;
        var area = Level.FindChild("Cells/Crown Monument")!.FindAllInChildren<UnlockArea>()[0];
        var player = _f.Bot.View.Player!.Object;
        // A vector is a value, so this keeps the starting place while the character is moved away
        // and back.
        var start = player.Transform.Position;
        Thessarine.Economy.ResourceManager.AddResourceByType(Thessarine.Economy.ResourceManager.ResourceType.ROPE, 1, false);
        player.Transform.Position = area.Transform.Position + new System.Numerics.Vector3(0, 0.05f, 0);
        _f.Host.Step(5);
        player.Transform.Position = start;
        // The payment is booked before it shows: of three costs two remain after five steps, while
        // the board still reads 0/1. Only after the 45 steps below does the line turn to 1/1.
        Assert.Equal(2, invest.RemainingInvestList.Count);
        Assert.Equal("0/1", BoardLines()["ROPE"]);
        _f.Host.Step(45);
        Assert.Equal(new Dictionary<string, string> { ["ROPE"] = "1/1", ["LEVER"] = "0/1", ["REDCRYSTAL"] = "0/1" }, BoardLines());
        _f.Host.Quit();

        _f.Start(new AutopilotOptions { NoProgressSeconds = 90f });
        _f.Host.RunUntilOrThrow(() => _f.Bot.View.Refresh() && GameManager.GameLoaded, 900, "the game loads again");
        _f.Host.Step(10);
        Assert.Equal(new Dictionary<string, string> { ["ROPE"] = "1/1", ["LEVER"] = "0/1", ["REDCRYSTAL"] = "0/1" }, BoardLines());

        var board = Level.FindChild("Mechanisms/Monument Board/Board")!;
        // Seen active after the reload, so that finding it inactive below proves the opening
        // monument took it away.
        Assert.True(board.ActiveInHierarchy);
        var monument = Level.FindChild("Cells/Crown Monument")!.Find<EntityData>()!;
        var outcome = _f.Play(() => monument.CurrentData.State == UnlockState.Open, 30 * 60 * 20);
        Assert.True(outcome.Reached, outcome + "\n" + _f.Story(40));
        Assert.False(board.ActiveInHierarchy);
        Assert.All(BoardLines().Values, v => Assert.Equal("1/1", v));
    }

    [Fact]
    public void TheBotTugsTheHoistedCratesCordAndTheCrateUpOnTheMastGivesItsWoodOnce()
    {
        _f.PlaceOn("Level_4");
        _f.Start(new AutopilotOptions { NoProgressSeconds = 90f });
        _f.Host.RunUntilOrThrow(() => _f.Bot.View.Refresh() && GameManager.GameLoaded, 900, "the game loads");
        var crate = Level.FindChild("Mechanisms/Hoisted Crate")!;
        var item = crate.Find<Thessarine.Economy.ResourceItem>()!;
        var cord = crate.FindChild("Cord")!;
        var wood = () => Thessarine.Economy.ResourceManager.GetResourceCountByType(Thessarine.Economy.ResourceManager.ResourceType.WOOD, false);
        // Counted before the bot moves, as the check below is on the gain. Wood gained or spent
        // elsewhere on the way would upset it.
        int before = wood();

        var outcome = _f.Play(() => item.IsTaken, 30 * 60 * 2);
        Assert.True(outcome.Reached, outcome + "\n" + _f.Story(40));
        Assert.Contains(_f.Log.Lines, l => l.Message.Contains("pick up WOOD at Pickup 'Hoisted Crate'", StringComparison.Ordinal));
        // The character stood on the cord, far below the crate it opened.
        var p = _f.Bot.View.PlayerPosition;
        // The distance includes height, so a character up beside the crate would not pass for one
        // at the cord's foot. It is measured as soon as Play stops, before the bot can walk on.
        Assert.True(System.Numerics.Vector3.Distance(p, cord.Transform.Position) < 2.2f, $"the crate opened with the character at {p}");
        Assert.True(cord.Find<AreaTrigger>()!.IsInteracting, "the crate was not opened through its cord");
        Assert.Equal(before + 5, wood());
        Assert.False(crate.FindChild("Model")!.ActiveInHierarchy);
        Assert.All(crate.FindAllInChildren<Thessarine.Engine.Physics.Collider>(true), c => Assert.False(c.IsActiveAndEnabled));
    }

    [Fact]
    public void TheLiftsSafetyBarDropsWhenTheBotBoardsAndLiftsForTheNextOneOn()
    {
        _f.PlaceOn("Level_4");
        _f.Start(new AutopilotOptions { NoProgressSeconds = 90f });
        _f.Host.RunUntilOrThrow(() => _f.Bot.View.Refresh() && GameManager.GameLoaded, 900, "the game loads");
        var lift = Level.FindChild("Mechanisms/Lift")!;
        var bar = lift.FindChild("Cabin/Bar")!;
        // The bar is raised by switching its object off: inactive means up, active means down
        // across the cabin.
        Assert.False(bar.ActiveSelf);

        // Travelling alone would also hold for an empty cabin; the height shows that the character
        // is being carried up.
        var outcome = _f.Play(() => lift.Find<Elevator>()!.IsTravelling && _f.Bot.View.PlayerPosition.Y > 2f, 30 * 60 * 5);
        Assert.True(outcome.Reached, outcome + "\n" + _f.Story(40));
        Assert.True(bar.ActiveSelf, "the bar stayed up while the character rode");

        // The next one to step on, whoever it is, lifts it: here the crown's shooter carried onto the cabin.
        _f.Host.Step(150);
        var enemy = Level.FindChild("Enemies/Shooter Crown")!;
        Assert.True(enemy.ActiveInHierarchy);
        // Placed relative to where the cabin is now, so the boarding works whichever end the lift
        // has reached.
        enemy.Transform.Position = lift.FindChild("Cabin")!.Transform.Position + new System.Numerics.Vector3(0, 0.05f, 0.6f);
        _f.Host.Step(3);
        Assert.False(bar.ActiveSelf, "a second boarding left the bar down");
    }

    [Fact]
    public void ASoldierChasedOutOverTheWaterDropsThroughTheShoreStripAndIsBackAtItsPost()
    {
        _f.PlaceOn("Level_4");
        _f.Start(new AutopilotOptions { NoProgressSeconds = 90f });
        _f.Host.RunUntilOrThrow(() => _f.Bot.View.Refresh() && GameManager.GameLoaded, 900, "the game loads");
        Assert.True(_f.Play(() => !GameManager.GamePause, 30 * 60).Reached);
        var soldier = Level.FindChild("Enemies/Soldier Foot 1")!;
        var post = soldier.Transform.Position;
        int falls = 0;
        // A count and not a flag, so that a soldier falling twice within the ten steps fails the
        // test. It is hooked up before the first move, so a fall at the edge is counted too.
        soldier.Find<Thessarine.Player.EntityHealth>()!.OnFall += () => falls++;

        // On the shore's edge it stays; a step out over the water and it drops.
        soldier.Transform.Position = new System.Numerics.Vector3(5.6f, post.Y, post.Z);
        _f.Host.Step(10);
        Assert.Equal(0, falls);
        // Only X differs from the first spot: 5.6 holds the soldier and 7 does not, so the edge of
        // its footing lies between them. Moving the shore means changing both numbers.
        soldier.Transform.Position = new System.Numerics.Vector3(7f, post.Y, post.Z);
        _f.Host.Step(10);
        Assert.True(falls == 1, $"{falls} falls; the soldier is at {soldier.Transform.Position}");
        Assert.True(System.Numerics.Vector3.Distance(soldier.Transform.Position, post) < 1f, $"the soldier is at {soldier.Transform.Position}, its post at {post}");
    }
}
