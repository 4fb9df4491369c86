using System.Numerics;
using Thessarine.Areas;
using Thessarine.Autopilot;
using Thessarine.Engine;
using Thessarine.Engine.Animation;
using Thessarine.Flow;
using Thessarine.Framework;
using Thessarine.Game.Tests.Autopilot;

namespace Thessarine.Game.Tests.Levels;

/// <summary>Copperleaf Cliffs ends at its sluice: the lever does nothing until the gate, the steps and
/// the monument are open, and then its first pull ends the level, floods the basin and frees the treasure.</summary>
public sealed class CliffIslandFinaleTests : IDisposable
{
    private sealed class Ends : IPlayerCompleteLevel, ITreasureReachCamera, IGateOpen
    {
        public int Completed, GateOpened;
        public bool Arrived;
        public void I_PlayerCompleteLevel(object? data) => Completed++;
        public void I_TreasureReachCamera(object? data) => Arrived = true;
        public void I_GateOpen(object? data) => GateOpened++;
    }

    private readonly AutopilotFixture _f = new();
    private readonly Ends _ends = new();

    public void Dispose()
    {
        TOLVEK.RemoveAllInterfaceListeners(_ends);
        _f.Dispose();
    }

    private SceneObject Level => _f.Bot.View.Level!;

    [Fact]
    public void TheSluiceLeverIsDeadUntilTheCellsOpenAndThenItsPullEndsTheLevelOnceAndFloodsTheBasin()
    {
        _f.PlaceOn("Level_4");
        _f.Start(new AutopilotOptions { NoProgressSeconds = 90f });
        _f.Host.RunUntilOrThrow(() => _f.Bot.View.Refresh() && GameManager.GameLoaded, 900, "the game loads");
        _f.Host.Step(10);
        TOLVEK.AddAllInterfaceListeners(_ends);
        var sluice = Level.FindChild("Cells/Sluice")!;
        var builder = sluice.Find<LeverBuilder>()!;
        var lever = builder.Lever!;
        var flood = sluice.FindChild("Flood")!;
        var lit = sluice.FindChild("Lever/LampLit")!;
        Assert.False(builder.Ready);

        // Carried up to the crown cliff at once, the character walks into the lever: the handle is
        // thrown, and nothing else happens.
        var player = _f.Bot.View.Player!.Object;
        var start = player.Transform.Position;
        player.Transform.Position = lever.Transform.Position + new Vector3(0, 0.05f, 0);
        _f.Host.Step(20);
        Assert.Equal("Forward", lever.Animator!.CurrentStateName);
        Assert.Equal(0, _ends.Completed);
        Assert.False(flood.ActiveSelf || lit.ActiveInHierarchy);
        player.Transform.Position = start;
        _f.Host.Step(20);

        // The bot plays the island: once the last cell opens the lamp is lit, and it walks to the lever.
        var outcome = _f.Play(() => _ends.Arrived, 30 * 60 * 25);
        Assert.True(outcome.Reached, outcome + "\n" + _f.Story(60));
        Assert.Contains(_f.Log.Lines, l => l.Message.StartsWith("[Autopilot] plan: pull the lever", StringComparison.Ordinal));
        Assert.Equal(1, _ends.Completed);
        Assert.Equal(1, _ends.GateOpened);
        Assert.True(flood.ActiveSelf && lit.ActiveInHierarchy);
        Assert.False(builder.CanActivate);
        Assert.Equal("Up", sluice.Find<Animator>()!.CurrentStateName);
        Assert.Empty(Level.FindAllInChildren<TreasureAgent>(true).Select(t => t.Object.Name + " " + t.Transform.Position));
    }
}
