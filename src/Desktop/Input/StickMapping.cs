using System.Numerics;

namespace Thessarine.Desktop.Input;

/// <summary>Joins the keyboard's direction keys and a gamepad's left stick into one stick deflection
/// (x right, y up, length at most 1).</summary>
public static class StickMapping
{
    public const float GamepadDeadZone = 0.15f;

    /// <param name="gamepad">Left stick as the device reports it: x right, y down, each −1..1.</param>
    public static Vector2 Combine(bool left, bool right, bool up, bool down, Vector2 gamepad)
    {
        var keys = new Vector2((right ? 1 : 0) - (left ? 1 : 0), (up ? 1 : 0) - (down ? 1 : 0));
        var pad = new Vector2(gamepad.X, -gamepad.Y);
        float padLen = pad.Length();
        var v = padLen > GamepadDeadZone ? pad * ((padLen - GamepadDeadZone) / (1 - GamepadDeadZone) / padLen) : Vector2.Zero;
        v += keys;
        float len = v.Length();
        return len > 1f ? v / len : v;
    }
}
