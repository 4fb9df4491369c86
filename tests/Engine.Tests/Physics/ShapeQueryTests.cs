using System.Numerics;
using Thessarine.Engine.Physics;

namespace Thessarine.Engine.Tests.Physics;

public class ShapeQueryTests
{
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
        foreach (var (p1, q1, p2, q2, dist) in cases)
            Assert.Equal(dist, MathF.Sqrt(ShapeQueries.SegmentDistanceSquared(p1, q1, p2, q2)), 4);
    }
}
