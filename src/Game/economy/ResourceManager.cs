using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Economy;

namespace Thessarine.Economy;

/// <summary>
/// The player's resource balances: the committed ones and a pending transaction of what was picked
/// up since the level started. Every change is announced with the resource's new balance.
/// </summary>
public static partial class ResourceManager
{
    private static Dictionary<ResourceType, int>? _resources;
    private static Dictionary<ResourceType, int>? _resourcesTransaction;
    private static readonly ResourceType[] s_allTypes = Enum.GetValues<ResourceType>();

    /// <summary>Source of <see cref="GetRandomCountResource"/>; the game manager hands over the world's.</summary>
    public static GameRandom Random { get; set; } = new(1);

    internal static bool IsInitialised => _resources != null;

    /// <summary>True while the ledger announces balances it already held (the saved ones at start) or
    /// credits a finished transaction: no resource was newly gained then.</summary>
    public static bool IsRestating { get; private set; }

    /// <summary>Back to the state before the first <see cref="Init"/>.</summary>
    internal static void Forget()
    {
        _resources = null;
        _resourcesTransaction = null;
    }

    /// <summary>Starts from the saved balances and tops them up with the designer's starting list.</summary>
    public static void Init()
    {
        _resources = new Dictionary<ResourceType, int>();
        _resourcesTransaction = new Dictionary<ResourceType, int>();
        foreach (var type in s_allTypes) Announce(type, 0, false, false);

        var data = DataManager.PlayerData;
        if (data != null)
        {
            IsRestating = true;
            try
            {
                foreach (var saved in data.Resources)
                {
                    // A file never lists a type twice; if one does, the last entry wins.
                    _resources[saved.Type] = saved.Count;
                    Announce(saved.Type, saved.Count, false, false);
                }
            }
            finally { IsRestating = false; }
        }

        var baseData = DataManager.BaseDataSO;
        if (baseData == null) return;
        var start = data != null && data.TutorialLevel == 0 ? baseData.ResourceAvailableAtTutorialLevel : baseData.ResourceAvailableAtNewGame;
        foreach (var r in start)
            if (!_resources.ContainsKey(r.Type))
                AddResourceByType(r.Type, r.Count, false);
    }

    /// <summary>Writes the committed balances into <paramref name="list"/>, in the order the types
    /// entered the ledger, reusing its records when it already lists the same types in that order
    /// (a save during play then makes no new ones).</summary>
    public static void FillResourceForSave(List<PlayerResourceType> list)
    {
        if (_resources == null) Init();
        bool same = list.Count == _resources!.Count;
        if (same)
        {
            int i = 0;
            foreach (var type in _resources.Keys)
                if (list[i] is not { } r || r.Type != type) { same = false; break; }
                else i++;
        }
        if (same)
        {
            int i = 0;
            foreach (var count in _resources.Values) list[i++].Count = count;
            return;
        }
        list.Clear();
        foreach (var (type, count) in _resources) list.Add(new PlayerResourceType(type, count));
    }

    /// <summary>The committed balances in the order the types entered the ledger.</summary>
    public static List<PlayerResourceType> GetResourceForSave()
    {
        if (_resources == null) Init();
        var list = new List<PlayerResourceType>(_resources!.Count);
        foreach (var (type, count) in _resources) list.Add(new PlayerResourceType(type, count));
        return list;
    }

    public static int GetResourceCountByType(ResourceType type, bool transaction) =>
        Map(transaction).TryGetValue(type, out var c) ? c : 0;

    public static bool HasResourceByType(ResourceType type, int count, bool transaction) =>
        Map(transaction).TryGetValue(type, out var c) && c >= count;

    public static bool HasResourceByType(PlayerResourceType resource, bool transaction) =>
        HasResourceByType(resource.Type, resource.Count, transaction);

    /// <summary>Adds <paramref name="count"/> (which may be negative; there is no floor).</summary>
    public static void AddResourceByType(ResourceType type, int count, bool transaction)
    {
        var map = Map(transaction);
        int balance = (map.TryGetValue(type, out var c) ? c : 0) + count;
        map[type] = balance;
        Announce(type, balance, transaction, true);
    }

    public static void AddResourceByType(PlayerResourceType resource, bool transaction) =>
        AddResourceByType(resource.Type, resource.Count, transaction);

    /// <summary>Spends <paramref name="count"/>. Without clamp a spend the balance does not cover
    /// is refused; with clamp the balance drops to at most zero. True when the balance covered it.</summary>
    public static bool SpendResourceByType(ResourceType type, int count, bool clamp, bool transaction)
    {
        var map = Map(transaction);
        bool present = map.TryGetValue(type, out var balance);
        bool result = present && balance >= count;
        if (!present) map[type] = 0;
        if (!clamp && !result) return false;
        balance -= count;
        if (balance < 0) balance = 0;
        map[type] = balance;
        Announce(type, balance, transaction, !transaction);
        return result;
    }

    public static void SpendResourceByType(PlayerResourceType resource, bool clamp, bool transaction) =>
        SpendResourceByType(resource.Type, resource.Count, clamp, transaction);

    /// <summary>Credits the pending amounts to the committed balances and empties the transaction.</summary>
    public static void CompleteTransaction()
    {
        var pending = Map(true);
        IsRestating = true;
        try
        {
            foreach (var (type, count) in pending.ToArray())
            {
                AddResourceByType(type, count, false);
                Announce(type, 0, true, false);
            }
        }
        finally { IsRestating = false; }
        pending.Clear();
    }

    /// <summary>Drops the pending amounts; committed balances stay.</summary>
    public static void DiscardTransaction()
    {
        var pending = Map(true);
        foreach (var type in pending.Keys.ToArray()) Announce(type, 0, true, false);
        pending.Clear();
    }

    /// <summary>A new amount of the same type with a count drawn from [x, y).</summary>
    public static PlayerResourceType GetRandomCountResource(PlayerResourceType type, (int x, int y) randomCount) =>
        new(type.Type, Random.Range(randomCount.x, randomCount.y));

    private static Dictionary<ResourceType, int> Map(bool transaction)
    {
        if (_resources == null) Init();
        return transaction ? _resourcesTransaction! : _resources!;
    }
}
