using System.Numerics;

namespace Thessarine.Engine.Physics;

/// <summary>A capsule along the local y axis: <see cref="Height"/> is its whole length, caps included.
/// The radius scales with the larger of the x and z scales, the height with the y scale.</summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 Center;
    public float Radius = 0.5f;
    public float Height = 2f;

    private Vector3 _seenCenter;
    private float _seenRadius, _seenHeight;

    internal override WorldShape BuildShape()
    {
        var s = Transform.LossyScale;
        return WorldShape.Capsule(Transform.TransformPoint(Center), Transform.Rotation,
            Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z)), Height * MathF.Abs(s.Y));
    }

    internal override bool ShapeFieldsChanged() => Center != _seenCenter || Radius != _seenRadius || Height != _seenHeight;
    internal override void MarkShapeFieldsSeen() { _seenCenter = Center; _seenRadius = Radius; _seenHeight = Height; }
}
