using Thessarine.Areas;
using Thessarine.Player;
using Thessarine.Economy;

namespace Thessarine.Data;

public static partial class DataManager
{
    public sealed partial class PlayerPrefsDataObject
    {
        /// <summary>Reads a record as <see cref="Parse"/> does, but first brings every value the game
        /// cannot play with back to the nearest one it can (<see cref="ProgressRepair"/>);
        /// <paramref name="repairs"/> names each field changed. Still throws on text that does not parse
        /// and on a key that occurs twice.</summary>
        public static PlayerPrefsDataObject ParseAndRepair(string json, BaseDataAsset? designer, out List<string> repairs)
        {
            var data = SaveJson.Deserialize<PlayerPrefsDataObject>(json);
            repairs = ProgressRepair.Repair(data, designer);
            data.CheckEntries();
            data.RebuildLookups();
            return data;
        }
    }
}

/// <summary>
/// Brings a progress record that parsed back inside what the game can play: entries it cannot key or
/// use are dropped, counts and levels moved to the nearest sound value, missing equipment given back
/// at the designer's starting level. It keeps everything else, so a repaired file loses no more than
/// what it could not mean.
/// </summary>
public static class ProgressRepair
{
    /// <summary>Repairs <paramref name="d"/> in place; returns one line per field changed (empty when sound).</summary>
    public static List<string> Repair(DataManager.PlayerPrefsDataObject d, BaseDataAsset? designer)
    {
        var r = new List<string>();
        AtLeast(ref d.TutorialLevel, 0, nameof(d.TutorialLevel), r);
        AtLeast(ref d.TutorialStage, 0, nameof(d.TutorialStage), r);
        AtLeast(ref d.CurrentLevel, 1, nameof(d.CurrentLevel), r);
        AtLeast(ref d.CrystalInvestCount, 0, nameof(d.CrystalInvestCount), r);
        AtLeast(ref d.CrystalCollectCount, 0, nameof(d.CrystalCollectCount), r);
        // An empty level list is a content fault the start-up check reports, not the save's.
        if (designer != null && designer.LevelIdCount > 0 && (d.CurrentLevelId < 0 || d.CurrentLevelId >= designer.LevelIdCount))
        {
            r.Add($"CurrentLevelId {d.CurrentLevelId} is no level of LevelInfoList ({LevelRange(designer)}): 0, the first level past the tutorial");
            d.CurrentLevelId = 0;
        }

        Drop(d.SendedTutorialAnalyticMessageList, s => s == null, nameof(d.SendedTutorialAnalyticMessageList), "empty entries", r);
        RepairAmounts(d.Resources, nameof(d.Resources), dropEmpty: false, r);

        Drop(d.EntityDataList, e => e == null || string.IsNullOrEmpty(e.Hash), nameof(d.EntityDataList), "entries without a Hash", r);
        int states = 0;
        foreach (var e in d.EntityDataList)
        {
            if (Enum.IsDefined(e.State)) continue;
            e.State = (int)e.State < 0 ? UnlockBase.UnlockState.Locked : UnlockBase.UnlockState.Open;
            states++;
        }
        if (states > 0) r.Add($"EntityDataList: {states} State value(s) outside Locked..Open moved to the nearest");

        Drop(d.ExchangeEntityDataList, e => e == null || string.IsNullOrEmpty(e.Hash), nameof(d.ExchangeEntityDataList), "entries without a Hash", r);
        Drop(d.UnlockEntityDataList, e => e == null || string.IsNullOrEmpty(e.Hash), nameof(d.UnlockEntityDataList), "entries without a Hash", r);
        for (int i = 0; i < d.UnlockEntityDataList.Count; i++)
            RepairAmounts(d.UnlockEntityDataList[i].RemainingInvestList, $"UnlockEntityDataList[{i}].RemainingInvestList", dropEmpty: true, r);
        Drop(d.QuestInvestResourceEntityDataList, e => e == null || string.IsNullOrEmpty(e.Hash), nameof(d.QuestInvestResourceEntityDataList), "entries without a Hash", r);
        for (int i = 0; i < d.QuestInvestResourceEntityDataList.Count; i++)
        {
            var q = d.QuestInvestResourceEntityDataList[i];
            RepairAmounts(q.RemainingInvestList, $"QuestInvestResourceEntityDataList[{i}].RemainingInvestList", dropEmpty: true, r);
            AtLeast(ref q.LocalQuestId, 0, $"QuestInvestResourceEntityDataList[{i}].LocalQuestId", r);
        }
        for (int i = 0; i < d.CellUnlockProgressInfoList.Count; i++)
        {
            var c = d.CellUnlockProgressInfoList[i];
            c.RemainingResources ??= new();
            RepairAmounts(c.RemainingResources, $"CellUnlockProgressInfoList[{i}].RemainingResources", dropEmpty: true, r);
            d.CellUnlockProgressInfoList[i] = c;
        }
        Drop(d.UniqueNpcPositionList, e => e == null || string.IsNullOrEmpty(e.Hash), nameof(d.UniqueNpcPositionList), "entries without a Hash", r);

        RepairEquipment(d, designer?.PlayerBaseData ?? designer?.Stored<PlayerBaseData>(), r);
        return r;
    }

