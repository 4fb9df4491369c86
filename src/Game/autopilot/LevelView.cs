using System.Numerics;
using Thessarine.Areas;
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Engine.Physics;
using Thessarine.Player;
using Thessarine.UI;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Autopilot;

/// <summary>A place in the level the bot may walk to, with what it offers or asks.</summary>
public sealed class Spot
{
    public Spot(SpotKind kind, Component owner, Vector3 position, ResourceType type, float reach, string? name = null)
    {
        Kind = kind; Owner = owner; Position = position; Type = type; Reach = reach; Name = name ?? owner.Object.Name;
    }

    public SpotKind Kind { get; }
    /// <summary>The piece itself (a mining area, a changer, an unlock area, a pick-up, a radar).</summary>
    public Component Owner { get; }
    public Vector3 Position { get; }
    /// <summary>What it yields (mining, pick-up, changer) or, for a cell, its first still-asked resource.</summary>
    public ResourceType Type { get; }
    /// <summary>How close the character must stand for the piece to work.</summary>
    public float Reach { get; }
    public int Id => Owner.Object.InstanceId;
    public string Name { get; }

    public override string ToString() => $"{Kind} '{Name}' at ({Position.X:0.#}, {Position.Z:0.#})";
}

public enum SpotKind { Mine, Pickup, Changer, Cell, Radar, Lever }

/// <summary>
/// What a player can see of the level right now: the character, its ledger, the cells still asking,
/// the trees, rocks and pick-ups that give, the changers that convert and the radar arrow. Read only.
/// </summary>
public sealed class LevelView
{
    private readonly World _world;
    private readonly List<ResourceArea> _mines = new();
    private readonly List<ResourceDisposable> _pickups = new();
    private readonly List<ResourceItem> _items = new();
    private readonly List<CollectableResourcesTrigger> _piles = new();
    private readonly List<ChangeResourceArea> _converters = new();
    private readonly List<ResourceChanger> _changers = new();
    private readonly List<UnlockArea> _cells = new();
    private readonly List<TargetRadar> _radars = new();
    private readonly List<LeverBuilder> _finales = new();
    private readonly List<Collider> _colliders = new();

    public LevelView(World world) { _world = world; }

    public PlayerMediator? Player { get; private set; }
    public SceneObject? Level { get; private set; }
    public Vector3 PlayerPosition => Player?.Transform.Position ?? Vector3.Zero;

    /// <summary>Finds the character and its level; false while neither exists.</summary>
    public bool Refresh()
    {
        if (Player == null || !Player.IsAlive)
        {
            Player = _world.FindFirst<PlayerMediator>();
            Level = null;
        }
        if (Player == null) return false;
        var root = Player.Object;
        while (root.Parent != null) root = root.Parent;
        if (!ReferenceEquals(root, Level))
        {
            Level = root;
            _mines.Clear(); _pickups.Clear(); _changers.Clear(); _cells.Clear();
            Level.FindAllInChildren(_mines, true);
            Level.FindAllInChildren(_pickups, true);
            _items.Clear(); _piles.Clear();
            Level.FindAllInChildren(_items, true);
            Level.FindAllInChildren(_piles, true);
            _converters.Clear();
            Level.FindAllInChildren(_converters, true);
            Level.FindAllInChildren(_changers, true);
            Level.FindAllInChildren(_cells, true);
            _finales.Clear();
            Level.FindAllInChildren(_finales, true);
            _radars.Clear();
            foreach (var r in _world.Roots) _radars.AddRange(r.FindAllInChildren<TargetRadar>(true));
        }
        return true;
    }

    // Before the progress is loaded there is no ledger to read (and reading it would start one from nothing).
    public static int Count(ResourceType type) => DataManager.HasPlayerData ? GetResourceCountByType(type, false) : 0;

