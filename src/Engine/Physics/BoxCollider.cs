using System.Numerics;

namespace Thessarine.Engine.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/> (both local), turned and scaled with the transform.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center;
    public Vector3 Size = Vector3.One;

    private Vector3 _seenCenter, _seenSize;

    internal override WorldShape BuildShape() =>
        WorldShape.Box(Transform.TransformPoint(Center), Transform.Rotation, Size * Transform.LossyScale * 0.5f);

    internal override bool ShapeFieldsChanged() => Center != _seenCenter || Size != _seenSize;
    internal override void MarkShapeFieldsSeen() { _seenCenter = Center; _seenSize = Size; }
}
