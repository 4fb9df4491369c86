/*
 * Follows sprite art from JSON to pixels: SpriteDescriptions reads and validates the text,
 * SpriteRasterizer turns shapes into RGBA bytes, and SpriteAtlas packs the sprites into one image.
 * Most tests use small literal shapes or JSON whose result can be worked out by hand. Bad input is
 * expected to surface as a ContentException whose errors carry file, JSON path and message. One
 * test loads the content folder of the source tree instead, found by walking up from the test
 * binaries.
 */
using System.Numerics;
using System.Text.Json;
using Thessarine.Engine.Graphics.Sprites;
using Thessarine.Engine;
using Thessarine.Engine.Resources;

namespace Thessarine.Desktop.Tests;

public class SpriteArtTests
{
    /// <summary>
    /// The second argument is just a label: nothing is read from disk, but errors report it as
    /// their file.
    /// </summary>
    private static List<SpriteDescription> Read(string json) =>
        SpriteDescriptions.Read(JsonDocument.Parse(json).RootElement, "test.json");

    [Fact]
    public void RasterizerCoversShapesWithSmoothEdges()
    {
        var px = SpriteRasterizer.Paint(20, 20, new Shape[] { new CircleShape(new Vector2(10, 10), 6, Color.Red) });
        // Pixels are stored row by row, four bytes each in the order red, green, blue, alpha;
        // offset 3 is alpha.
        byte A(int x, int y) => px[(y * 20 + x) * 4 + 3];
        Assert.Equal(255, A(10, 10));                 // inside
        Assert.Equal(0, A(1, 1));                     // outside
        // Pixel (14, 14) reaches from 4 to 5 units off the centre on both axes, so its corners lie
        // 5.66 to 7.07 away and the radius of 6 cuts through it.
        Assert.InRange(A(14, 14), 1, 254);            // a pixel on the rim is partly covered
        Assert.Equal(255, px[(10 * 20 + 10) * 4]);    // red

        // A later shape is painted over an earlier one; half alpha blends.
        var over = SpriteRasterizer.Paint(4, 4, new Shape[]
        {
            new RectShape(Vector2.Zero, new Vector2(4, 4), 0, Color.Blue),
            new RectShape(Vector2.Zero, new Vector2(4, 4), 0, new Color(1, 1, 1, 0.5f)),
        });
        // White at half alpha over opaque blue: red and green become 0.5 × 255 = 127.5, rounded to
        // 128, while blue and alpha stay at 255.
        Assert.Equal((128, 128, 255, 255), (over[0], over[1], over[2], over[3]));
    }

    /// <summary>
    /// Corners come as a flat x, y list because attribute arguments cannot hold vectors. The
    /// triangle's long edge is x + y = 10: (2, 2) lies inside, and (8, 8) lies outside although it
    /// is within the bounding box.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 0f, 10f, 0f, 10f, 10f, 0f, 10f }, 5f, 5f, true)]
    [InlineData(new[] { 0f, 0f, 10f, 0f, 10f, 10f, 0f, 10f }, 11f, 5f, false)]
    [InlineData(new[] { 0f, 0f, 10f, 0f, 0f, 10f }, 2f, 2f, true)]
    [InlineData(new[] { 0f, 0f, 10f, 0f, 0f, 10f }, 8f, 8f, false)]
    public void PolygonContainsByEvenOdd(float[] xy, float px, float py, bool inside)
    {
        var pts = Enumerable.Range(0, xy.Length / 2).Select(i => new Vector2(xy[i * 2], xy[i * 2 + 1])).ToArray();
        Assert.Equal(inside, new PolygonShape(pts, Color.White).Contains(new Vector2(px, py)));
    }

    [Fact]
    public void RingArcKeepsOnlyItsAngles()
    {
        // 0° = right, growing clockwise on screen (y down): 0..90 is the lower right quarter.
        var arc = new RingShape(new Vector2(10, 10), 6, 2, 0, 90, Color.White);
        // All three points test one limit each. This one is at 45° and distance 6, on the ring's
        // radius.
        Assert.True(arc.Contains(new Vector2(10 + 6 * 0.7071f, 10 + 6 * 0.7071f)));
        // Same distance but at 225°, so only the angle can exclude it.
        Assert.False(arc.Contains(new Vector2(10 - 6 * 0.7071f, 10 - 6 * 0.7071f)));
        // The centre must be excluded by its distance, whatever angle is computed for it.
        Assert.False(arc.Contains(new Vector2(10, 10)));
    }

