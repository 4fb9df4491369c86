using Thessarine.Engine;
using Thessarine.Utils;
using Thessarine.Economy;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Data;

/// <summary>The claim and comparison shared by the two investment components.</summary>
internal static class InvestRecords
{
    /// <summary>The saved record of the linked hash, or the designer record entered under it.</summary>
    public static InvestResourceEntityDataBase Claim(EntityData? link, Component owner, InvestResourceEntityDataBase designer)
    {
        var key = RecordKeys.Of(link, owner);
        var data = DataManager.PlayerData;
        if (key == null || data == null) return designer;
        if (GameUtils.InitEntityData(data.UnlockEntityData, key, out var saved)) return saved!;
        designer.Hash = key;
        data.UnlockEntityDataList.Add(designer);
        data.UnlockEntityData.Add(key, designer);
        return designer;
    }

    public static Dictionary<ResourceType, List<T>> Group<T>(List<T> list, Func<T, ResourceType> type)
    {
        var map = new Dictionary<ResourceType, List<T>>();
        foreach (var a in list)
        {
            if (!map.TryGetValue(type(a), out var group)) map[type(a)] = group = new List<T>();
            group.Add(a);
        }
        return map;
    }

    /// <summary>Whether some payment shows against the designer requirement: the lists differ in
    /// length, or a required type is gone, or every remaining count differs from its requirement.</summary>
    public static bool HasSomeAttachments(List<PlayerResourceType> designer, List<PlayerResourceType> live)
    {
        if (designer.Count != live.Count) return true;
        foreach (var d in designer)
            if (live.Find(l => l.Type == d.Type) == null) return true;
        if (designer.Count == 0) return false;
        foreach (var d in designer)
            if (live.Find(l => l.Type == d.Type)!.Count == d.Count) return false;
        return true;
    }
}
