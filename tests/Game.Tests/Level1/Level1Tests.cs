/*
 * Plays Level_1 in a live game and checks that it loads without logged or validation errors, that
 * its records have distinct hashes, and that a player finds ground wherever one is needed. Each
 * test has its own game, because xUnit creates a new instance per test and disposes it afterwards.
 * The ground test opens the records first, lets the rises play, then collects positions through
 * Spots and probes them with StandsAt. The probes share one character and move it about, so they
 * must run one after another.
 */
using System.Numerics;
using Thessarine.Areas;
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Engine.Physics;
using Thessarine.Flow;
using Thessarine.Game.Tests.Pieces;
using Thessarine.Player;
using static Thessarine.Areas.UnlockBase;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Game.Tests.Level1;

/// <summary>Palm Reef, the first island after the tutorial, built by the real game.</summary>
public sealed class Level1Tests : IDisposable
{
    private readonly LiveGame _game = new LiveGame().Play("Level_1");

    public void Dispose() => _game.Dispose();

    private SceneObject Cells => _game.Level.FindChild("Cells")!;

    [Fact]
    public void TheLevelBuildsWithoutALoggedDefectAndKeepsOneRecordPerPiece()
    {
        Assert.True(!_game.Errors.Any(), string.Join("\n", _game.Errors));
        // Validation covers more than this level, so only errors from files whose path starts with
        // levels/Level_1 count here.
        var errors = _game.World.Resources.Validate().Where(e => e.File.StartsWith("levels/Level_1", StringComparison.Ordinal)).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        var hashes = _game.Level.FindAllInChildren<EntityData>(true).Select(d => d.CurrentData.Hash).ToList();
        Assert.All(hashes, h => Assert.StartsWith("palmreef-", h));
        Assert.Equal(hashes.Count, hashes.Distinct().Count());
    }

    /// <summary>The places a player must be able to stand on once the ground under them is open:
    /// every unlock spot, changer pad, pick-up and checkpoint, and one side of every tree and rock.</summary>
    private IEnumerable<(string What, Vector3[] Any)> Spots()
    {
        foreach (var area in _game.Level.FindAllInChildren<UnlockArea>(true))
            yield return ("unlock spot of " + area.UnlockEntityData!.InvestedEntityData!.Object.Name, new[] { area.Transform.Position });
        foreach (var changer in _game.Level.FindAllInChildren<ResourceChanger>(true))
            yield return ("pad of " + changer.Object.Name, new[] { changer.Transform.TransformPoint(changer.Object.Find<BoxCollider>()!.Center) });
        foreach (var pick in _game.Level.FindAllInChildren<ResourceDisposable>(true))
            yield return ("pick-up " + pick.Object.Parent!.Name, new[] { pick.Transform.Position });
        foreach (var spot in _game.Level.FindAllInChildren<PlayerSpawnPoint>(true))
            yield return ("checkpoint " + spot.Object.Parent!.Name, new[] { spot.Transform.Position });
        foreach (var mine in _game.Level.FindAllInChildren<ResourceArea>(true))
        {
            var p = mine.Transform.Position;
            // Four candidates lie 1.4 units from the centre along X and Z. A rock at (10, 0, 5)
            // gives X 11.4 or 8.6 at Z 5, and Z 6.4 or 3.6 at X 10; one with ground is enough.
            yield return ("a side of " + mine.Object.Name, new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ }.Select(d => p + d * 1.4f).ToArray());
        }
    }

    private bool StandsAt(Vector3 at)
    {
        // Every probe starts from the same place, so where the last one ended, perhaps in a fall,
        // does not carry over.
        _game.StandAt(new Vector3(-1, 1.3f, -2), 30);
        _game.StandAt(at with { Y = 1.3f }, 40);
        var p = _game.Player.Transform.Position;
        // The height must lie between 1.0 and 1.4, and the character must stay within one unit
        // sideways. A fall to 0.5 differs by 0.7 and fails; the second check catches a character
        // that ended up elsewhere.
        return MathF.Abs(p.Y - 1.2f) < 0.2f && new Vector2(p.X - at.X, p.Z - at.Z).Length() < 1f;
    }

    [Fact]
    public void OnceEverythingIsOpenEverySpotAPlayerNeedsIsGroundToStandOn()
    {
        // Records tied to a pick-up, on their own object or through a Pickup child, keep their
        // state.
        foreach (var record in Cells.FindAllInChildren<EntityData>(true).Where(r => r.Object.Find<ResourceDisposable>() == null && r.Object.FindChild("Pickup") == null))
            record.ChangeState(UnlockState.Open);
        _game.Host.Step(200); // every rise and bridge has played
        var failures = new List<string>();
        // The list is complete before the first probe moves the character. Failures are gathered,
        // so one run names all the bad spots.
        foreach (var (what, any) in Spots().ToList())
            if (!any.Any(StandsAt)) failures.Add($"{what} at {any[0]}: no ground there");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
