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

    private SceneObject Level => _f.Bot.View.Level!;
    private bool Lit => Level.FindChild("Mechanisms/Gate Lamp/Lit")!.ActiveInHierarchy;
    private bool Dark => Level.FindChild("Mechanisms/Gate Lamp/Dark")!.ActiveInHierarchy;

    [Fact]
    public void TheGateLampLightsWhenTheGateOpensKeepsNoStateAndIsLitAgainAfterAReload()
    {
        _f.PlaceOn("Level_4");
        _f.Start(new AutopilotOptions { NoProgressSeconds = 90f });
        _f.Host.RunUntilOrThrow(() => _f.Bot.View.Refresh() && GameManager.GameLoaded, 900, "the game loads");
        _f.Host.Step(10);
        Assert.True(Dark && !Lit, "the lamp is lit before the gate opens");

        var gate = Level.FindChild("Cells/North Gate")!.Find<EntityData>()!;
        var outcome = _f.Play(() => gate.CurrentData.State == UnlockState.Open, 30 * 60 * 2);
        Assert.True(outcome.Reached, outcome + "\n" + _f.Story(40));
        _f.Host.Step(10);
        Assert.True(Lit && !Dark, "the lamp stayed dark over the open gate");
        Assert.Equal(UnlockState.Locked, Level.FindChild("Mechanisms/Gate Lamp")!.Find<EntityData>()!.CurrentData.State);
        _f.Host.Step(60); // let the open gate reach the save
        _f.Host.Quit();

        _f.Start(new AutopilotOptions { NoProgressSeconds = 90f });
        _f.Host.RunUntilOrThrow(() => _f.Bot.View.Refresh() && GameManager.GameLoaded, 900, "the game loads again");
        _f.Host.Step(10);
        Assert.Equal(UnlockState.Open, Level.FindChild("Cells/North Gate")!.Find<EntityData>()!.CurrentData.State);
        Assert.True(Lit && !Dark, "the lamp came back dark over the gate opened before");
    }
}