    private static string LevelRange(BaseDataAsset designer) => $"0 to {designer.LevelIdCount - 1}";

    private static void AtLeast(ref int value, int least, string field, List<string> r)
    {
        if (value >= least) return;
        r.Add($"{field} {value}: {least}");
        value = least;
    }

    private static void Drop<T>(List<T> list, Predicate<T> bad, string field, string what, List<string> r)
    {
        int n = list.RemoveAll(bad);
        if (n > 0) r.Add($"{field}: {n} {what} dropped");
    }

    // An amount of an unknown resource means nothing and is dropped; a negative count becomes 0. In a
    // list of what is still owed, an item at 0 or less is one the game itself would have removed.
    private static void RepairAmounts(List<PlayerResourceType> list, string field, bool dropEmpty, List<string> r)
    {
        int unknown = list.RemoveAll(a => a == null || !Enum.IsDefined(a.Type));
        if (unknown > 0) r.Add($"{field}: {unknown} entries of no known resource type dropped");
        if (dropEmpty)
        {
            int paid = list.RemoveAll(a => a.Count <= 0);
            if (paid > 0) r.Add($"{field}: {paid} amounts of 0 or less dropped");
            return;
        }
        int negative = 0;
        foreach (var a in list)
            if (a.Count < 0) { a.Count = 0; negative++; }
        if (negative > 0) r.Add($"{field}: {negative} negative counts set to 0");
    }

    private static void RepairEquipment(DataManager.PlayerPrefsDataObject d, PlayerBaseData? player, List<string> r)
    {
        Drop(d.EquipmentList, e => e == null || !Enum.IsDefined(e.Type), nameof(d.EquipmentList), "entries without a known Type", r);
        // A file without the key holds the designer's list itself, which is content's to get right.
        if (player == null || ReferenceEquals(d.EquipmentList, player.DefaultPlayerEquipment)) return;
        foreach (var e in d.EquipmentList)
        {
            int sound = SoundLevel(e.Type, e.Level, player);
            if (sound == e.Level) continue;
            r.Add($"EquipmentList: {e.Type} level {e.Level} is not in the designer's list: {sound}");
            e.Level = sound;
        }
        var missing = player.DefaultPlayerEquipment.Where(def => def != null && !d.EquipmentList.Exists(e => e.Type == def.Type)).ToList();
        if (missing.Count == 0) return;
        foreach (var def in missing) d.EquipmentList.Add(new EquipmentData(def.Type, def.Level));
        r.Add($"EquipmentList: {string.Join(", ", missing.Select(m => m.Type))} missing, back at the designer's starting level");
    }

    /// <summary>The level nearest <paramref name="level"/> that the designer's tables answer for the type:
    /// a weapon level is a key of the damage list, a helmet or armour level an index into its health list.</summary>
    private static int SoundLevel(EquipmentType type, int level, PlayerBaseData player)
    {
        switch (type)
        {
            case EquipmentType.Weapon:
                var levels = player.PlayerWeaponDamageList.Where(w => w != null).Select(w => w.Level).ToList();
                if (levels.Count == 0 || levels.Contains(level)) return level;
                return levels.OrderBy(l => Math.Abs((long)l - level)).ThenBy(l => l).First();
            case EquipmentType.Helmet:
                return Clamp(level, player.PlayerHelmetHealthList.Count);
            case EquipmentType.Armor:
                return Clamp(level, player.PlayerArmorHealthList.Count);
            default:
                return Math.Max(0, level);
        }
    }

    private static int Clamp(int index, int count) => count == 0 ? index : Math.Clamp(index, 0, count - 1);
}
