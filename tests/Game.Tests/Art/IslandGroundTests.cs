/*
 * Builds island meshes from IslandShape descriptions and checks their geometry, colours,
 * repeatability and error messages. The tests measure a mesh against CoastRadii and BeachWidths,
 * whose entries are spread evenly by angle around the origin, with index 0 along +x. Triangles do
 * not share vertices: triangle t owns entries 3t to 3t + 2, and the tests read positions, normals
 * and colours that way. The last tests cover the text form that IslandShape.Parse reads and the
 * errors for bad input.
 */
using System.Numerics;
using Thessarine.Art;
using Thessarine.Engine;
using Thessarine.Engine.Graphics;

namespace Thessarine.Game.Tests.Art;

public class IslandGroundTests
{
    private static bool IsSand(Color c) => c.R > c.G && c.G > c.B;   // warm yellow-brown
    private static bool IsGrass(Color c) => c.G > c.R && c.G > c.B;

    [Fact]
    public void GrassOnTopSandAroundTheCoastAndEveryFaceLooksUpOrOut()
    {
        var shape = new IslandShape { Radius = 20, BeachWidth = 3, Height = 1.5f, Seed = 4 };
        var m = IslandGround.Build(shape, "i");
        var coast = IslandGround.CoastRadii(shape, shape.OutlinePoints);
        var beach = IslandGround.BeachWidths(shape, shape.OutlinePoints);
        // For a beach of 3 the widths must lie between 1.98 and 4.02 and differ by more than 0.5,
        // so the sand's edge is uneven without vanishing.
        Assert.True(beach.Min() >= shape.BeachWidth * 0.66f && beach.Max() <= shape.BeachWidth * 1.34f && beach.Max() - beach.Min() > 0.5f);
        int sand = 0, grass = 0;
        for (int t = 0; t < m.TriangleCount; t++)
        {
            var c = (m.Positions[3 * t] + m.Positions[3 * t + 1] + m.Positions[3 * t + 2]) / 3f;
            var n = m.Normals[3 * t];
            var flat = new Vector2(c.X, c.Z);
            // Faces look up, or out to sea on the coast and the skirt; never down or inward.
            Assert.True(n.Y > 0f || Vector2.Dot(Vector2.Normalize(flat), new Vector2(n.X, n.Z)) > 0f, $"face at {c} looks {n}");
            float angle = MathF.Atan2(c.Z, c.X);
            // Turns the face's angle into the nearest coast entry. With 36 entries, -90 degrees
            // becomes 270 and gives 27, while 359 degrees rounds to 36 and the remainder wraps it
            // to 0.
            int k = (int)MathF.Round((angle < 0 ? angle + MathF.Tau : angle) / MathF.Tau * coast.Length) % coast.Length;
            float inland = coast[k] - flat.Length();
            // Leaves out low faces and a margin at either edge of the beach, where the colour is
            // not asserted: with a width of 3, only faces 0.3 to 2.6 inland must be sand.
            if (c.Y > 0.1f && inland > 0.3f && inland < beach[k] - 0.4f) { Assert.True(IsSand(m.Colors[3 * t]), $"beach face at {c} is {m.Colors[3 * t]}"); sand++; }
            if (flat.Length() < 8f) { Assert.True(IsGrass(m.Colors[3 * t]), $"inland face at {c} is {m.Colors[3 * t]}"); grass++; }
        }
        // Without these counts the colour checks could pass by matching no face.
        Assert.True(sand > 40 && grass > 15, $"sand {sand}, grass {grass}");
        Assert.InRange(m.Bounds.Max.Y, shape.Height - shape.Hills, shape.Height + shape.Hills + 0.01f);
        Assert.True(m.Bounds.Min.Y < -1f, "the ground reaches below the water so no gap shows at the coast");
        // Standing heights: the top near the centre, the waterline at the coast.
        Assert.True(m.TryGetHeightAt(0, 0, out float top));
        Assert.InRange(top, shape.Height - shape.Hills, shape.Height + shape.Hills);
        Assert.True(m.TryGetHeightAt(coast[0], 0, out float shore));
        Assert.InRange(shore, 0f, 0.1f);
    }

    public static TheoryData<string, IslandShape> Shapes => new()
    {
        { "round", new IslandShape { Seed = 4 } },
        { "36 points", new IslandShape { Seed = 6, OutlinePoints = 36, Radius = 12 } },
        { "square of 8", new IslandShape { OutlinePoints = 8, Outline = new[] { new Vector2(-10, -10), new Vector2(10, -10), new Vector2(10, 10), new Vector2(-10, 10) } } },
        { "no beach", new IslandShape { Seed = 2, BeachWidth = 0, Radius = 9 } },
    };

