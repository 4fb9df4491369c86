/*
 * Holds the ranged weapon list and a lookup by weapon type, which stays empty until PrepareData
 * builds it from the list.
 */
using Thessarine.Engine;
using Thessarine.Player;

namespace Thessarine.Data;

public sealed class RangeWeaponData : DataAsset
{
    public sealed class RangeWeapon
    {
        public RangeWeaponType Type;
        /// <summary>Template of the projectile created for a shot.</summary>
        public string ProjectileAgent = "";
        public int Damage;
        public float FlyDistance;
        public float FlySpeed;
    }

    public List<RangeWeapon> RangeWeaponList = new();
    [Runtime] public Dictionary<RangeWeaponType, RangeWeapon> RangeWeapons = new();

    /// <summary>
    /// Run it after the list is filled; entries added later are not in the map until it runs again.
    /// </summary>
    public void PrepareData() => RangeWeapons = BuildMap(RangeWeaponList, w => w.Type, nameof(RangeWeaponList));
}
