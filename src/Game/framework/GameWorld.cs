using Thessarine.Engine;

namespace Thessarine.Framework;

/// <summary>The world the game runs in, for the static helpers that have no component to ask
/// (pointer-over-UI checks). Set by the frame-tick relay when it is created.</summary>
public static class GameWorld
{
    public static World? Current { get; set; }
}
