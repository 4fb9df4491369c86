namespace Thessarine.Engine.Input;

/// <summary>Scaffold: filled in by the Input work.</summary>
public sealed class InputState : EngineSystem
{
}
