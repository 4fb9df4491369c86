/*
 * Plays shipped cells as a player would: a piece is spawned beside the character, the balance is
 * set, the character stands on the paying spot, and frames run until the cell's record turns Open.
 * The checks then look at what the opening changed, such as ground that carries the character, a
 * respawn point, a screen or an invested crystal. Each test gets its own live game, already played
 * up to the game view, and disposing it resets the static state the balances and player data live
 * in. Waits are counted in frames of 1/60 s.
 */
using System.Numerics;
using Thessarine.Areas;
using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Engine.Animation;
using Thessarine.Framework;
using Thessarine.Player;
using Thessarine.UI;
using static Thessarine.Areas.UnlockBase;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Game.Tests.Pieces;

/// <summary>The shipped cell pieces on the test island (grass top 1.2, walkable to 12 from the
/// centre, fall zones in the sea all round).</summary>
public sealed class CellPiecesTests : IDisposable
{
    private readonly LiveGame _game = new LiveGame().Play("TestIsland");

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The record may sit on the piece or below it; a piece without one fails at its first use.
    /// </summary>
    private static EntityData Record(SceneObject piece) => piece.Find<EntityData>()!;

    /// <summary>Puts the character over a spot for a second and tells whether it is still up there.</summary>
    private bool CarriedAt(Vector3 spot)
    {
        var health = _game.Player.Find<PlayerHealth>()!;
        // Health is read first because a character that drops into a fall zone may be put back on
        // land; unchanged health and a position still near the spot, within 0.5 across and 0.15 of
        // height 1.2, together rule that out.
        float before = health.CurrentHealth;
        _game.StandAt(spot, 60);
        var p = _game.Player.Transform.Position;
        return health.CurrentHealth == before && Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(spot.X, spot.Z)) < 0.5f && MathF.Abs(p.Y - 1.2f) < 0.15f;
    }

    /// <summary>
    /// Stands on the paying spot and runs until the record is Open, failing after 900 frames, which
    /// is 15 s. Nothing is credited here, so the caller must have set a sufficient balance.
    /// </summary>
    private void PayFrom(Vector3 area, EntityData record)
    {
        _game.StandAt(area);
        _game.Host.RunUntilOrThrow(() => record.CurrentData.State == UnlockState.Open, 900, "the cell opens");
    }

    /// <summary>
    /// Each row gives the template, its position and yaw, the spot to pay from, a spot over the sea
    /// to probe, and the price. The paying spots lie within the walkable 12 and the probes beyond
    /// it: the bridge is paid at x = 8.5 and probed at x = 17.
    /// </summary>
    public static TheoryData<string, Vector3, float, Vector3, Vector3, ResourceType, int> Openings => new()
    {
        // Ground south of the island, turned so that its unlock spot lies on the island's edge.
        { "GroundCell", new Vector3(0, 0, -19), 180f, new Vector3(0, 1.2f, -11), new Vector3(2, 1.2f, -20), ResourceType.WOOD, 10 },
        // A bridge from the east shore out over the sea.
        { "BridgeCell", new Vector3(11.5f, 1.2f, 0), 90f, new Vector3(8.5f, 1.2f, 0), new Vector3(17, 1.2f, 0), ResourceType.LUMBER, 6 },
    };

    [Theory]
    [MemberData(nameof(Openings))]
    public void PaidGroundAppearsAndCarriesThePlayerWhereTheSeaWasBefore(string template, Vector3 at, float yaw, Vector3 area, Vector3 over, ResourceType need, int count)
    {
        var cell = _game.Spawn(template, at, yaw);
        var record = Record(cell);
        Assert.Equal(UnlockState.Unlocked, record.CurrentData.State);
        Assert.False(CarriedAt(over), "nothing to stand on before the cell opens");

        SetBalance(need, count - 1);
        // 200 frames, over 3 s, on the spot give a payment every chance to go through before the
        // record is checked.
        _game.StandAt(area, 200);
        Assert.Equal(UnlockState.Unlocked, record.CurrentData.State); // one short: stays shut
        AddResourceByType(need, 1, false);
        PayFrom(area, record);
        // Exactly the price is gone: for the ground 9 + 1 - 10 = 0 wood.
        Assert.Equal(0, LiveGame.Count(need));
        _game.Host.Step(150); // the rise
        Assert.False(cell.FindChild("Area")!.ActiveSelf, "the paid spot goes");
        Assert.True(CarriedAt(over), $"the opened {template} carries the player; at {_game.Player.Transform.Position}");
    }

    private static void SetBalance(ResourceType type, int count) => LiveGame.SetBalance(type, count);

    [Fact]
    public void ACheckpointRisesWithItsGroundAndThenTakesTheRespawnPoint()
    {
        var ground = _game.Spawn("GroundCell", new Vector3(0, 0, -19), 180f);
        var checkpointTemplate = _game.World.Resources.TryGetTemplate("CheckpointCell")!;
        // The predicate goes on the template, before the copy is made, because Spawn already runs
        // a frame; set on the copy afterwards, it would miss that frame.
        checkpointTemplate.Root.Find<Cell>()!.PredicatCell = ground.Find<Cell>();
        var checkpoint = _game.Spawn("CheckpointCell", new Vector3(0, 1.2f, -21));
        var spot = checkpoint.FindChild("Spot")!;
        Assert.False(spot.ActiveInHierarchy);

        SetBalance(ResourceType.WOOD, 10);
        PayFrom(new Vector3(0, 1.2f, -11), Record(ground));
        // Nobody pays for the checkpoint: it opens by itself within two frames of the ground it
        // depends on. The 100 frames further down leave time for it to rise.
        _game.Host.Step(2);
        Assert.Equal(UnlockState.Open, Record(checkpoint).CurrentData.State);
        _game.Host.Step(100);
        Assert.True(spot.ActiveInHierarchy && checkpoint.FindChild("Model")!.ActiveInHierarchy);

        _game.StandAt(new Vector3(0, 1.2f, -21), 5);
        // The respawn point is compared with the Pivot child, not with where the character stands,
        // so it must come from the piece.
        var pivot = spot.FindChild("Pivot")!.Transform.Position;
        Assert.True(Vector3.Distance(DataManager.PlayerData.PlayerSpawnPosition, pivot) < 0.01f, $"respawn at {DataManager.PlayerData.PlayerSpawnPosition}, pivot {pivot}");
    }

    [Fact]
    public void ACrystalIsTakenOnceOpensTheCrystalScreenAndStaysTaken()
    {
        var crystal = _game.Spawn("CrystalPickup", new Vector3(-4, 1.2f, -6));
        SetBalance(ResourceType.REDCRYSTAL, 0);
        var screen = _game.Element<TOLVEKUIEntity>(TOLVEK.Entity.UICrystalScreen, -1).Object;
        Assert.False(screen.ActiveInHierarchy);

        _game.StandAt(new Vector3(-4, 1.2f, -6), 10);
        Assert.Equal(1, LiveGame.Count(ResourceType.REDCRYSTAL));
        Assert.Equal(UnlockState.Locked, Record(crystal).CurrentData.State);
        Assert.True(screen.ActiveInHierarchy, "a level crystal opens the crystal screen");
        Assert.False(crystal.FindChild("Pickup")!.ActiveInHierarchy, "the taken crystal is gone");

        // Steps off and back on, so that the second visit is a new entry; the count must stay at
        // 1.
        _game.StandAt(new Vector3(-3, 1.2f, 2), 5);
        _game.StandAt(new Vector3(-4, 1.2f, -6), 10);
        Assert.Equal(1, LiveGame.Count(ResourceType.REDCRYSTAL));
    }

    [Fact]
    public void TheMonumentTakesTheCrystalAndCoinsAndCountsOneInvestedCrystal()
    {
        var monument = _game.Spawn("CrystalMonument", new Vector3(-4, 1.2f, -4));
        SetBalance(ResourceType.REDCRYSTAL, 1);
        // More coins than needed, so that the remainder shows the price: 25 - 10 = 15, while the
        // single crystal goes to 0.
        SetBalance(ResourceType.COINS, 25);
        int invested = DataManager.PlayerData.CrystalInvestCount;
        var crystal = monument.FindChild("Crystal")!;
        Assert.False(crystal.ActiveSelf);

        PayFrom(new Vector3(-4, 1.2f, -7), Record(monument));
        // The record turns Open before the show is over; these frames let the crystal appear and
        // the animator reach its final state.
        _game.Host.Step(100);
        Assert.Equal((0, 15), (LiveGame.Count(ResourceType.REDCRYSTAL), LiveGame.Count(ResourceType.COINS)));
        Assert.Equal(invested + 1, DataManager.PlayerData.CrystalInvestCount);
        Assert.True(crystal.ActiveSelf, "the crystal stands on the plinth");
        Assert.Equal("Shining", monument.Find<Animator>()!.CurrentStateName);
    }
}
