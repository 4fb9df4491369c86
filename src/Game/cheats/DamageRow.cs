using System.Globalization;
using Thessarine.Data;
using Thessarine.Player;

namespace Thessarine.Cheats;

/// <summary>What the damage rows share: the clamp of a lowered value, the label's format and the
/// in-memory copy of a range weapon with a new damage.</summary>
internal static class DamageRow
{
    public const float MaxDamage = 10000f;

    public static float Lower(float damage) => Math.Clamp(damage - 1f, 0f, MaxDamage);

    public static string Label(float damage) => damage.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>Replaces the weapon's record by a copy that deals <paramref name="damage"/>; later shots read it.</summary>
    public static void SetRangeWeaponDamage(RangeWeaponType type, int damage)
    {
        var weapons = DataManager.BaseDataSO?.RangeWeaponData.RangeWeapons;
        if (weapons == null || !weapons.TryGetValue(type, out var old)) return;
        weapons[type] = new RangeWeaponData.RangeWeapon
        {
            Type = old.Type, ProjectileAgent = old.ProjectileAgent, Damage = damage, FlyDistance = old.FlyDistance, FlySpeed = old.FlySpeed,
        };
    }
}
