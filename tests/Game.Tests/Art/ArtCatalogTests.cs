/*
 * Checks the meshes the art catalogue builds in code: their winding, normals and colours, how
 * their names are resolved, and whether the character parts fit together. Tests register the
 * catalogue in a mesh library and ask for meshes by name, and the library builds one when it is
 * requested. Some names carry arguments after a colon, such as a seed. The remaining tests compare
 * the catalogue's names with the mesh readme and check that a bad name leads to a logged error.
 */
using System.Numerics;
using Thessarine.Art;
using Thessarine.Engine;
using Thessarine.Engine.Graphics;

namespace Thessarine.Game.Tests.Art;

public class ArtCatalogTests
{
    // Open surfaces (no inside) for which a signed volume means nothing.
    private static readonly HashSet<string> Open = new() { "water" };

    /// <summary>
    /// Plain names come from the catalogue. Names with arguments are not among those, so one ground
    /// size and one seed per seeded family are added by hand.
    /// </summary>
    public static TheoryData<string> AllNames()
    {
        var d = new TheoryData<string>();
        foreach (var n in ArtCatalog.Names) d.Add(n);
        d.Add("island_ground:3");
        foreach (var f in ArtCatalog.SeededFamilies) d.Add(f + ":99");
        return d;
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void EveryMeshBuildsFlatShadedAndOutsideOut(string name)
    {
        var lib = new MeshLibrary();
        ArtCatalog.RegisterAll(lib);
        var m = lib.Get(name);
        Assert.Equal(name, m.Name);
        Assert.True(m.TriangleCount >= 4, $"{name} has {m.TriangleCount} triangles");
        // Without indices, triangle t owns positions 3t to 3t + 2, which the loop relies on.
        Assert.False(m.IsIndexed);
        // Sums the signed volumes of the tetrahedra between the origin and each triangle. The
        // corners (1,0,0), (0,1,0), (0,0,1) give +1/6, and the reverse order gives -1/6, so the
        // total shows which way the faces are wound.
        double volume = 0;
        for (int t = 0; t < m.TriangleCount; t++)
        {
            var a = m.Positions[3 * t]; var b = m.Positions[3 * t + 1]; var c = m.Positions[3 * t + 2];
            var cross = Vector3.Cross(b - a, c - a);
            Assert.True(float.IsFinite(cross.X + cross.Y + cross.Z));
            // The cross product follows the winding, so a reversed triangle gives about -1 here. A
            // triangle without area normalises to NaN and fails the comparison as well.
            Assert.True(Vector3.Dot(Vector3.Normalize(cross), m.Normals[3 * t]) > 0.999f, $"{name} triangle {t}: normal is not the face normal");
            volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
            var col = m.Colors[3 * t];
            Assert.InRange(col.R, 0f, 1f); Assert.InRange(col.G, 0f, 1f); Assert.InRange(col.B, 0f, 1f);
        }
        // Closed parts that face outward enclose a positive volume; an inside-out part subtracts its own,
        // so a large one drives the sum negative. Small hand-wound faces are checked one by one below.
        if (!Open.Contains(name) && !name.StartsWith("island_ground")) Assert.True(volume > 0, $"{name} encloses {volume}: some part is inside out");
    }

    [Fact]
    public void TheTreasuryRoofIsWoundByHandAndFacesOut()
    {
        var m = BuildingArt.Treasury("treasury");
        var ridgeCentre = new Vector3(0, 2.92f, 0);
        int checkedFaces = 0;
        for (int t = 0; t < m.TriangleCount; t++)
        {
            // The centroid gives the face's height and its side of the building.
            var c = (m.Positions[3 * t] + m.Positions[3 * t + 1] + m.Positions[3 * t + 2]) / 3f;
            var col = m.Colors[3 * t];
            bool roofRed = col.R > 0.6f && col.G < 0.45f;
            // Gable faces are light with nearly equal red and green, and lie at the two ends,
            // beyond 1.49 along z. Colour alone could also match other parts.
            bool gable = col.R > 0.65f && MathF.Abs(col.R - col.G) < 0.1f && MathF.Abs(c.Z) > 1.49f;
            if (c.Y < 2.66f || !(roofRed || gable)) continue;
            // A face turned away from the ridge centre has a normal pointing the same way as the
            // line from that centre to the face, so the dot product is positive.
            Assert.True(Vector3.Dot(m.Normals[3 * t], c - ridgeCentre) > 0f, $"roof face at {c} looks inward");
            checkedFaces++;
        }
        // Guards the filters above: if a changed colour or height made them match nothing, the
        // loop would pass without checking a face.
        Assert.Equal(6, checkedFaces); // two slopes of two triangles, two gable ends
    }

    [Fact]
    public void SeedsGiveDifferentVariantsAndABadSeedIsLoggedNotThrown()
    {
        var log = new RecordingLogSink();
        var w = new World(new WorldOptions { LogSink = log });
        ArtCatalog.RegisterAll(w.Meshes);
        Assert.False(w.Meshes.Get("tree_pine:1").Positions.SequenceEqual(w.Meshes.Get("tree_pine:2").Positions));
        var r = w.CreateObject("Tree").Add<MeshRenderer>();
        // "tall" is not an integer, so no mesh can be built from this name.
        r.MeshName = "tree_pine:tall";
        var list = new DrawList();
        // The mask has every bit set, so no layer is filtered out and the empty list is due to the
        // bad name.
        w.Drawables.Collect(~0, list);
        Assert.Empty(list.Meshes);
        // The message must name the mesh, the expected form and the object, so that the faulty
        // content can be found.
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("'tree_pine:tall'") && l.Message.Contains("tree_pine:<integer>") && l.Message.Contains("Tree"));
    }

