namespace Thessarine.Player;

/// <summary>The joystick that stays where the HUD puts it.</summary>
public class FixedJoystick : Joystick { }