    /// <summary>Cells whose unlock area is in play and still asks for something.</summary>
    public IEnumerable<(Spot Spot, List<PlayerResourceType> Asks)> OpenAsks()
    {
        foreach (var area in _cells)
        {
            if (!area.IsAlive || !area.Object.ActiveInHierarchy || area.UnlockEntityData is not { } invest) continue;
            var state = invest.InvestedEntityData?.CurrentData.State;
            if (state == UnlockBase.UnlockState.Open) continue;
            var asks = invest.RemainingInvestList.Where(r => r.Count > 0).ToList();
            if (asks.Count == 0) continue;
            var cellName = invest.InvestedEntityData?.Object.Name ?? area.Object.Name;
            yield return (new Spot(SpotKind.Cell, area, TriggerCentre(area.Object), asks[0].Type, 0.8f, cellName), asks);
        }
    }

    /// <summary>Working trees, rocks and veins that yield <paramref name="type"/>.</summary>
    public IEnumerable<Spot> Mines(ResourceType type)
    {
        foreach (var m in _mines)
        {
            if (!m.IsAlive || !m.IsActiveAndEnabled || m.ResourceByHit.Type != type) continue;
            // A used-up tree shows only its stump: its shapes are off until it regrows.
            if (m.HittedTimes >= m.HitToDestroy || !AnySolid(m.Object)) continue;
            yield return new Spot(SpotKind.Mine, m, m.Transform.Position, type, 1.25f);
        }
    }

    public IEnumerable<Spot> Pickups(ResourceType type)
    {
        foreach (var p in _pickups)
        {
            if (!p.IsAlive || !p.Object.ActiveInHierarchy || p.IsTaken || p.Resource.Type != type || p.Resource.Count <= 0) continue;
            yield return new Spot(SpotKind.Pickup, p, p.Transform.Position, type, 0.4f);
        }
        // Crates, chests and spilled coins lying about.
        foreach (var i in _items)
        {
            if (!i.IsAlive || !i.IsActiveAndEnabled || i.IsTaken || i.ResourceType != type || i.ResourceCount <= 0) continue;
            // One out of reach is taken from the spot its relay stands on.
            var relay = i.Object.FindInChildren<AreaTrigger>();
            var at = relay != null ? TriggerCentre(relay.Object) : i.Transform.Position;
            yield return new Spot(SpotKind.Pickup, i, at, type, 0.4f);
        }
        foreach (var p in _piles)
        {
            if (!p.IsAlive || !p.IsActiveAndEnabled || p.IsTaken || p.Resource.Type != type || p.Resource.Count <= 0) continue;
            yield return new Spot(SpotKind.Pickup, p, p.Transform.Position, type, 0.4f);
        }
    }

    /// <summary>Built changers whose reward is <paramref name="type"/>, with their recipe.</summary>
    public IEnumerable<(Spot Spot, PlayerResourceType Cost, PlayerResourceType Reward, ResourceChanger Changer)> Changers(ResourceType type)
    {
        foreach (var c in _changers)
        {
            if (!c.IsAlive || !c.Object.ActiveInHierarchy) continue;
            if (c.ExchangeEntityData?.BaseEntityData is { } state && state.CurrentData.State != UnlockBase.UnlockState.Open) continue;
            if (c.Object.Find<IResourceChangeInfo>() is not { NeedResourceList.Count: > 0 } recipe) continue;
            if (recipe.RewardResource.Type != type || recipe.RewardResource.Count <= 0 || recipe.NeedResourceList[0].Count <= 0) continue;
            yield return (new Spot(SpotKind.Changer, c, TriggerCentre(c.Object), type, 0.6f), recipe.NeedResourceList[0], recipe.RewardResource, c);
        }
    }

