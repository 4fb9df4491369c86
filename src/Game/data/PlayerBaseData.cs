using Thessarine.Engine;

namespace Thessarine.Data;

public sealed class PlayerBaseData : DataAsset
{
    /// <summary>A value per equipment level (damage of a weapon level, health of a helmet level …).</summary>
    public sealed class EquipmentData
    {
        public int Level;
        public float Value;
    }

    public List<EquipmentData> PlayerWeaponDamageList = new();
    [Runtime] public Dictionary<int, EquipmentData> PlayerWeaponDamages = new();
    /// <summary>Starting equipment levels of a new game.</summary>
    public List<global::Thessarine.Data.EquipmentData> DefaultPlayerEquipment = new();
    public List<EquipmentData> PlayerHelmetHealthList = new();
    public List<EquipmentData> PlayerArmorHealthList = new();
    public float RestoreHealthDelay;
    public float RestoreHealthTime;
    public float FallDamageCount;

    public void PrepareData() => PlayerWeaponDamages = BuildMap(PlayerWeaponDamageList, e => e.Level, nameof(PlayerWeaponDamageList));
}
