/*
 * Explicit values start at 1, so a default-initialised zero matches no member.
 */
namespace Thessarine.Player;

public enum RangeWeaponType
{
    WINDPIPE = 1,
    GUN = 2,
    CROSSBOW = 3,
}
