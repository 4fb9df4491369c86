using System.Numerics;

namespace Thessarine.Engine.Input;

/// <summary>Hears every report a host makes to <see cref="InputState"/>, in order, as it is made: a
/// recorder keeps them so that a replay can make the same reports again.</summary>
public interface IInputTap
{
    void Pointer(Vector2 position, bool down);
    void Key(Key key, bool down);
    void Stick(Vector2 deflection);
    void Scroll(float notches);
}
