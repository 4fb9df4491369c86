/*
 * Checks the geometry that MeshBuilder and MeshData produce: triangle counts, winding, normals,
 * bounds, colours, mirroring and height lookup. The rule behind most tests is that Cross(b - a, c
 * - a) of a triangle's corners points the same way as its stored normal, and outward on a solid.
 * Primitives and Make work as a pair, one giving expected counts and the other building the shapes
 * with matching segment numbers. The remaining tests build small meshes whose results can be
 * worked out by hand.
 */
using System.Numerics;
using Thessarine.Engine.Graphics;

namespace Thessarine.Engine.Tests.Graphics;

public class MeshBuilderTests
{
    /// <summary>
    /// The numbers repeat the segment arguments used in Make, so change both together. The cylinder
    /// has 7 sides of 2 triangles and two caps of 7, or 28. The sphere has 8 triangles at each pole
    /// and three bands of 16 between them, or 64. The capsule comes to 112 - 16 = 96.
    /// </summary>
    public static TheoryData<string, int> Primitives => new()
    {
        { "box", 12 },
        { "sphere", 2 * 8 * (5 - 1) },
        { "cylinder", 4 * 7 },
        { "cone", 2 * 6 },
        { "frustum", 4 * 5 },
        { "capsule", 2 * 8 * (2 * 3 + 1) - 2 * 8 }, // two 3-ring caps and the body; the pole spans are fans
        { "plane", 2 * 3 * 2 },
    };

    // Each primitive placed off the origin, rotated and scaled, so a wrong transform or a sign error shows.
    private static readonly Matrix4x4 Placed = MeshBuilder.Pose(new Vector3(3, -2, 5), new Vector3(20, 35, -10), new Vector3(1.5f, 0.7f, 2f));

    /// <summary>
    /// Returns the mesh with a reference point that has gone through the same matrix. For the
    /// solids the point must lie strictly inside: they are convex, so each face then has it on its
    /// back side, which is what the outward test relies on.
    /// </summary>
    private static (MeshData Mesh, Vector3 LocalCentre) Make(string kind, Matrix4x4 at)
    {
        var b = new MeshBuilder();
        var c = Color.White;
        Vector3 centre;
        switch (kind)
        {
            case "box": b.Box(new Vector3(2, 1, 3), c, at); centre = Vector3.Zero; break;
            case "sphere": b.Sphere(1.2f, 8, 5, c, at); centre = Vector3.Zero; break;
            // The cylinder stands on y = 0 and does not straddle the origin, so the middle of its
            // height of 2 is y = 1.
            case "cylinder": b.Cylinder(0.5f, 2f, 7, c, at); centre = new Vector3(0, 1f, 0); break;
            case "cone": b.Cone(1f, 2f, 6, c, at); centre = new Vector3(0, 0.5f, 0); break;
            case "frustum": b.Frustum(1f, 0.4f, 1.5f, 5, c, at); centre = new Vector3(0, 0.6f, 0); break;
            case "capsule": b.Capsule(0.5f, 2f, 8, 3, c, at); centre = Vector3.Zero; break;
            // A plane has no inside, so the point is put one unit below it; "outward" then means
            // the side facing up.
            case "plane": b.Plane(4, 2, 3, 2, c, at); centre = new Vector3(0, -1, 0); break;
            default: throw new ArgumentException(kind);
        }
        return (b.Build(kind), Vector3.Transform(centre, at));
    }

    [Theory]
    [MemberData(nameof(Primitives))]
    public void PrimitivesHaveTheirTriangleCountAndEveryFaceLooksOutward(string kind, int triangles)
    {
        // The third pose mirrors x before placing the shape. A mirror reverses the winding, so the
        // builder has to swap corners to keep the faces outward.
        foreach (var at in new[] { Matrix4x4.Identity, Placed, Matrix4x4.CreateScale(-1, 1, 1) * Placed })
        {
            var (mesh, centre) = Make(kind, at);
            Assert.Equal(triangles, mesh.TriangleCount);
            // Triangles share no vertices, which lets all three corners carry the flat normal of
            // their own face.
            Assert.Equal(triangles * 3, mesh.VertexCount);
            for (int t = 0; t < mesh.TriangleCount; t++)
            {
                var a = mesh.Positions[3 * t]; var b = mesh.Positions[3 * t + 1]; var c = mesh.Positions[3 * t + 2];
                var n = mesh.Normals[3 * t];
                // This normal is recomputed from the corner order alone, so a wrong winding gives
                // a dot product near -1 with the stored normal. The 0.999 limit leaves room for
                // rounding.
                var cross = Vector3.Normalize(Vector3.Cross(b - a, c - a));
                Assert.True(Vector3.Dot(cross, n) > 0.999f, $"{kind} triangle {t}: stored normal {n} is not the face normal {cross}");
                Assert.Equal(n, mesh.Normals[3 * t + 1]);
                Assert.Equal(n, mesh.Normals[3 * t + 2]);
                var centroid = (a + b + c) / 3f;
                // For example, the top of the unplaced box has its centroid at y = 0.5 and normal
                // (0, 1, 0), so the product is 0.5; a flipped face would give -0.5.
                Assert.True(Vector3.Dot(n, centroid - centre) > 0f, $"{kind} triangle {t} faces inward");
            }
        }
    }

