using Thessarine.Data;
using Thessarine.Economy;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Utils;

/// <summary>Operations on the saved investment records shared by the investable components.</summary>
public static partial class GameUtils
{
    /// <summary>True with the record when <paramref name="lookup"/> holds <paramref name="hash"/>.</summary>
    public static bool InitEntityData<T>(Dictionary<string, T> lookup, string hash, out T? record) where T : class
    {
        if (lookup.TryGetValue(hash, out var found))
        {
            record = found;
            return true;
        }
        record = null;
        return false;
    }

    /// <summary>Sets the remaining count of the first item of <paramref name="type"/>; an item at 0
    /// or below leaves the list. The item must exist (test with <see cref="HasResource"/>).</summary>
    public static void UpdateInvestResource(InvestResourceEntityDataBase data, ResourceType type, int count)
    {
        var item = Item(data, type);
        item.Count = count;
        if (item.Count <= 0) data.RemainingInvestList.Remove(item);
    }

    /// <summary>Lowers the remaining count of the first item of <paramref name="type"/>; an item at 0
    /// or below leaves the list.</summary>
    public static void SubtractResource(InvestResourceEntityDataBase data, ResourceType type, int count)
    {
        var item = Item(data, type);
        item.Count -= count;
        if (item.Count <= 0) data.RemainingInvestList.Remove(item);
    }

    public static void SetDataInvestList(InvestResourceEntityDataBase data, List<PlayerResourceType> resourceList) =>
        data.RemainingInvestList = resourceList;

    public static bool HasResource(InvestResourceEntityDataBase data, ResourceType type) =>
        FindItem(data, type) != null;

    public static PlayerResourceType GetRemainingItem(InvestResourceEntityDataBase data, int index) =>
        data.RemainingInvestList[index];

    /// <summary>The first remaining item of the type, in list order; null when there is none.</summary>
    public static PlayerResourceType? FindItem(InvestResourceEntityDataBase data, ResourceType type)
    {
        foreach (var r in data.RemainingInvestList)
            if (r.Type == type) return r;
        return null;
    }

    private static PlayerResourceType Item(InvestResourceEntityDataBase data, ResourceType type) =>
        FindItem(data, type) ?? throw new InvalidOperationException(
            $"Investment '{data.Hash}' owes no {type}; check HasResource before changing it.");
}
