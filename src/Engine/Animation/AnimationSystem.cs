namespace Thessarine.Engine.Animation;

/// <summary>Scaffold: filled in by the Animation work.</summary>
public sealed class AnimationSystem : EngineSystem
{
}
