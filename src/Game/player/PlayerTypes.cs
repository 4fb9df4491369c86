namespace Thessarine.Player;

public partial class InputManager
{
    /// <summary>Where player input comes from.</summary>
    public enum InputType
    {
        Touch = 0,
        Joystick = 1,
        Both = 2,
    }
}

/// <summary>An actor that areas and other actors meet through.</summary>
public partial interface IEntityMediator { }

public enum RangeWeaponType
{
    WINDPIPE = 1,
    GUN = 2,
    CROSSBOW = 3,
}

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
