using System.Numerics;
using Thessarine.Areas;
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Engine.Physics;
using Thessarine.Framework;
using Thessarine.Game.Tests.Pieces;
using Thessarine.Player;
using static Thessarine.Areas.UnlockBase;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Game.Tests.Level1;

/// <summary>
/// Palm Reef opened wave by wave as a player could: at each step only the cells whose unlock spot can
/// be walked to are paid, and only when every resource they ask for comes from a source the player
/// can walk to already (a tree or rock, a pick-up, a market or workshop fed from such sources, or the
/// starting purse). The walkable ground is found by probing the real colliders on a grid from the
/// character's start.
/// </summary>
public sealed class Level1ProgressionTests : IDisposable
{
    private sealed class Finish : IPlayerCompleteLevel
    {
        public bool Complete;
        public void I_PlayerCompleteLevel(object? data) => Complete = true;
    }

    private const float Step = 0.5f;
    private readonly LiveGame _game = new LiveGame().Play("Level_1");
    private readonly List<RaycastHit> _hits = new();
    private readonly Finish _finish = new();

    public Level1ProgressionTests() => TOLVEK.AddAllInterfaceListeners(_finish);

    public void Dispose()
    {
        TOLVEK.RemoveAllInterfaceListeners(_finish);
        _game.Dispose();
    }

    private static (int, int) Cell(Vector3 p) => ((int)MathF.Round(p.X / Step), (int)MathF.Round(p.Z / Step));

    /// <summary>Whether a character can stand at the grid point: the first solid thing under it is
    /// ground at the island height, not a roof, a trunk or the sea.</summary>
    private bool Ground((int X, int Z) c)
    {
        var from = new Vector3(c.X * Step, 4f, c.Z * Step);
        _game.World.Physics.RaycastAll(new Ray(from, -Vector3.UnitY), 10f, ~0, _hits);
        foreach (var hit in _hits.OrderBy(h => h.Distance))
        {
            if (hit.Collider.IsTrigger || hit.Collider is CharacterController) continue;
            return MathF.Abs(hit.Point.Y - 1.2f) < 0.25f;
        }
        return false;
    }

    /// <summary>Every grid point joined to the character's start by standable points.</summary>
    private HashSet<(int, int)> Walkable()
    {
        var start = Cell(_game.Player.Transform.Position);
        var seen = new HashSet<(int, int)> { start };
        var open = new Queue<(int, int)>(seen);
        while (open.Count > 0)
        {
            var (x, z) = open.Dequeue();
            foreach (var n in new[] { (x + 1, z), (x - 1, z), (x, z + 1), (x, z - 1) })
                if (Math.Abs(n.Item1) < 120 && Math.Abs(n.Item2) < 120 && !seen.Contains(n) && Ground(n)) { seen.Add(n); open.Enqueue(n); }
        }
        return seen;
    }

    private static bool Near(HashSet<(int, int)> walkable, Vector3 p, float within)
    {
        var (cx, cz) = Cell(p);
        int r = (int)MathF.Ceiling(within / Step);
        for (int x = cx - r; x <= cx + r; x++)
            for (int z = cz - r; z <= cz + r; z++)
                if (walkable.Contains((x, z)) && new Vector2(x * Step - p.X, z * Step - p.Z).Length() <= within) return true;
        return false;
    }

    private HashSet<ResourceType> Sources(HashSet<(int, int)> walkable)
    {
        var have = DataManager.BaseDataSO!.ResourceAvailableAtNewGame.Select(r => r.Type).ToHashSet();
        foreach (var mine in _game.Level.FindAllInChildren<ResourceArea>())
            if (Near(walkable, mine.Transform.Position, 1.6f)) have.Add(mine.ResourceByHit.Type);
        foreach (var pick in _game.Level.FindAllInChildren<ResourceDisposable>())
            if (!pick.IsTaken && Near(walkable, pick.Transform.Position, 0.8f)) have.Add(pick.Resource.Type);
        var changers = _game.Level.FindAllInChildren<ResourceChanger>()
            .Where(c => c.Object.Find<EntityData>()!.CurrentData.State == UnlockState.Open
                        && Near(walkable, c.Transform.TransformPoint(c.Object.Find<BoxCollider>()!.Center), 1f))
            .Select(c => c.Object.Find<ResourceChangeData>()!).ToList();
        // Quest givers pay their rewards like changers, for what can be had already.
        var quests = _game.Level.FindAllInChildren<Thessarine.Quests.QuestGiver>()
            .Where(g => Near(walkable, g.Transform.TransformPoint(g.Object.Find<BoxCollider>()!.Center), 1f))
            .SelectMany(g => g.QuestList).ToList();
        for (bool more = true; more;)
        {
            more = false;
            foreach (var recipe in changers)
                if (recipe.NeedResourceList.All(n => have.Contains(n.Type)) && have.Add(recipe.RewardResource.Type)) more = true;
            foreach (var quest in quests)
                if (quest.NeededResources.All(n => have.Contains(n.Type)) && have.Add(quest.RewardResources.Type)) more = true;
        }
        return have;
    }

    [Fact]
    public void EveryCellCanBePaidFromSourcesReachedBeforeItAndTheLastOneEndsTheLevel()
    {
        var areas = _game.Level.FindAllInChildren<UnlockArea>(true);
        var order = new List<string>();
        for (int wave = 0; wave < 20; wave++)
        {
            var walkable = Walkable();
            var have = Sources(walkable);
            var payable = areas.Where(a => a.Object.ActiveInHierarchy
                                           && a.UnlockEntityData!.InvestedEntityData!.CurrentData.State == UnlockState.Unlocked
                                           && Near(walkable, a.Transform.Position, 1f)).ToList();
            if (payable.Count == 0) break;
            foreach (var area in payable)
            {
                var cell = area.UnlockEntityData!.InvestedEntityData!;
                var missing = area.UnlockEntityData.Data.RemainingInvestList.Where(r => !have.Contains(r.Type)).Select(r => r.Type).ToList();
                Assert.True(missing.Count == 0, $"{cell.Object.Name} (wave {wave}) asks for {string.Join(", ", missing)}, which no source reached so far gives; sources: {string.Join(", ", have)}");
                cell.ChangeState(UnlockState.Open);
                order.Add(cell.Object.Name);
            }
            _game.Host.Step(150); // the new ground rises, the bridge is laid
        }

        var shut = areas.Select(a => a.UnlockEntityData!.InvestedEntityData!).Where(c => c.CurrentData.State != UnlockState.Open).Select(c => c.Object.Name).ToList();
        Assert.True(shut.Count == 0, $"never reachable and payable: {string.Join(", ", shut)}; opened in order: {string.Join(", ", order)}");
        Assert.Equal(new[] { "Ground East", "Bridge North", "Ground West" }, order.Take(3));
        _game.Host.RunUntilOrThrow(() => _finish.Complete, 120, "the treasury completes the level");
    }
}
