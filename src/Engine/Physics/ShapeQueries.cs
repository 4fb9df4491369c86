using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Thessarine.Engine.Physics;

/// <summary>
/// Exact convex tests between placed shapes. The narrow phase is Jitter2's static GJK/MPR code with
/// its support primitives: it is exact for our three shapes, allocates nothing and needs no Jitter
/// world. Jitter2's world itself is not used: it is a rigid-body solver whose contacts, trigger
/// and character semantics differ from ours (enter/stay/exit per step, collide-and-slide).
/// </summary>
internal static class ShapeQueries
{
    /// <summary>True when the two shapes intersect or touch.</summary>
    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (a.Kind == ShapeKind.Sphere && b.Kind == ShapeKind.Sphere)
        {
            float r = a.Radius + b.Radius;
            return Vector3.DistanceSquared(a.Position, b.Position) <= r * r;
        }
        return a.Kind switch
        {
            ShapeKind.Sphere => OverlapB(new SupportPrimitives.Sphere(a.Radius), a, b),
            ShapeKind.Box => OverlapB(new SupportPrimitives.Box(a.HalfExtents), a, b),
            _ => OverlapB(new SupportPrimitives.Capsule(a.Radius, a.HalfLength), a, b),
        };
    }

    private static bool OverlapB<TA>(in TA sa, in WorldShape a, in WorldShape b) where TA : struct, ISupportMappable
    {
        JQuaternion qa = a.Rotation, qb = b.Rotation;
        JVector pa = a.Position, pb = b.Position;
        return b.Kind switch
        {
            ShapeKind.Sphere => NarrowPhase.Overlap(sa, new SupportPrimitives.Sphere(b.Radius), qa, qb, pa, pb),
            ShapeKind.Box => NarrowPhase.Overlap(sa, new SupportPrimitives.Box(b.HalfExtents), qa, qb, pa, pb),
            _ => NarrowPhase.Overlap(sa, new SupportPrimitives.Capsule(b.Radius, b.HalfLength), qa, qb, pa, pb),
        };
    }

    /// <summary>Ray against a shape; <paramref name="direction"/> is a unit vector. A ray that starts
    /// inside the shape does not hit it.</summary>
    public static bool Ray(in WorldShape s, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        JQuaternion q = s.Rotation;
        JVector p = s.Position, o = origin, d = direction;
        bool hit;
        JVector n;
        switch (s.Kind)
        {
            case ShapeKind.Sphere: hit = NarrowPhase.RayCast(new SupportPrimitives.Sphere(s.Radius), q, p, o, d, out distance, out n); break;
            case ShapeKind.Box: hit = NarrowPhase.RayCast(new SupportPrimitives.Box(s.HalfExtents), q, p, o, d, out distance, out n); break;
            default: hit = NarrowPhase.RayCast(new SupportPrimitives.Capsule(s.Radius, s.HalfLength), q, p, o, d, out distance, out n); break;
        }
        normal = n;
        // Jitter reports a start inside as a hit at 0 with no normal.
        return hit && distance > 0f && distance <= maxDistance && normal != Vector3.Zero;
    }

    /// <summary>Sweeps upright capsule <paramref name="mover"/> by <paramref name="motion"/> against the still
    /// shape <paramref name="obstacle"/>. <paramref name="fraction"/> is the part of the motion done at first
    /// contact; <paramref name="normal"/> points from the obstacle to the mover (zero when they already touch).</summary>
    public static bool Sweep(in WorldShape obstacle, in WorldShape mover, Vector3 motion, out float fraction, out Vector3 normal)
    {
        var cap = new SupportPrimitives.Capsule(mover.Radius, mover.HalfLength);
        JQuaternion qa = obstacle.Rotation, qb = mover.Rotation;
        JVector pa = obstacle.Position, pb = mover.Position, va = JVector.Zero, vb = motion;
        bool hit;
        JVector n;
        switch (obstacle.Kind)
        {
            case ShapeKind.Sphere: hit = NarrowPhase.Sweep(new SupportPrimitives.Sphere(obstacle.Radius), cap, qa, qb, pa, pb, va, vb, out _, out _, out n, out fraction); break;
            case ShapeKind.Box: hit = NarrowPhase.Sweep(new SupportPrimitives.Box(obstacle.HalfExtents), cap, qa, qb, pa, pb, va, vb, out _, out _, out n, out fraction); break;
            default: hit = NarrowPhase.Sweep(new SupportPrimitives.Capsule(obstacle.Radius, obstacle.HalfLength), cap, qa, qb, pa, pb, va, vb, out _, out _, out n, out fraction); break;
        }
        normal = n;
        return hit && fraction <= 1f;
    }

    /// <summary>Penetration of capsule <paramref name="mover"/> into <paramref name="obstacle"/>: the direction
    /// that pushes the mover out and how far. False when they do not overlap.</summary>
    public static bool Penetration(in WorldShape obstacle, in WorldShape mover, out Vector3 pushOut, out float depth)
    {
        var cap = new SupportPrimitives.Capsule(mover.Radius, mover.HalfLength);
        JQuaternion qa = obstacle.Rotation, qb = mover.Rotation;
        JVector pa = obstacle.Position, pb = mover.Position;
        bool hit;
        JVector n;
        switch (obstacle.Kind)
        {
            case ShapeKind.Sphere: hit = NarrowPhase.Collision(new SupportPrimitives.Sphere(obstacle.Radius), cap, qa, qb, pa, pb, out _, out _, out n, out depth); break;
            case ShapeKind.Box: hit = NarrowPhase.Collision(new SupportPrimitives.Box(obstacle.HalfExtents), cap, qa, qb, pa, pb, out _, out _, out n, out depth); break;
            default: hit = NarrowPhase.Collision(new SupportPrimitives.Capsule(obstacle.Radius, obstacle.HalfLength), cap, qa, qb, pa, pb, out _, out _, out n, out depth); break;
        }
        pushOut = n;
        return hit && depth > 0f && pushOut != Vector3.Zero;
    }
}
