/*
 * Defines the entries that the progress record's lists hold, plus a few designer-side records.
 * SaveJson writes their public fields under the field names, so a renamed field is no longer found
 * in an existing file and its old key is skipped. Entries with a Hash sit in both a list and a
 * lookup as one shared instance, so a new one must be added to both.
 */
using System.Numerics;
using Thessarine.Areas;
using Thessarine.Engine;
using Thessarine.Player;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Data;

public static partial class DataManager
{
    public sealed partial class PlayerPrefsDataObject
    {
        /// <summary>A resource amount. A reference record: every holder sees a change of <see cref="Count"/>.</summary>
        public sealed class PlayerResourceType
        {
            public ResourceType Type;
            public int Count;

            public PlayerResourceType() { }
            public PlayerResourceType(ResourceType type, int count) { Type = type; Count = count; }
            public override string ToString() => $"{Type} {Count}";
        }

        public sealed class EntityDataType
        {
            public string Hash = "";
            /// <summary>
            /// Written as a number, so renumbering the enumeration changes what existing files
            /// mean.
            /// </summary>
            public UnlockBase.UnlockState State;
        }

        public class InvestResourceEntityDataBase
        {
            public string Hash = "";
            /// <summary>
            /// A null list in the file is read as empty, but a null entry inside it makes Parse
            /// throw.
            /// </summary>
            public List<PlayerResourceType> RemainingInvestList = new();
        }

        public sealed class QuestInvestResourceEntityDataType : InvestResourceEntityDataBase
        {
            public int LocalQuestId;
            /// <summary>
            /// CanStartQuest refuses an id found here; SaveDisposableQuestComplete adds the current
            /// LocalQuestId, so it must run before SetQuestId moves on.
            /// </summary>
            public List<int> DisposableCompleteList = new();
        }

        public sealed class ExchangeEntityDataType
        {
            public string Hash = "";
            public int RemainingCountForExchange;
        }

        /// <summary>
        /// As a struct it is copied out of its list: a changed CellId must be stored back, while
        /// RemainingResources is still the same list in both copies.
        /// </summary>
        public struct CellUnlockProgress
        {
            public int CellId;
            public List<PlayerResourceType> RemainingResources;
            public CellUnlockProgress() { CellId = 0; RemainingResources = new(); }
        }

        public struct ResourceChangeProgress
        {
            public int ChangerId;
            public int ResourcesAmount;
        }

        /// <summary>
        /// RebuildLookups keys these by Type, so a type may occur once: the same type at indexes 0
        /// and 2 makes the read throw, naming entries 0 and 2.
        /// </summary>
        public sealed class EquipmentData
        {
            public EquipmentType Type;
            public int Level;

            public EquipmentData() { }
            public EquipmentData(EquipmentType type, int level) { Type = type; Level = level; }
        }

        public sealed class UniqueNpcPosition
        {
            public string Hash = "";
            public Vector3 Position;
        }

        // Designer records kept here for their owners' sake; the progress file never holds them.

        /// <summary>One pacing step of flying payments.</summary>
        public sealed class EmissionResource
        {
            public int NeedEmissionCountToIncrease;
            public int SingleResourceCost;
            public float SpendResourceDelay;
        }

        /// <summary>A payment larger than <see cref="NeedSpendResourceCount"/> shows <see cref="EmissionCount"/> views.</summary>
        public sealed class ExchangeEmissionResource
        {
            public int NeedSpendResourceCount;
            public int EmissionCount;
        }

        public sealed class LevelInfo
        {
            /// <summary>The level's world template.</summary>
            public string Prefab = "";
            public string Name = "";
            public TreasureData? TreasureData;
            public List<ResourceType> ProgressResourceList = new();
            public Color FogColor = Color.White;
        }
    }
}
