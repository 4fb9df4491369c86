namespace Thessarine.Engine.UI;

/// <summary>Scaffold: filled in by the UI work.</summary>
public sealed class UiSystem : EngineSystem
{
}
