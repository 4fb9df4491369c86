/*
 * Opens two of Palm Reef's cells in turn and checks which radar is active after each. Opening
 * Ground East puts Radar East to sleep and wakes Radar Bridge; opening Bridge North then wakes
 * Radar West. The cells are opened by changing their records, without payment.
 */
using Thessarine.Data;
using Thessarine.Game.Tests.Pieces;
using static Thessarine.Areas.UnlockBase;

namespace Thessarine.Game.Tests.Levels;

/// <summary>Palm Reef's radar areas wake one after another, as the openings before them are paid.</summary>
public sealed class PalmReefRadarTests : IDisposable
{
    private readonly LiveGame _game = new LiveGame().Play("Level_1");

    public void Dispose() => _game.Dispose();

    private bool Awake(string radar) => _game.Level.FindChild("Radar/" + radar)!.ActiveInHierarchy;
    private void Open(string cell) => _game.Level.FindChild("Cells/" + cell)!.Find<EntityData>()!.ChangeState(UnlockState.Open);

    [Fact]
    public void EachRadarWakesOnlyOnceItsCellCanBePaid()
    {
        Assert.True(Awake("Radar East"));
        Assert.False(Awake("Radar Bridge"), "the bridge radar leads on before the east ground is open");
        Assert.False(Awake("Radar West"), "the west radar points at the smelter while the bridge is shut");

        Open("Ground East");
        // The radars are read two steps later, so that the change of state has time to reach them.
        _game.Host.Step(2);
        Assert.False(Awake("Radar East"));
        Assert.True(Awake("Radar Bridge"));
        Assert.False(Awake("Radar West"));

        Open("Bridge North");
        _game.Host.Step(2);
        Assert.True(Awake("Radar West"));
    }
}
