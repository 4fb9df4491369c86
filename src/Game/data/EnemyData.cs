/*
 * Holds damage and health per enemy Id; PrepareData fills Enemies from the list and throws on a
 * repeated Id.
 */
using Thessarine.Engine;

namespace Thessarine.Data;

public sealed class EnemyData : DataAsset
{
    public sealed class EnemyDataType
    {
        public int Id;
        public float Damage;
        public float Health;
    }

    public List<EnemyDataType> EnemyList = new();
    [Runtime] public Dictionary<int, EnemyDataType> Enemies = new();

    public void PrepareData() => Enemies = BuildMap(EnemyList, e => e.Id, nameof(EnemyList));
}