    /// <summary>Open drop-off converters whose product is <paramref name="type"/>, with what one lot costs and makes.</summary>
    public IEnumerable<(Spot Spot, PlayerResourceType Cost, PlayerResourceType Reward)> Converters(ResourceType type)
    {
        foreach (var c in _converters)
        {
            if (!c.IsAlive || !c.IsActiveAndEnabled || !c.IsActive || c.Recipe is not { } r) continue;
            if (r.TargetType != type || r.TargetCost <= 0 || r.ValueCost <= 0) continue;
            yield return (new Spot(SpotKind.Changer, c, TriggerCentre(c.Object), type, 0.3f),
                new PlayerResourceType(r.ValueType, r.ValueCost), new PlayerResourceType(r.TargetType, r.TargetCost));
        }
    }

    /// <summary>Units of <paramref name="type"/> that workshops are still making for the player.</summary>
    public int Incoming(ResourceType type)
    {
        int n = 0;
        foreach (var c in _converters)
            if (c.IsAlive && c.Recipe is { } r && r.TargetType == type) n += c.RemainingCount * r.TargetCost;
        foreach (var c in _changers)
        {
            if (!c.IsAlive || c.ChangeTime < 0f || c.Object.Find<IResourceChangeInfo>() is not { } recipe) continue;
            if (recipe.RewardResource.Type == type) n += c.RemainingCount * recipe.RewardResource.Count;
        }
        return n;
    }

    /// <summary>Where the radar arrow points, while it is switched on.</summary>
    public Spot? RadarTarget(ResourceType wanted)
    {
        foreach (var r in _radars)
            if (r.IsAlive && r.NeedToShowRadar && r.Target is { } t) return new Spot(SpotKind.Radar, r, t.Position, wanted, 2f);
        return null;
    }

    /// <summary>A finale lever whose lamp is lit, where a player stands to pull it.</summary>
    public Spot? FinaleLever()
    {
        foreach (var f in _finales)
            if (f.IsAlive && f.Ready && f.Lever is { IsAlive: true } lever && lever.Object.ActiveInHierarchy)
                return new Spot(SpotKind.Lever, lever, TriggerCentre(lever.Object), 0, 0.3f, f.Object.Name);
        return null;
    }

    /// <summary>Cells opened so far in this level (for the progress watch).</summary>
    public int OpenCellCount()
    {
        int n = 0;
        foreach (var a in _cells)
            if (a.IsAlive && a.UnlockEntityData?.InvestedEntityData?.CurrentData.State == UnlockBase.UnlockState.Open) n++;
        return n;
    }

    /// <summary>Where the cells that cannot be paid yet are paid (a player sees the shore they rise from).</summary>
    public IEnumerable<Vector3> LockedCellSpots()
    {
        foreach (var a in _cells)
            if (a.IsAlive && a.UnlockEntityData?.InvestedEntityData?.CurrentData.State == UnlockBase.UnlockState.Locked)
                yield return a.Transform.Position;
    }

    /// <summary>The names of the cells opened so far.</summary>
    public List<string> OpenCellNames() => _cells
        .Where(a => a.IsAlive && a.UnlockEntityData?.InvestedEntityData?.CurrentData.State == UnlockBase.UnlockState.Open)
        .Select(a => a.UnlockEntityData!.InvestedEntityData!.Object.Name).ToList();

    public int AskedTotal()
    {
        int n = 0;
        foreach (var (_, asks) in OpenAsks()) n += asks.Sum(a => a.Count);
        return n;
    }

    private bool AnySolid(SceneObject o)
    {
        _colliders.Clear();
        o.FindAllInChildren(_colliders);
        foreach (var c in _colliders)
            if (c.IsActiveAndEnabled && !c.IsTrigger) return true;
        return false;
    }

    /// <summary>The middle of the object's trigger volume at ground height: where a player stands to use it.</summary>
    private Vector3 TriggerCentre(SceneObject o)
    {
        _colliders.Clear();
        o.FindAllInChildren(_colliders, true);
        foreach (var c in _colliders)
        {
            if (!c.IsTrigger) continue;
            var b = c.Bounds;
            return new Vector3(b.Center.X, o.Transform.Position.Y, b.Center.Z);
        }
        return o.Transform.Position;
    }
}
