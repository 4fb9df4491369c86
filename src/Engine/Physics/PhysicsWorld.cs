namespace Thessarine.Engine.Physics;

/// <summary>Scaffold: filled in by the Physics work.</summary>
public sealed class PhysicsWorld : EngineSystem
{
}