    [Fact]
    public void AtlasPlacesEverySpriteWithoutOverlapAndPaintsIt()
    {
        // The remainder binds before the addition, so widths stay within 30..119 and heights
        // within 20..89. The 200×200 rectangle is larger than any of them, which makes every pixel
        // of a sprite white.
        var descs = Enumerable.Range(0, 40).Select(i => new SpriteDescription($"s{i}", 30 + i * 7 % 90, 20 + i * 13 % 70, Vector4.Zero,
            new Shape[] { new RectShape(Vector2.Zero, new Vector2(200, 200), 0, Color.White) }, "x.json")).ToList();
        var atlas = SpriteAtlas.Build(descs, paint: true);
        var rects = atlas.Sprites.Select(s => s.Rect).ToList();
        for (int i = 0; i < rects.Count; i++)
        {
            // XMax and YMax are exclusive edges, so a sprite may end exactly at the atlas border.
            Assert.True(rects[i].X >= 0 && rects[i].Y >= 0 && rects[i].XMax <= atlas.Width && rects[i].YMax <= atlas.Height);
            // Starting at i + 1 tests each pair once. The strict comparisons let rectangles touch
            // without counting as an overlap.
            for (int j = i + 1; j < rects.Count; j++)
                Assert.False(rects[i].X < rects[j].XMax && rects[j].X < rects[i].XMax && rects[i].Y < rects[j].YMax && rects[j].Y < rects[i].YMax,
                    $"{atlas.Sprites[i].Name} overlaps {atlas.Sprites[j].Name}");
        }
        // Each sprite's own pixels are opaque white; the padding between them stays clear.
        var r0 = rects[0];
        // Reads the alpha one pixel in from the sprite's corner; the row is multiplied by the
        // atlas width, not the sprite's.
        Assert.Equal(255, atlas.Pixels![(((int)r0.Y + 1) * atlas.Width + (int)r0.X + 1) * 4 + 3]);
        // Pixel (0, 0) must be clear, so the padding also runs along the outer edge and no sprite
        // may start in that corner.
        Assert.Equal(0, atlas.Pixels[0 + 3]);
        // Without painting the atlas is still built, but carries no pixel buffer.
        Assert.Null(SpriteAtlas.Build(descs, paint: false).Pixels);
    }

    /// <summary>
    /// Each row holds one mistake, then a piece of the expected path and of the message. Once a
    /// sprite's name is known the path shows it, as in ('a').size; while it is missing the index
    /// has to do, as in sprites[0].name.
    /// </summary>
    [Theory]
    [InlineData("""{ "sprite": [] }""", "$.sprites", "is missing")]
    [InlineData("""{ "sprites": [ { "size": [8, 8], "shapes": [] } ] }""", "$.sprites[0].name", "is missing")]
    [InlineData("""{ "sprites": [ { "name": "a", "size": [0, 8], "shapes": [] } ] }""", "('a').size", "1..1024")]
    [InlineData("""{ "sprites": [ { "name": "a", "size": [8, 8], "shapes": [ { "type": "star", "color": "#fff000" } ] } ] }""", "('a').shapes[0].type", "'star' is not a shape")]
    [InlineData("""{ "sprites": [ { "name": "a", "size": [8, 8], "shapes": [ { "type": "circle", "color": "red", "center": [1, 1], "radius": 1 } ] } ] }""", "shapes[0].color", "\"#RRGGBB\"")]
    [InlineData("""{ "sprites": [ { "name": "a", "size": [8, 8], "shapes": [ { "type": "circle", "color": "#ffffff", "center": [1, 1], "radius": -2 } ] } ] }""", "shapes[0].radius", "above 0")]
    [InlineData("""{ "sprites": [ { "name": "a", "size": [8, 8], "shapes": [ { "type": "polygon", "color": "#ffffff", "points": [[0, 0], [1, 1]] } ] } ] }""", "shapes[0].points", "at least 3")]
    public void BadDescriptionsNameTheFileThePlaceAndTheFix(string json, string where, string what)
    {
        var e = Assert.Throws<ContentException>(() => Read(json));
        // One mistake must give one error, with no follow-up errors from the same spot.
        var err = Assert.Single(e.Errors);
        Assert.Equal("test.json", err.File);
        Assert.Contains(where, err.JsonPath);
        Assert.Contains(what, err.Message);
    }

    [Fact]
    public void ShippedSpritesLoadAndIncludeTheResourceIcons()
    {
        var folder = Path.Combine(ContentRoot(), "sprites");
        var names = SpriteDescriptions.LoadFolder(folder).Select(d => d.Name).ToHashSet();
        foreach (var n in new[] { "icon_wood", "icon_stone", "icon_coins", "icon_crystals", "icon_iron", "icon_lumber", "icon_rope", "icon_lever", "button", "panel", "arrow", "hand", "icon_0" })
            Assert.Contains(n, names);
    }

    [Fact]
    public void DuplicateNamesAcrossFilesAreRejected()
    {
        var dir = Directory.CreateTempSubdirectory("sprites");
        const string one = """{ "sprites": [ { "name": "dup", "size": [4, 4], "shapes": [] } ] }""";
        File.WriteAllText(Path.Combine(dir.FullName, "a.json"), one);
        File.WriteAllText(Path.Combine(dir.FullName, "b.json"), one);
        // Both files are valid alone. The error belongs to b.json, so a.json has to be read first;
        // changing the load order would break this.
        var e = Assert.Throws<ContentException>(() => SpriteDescriptions.LoadFolder(dir.FullName));
        Assert.Contains("already in", e.Message);
        Assert.EndsWith("b.json", e.Errors[0].File);
    }

    /// <summary>
    /// Climbs from the test binaries until a folder contains content/sprites, and returns that
    /// content folder. It works from any build output depth inside the source tree and throws
    /// outside it.
    /// </summary>
    internal static string ContentRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "content", "sprites"))) return Path.Combine(d.FullName, "content");
        throw new DirectoryNotFoundException("content/sprites not found above the test folder");
    }
}
