namespace Thessarine.Engine.Physics;

/// <summary>Scaffold: base of collision shapes, filled in by the physics work.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger;
}
