using Thessarine.Data;
using Thessarine.Engine;

namespace Thessarine.Enemies;

/// <summary>The enemy's designer id, through which its health and damage come from the designer data.</summary>
public class EnemyDataComponent : Component
{
    public int Id;

    public float Health => Record.Health;
    public float Damage => Record.Damage;

    private EnemyData.EnemyDataType Record =>
        DataManager.BaseDataSO?.EnemyData.Enemies.TryGetValue(Id, out var r) == true ? r
        : throw new InvalidOperationException($"{Object.Name}: no enemy with Id {Id} in the designer data's EnemyList; add one or fix the Id.");
}
