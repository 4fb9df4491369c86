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
    /// <summary>True when the two shapes intersect or touch. Pairs of round shapes and sphere against box
    /// are answered in closed form (several times faster than the general test, and just as exact); the
    /// rest go to the general convex test.</summary>
    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (b.Kind == ShapeKind.Sphere && a.Kind != ShapeKind.Sphere) return Overlap(b, a);
        if (a.Kind == ShapeKind.Sphere)
        {
            switch (b.Kind)
            {
                case ShapeKind.Sphere:
                {
                    float r = a.Radius + b.Radius;
                    return Vector3.DistanceSquared(a.Position, b.Position) <= r * r;
                }
                case ShapeKind.Box:
                {
                    var local = Vector3.Transform(a.Position - b.Position, Quaternion.Conjugate(b.Rotation));
                    var closest = Vector3.Clamp(local, -b.HalfExtents, b.HalfExtents);
                    return Vector3.DistanceSquared(local, closest) <= a.Radius * a.Radius;
                }
                default:
                {
                    Segment(b, out var p, out var q);
                    float r = a.Radius + b.Radius;
                    return Vector3.DistanceSquared(a.Position, ClosestOnSegment(a.Position, p, q)) <= r * r;
                }
            }
        }
        if (a.Kind == ShapeKind.Capsule && b.Kind == ShapeKind.Capsule)
        {
            Segment(a, out var p1, out var q1);
            Segment(b, out var p2, out var q2);
            float r = a.Radius + b.Radius;
            return SegmentDistanceSquared(p1, q1, p2, q2) <= r * r;
        }
        // The general test slows down sharply on a box far larger than the other shape (ground, walls):
        // only the part of the box near the other shape can touch it, so test against that part.
        if (a.Kind == ShapeKind.Box && IsMuchLarger(a, b.Bounds))
            return ClipBox(a, Grow(b.Bounds), out var near) && OverlapGeneral(near, b);
        if (b.Kind == ShapeKind.Box && IsMuchLarger(b, a.Bounds))
            return ClipBox(b, Grow(a.Bounds), out var near) && OverlapGeneral(a, near);
        return OverlapGeneral(a, b);
    }

    private const float ClipMargin = 0.25f;

    private static Bounds Grow(Bounds b) { b.Extents += new Vector3(ClipMargin); return b; }

    private static bool IsMuchLarger(in WorldShape box, in Bounds other)
    {
        float e = MathF.Max(other.Extents.X, MathF.Max(other.Extents.Y, other.Extents.Z)) + ClipMargin;
        var h = box.HalfExtents;
        return MathF.Max(h.X, MathF.Max(h.Y, h.Z)) > 4f * e;
    }

    /// <summary>The part of <paramref name="box"/> inside <paramref name="region"/>, as a box (clipped in the
    /// box's own frame, so it may reach a little beyond the region); false when nothing is left.</summary>
    internal static bool ClipBox(in WorldShape box, in Bounds region, out WorldShape clipped)
    {
        var inv = Quaternion.Conjugate(box.Rotation);
        var localCentre = Vector3.Transform(region.Center - box.Position, inv);
        var m = Matrix4x4.CreateFromQuaternion(inv);
        var e = region.Extents;
        var localExtents = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        var min = Vector3.Max(-box.HalfExtents, localCentre - localExtents);
        var max = Vector3.Min(box.HalfExtents, localCentre + localExtents);
        clipped = box;
        if (min.X > max.X || min.Y > max.Y || min.Z > max.Z) return false;
        clipped.HalfExtents = (max - min) * 0.5f;
        clipped.Position = box.Position + Vector3.Transform((min + max) * 0.5f, box.Rotation);
        return true;
    }

    /// <summary>The general convex test, for every pair of kinds.</summary>
    internal static bool OverlapGeneral(in WorldShape a, in WorldShape b)
    {
        return a.Kind switch
        {
            ShapeKind.Sphere => OverlapB(new SupportPrimitives.Sphere(a.Radius), a, b),
            ShapeKind.Box => OverlapB(new SupportPrimitives.Box(a.HalfExtents), a, b),
            _ => OverlapB(new SupportPrimitives.Capsule(a.Radius, a.HalfLength), a, b),
        };
    }

    private static void Segment(in WorldShape capsule, out Vector3 p, out Vector3 q)
    {
        var half = Vector3.Transform(Vector3.UnitY, capsule.Rotation) * capsule.HalfLength;
        p = capsule.Position - half;
        q = capsule.Position + half;
    }

    private static Vector3 ClosestOnSegment(Vector3 x, Vector3 p, Vector3 q)
    {
        var d = q - p;
        float len2 = d.LengthSquared();
        if (len2 < 1e-12f) return p;
        return p + d * Math.Clamp(Vector3.Dot(x - p, d) / len2, 0f, 1f);
    }

    /// <summary>Squared distance between segments p1q1 and p2q2 (closest points by clamped parameters).</summary>
    internal static float SegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        const float eps = 1e-12f;
        if (a <= eps && e <= eps) return r.LengthSquared();
        if (a <= eps) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= eps) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        return Vector3.DistanceSquared(p1 + d1 * s, p2 + d2 * t);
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
        if (s.Kind == ShapeKind.Sphere) return RaySphere(s.Position, s.Radius, origin, direction, maxDistance, out distance, out normal);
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

    private static bool RaySphere(Vector3 c, float r, Vector3 o, Vector3 d, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        var m = o - c;
        float cc = m.LengthSquared() - r * r;
        if (cc <= 0f) return false; // starts inside
        float b = Vector3.Dot(m, d);
        if (b > 0f) return false;   // outside and pointing away
        float disc = b * b - cc;
        if (disc < 0f) return false;
        distance = -b - MathF.Sqrt(disc);
        if (distance > maxDistance) return false;
        normal = Vector3.Normalize(m + d * distance);
        return true;
    }

    /// <summary>Whether the ray from <paramref name="o"/> along <paramref name="d"/> meets the box within
    /// <paramref name="maxDistance"/> (slab test); a cheap filter before the exact shape test.</summary>
    public static bool RayHitsBox(in Bounds b, Vector3 o, Vector3 d, float maxDistance)
    {
        float t0 = 0f, t1 = maxDistance;
        var min = b.Min;
        var max = b.Max;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = o[axis], da = d[axis];
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < min[axis] || oa > max[axis]) return false;
                continue;
            }
            float inv = 1f / da;
            float a = (min[axis] - oa) * inv, c = (max[axis] - oa) * inv;
            if (a > c) (a, c) = (c, a);
            if (a > t0) t0 = a;
            if (c < t1) t1 = c;
            if (t0 > t1) return false;
        }
        return true;
    }

    /// <summary>Sweeps upright capsule <paramref name="mover"/> by <paramref name="motion"/> against the still
    /// shape <paramref name="obstacle"/>. <paramref name="fraction"/> is the part of the motion done at first
    /// contact; <paramref name="normal"/> points from the obstacle to the mover (zero when they already touch).</summary>
    public static bool Sweep(in WorldShape obstacle, in WorldShape mover, Vector3 motion, out float fraction, out Vector3 normal)
    {
        if (obstacle.Kind == ShapeKind.Box)
        {
            var path = mover.Bounds;
            var end = mover.MovedTo(mover.Position + motion).Bounds;
            path.Encapsulate(end.Min);
            path.Encapsulate(end.Max);
            if (IsMuchLarger(obstacle, path))
            {
                fraction = float.PositiveInfinity;
                normal = Vector3.Zero;
                return ClipBox(obstacle, Grow(path), out var near) && SweepExact(near, mover, motion, out fraction, out normal);
            }
        }
        return SweepExact(obstacle, mover, motion, out fraction, out normal);
    }

    /// <summary>The sweep without cutting a huge box down to its near part (for tests of that cut).</summary>
    internal static bool SweepUnclipped(in WorldShape obstacle, in WorldShape mover, Vector3 motion, out float fraction, out Vector3 normal) =>
        SweepExact(obstacle, mover, motion, out fraction, out normal);

    private static bool SweepExact(in WorldShape obstacle, in WorldShape mover, Vector3 motion, out float fraction, out Vector3 normal)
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