    [Fact]
    public void RegisteringBuildsNothingUntilAsked()
    {
        var lib = new MeshLibrary();
        ArtCatalog.RegisterAll(lib);
        Assert.Equal(0, lib.BuiltCount);
        Assert.True(ArtCatalog.Names.All(lib.Contains));
        // Names with arguments are accepted by their form, although this one is not in the
        // catalogue's list.
        Assert.True(lib.Contains("island_ground:12:30"));
        Assert.Equal(ArtCatalog.Names.Count(), ArtCatalog.Names.Distinct().Count());
    }

    [Fact]
    public void TheReadmeListsEveryMeshName()
    {
        // Climbs from the test binaries to the folder holding the solution file. At the root
        // GetDirectoryName returns null, which ends the loop and fails the assert below.
        var dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "Thessarine.sln"))) dir = Path.GetDirectoryName(dir);
        Assert.NotNull(dir);
        var readme = File.ReadAllText(Path.Combine(dir!, "content", "meshes", "README.md"));
        // The backticks make the match exact, so a name that is only the beginning of a longer one
        // counts as missing.
        var missing = ArtCatalog.Names.Where(n => !readme.Contains($"`{n}`")).ToList();
        Assert.True(missing.Count == 0, "content/meshes/README.md does not list: " + string.Join(", ", missing));
        Assert.Contains("`island_ground:", readme);
        Assert.All(ArtCatalog.SeededFamilies, f => Assert.Contains($"`{f}:<seed>`", readme));
    }

    /// <summary>
    /// Each part's mesh has its joint at the origin, and the offsets in CharacterArt place those
    /// joints on the body. Changing a mesh or an offset alone can therefore lift the feet or open a
    /// gap.
    /// </summary>
    [Fact]
    public void CharacterLimbsHangFromTheirJointsSoTheRigStandsOnTheGround()
    {
        var lib = new MeshLibrary();
        ArtCatalog.RegisterAll(lib);
        foreach (var prefix in new[] { "char", "enemy" })
        {
            foreach (var side in new[] { "l", "r" })
            {
                var arm = lib.Get($"{prefix}_arm_{side}").Bounds;
                Assert.InRange(arm.Max.Y, -0.05f, 0.05f);                 // top of the arm at the shoulder pivot
                // The hand must lie within the arm's height range, or a held tool would float.
                Assert.InRange(CharacterArt.HandOffset.Y, arm.Min.Y, arm.Max.Y);
                var leg = lib.Get($"{prefix}_leg_{side}").Bounds;
                Assert.InRange(leg.Max.Y, -0.05f, 0.05f);
                // The hip height plus the leg's lowest point must cancel out to two decimals. The
                // left offset serves for both legs.
                Assert.Equal(0f, CharacterArt.LeftLegOffset.Y + leg.Min.Y, 2); // feet on y = 0
                Assert.True(leg.Max.Z > 0.15f, "the boot's toe points forward (+z)");
            }
            var head = lib.Get($"{prefix}_head").Bounds;
            Assert.InRange(head.Min.Y, -0.01f, 0.01f);
            var body = lib.Get($"{prefix}_body").Bounds;
            // The shoulders sit at the top of the torso.
            Assert.InRange(CharacterArt.BodyOffset.Y + body.Max.Y, CharacterArt.RightArmOffset.Y - 0.1f, CharacterArt.HeadOffset.Y + 0.02f);
            // Head offset plus the top of the head is the total height of the figure.
            Assert.InRange(CharacterArt.HeadOffset.Y + head.Max.Y, 1.6f, 2.1f);
        }
        foreach (var tool in new[] { "tool_axe", "tool_pick", "tool_sword", "tool_gun" })
        {
            var t = lib.Get(tool).Bounds;
            Assert.True(t.Max.Z > 0.5f && t.Min.Z > -0.2f, $"{tool} should reach forward from its grip: {t.Min} .. {t.Max}");
            // The origin must be inside the tool's bounding box or within 0.05 of it, because the
            // tool is held at that point.
            Assert.True(t.Contains(Vector3.Zero) || Vector3.Distance(t.ClosestPoint(Vector3.Zero), Vector3.Zero) < 0.05f, $"{tool}'s grip is its origin");
        }
    }
}
