using System.Numerics;

namespace Thessarine.Engine.Physics;

internal enum ShapeKind : byte { Sphere, Box, Capsule }

/// <summary>A collider's shape placed in world space, with scale already applied.
/// Capsules run along their rotation's local y axis.</summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 HalfExtents;   // box
    public float Radius;          // sphere, capsule
    public float HalfLength;      // capsule: half the length of its core segment

    public static WorldShape Sphere(Vector3 p, float r) =>
        new() { Kind = ShapeKind.Sphere, Position = p, Rotation = Quaternion.Identity, Radius = MathF.Max(r, 0f) };

    public static WorldShape Box(Vector3 p, Quaternion q, Vector3 half) =>
        new() { Kind = ShapeKind.Box, Position = p, Rotation = q, HalfExtents = Vector3.Max(Vector3.Abs(half), Vector3.Zero) };

    /// <summary>A capsule of total <paramref name="height"/> (caps included); a height below twice the
    /// radius leaves a sphere.</summary>
    public static WorldShape Capsule(Vector3 p, Quaternion q, float radius, float height)
    {
        radius = MathF.Max(radius, 0f);
        return new() { Kind = ShapeKind.Capsule, Position = p, Rotation = q, Radius = radius, HalfLength = MathF.Max(0f, height * 0.5f - radius) };
    }

    public readonly Bounds Bounds
    {
        get
        {
            switch (Kind)
            {
                case ShapeKind.Sphere:
                    return new Bounds(Position, new Vector3(Radius));
                case ShapeKind.Box:
                {
                    var m = Matrix4x4.CreateFromQuaternion(Rotation);
                    var h = HalfExtents;
                    var e = new Vector3(
                        MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
                        MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
                        MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
                    return new Bounds(Position, e);
                }
                default:
                {
                    var axis = Vector3.Transform(Vector3.UnitY, Rotation);
                    return new Bounds(Position, Vector3.Abs(axis) * HalfLength + new Vector3(Radius));
                }
            }
        }
    }

    public readonly WorldShape MovedTo(Vector3 p) { var s = this; s.Position = p; return s; }
}
