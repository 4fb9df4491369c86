using Thessarine.Areas;
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Enemies;
using Thessarine.Engine;
using static Thessarine.Areas.UnlockBase;
using ResourceType = Thessarine.Economy.ResourceManager.ResourceType;

namespace Thessarine.Game.Tests.Levels;

/// <summary>
/// Plays a level's openings on paper: starting from the stored states, a cell is opened as soon as its
/// unlock spot stands on open ground and every type it asks for can be had from the level's own
/// sources on open ground (mining areas, working changers, pick-ups not yet spent, the starting
/// resources); its opening then drives the cells linked to it. One-shot pick-ups are counted, since
/// a crystal spent on one cell is gone for the next.
/// </summary>
public sealed class LevelEconomy
{
    private readonly SceneObject _root;
    private readonly Dictionary<EntityData, UnlockState> _states = new();
    private readonly List<UnlockBase> _cells;
    private readonly Dictionary<ResourceType, int> _spentOneShots = new();

    public LevelEconomy(SceneObject levelRoot, IEnumerable<ResourceType> startingTypes)
    {
        _root = levelRoot;
        StartingTypes = startingTypes.ToHashSet();
        _cells = levelRoot.FindAllInChildren<UnlockBase>(true).ToList();
        foreach (var d in levelRoot.FindAllInChildren<EntityData>(true)) _states[d] = d.CurrentData.State;
    }

    public HashSet<ResourceType> StartingTypes { get; }
    /// <summary>The names of the cells opened, in the order they could be.</summary>
    public List<string> Order { get; } = new();

    public UnlockState StateOf(EntityData record) => _states[record];

    /// <summary>Opens every cell that can be opened; returns the paid cells left closed, with what they miss.</summary>
    public List<string> Run()
    {
        var areas = _root.FindAllInChildren<UnlockArea>(true).Where(a => a.UnlockEntityData?.InvestedEntityData != null).ToList();
        bool moved = true;
        while (moved)
        {
            moved = false;
            foreach (var area in areas)
            {
                var invest = area.UnlockEntityData!;
                var record = invest.InvestedEntityData!;
                if (_states[record] != UnlockState.Unlocked || !OnOpenGround(area.Object, record)) continue;
                var asks = invest.Data.RemainingInvestList;
                if (!asks.All(r => CanHave(r.Type, r.Count))) continue;
                foreach (var r in asks.Where(r => IsOneShot(r.Type)))
                    _spentOneShots[r.Type] = _spentOneShots.GetValueOrDefault(r.Type) + r.Count;
                Order.Add(record.Object.Name);
                Open(record);
                moved = true;
            }
            // A guard standing on open ground can be beaten; its death is what some cells wait for.
            foreach (var guard in _root.FindAllInChildren<EnemyDisposable>(true))
            {
                if (guard.CellData is not { } post || _states[post] != UnlockState.Open || !OnOpenGround(guard.Object, post)) continue;
                Order.Add(guard.Object.Name + " (beaten)");
                Set(post, UnlockState.Locked);
                moved = true;
            }
        }
        return areas.Select(a => a.UnlockEntityData!)
            .Where(i => _states[i.InvestedEntityData!] != UnlockState.Open)
            .Select(i => $"{i.InvestedEntityData!.Object.Name} ({_states[i.InvestedEntityData!]}) asks " +
                         string.Join(", ", i.Data.RemainingInvestList.Select(r => $"{r.Count} {r.Type}" + (CanHave(r.Type, r.Count) ? "" : " (no source)"))))
            .ToList();
    }

    private void Open(EntityData record) => Set(record, UnlockState.Open);

    private void Set(EntityData record, UnlockState state)
    {
        _states[record] = state;
        foreach (var follower in _cells.Where(c => c.PredicatCell?.CellData == record && c.CellData != null))
        {
            var mapped = follower.PredicatStatesList.FirstOrDefault(p => p.PredicatState == state);
            if (mapped != null) Set(follower.CellData!, mapped.NewCellState);
        }
    }

    /// <summary>Every cell above the object (other than its own record) is open.</summary>
    private bool OnOpenGround(SceneObject o, EntityData? own)
    {
        for (var t = o.Transform.Parent; t != null; t = t.Parent)
        {
            var cell = t.Object.Find<UnlockBase>();
            if (cell?.CellData != null && cell.CellData != own && _states[cell.CellData] != UnlockState.Open) return false;
        }
        return true;
    }

    private static bool IsOneShot(ResourceType type) =>
        type is ResourceType.REDCRYSTAL or ResourceType.BLUECRYSTAL or ResourceType.WHITECRYSTAL;

    private bool CanHave(ResourceType type, int count) => IsOneShot(type)
        ? OneShotsFound(type) - _spentOneShots.GetValueOrDefault(type) >= count
        : Producible(type, new HashSet<ResourceType>());

    private int OneShotsFound(ResourceType type) => _root.FindAllInChildren<ResourceDisposable>(true)
        .Where(p => p.Resource.Type == type && OnOpenGround(p.Object, p.CellData) && (p.CellData == null || _states[p.CellData] == UnlockState.Open))
        .Sum(p => p.Resource.Count);

    private bool Producible(ResourceType type, HashSet<ResourceType> asking)
    {
        if (StartingTypes.Contains(type)) return true;
        if (!asking.Add(type)) return false;
        if (_root.FindAllInChildren<ResourceArea>(true).Any(a => a.ResourceByHit.Type == type && OnOpenGround(a.Object, null))) return true;
        foreach (var changer in _root.FindAllInChildren<ResourceChanger>(true))
        {
            var recipe = changer.Object.Find<ResourceChangeData>();
            var state = changer.ExchangeEntityData?.BaseEntityData;
            if (recipe == null || recipe.RewardResourceData.Type != type || state == null) continue;
            if (_states[state] != UnlockState.Open || !OnOpenGround(changer.Object, state)) continue;
            if (recipe.NeedResourceListData.All(n => Producible(n.Type, asking))) return true;
        }
        // A quest giver pays its rewards for what the island produces.
        foreach (var giver in _root.FindAllInChildren<Thessarine.Quests.QuestGiver>(true))
        {
            if (!OnOpenGround(giver.Object, null)) continue;
            if (giver.QuestList.Any(q => q.RewardResources.Type == type && q.NeededResources.All(n => Producible(n.Type, asking)))) return true;
        }
        return false;
    }
}
