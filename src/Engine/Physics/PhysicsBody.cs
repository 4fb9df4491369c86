namespace Thessarine.Engine.Physics;

/// <summary>Marks an object as a physics body. There are no dynamics: the flags are kept for content
/// and for code that reads them, and nothing moves because of them.</summary>
public sealed class PhysicsBody : Component
{
    public bool IsKinematic;
    public bool UseGravity = true;
}