    [Fact]
    public void BoundsSpanExactlyTheVertices()
    {
        var box = new MeshBuilder().Box(new Vector3(2, 4, 6), Color.White, MeshBuilder.Pose(new Vector3(1, 2, 3))).Build("b");
        // The centre comes from the pose and the extents are half of the size (2, 4, 6), so both
        // happen to be (1, 2, 3).
        Assert.Equal(new Vector3(1, 2, 3), box.Bounds.Center);
        Assert.Equal(new Vector3(1, 2, 3), box.Bounds.Extents);
        var cyl = new MeshBuilder().Cylinder(1f, 3f, 4, Color.White).Build("c");
        Assert.Equal(0f, cyl.Bounds.Min.Y, 5);
        Assert.Equal(3f, cyl.Bounds.Max.Y, 5);
        Assert.Equal(1f, cyl.Bounds.Max.X, 5); // a 4-gon starting on +x touches x = ±1
        // A mesh without vertices reports a zero box at the origin, so callers need no special
        // case for it.
        Assert.Equal(new Bounds(Vector3.Zero, Vector3.Zero), MeshData.Empty("e").Bounds);
    }

    [Fact]
    public void AppendPlacesTintsAndKeepsCornerColours()
    {
        // Z cross X is Y, so this corner order agrees with the +Y normals given.
        var part = new MeshData("tri", new[] { Vector3.Zero, Vector3.UnitZ, Vector3.UnitX }, new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY },
            new[] { Color.Red, Color.Green, Color.Blue });
        var tint = new Color(0.5f, 0.5f, 0.5f);
        // Flips y first and then lifts by 5. The triangle lies at y = 0, so its corners end up at
        // y = 5 and only the facing changes.
        var mirror = Matrix4x4.CreateScale(1, -1, 1) * Matrix4x4.CreateTranslation(0, 5, 0);
        var m = new MeshBuilder().Append(part, Matrix4x4.CreateTranslation(0, 2, 0), tint).Append(part, mirror, Color.White).Build("m");
        Assert.Equal(new Vector3(0, 2, 1), m.Positions[1]);
        Assert.Equal(Color.Green * tint, m.Colors[1]);
        // Mirrored: the face now looks down, and every position keeps its own colour.
        Assert.True(m.Normals[3].Y < -0.999f);
        // Vertices 3 to 5 come from the second Append. Mirroring may reorder them, so the expected
        // colour is looked up by position and not by index.
        for (int i = 3; i < 6; i++)
        {
            var p = m.Positions[i];
            var expected = p == new Vector3(0, 5, 0) ? Color.Red : p == new Vector3(0, 5, 1) ? Color.Green : Color.Blue;
            Assert.Equal(expected, m.Colors[i]);
        }
    }

    [Fact]
    public void JitterMovesSharedCornersTogetherSoTheSurfaceStaysClosed()
    {
        var plain = new MeshBuilder().Sphere(1f, 6, 4, Color.White).Build("p");
        var rough = new MeshBuilder().Sphere(1f, 6, 4, Color.White).Jitter(0.2f, seed: 3).Build("r");
        Assert.Equal(plain.VertexCount, rough.VertexCount);
        int moved = 0;
        for (int i = 0; i < plain.VertexCount; i++)
            for (int j = i + 1; j < plain.VertexCount; j++)
            {
                // Corners are stored once per triangle, so the closed sphere has many at the same
                // point. If jitter moved such copies separately, cracks would open between the
                // faces.
                bool together = Vector3.DistanceSquared(plain.Positions[i], plain.Positions[j]) < 1e-10f;
                if (together) Assert.True(Vector3.DistanceSquared(rough.Positions[i], rough.Positions[j]) < 1e-10f, $"corner {i}/{j} split apart");
            }
        for (int i = 0; i < plain.VertexCount; i++) if (Vector3.Distance(plain.Positions[i], rough.Positions[i]) > 1e-3f) moved++;
        // Without this, a Jitter that did nothing would pass the check above.
        Assert.True(moved > plain.VertexCount / 2, $"only {moved} vertices moved");
        var again = new MeshBuilder().Sphere(1f, 6, 4, Color.White).Jitter(0.2f, seed: 3).Build("r2");
        Assert.True(again.Positions.SequenceEqual(rough.Positions), "jitter must be deterministic");
        // Moving corners tilts the faces, so the normals must belong to the moved positions and
        // not to the smooth sphere.
        for (int t = 0; t < rough.TriangleCount; t++)
        {
            var cross = Vector3.Cross(rough.Positions[3 * t + 1] - rough.Positions[3 * t], rough.Positions[3 * t + 2] - rough.Positions[3 * t]);
            Assert.True(Vector3.Dot(Vector3.Normalize(cross), rough.Normals[3 * t]) > 0.999f);
        }
    }

    [Fact]
    public void MirroredZIsCounterClockwiseFromOutsideForARightHandedHost()
    {
        var centre = new Vector3(1, 2, 4);
        var box = new MeshBuilder().Box(Vector3.One, Color.White, MeshBuilder.Pose(centre)).Build("b");
        // Mirroring the positions alone would turn each cross product inward, so MirroredZ must
        // also reverse the corner order.
        var rh = box.MirroredZ();
        var rhCentre = MeshData.MirrorZ(centre);
        for (int t = 0; t < rh.TriangleCount; t++)
        {
            var a = rh.Positions[3 * t]; var b = rh.Positions[3 * t + 1]; var c = rh.Positions[3 * t + 2];
            // In a right-handed frame, counter-clockwise seen from outside means the cross product points out.
            var cross = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(cross, (a + b + c) / 3f - rhCentre) > 0f);
            Assert.True(Vector3.Dot(cross, rh.Normals[3 * t]) > 0f);
        }
        // A matrix conjugated into the mirrored frame moves mirrored points where the engine matrix moves points.
        var world = MeshBuilder.Pose(new Vector3(3, 1, -2), new Vector3(0, 40, 10));
        var p = new Vector3(0.3f, -1, 2);
        var expected = MeshData.MirrorZ(Vector3.Transform(p, world));
        // The mirror is its own inverse, so mirroring p and applying mirror-world-mirror leaves
        // world followed by one mirror, the same as the expected value.
        var got = Vector3.Transform(MeshData.MirrorZ(p), MeshData.MirrorZ(world));
        Assert.True(Vector3.Distance(expected, got) < 1e-5f);
    }

    [Fact]
    public void HeightAtFindsTheTopSurface()
    {
        // On the ramp the height equals x for x and z from 0 to 2. The box covers x from 4.5 to
        // 5.5 and y from 0 to 1.
        var ramp = new MeshBuilder()
            .Quad(new Vector3(0, 0, 0), new Vector3(0, 0, 2), new Vector3(2, 2, 2), new Vector3(2, 2, 0), Color.White) // rises with x
            .Box(new Vector3(1, 1, 1), Color.White, MeshBuilder.Pose(new Vector3(5, 0.5f, 0)))
            .Build("ramp");
        Assert.True(ramp.TryGetHeightAt(0.5f, 1f, out float y));
        Assert.Equal(0.5f, y, 4);
        Assert.True(ramp.TryGetHeightAt(5.2f, 0.1f, out y)); // over the box: its top, not its bottom
        Assert.Equal(1f, y, 4);
        // x = 3.5 lies in the gap between ramp and box, so there is no surface to report.
        Assert.False(ramp.TryGetHeightAt(3.5f, 1f, out _));
    }

    [Fact]
    public void BadArgumentsAreRejectedWithAReason()
    {
        var b = new MeshBuilder();
        // Two sides enclose no volume, and by the triangle formula in Primitives a one-ring sphere
        // would have 2 * 6 * 0 = 0 triangles.
        Assert.Throws<ArgumentOutOfRangeException>(() => b.Cylinder(1, 1, 2, Color.White));
        Assert.Throws<ArgumentOutOfRangeException>(() => b.Sphere(1, 6, 1, Color.White));
        // Four vertices without indices do not divide into triangles. The message must carry the
        // mesh name so that the bad mesh can be found.
        var e = Assert.Throws<ArgumentException>(() => new MeshData("odd", new Vector3[4], new Vector3[4], new Color[4]));
        Assert.Contains("odd", e.Message);
        // With three vertices the valid indices are 0 to 2, so 3 is out of range.
        Assert.Throws<ArgumentException>(() => new MeshData("idx", new Vector3[3], new Vector3[3], new Color[3], new[] { 0, 1, 3 }));
    }
}
