using System.Numerics;
using Raylib_cs;
using Thessarine.Engine;
using Thessarine.Engine.Input;
using static Raylib_cs.Raylib;

namespace Thessarine.Desktop.Input;

/// <summary>Reads mouse, keyboard and gamepad once per frame and reports them to the world's input model.
/// The left mouse button is the touch pointer; screen y is flipped to our bottom-left origin.</summary>
public sealed class InputFeeder
{
    private readonly HashSet<KeyboardKey> _queued = new();

    public void Feed(World world)
    {
        var input = world.Input;
        var m = GetMousePosition();
        var pos = new Vector2(m.X, world.Screen.Height - m.Y);
        bool down = IsMouseButtonDown(MouseButton.Left);
        // A click shorter than a frame shows only in the pressed/released events.
        if (!down && IsMouseButtonPressed(MouseButton.Left)) input.SetPointer(pos, true);
        input.SetPointer(pos, down);
        float wheel = GetMouseWheelMove();
        if (wheel != 0f) input.AddScroll(wheel);

        _queued.Clear();
        for (int k = GetKeyPressed(); k != 0; k = GetKeyPressed()) _queued.Add((KeyboardKey)k);
        foreach (var (key, rk) in KeyMap.All)
        {
            bool held = IsKeyDown(rk);
            if (!held && _queued.Contains(rk)) input.SetKey(key, true);
            input.SetKey(key, held);
        }

        var pad = Vector2.Zero;
        if (IsGamepadAvailable(0))
            pad = new Vector2(GetGamepadAxisMovement(0, GamepadAxis.LeftX), GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        input.SetStick(StickMapping.Combine(
            IsKeyDown(KeyboardKey.A) || IsKeyDown(KeyboardKey.Left),
            IsKeyDown(KeyboardKey.D) || IsKeyDown(KeyboardKey.Right),
            IsKeyDown(KeyboardKey.W) || IsKeyDown(KeyboardKey.Up),
            IsKeyDown(KeyboardKey.S) || IsKeyDown(KeyboardKey.Down),
            pad));
    }
}
