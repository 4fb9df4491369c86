using System.Numerics;

namespace Thessarine.Engine.Physics;

/// <summary>A sphere around <see cref="Center"/> (local). Under uneven scale the largest axis wins.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center;
    public float Radius = 0.5f;

    private Vector3 _seenCenter;
    private float _seenRadius;

    internal override WorldShape BuildShape() =>
        WorldShape.Sphere(Transform.TransformPoint(Center), Radius * MaxAbs(Transform.LossyScale));

    internal override bool ShapeFieldsChanged() => Center != _seenCenter || Radius != _seenRadius;
    internal override void MarkShapeFieldsSeen() { _seenCenter = Center; _seenRadius = Radius; }
}
