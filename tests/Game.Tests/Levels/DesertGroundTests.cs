/*
 * Builds the grass and desert grounds from the same arguments and compares them face by face.
 * Their positions must match exactly, no desert face may have more green than red, and over 100
 * faces that are green in the grass mesh must exist.
 */
using Thessarine.Art;
using Thessarine.Engine.Graphics;

namespace Thessarine.Game.Tests.Levels;

public class DesertGroundTests
{
    [Fact]
    public void DesertGroundHasTheIslandsShapeWithDunesWhereTheGrassWas()
    {
        var lib = new MeshLibrary();
        ArtCatalog.RegisterAll(lib);
        var grass = lib.Get("island_ground:5:15:1.2:2");
        var desert = lib.Get("desert_ground:5:15:1.2:2");
        Assert.Equal("desert_ground:5:15:1.2:2", desert.Name);
        Assert.True(grass.Positions.SequenceEqual(desert.Positions), "the same argument gives the same shape");
        int dunes = 0;
        for (int t = 0; t < desert.TriangleCount; t++)
        {
            // Colours are read at each face's first corner, so face 2 uses index 6.
            var c = desert.Colors[3 * t];
            Assert.False(c.G > c.R, $"face {t} is green: {c}");
            var g = grass.Colors[3 * t];
            if (g.G > g.R && g.G > g.B) dunes++;
        }
        Assert.True(dunes > 100, $"{dunes} grass faces became dunes");
    }
}
