using System.Numerics;
using System.Text.Json.Serialization;
using Thessarine.Economy;
using Thessarine.Player;

namespace Thessarine.Data;

public static partial class DataManager
{
    /// <summary>
    /// The player's progress. Field order is the key order of the progress file; the lookups are
    /// rebuilt from their lists on every read and are never written.
    /// </summary>
    public sealed partial class PlayerPrefsDataObject
    {
        public int TutorialLevel;
        public int TutorialStage;
        public int CurrentLevel = 1;
        public int CurrentLevelId;
        public int CrystalInvestCount;
        public int CrystalCollectCount;
        public List<string> SendedTutorialAnalyticMessageList = new();
        public List<PlayerResourceType> Resources = new();
        public List<EntityDataType> EntityDataList = new();
        [JsonIgnore] public Dictionary<string, EntityDataType> EntityData = new();
        public List<ResourceChangeProgress> ResourceChangeProgressList = new();
        public List<CellUnlockProgress> CellUnlockProgressInfoList = new();
        public List<ExchangeEntityDataType> ExchangeEntityDataList = new();
        [JsonIgnore] public Dictionary<string, ExchangeEntityDataType> ExchangeEntityData = new();
        public List<InvestResourceEntityDataBase> UnlockEntityDataList = new();
        [JsonIgnore] public Dictionary<string, InvestResourceEntityDataBase> UnlockEntityData = new();
        public List<QuestInvestResourceEntityDataType> QuestInvestResourceEntityDataList = new();
        [JsonIgnore] public Dictionary<string, QuestInvestResourceEntityDataType> QuestInvestResourceEntityData = new();
        public List<EquipmentData> EquipmentList;
        [JsonIgnore] public Dictionary<EquipmentType, EquipmentData> Equipments;
        public Vector3 PlayerPosition;
        public Vector3 PlayerSpawnPosition;
        public List<UniqueNpcPosition> UniqueNpcPositionList = new();
        [JsonIgnore] public Dictionary<string, UniqueNpcPosition> UniqueNpcPositions = new();

        public PlayerPrefsDataObject()
        {
            // The designer's list itself, as the equipment code expects; a read replaces it.
            EquipmentList = BaseDataSO?.PlayerBaseData?.DefaultPlayerEquipment ?? new List<EquipmentData>();
            // Built here too, so that a fresh record never hands out a missing lookup.
            Equipments = BuildLookup(EquipmentList, e => e.Type, nameof(EquipmentList), "Type");
        }

        /// <summary>Reads a record from its JSON text and builds the lookups. Throws
        /// <see cref="SaveFormatException"/> on malformed text or a key that occurs twice.</summary>
        public static PlayerPrefsDataObject Parse(string json)
        {
            var data = SaveJson.Deserialize<PlayerPrefsDataObject>(json);
            data.CheckEntries();
            data.RebuildLookups();
            return data;
        }

        // Lists the game walks without checking: a null entry in any of them fails the read here
        // rather than a frame later in a component.
        private void CheckEntries()
        {
            NoNulls(SendedTutorialAnalyticMessageList, nameof(SendedTutorialAnalyticMessageList));
            NoNulls(Resources, nameof(Resources));
            for (int i = 0; i < UnlockEntityDataList.Count; i++)
                NoNulls(UnlockEntityDataList[i]?.RemainingInvestList, $"{nameof(UnlockEntityDataList)}[{i}].RemainingInvestList");
            for (int i = 0; i < QuestInvestResourceEntityDataList.Count; i++)
                NoNulls(QuestInvestResourceEntityDataList[i]?.RemainingInvestList, $"{nameof(QuestInvestResourceEntityDataList)}[{i}].RemainingInvestList");
            for (int i = 0; i < CellUnlockProgressInfoList.Count; i++)
                NoNulls(CellUnlockProgressInfoList[i].RemainingResources, $"{nameof(CellUnlockProgressInfoList)}[{i}].RemainingResources");
        }

        private static void NoNulls<T>(List<T>? list, string name) where T : class
        {
            if (list == null) return; // the entry itself is reported by the lookup build
            int i = list.IndexOf(null!);
            if (i >= 0) throw new SaveFormatException($"{name}[{i}] is null.");
        }

        internal void RebuildLookups()
        {
            EntityData = BuildLookup(EntityDataList, e => e.Hash, nameof(EntityDataList), "Hash");
            ExchangeEntityData = BuildLookup(ExchangeEntityDataList, e => e.Hash, nameof(ExchangeEntityDataList), "Hash");
            UnlockEntityData = BuildLookup(UnlockEntityDataList, e => e.Hash, nameof(UnlockEntityDataList), "Hash");
            QuestInvestResourceEntityData = BuildLookup(QuestInvestResourceEntityDataList, e => e.Hash, nameof(QuestInvestResourceEntityDataList), "Hash");
            Equipments = BuildLookup(EquipmentList, e => e.Type, nameof(EquipmentList), "Type");
            UniqueNpcPositions = BuildLookup(UniqueNpcPositionList, e => e.Hash, nameof(UniqueNpcPositionList), "Hash");
        }

        /// <summary>Empties everything that belongs to the level just left and starts the ledger
        /// again from the designer's base resources. Does not write the file.</summary>
        public static void ResetData()
        {
            var data = PlayerData;
            if (data == null) return;
            data.Resources.Clear();
            ResourceManager.Init();

            data.EntityDataList.Clear();
            data.EntityData.Clear();
            data.ExchangeEntityDataList.Clear();
            data.ExchangeEntityData.Clear();
            data.UnlockEntityDataList.Clear();
            data.UnlockEntityData.Clear();
            data.QuestInvestResourceEntityDataList.Clear();
            data.QuestInvestResourceEntityData.Clear();
            data.UniqueNpcPositionList.Clear();
            data.UniqueNpcPositions.Clear();

            data.CrystalInvestCount = 0;
            data.CrystalCollectCount = 0;
            data.PlayerSpawnPosition = Vector3.Zero;
            data.PlayerPosition = Vector3.Zero;
        }

        private static Dictionary<TKey, T> BuildLookup<T, TKey>(List<T> list, Func<T, TKey?> key, string listName, string keyName)
            where TKey : notnull
        {
            var map = new Dictionary<TKey, T>(list.Count);
            for (int i = 0; i < list.Count; i++)
            {
                var entry = list[i] ?? throw new SaveFormatException($"{listName}[{i}] is null.");
                var k = key(entry) ?? throw new SaveFormatException($"{listName}[{i}] has no {keyName}.");
                if (!map.TryAdd(k, entry))
                    throw new SaveFormatException($"{listName} holds the {keyName} '{k}' twice (entries {list.FindIndex(e => Equals(key(e), k))} and {i}).");
            }
            return map;
        }
    }
}
