using System.Numerics;
using Thessarine.Engine;
using Thessarine.Engine.Graphics;

namespace Thessarine.Art;

/// <summary>Buildings: each stands on its origin with its front (door, counter, opening) towards +z,
/// and fits in about a 4 × 4 footprint.</summary>
public static class BuildingArt
{
    private static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);
    private static Matrix4x4 Turn(float x, float y, float z, Vector3 pos) => Matrix4x4.CreateFromQuaternion(Maths.Euler(x, y, z)) * Matrix4x4.CreateTranslation(pos);

    /// <summary>A round hut: plank wall, thatched cone roof, a door and a little window.</summary>
    public static MeshData Hut(string name)
    {
        var b = new MeshBuilder();
        b.Cylinder(1.6f, 0.25f, 9, Palette.StoneDark);
        b.Frustum(1.45f, 1.35f, 1.7f, 9, Palette.Plank, At(0, 0.25f, 0));
        Span<Vector2> roof = stackalloc Vector2[] { new(0, 0), new(2.0f, 0), new(1.2f, 0.7f), new(0, 1.8f) };
        b.Lathe(roof, 9, Palette.Thatch, At(0, 1.85f, 0), angleOffsetDegrees: 10f);
        b.Box(new Vector3(0.7f, 1.2f, 0.2f), Palette.Dark, At(0, 0.85f, 1.36f));
        b.Box(new Vector3(0.85f, 0.1f, 0.24f), Palette.PlankDark, At(0, 1.5f, 1.36f));
        b.Box(new Vector3(0.4f, 0.35f, 0.2f), Palette.Dark, Turn(0, 60, 0, new Vector3(1.2f, 1.3f, 0.7f)));
        return b.VaryShade(0.06f, 21).Build(name);
    }

    /// <summary>A market stall: a counter under a red and cream striped awning on four posts, crates beside it.</summary>
    public static MeshData MarketStall(string name)
    {
        var b = new MeshBuilder();
        foreach (var (x, z) in new[] { (-1.4f, -0.8f), (1.4f, -0.8f), (-1.4f, 0.8f), (1.4f, 0.8f) })
            b.Box(new Vector3(0.16f, z < 0 ? 2.5f : 2.1f, 0.16f), Palette.PlankDark, At(x, z < 0 ? 1.25f : 1.05f, z));
        b.Box(new Vector3(3.0f, 0.9f, 0.8f), Palette.Plank, At(0, 0.45f, 0.55f));
        b.Box(new Vector3(3.1f, 0.1f, 0.9f), Palette.PlankDark, At(0, 0.95f, 0.55f));
        // Awning: slats sloping from the back posts down to the front, alternating colours.
        for (int i = 0; i < 7; i++)
        {
            float x = -1.5f + (i + 0.5f) * (3.0f / 7f);
            b.Box(new Vector3(3.0f / 7f, 0.08f, 2.1f), i % 2 == 0 ? Palette.ClothRed : Palette.Cloth, Turn(-11, 0, 0, new Vector3(x, 2.35f, 0)));
        }
        b.Box(new Vector3(0.6f, 0.5f, 0.6f), Palette.PlankDark, Turn(0, 15, 0, new Vector3(1.9f, 0.25f, 0.6f)));
        b.Box(new Vector3(0.5f, 0.4f, 0.5f), Palette.Plank, Turn(0, -10, 0, new Vector3(1.85f, 0.7f, 0.55f)));
        b.Sphere(0.16f, 6, 3, Palette.Gold, At(-0.6f, 1.12f, 0.55f));
        b.Sphere(0.14f, 6, 3, Palette.ClothRed, At(-0.2f, 1.1f, 0.6f));
        b.Sphere(0.15f, 6, 3, Palette.Leaf, At(0.3f, 1.11f, 0.5f));
        return b.Build(name);
    }

    /// <summary>A sawmill: a plank deck with a log on the bench, a round saw blade and a lean-to roof.</summary>
    public static MeshData Sawmill(string name)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(3.6f, 0.3f, 2.8f), Palette.PlankDark, At(0, 0.15f, 0));
        foreach (var (x, z) in new[] { (-1.6f, -1.2f), (1.6f, -1.2f), (-1.6f, 1.2f), (1.6f, 1.2f) })
            b.Box(new Vector3(0.2f, z < 0 ? 2.6f : 2.0f, 0.2f), Palette.Bark, At(x, 0.3f + (z < 0 ? 1.3f : 1.0f), z));
        b.Box(new Vector3(3.9f, 0.12f, 3.1f), Palette.RoofRed, Turn(-11, 0, 0, new Vector3(0, 2.55f, 0)));
        b.Box(new Vector3(2.6f, 0.6f, 0.9f), Palette.Plank, At(0, 0.6f, 0.2f));
        b.Cylinder(0.3f, 2.4f, 7, Palette.Bark, Turn(0, 0, 90, new Vector3(1.2f, 1.2f, 0.2f)));
        b.Cylinder(0.26f, 0.02f, 7, Palette.WoodCut, Turn(0, 0, -90, new Vector3(1.2f, 1.2f, 0.2f)));
        // Saw blade: a thin disc standing in the yz plane, with a hub.
        b.Cylinder(0.7f, 0.05f, 12, Palette.Metal, Turn(0, 0, 90, new Vector3(0.025f, 1.2f, 0.75f)));
        b.Cylinder(0.14f, 0.2f, 6, Palette.Dark, Turn(0, 0, 90, new Vector3(0.1f, 1.2f, 0.75f)));
        b.Box(new Vector3(0.6f, 0.6f, 0.6f), Palette.Plank, At(-1.2f, 0.6f, -0.8f));
        for (int i = 0; i < 3; i++)
            b.Box(new Vector3(1.5f, 0.1f, 0.3f), Palette.WoodCut, At(-0.8f, 0.35f + 0.1f * i, -0.9f + 0.05f * i));
        return b.VaryShade(0.06f, 22).Build(name);
    }

    /// <summary>A smelter: a stone furnace with a glowing mouth, a brick chimney and an anvil.</summary>
    public static MeshData Smelter(string name)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(3.2f, 0.3f, 2.8f), Palette.StoneDark, At(0, 0.15f, 0));
        b.Frustum(1.2f, 0.9f, 1.8f, 8, Palette.Stone, At(0, 0.3f, -0.3f));
        b.Frustum(0.5f, 0.4f, 1.6f, 6, Palette.Brick, At(0, 2.1f, -0.3f));
        b.Cylinder(0.5f, 0.15f, 6, Palette.StoneDark, At(0, 3.7f, -0.3f));
        b.Box(new Vector3(0.8f, 0.7f, 0.3f), Palette.Glow, At(0, 0.85f, 0.75f));
        b.Box(new Vector3(1.0f, 0.15f, 0.35f), Palette.StoneDark, At(0, 1.28f, 0.75f));
        // Anvil on a block.
        b.Box(new Vector3(0.4f, 0.45f, 0.4f), Palette.Bark, At(1.2f, 0.52f, 0.8f));
        b.Box(new Vector3(0.65f, 0.2f, 0.3f), Palette.Dark, At(1.2f, 0.85f, 0.8f));
        b.Cone(0.15f, 0.3f, 4, Palette.Dark, Turn(0, 0, -90, new Vector3(1.5f, 0.88f, 0.8f)));
        // Stacked ingots.
        for (int i = 0; i < 3; i++)
            b.Box(new Vector3(0.35f, 0.14f, 0.18f), Palette.Iron, At(-1.1f, 0.37f + 0.14f * (i / 2), 0.7f + 0.2f * (i % 2)));
        return b.VaryShade(0.07f, 23).Build(name);
    }

    /// <summary>A treasury: a stone hall on steps with columns, a gable roof and a golden door.</summary>
    public static MeshData Treasury(string name)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(4.0f, 0.2f, 3.4f), Palette.StoneDark, At(0, 0.1f, 0));
        b.Box(new Vector3(3.6f, 0.2f, 3.0f), Palette.Stone, At(0, 0.3f, 0));
        b.Box(new Vector3(2.8f, 2.0f, 2.0f), Palette.StoneLight, At(0, 1.4f, -0.3f));
        for (int i = 0; i < 4; i++)
            b.Cylinder(0.16f, 2.0f, 6, Palette.Cloth, At(-1.3f + i * (2.6f / 3f), 0.4f, 1.1f));
        b.Box(new Vector3(3.4f, 0.25f, 3.0f), Palette.Stone, At(0, 2.52f, 0));
        // Gable: a triangular prism along x.
        b.Triangle(new Vector3(1.7f, 2.65f, 1.5f), new Vector3(0, 3.45f, 1.5f), new Vector3(-1.7f, 2.65f, 1.5f), Palette.StoneLight);
        b.Triangle(new Vector3(-1.7f, 2.65f, -1.5f), new Vector3(0, 3.45f, -1.5f), new Vector3(1.7f, 2.65f, -1.5f), Palette.StoneLight);
        b.Quad(new Vector3(-1.7f, 2.65f, 1.5f), new Vector3(0, 3.45f, 1.5f), new Vector3(0, 3.45f, -1.5f), new Vector3(-1.7f, 2.65f, -1.5f), Palette.RoofRed);
        b.Quad(new Vector3(1.7f, 2.65f, -1.5f), new Vector3(0, 3.45f, -1.5f), new Vector3(0, 3.45f, 1.5f), new Vector3(1.7f, 2.65f, 1.5f), Palette.RoofRed);
        b.Box(new Vector3(0.9f, 1.4f, 0.1f), Palette.Gold, At(0, 1.1f, 0.72f));
        b.Sphere(0.22f, 6, 3, Palette.GoldDark, At(0, 3.0f, 1.52f));
        return b.VaryShade(0.05f, 24).Build(name);
    }
}