    /// <summary>The top's rings have fewer points than the coast: the strips joining them must leave
    /// no gap and fold nothing over, seen from above.</summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void TheGroundCoversTheIslandOnceSeenFromAbove(string label, IslandShape shape)
    {
        var m = IslandGround.Build(shape, label);
        double signed = 0, total = 0;
        for (int t = 0; t < m.TriangleCount; t++)
        {
            var a = m.Positions[3 * t]; var b = m.Positions[3 * t + 1]; var c = m.Positions[3 * t + 2];
            // Twice the triangle's area seen from above, with a sign for its winding; a vertical
            // face adds zero. If all wind alike, the sizes of both sums agree. A face folded over
            // adds to total but takes from signed: values of 5 and -1 give 6 and 4, a gap of 2.
            double s = ((double)b.X - a.X) * ((double)c.Z - a.Z) - ((double)c.X - a.X) * ((double)b.Z - a.Z);
            signed += s; total += Math.Abs(s);
        }
        Assert.True(total - Math.Abs(signed) < total * 1e-4, $"{label}: {total - Math.Abs(signed)} of {total} folded over");
        var coast = IslandGround.CoastRadii(shape, shape.OutlinePoints);
        float reach = coast.Min() * 0.98f;
        for (float r = 0f; r <= reach; r += reach / 9f)
            for (int k = 0; k < 61; k++)
            {
                // These 61 directions share only angle 0 with outlines of 36 or 8 points, so the
                // other samples fall between the coast points.
                float a = MathF.Tau * k / 61f;
                Assert.True(m.TryGetHeightAt(MathF.Cos(a) * r, MathF.Sin(a) * r, out float y), $"{label}: hole at r {r}, angle {a}");
                Assert.InRange(y, 0f, shape.Height + shape.Hills + 0.01f);
            }
    }

    [Fact]
    public void APolygonOutlineSetsTheCoast()
    {
        var square = new[] { new Vector2(-10, -10), new Vector2(10, -10), new Vector2(10, 10), new Vector2(-10, 10) };
        var shape = new IslandShape { Outline = square, OutlinePoints = 8 };
        var r = IslandGround.CoastRadii(shape, 8);
        Assert.Equal(10f, r[0], 3);                       // along +x: the side's midpoint
        Assert.Equal(10f * MathF.Sqrt(2), r[1], 3);       // 45 degrees: the corner
        var m = IslandGround.Build(shape, "sq");
        Assert.InRange(m.Bounds.Max.X, 10f, 13f);
        // This triangle does not contain the origin, from which the radii are measured, so it
        // cannot give a coast in every direction.
        Assert.Throws<ArgumentException>(() => IslandGround.CoastRadii(shape with { Outline = new[] { new Vector2(5, 5), new Vector2(6, 5), new Vector2(6, 6) } }, 8));
    }

    [Fact]
    public void TheSameSeedGivesTheSameIslandAndAnotherSeedAnother()
    {
        // Only the names differ between a and b, so equality also shows that the name does not
        // affect the ground.
        var a = IslandGround.Build(new IslandShape { Seed = 9 }, "a");
        var b = IslandGround.Build(new IslandShape { Seed = 9 }, "b");
        var c = IslandGround.Build(new IslandShape { Seed = 10 }, "c");
        Assert.True(a.Positions.SequenceEqual(b.Positions) && a.Colors.SequenceEqual(b.Colors));
        Assert.False(a.Positions.SequenceEqual(c.Positions));
    }

    /// <summary>
    /// Parts are seed, radius, height and beach width, in that order; those left out take 20, 1.2
    /// and 3.
    /// </summary>
    [Theory]
    [InlineData("7", 7, 20f, 1.2f, 3f)]
    [InlineData("7:30", 7, 30f, 1.2f, 3f)]
    [InlineData("-2:12.5:2:1", -2, 12.5f, 2f, 1f)]
    public void MeshNamesCarryTheDescription(string arg, int seed, float radius, float height, float beach)
    {
        var s = IslandShape.Parse(arg);
        Assert.Equal((seed, radius, height, beach), (s.Seed, s.Radius, s.Height, s.BeachWidth));
    }

    [Theory]
    [InlineData("x", "seed")]
    [InlineData("3:big", "radius 'big'")]
    [InlineData("3:20:1:2:9", "5 parts")]
    public void BadNamesSayHowToWriteThem(string arg, string fragment)
    {
        var e = Assert.Throws<ArgumentException>(() => IslandShape.Parse(arg));
        Assert.Contains(fragment, e.Message);
        Assert.Contains("island_ground:seed[:radius", e.Message);
    }

    [Fact]
    public void ABadDescriptionNamesTheMeshAndTheField()
    {
        var e = Assert.Throws<ArgumentException>(() => IslandGround.Build(new IslandShape { Height = 0 }, "island_ground:level3"));
        Assert.Contains("island_ground:level3", e.Message);
        Assert.Contains("Height", e.Message);
    }
}
