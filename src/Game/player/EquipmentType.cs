namespace Thessarine.Player;

/// <summary>Equipment kinds; areas hold masks of these values.</summary>
[Flags]
public enum EquipmentType
{
    Hand = 1,
    Axe = 2,
    Pick = 4,
    Weapon = 8,
    Helmet = 16,
    Armor = 32,
    RangeWeapon = 64,
}
