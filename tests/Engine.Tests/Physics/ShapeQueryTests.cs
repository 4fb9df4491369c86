/*
 * Compares the shape tests in ShapeQueries with a second route to the same answer: OverlapGeneral
 * for overlaps, SweepUnclipped for sweeps and hand-worked values for segment distances.
 * RandomShape makes the inputs, and Grown shifts a surface by a small margin so that rounding near
 * the touching boundary does not fail a test. The seeds are fixed, so a reported pair number can
 * be found again. Counters at the end of the random tests reject runs in which one answer hardly
 * occurs.
 */
using System.Numerics;
using Thessarine.Engine.Physics;

namespace Thessarine.Engine.Tests.Physics;

public class ShapeQueryTests
{
    /// <summary>
    /// Centres fall in a cube of side 3 and r runs from 0.2 to 1.2, so both hits and misses are
    /// common. The order and number of draws fix the whole sequence: one extra draw changes the
    /// later shapes and may shift the counts the tests check.
    /// </summary>
    private static WorldShape RandomShape(Random rnd, ShapeKind kind)
    {
        var p = new Vector3((float)rnd.NextDouble() * 3f, (float)rnd.NextDouble() * 3f, (float)rnd.NextDouble() * 3f);
        var q = Quaternion.Normalize(new Quaternion((float)rnd.NextDouble() - 0.5f, (float)rnd.NextDouble() - 0.5f, (float)rnd.NextDouble() - 0.5f, (float)rnd.NextDouble() - 0.5f));
        float r = 0.2f + (float)rnd.NextDouble();
        return kind switch
        {
            ShapeKind.Sphere => WorldShape.Sphere(p, r),
            ShapeKind.Box => WorldShape.Box(p, q, new Vector3(r, 0.2f + (float)rnd.NextDouble(), 0.3f)),
            _ => WorldShape.Capsule(p, q, r * 0.5f, 1f + (float)rnd.NextDouble() * 2f),
        };
    }

    /// <summary>
    /// Changes radius and half extents whatever the kind, so callers need no switch. A negative
    /// amount shrinks the shape.
    /// </summary>
    private static WorldShape Grown(WorldShape s, float by)
    {
        s.Radius += by;
        s.HalfExtents += new Vector3(by);
        return s;
    }

    [Theory]
    [InlineData(ShapeKind.Sphere, ShapeKind.Sphere)]
    [InlineData(ShapeKind.Sphere, ShapeKind.Box)]
    [InlineData(ShapeKind.Box, ShapeKind.Sphere)]
    [InlineData(ShapeKind.Sphere, ShapeKind.Capsule)]
    [InlineData(ShapeKind.Capsule, ShapeKind.Capsule)]
    internal void ClosedFormOverlapAgreesWithTheGeneralConvexTest(ShapeKind ka, ShapeKind kb)
    {
        var rnd = new Random(1234);
        int overlaps = 0;
        for (int i = 0; i < 2000; i++)
        {
            var a = RandomShape(rnd, ka);
            var b = RandomShape(rnd, kb);
            // A yes must still hold with a grown by 0.002, and a no with a shrunk by 0.002. A gap
            // of 0.001 may therefore be called either way, but a gap of 0.005 may not be called an
            // overlap.
            bool fast = ShapeQueries.Overlap(a, b);
            // Away from the touching boundary the two answers must agree.
            if (fast) Assert.True(ShapeQueries.OverlapGeneral(Grown(a, 2e-3f), b), $"pair {i}");
            else Assert.False(ShapeQueries.OverlapGeneral(Grown(a, -2e-3f), b), $"pair {i}");
            if (fast) overlaps++;
        }
        Assert.InRange(overlaps, 200, 1800); // both answers occur often enough to mean something
    }

    [Fact]
    public void SegmentDistanceHandlesParallelCrossingAndDegenerateSegments()
    {
        var cases = new (Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, float dist)[]
        {
            (Vector3.Zero, Vector3.UnitX, new(0, 1, 0), new(1, 1, 0), 1f),          // parallel
            (new(-1, 0, 0), new(1, 0, 0), new(0, -1, 2), new(0, 1, 2), 2f),       // crossing at a distance
            (Vector3.Zero, Vector3.Zero, new(3, 0, 0), new(3, 0, 0), 3f),          // two points
            (Vector3.Zero, Vector3.UnitX, new(2, 1, 0), new(2, 1, 0), MathF.Sqrt(2f)), // past the end
        };
        // The method returns a squared distance, so the root is taken first. In the last case the
        // nearest point is the end (1, 0, 0), off by (1, 1, 0), which gives sqrt(2).
        foreach (var (p1, q1, p2, q2, dist) in cases)
            Assert.Equal(dist, MathF.Sqrt(ShapeQueries.SegmentDistanceSquared(p1, q1, p2, q2)), 4);
    }

    [Fact]
    public void TestsAgainstTheNearPartOfAHugeBoxMatchTheWholeBox()
    {
        var rnd = new Random(77);
        var ground = WorldShape.Box(new Vector3(10, -1, 5), Quaternion.CreateFromYawPitchRoll(0.3f, 0.05f, 0f), new Vector3(100, 1, 80));
        int overlaps = 0, hits = 0;
        for (int i = 0; i < 1500; i++)
        {
            var other = RandomShape(rnd, i % 2 == 0 ? ShapeKind.Capsule : ShapeKind.Box);
            // Centres now lie within 1.5 of the origin in x and z, and between -2.5 and 0.5 in y.
            other.Position += new Vector3(-1.5f, -1.5f - 1f, -1.5f); // around the top face
            bool fast = ShapeQueries.Overlap(ground, other);
            if (fast) Assert.True(ShapeQueries.OverlapGeneral(Grown(ground, 2e-3f), other), $"pair {i}");
            else Assert.False(ShapeQueries.OverlapGeneral(Grown(ground, -2e-3f), other), $"pair {i}");
            if (fast) overlaps++;

            // Only the capsules, at even i, go on to the sweep, so at most 750 pairs reach it.
            if (other.Kind != ShapeKind.Capsule) continue;
            other.Position += new Vector3(0, 3f, 0); // clear of the ground, then swept down at it
            if (ShapeQueries.OverlapGeneral(ground, other)) continue;
            var motion = new Vector3((float)rnd.NextDouble() - 0.5f, -(float)rnd.NextDouble() * 4f, (float)rnd.NextDouble() - 0.5f);
            bool near = ShapeQueries.Sweep(ground, other, motion, out float f1, out var n1);
            bool exact = ShapeQueries.SweepUnclipped(ground, other, motion, out float f2, out var n2);
            // Both sweeps must agree on hit or miss first; their outputs are compared only for a
            // hit.
            Assert.Equal(exact, near);
            if (!near) continue;
            hits++;
            Assert.Equal(f2, f1, 2);
            // For unit normals, 0.99 allows an angle of about 8 degrees.
            Assert.True(Vector3.Dot(n1, n2) > 0.99f, $"pair {i}: {n1} vs {n2}");
        }
        Assert.InRange(overlaps, 100, 1400);
        Assert.True(hits > 100, hits.ToString());
    }
}
