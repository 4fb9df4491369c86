using System.Numerics;

namespace Thessarine.Engine.Physics;

/// <summary>Where a ray met a collider: <see cref="Distance"/> from the ray's origin, the point and the
/// surface normal there.</summary>
public struct RaycastHit
{
    public Collider Collider;
    public float Distance;
    public Vector3 Point;
    public Vector3 Normal;

    public readonly SceneObject Object => Collider.Object;
    public readonly Transform Transform => Collider.Transform;
}
