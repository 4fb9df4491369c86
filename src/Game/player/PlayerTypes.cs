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

/// <summary>Holder of the side an actor fights on.</summary>
public class EntityRelation
{
    public enum EntityRelationType
    {
        Enemy = 1,
        Friend = 2,
    }
}

/// <summary>Which stick components a joystick keeps.</summary>
public enum AxisOptions
{
    Both = 0,
    Horizontal = 1,
    Vertical = 2,
}

/// <summary>A mover that tells listeners whether it is moving (1) or has stopped (0).</summary>
public interface IOnMove
{
    event Action<float>? OnMove;
}
