using System.Numerics;
using Thessarine.Engine;
using Thessarine.Engine.Graphics;

namespace Thessarine.Art;

/// <summary>Water, the boat, the totem, the treasure chest, carried resources and the blob shadow.</summary>
public static class PropArt
{
    private static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);
    private static Matrix4x4 Turn(float x, float y, float z, Vector3 pos) => Matrix4x4.CreateFromQuaternion(Maths.Euler(x, y, z)) * Matrix4x4.CreateTranslation(pos);

    /// <summary>The sea: a square of <paramref name="size"/> at y = 0 made of gently tilted facets in two blues.</summary>
    public static MeshData Water(string name, float size = 240f, int cells = 24)
    {
        var b = new MeshBuilder().Plane(size, size, cells, cells, Palette.Water);
        b.Jitter(0.12f, 5, 0, new Vector3(0, 1, 0));
        b.Recolor((c, n) => MeshBuilder.Noise(c, 9, 0) > 0.2f ? Palette.WaterDeep : Palette.Water);
        return b.Build(name);
    }

    /// <summary>A small oasis pond: a flat pool of <paramref name="radius"/> a little above y = 0 in a
    /// wet-sand bank with a few stones, so it sits on uneven sand without the ground showing through.</summary>
    public static MeshData Pond(string name, float radius = 1.6f)
    {
        var b = new MeshBuilder();
        b.Frustum(radius + 0.55f, radius + 0.2f, 0.14f, 14, Palette.SandWet, At(0, -0.04f, 0));
        int pool = b.VertexCount;
        b.Cylinder(radius, 0.03f, 14, Palette.Water, At(0, 0.08f, 0));
        b.Recolor((p, n) => MeshBuilder.Noise(p * 2f, 3, 0) > 0.3f ? Palette.WaterDeep : Palette.Water, pool);
        for (int i = 0; i < 7; i++)
        {
            float a = i * 0.9f + 0.3f, r = radius + 0.3f + (i % 2) * 0.12f;
            b.Box(new Vector3(0.22f, 0.12f + (i % 3) * 0.04f, 0.18f), Palette.StoneDark, Turn(0, i * 37f, 0, new Vector3(MathF.Cos(a) * r, 0.1f, MathF.Sin(a) * r)));
        }
        return b.Build(name);
    }

    /// <summary>A rowing boat along z (bow at +z) with a mast and a cream sail; the waterline is y = 0.</summary>
    public static MeshData Boat(string name)
    {
        var b = new MeshBuilder();
        var hull = Matrix4x4.CreateScale(1f, 1f, 2.4f) * At(0, -0.25f, 0);
        Span<Vector2> p = stackalloc Vector2[] { new(0, 0), new(0.45f, 0), new(0.75f, 0.6f), new(0.62f, 0.6f), new(0.5f, 0.15f), new(0, 0.15f) };
        Span<Color> bands = stackalloc Color[] { Palette.PlankDark, Palette.Plank, Palette.RoofRed, Palette.PlankDark, Palette.PlankDark };
        b.Lathe(p, 8, Palette.Plank, hull, bands, 22.5f);
        b.Box(new Vector3(1.1f, 0.08f, 0.3f), Palette.PlankDark, At(0, 0.15f, -0.6f));
        b.Box(new Vector3(1.1f, 0.08f, 0.3f), Palette.PlankDark, At(0, 0.15f, 0.5f));
        b.Cylinder(0.06f, 2.4f, 5, Palette.Bark, At(0, -0.1f, 0.2f));
        b.Box(new Vector3(0.04f, 1.5f, 1.1f), Palette.Cloth, Turn(0, 8, 0, new Vector3(0, 1.3f, -0.25f)));
        return b.Build(name);
    }

    /// <summary>A carved pole: stacked painted blocks with faces, spread wings and a beak on top.</summary>
    public static MeshData Totem(string name)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0.9f, 0.2f, 0.9f), Palette.StoneDark, At(0, 0.1f, 0));
        Color[] tiers = { Palette.Bark, Palette.Teal, Palette.RoofRed };
        for (int i = 0; i < 3; i++)
        {
            float y = 0.2f + i * 0.75f;
            b.Box(new Vector3(0.65f, 0.7f, 0.65f), tiers[i], At(0, y + 0.35f, 0));
            b.Box(new Vector3(0.14f, 0.1f, 0.04f), Palette.Cloth, At(-0.15f, y + 0.47f, 0.34f));
            b.Box(new Vector3(0.14f, 0.1f, 0.04f), Palette.Cloth, At(0.15f, y + 0.47f, 0.34f));
            b.Box(new Vector3(0.3f, 0.08f, 0.04f), Palette.Dark, At(0, y + 0.22f, 0.34f));
        }
        b.Box(new Vector3(1.9f, 0.12f, 0.3f), Palette.Gold, Turn(0, 0, 8, new Vector3(-0.5f, 2.35f, 0)));
        b.Box(new Vector3(1.9f, 0.12f, 0.3f), Palette.Gold, Turn(0, 0, -8, new Vector3(0.5f, 2.35f, 0)));
        b.Cone(0.15f, 0.45f, 4, Palette.Gold, Turn(90, 0, 0, new Vector3(0, 2.45f, 0.3f)));
        b.Frustum(0.3f, 0.05f, 0.4f, 4, Palette.GoldDark, At(0, 2.45f, 0));
        return b.Build(name);
    }

    /// <summary>A golden idol: a squat figure with a round head and dark eyes on a plinth, about 1.6
    /// tall, standing on its origin (the level's crystal sits on its head).</summary>
    public static MeshData Idol(string name)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0.9f, 0.22f, 0.9f), Palette.GoldDark, At(0, 0.11f, 0));
        b.Frustum(0.42f, 0.3f, 0.75f, 8, Palette.Gold, At(0, 0.22f, 0));
        b.Box(new Vector3(0.16f, 0.45f, 0.18f), Palette.GoldDark, Turn(0, 0, 18, new Vector3(-0.36f, 0.7f, 0)));
        b.Box(new Vector3(0.16f, 0.45f, 0.18f), Palette.GoldDark, Turn(0, 0, -18, new Vector3(0.36f, 0.7f, 0)));
        b.Sphere(0.34f, 10, 7, Palette.Gold, At(0, 1.22f, 0));
        b.Box(new Vector3(0.09f, 0.12f, 0.05f), Palette.Dark, At(-0.12f, 1.27f, 0.31f));
        b.Box(new Vector3(0.09f, 0.12f, 0.05f), Palette.Dark, At(0.12f, 1.27f, 0.31f));
        b.Box(new Vector3(0.16f, 0.04f, 0.05f), Palette.GoldDark, At(0, 1.1f, 0.32f));
        return b.Build(name);
    }

    /// <summary>A jade mask on a little stand: an oval face with eye holes, brows and a mouth, about 1.7
    /// tall, facing +z, standing on its origin.</summary>
    public static MeshData Mask(string name)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0.7f, 0.18f, 0.5f), Palette.StoneDark, At(0, 0.09f, 0));
        b.Cylinder(0.06f, 0.5f, 6, Palette.GoldDark, At(0, 0.18f, 0));
        b.Sphere(0.5f, 12, 8, Palette.Jade, Matrix4x4.CreateScale(0.8f, 1.1f, 0.5f) * At(0, 1.15f, 0));
        b.Box(new Vector3(0.2f, 0.1f, 0.06f), Palette.Dark, At(-0.17f, 1.27f, 0.23f));
        b.Box(new Vector3(0.2f, 0.1f, 0.06f), Palette.Dark, At(0.17f, 1.27f, 0.23f));
        b.Box(new Vector3(0.26f, 0.05f, 0.06f), Palette.JadeDark, Turn(0, 0, -10, new Vector3(-0.17f, 1.38f, 0.23f)));
        b.Box(new Vector3(0.26f, 0.05f, 0.06f), Palette.JadeDark, Turn(0, 0, 10, new Vector3(0.17f, 1.38f, 0.23f)));
        b.Box(new Vector3(0.08f, 0.2f, 0.08f), Palette.JadeDark, At(0, 1.14f, 0.25f));
        b.Box(new Vector3(0.28f, 0.06f, 0.06f), Palette.Dark, At(0, 0.92f, 0.22f));
        b.Box(new Vector3(0.9f, 0.08f, 0.1f), Palette.Gold, At(0, 1.52f, 0.04f));
        return b.Build(name);
    }

    /// <summary>A pearl crown on a velvet cushion: a golden band with five points, each tipped with a
    /// pearl, about 1.1 tall, standing on its origin.</summary>
    public static MeshData Crown(string name)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(1.2f, 0.3f, 1.2f), Palette.Velvet, At(0, 0.15f, 0));
        b.Frustum(0.46f, 0.5f, 0.32f, 10, Palette.Gold, At(0, 0.3f, 0));
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5f;
            var p = new Vector3(MathF.Sin(a) * 0.46f, 0.62f, MathF.Cos(a) * 0.46f);
            b.Cone(0.12f, 0.34f, 4, Palette.Gold, At(p.X, p.Y, p.Z));
            b.Sphere(0.07f, 6, 4, Palette.Pearl, At(p.X, p.Y + 0.36f, p.Z));
            var low = new Vector3(MathF.Sin(a + MathF.PI / 5f) * 0.5f, 0.46f, MathF.Cos(a + MathF.PI / 5f) * 0.5f);
            b.Sphere(0.05f, 6, 4, Palette.Pearl, At(low.X, low.Y, low.Z));
        }
        return b.Build(name);
    }

    /// <summary>A chest with a golden band and lock, standing on its origin.</summary>
    public static MeshData Chest(string name)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(1.0f, 0.55f, 0.65f), Palette.Plank, At(0, 0.275f, 0));
        b.Box(new Vector3(1.04f, 0.25f, 0.69f), Palette.PlankDark, At(0, 0.675f, 0));
        b.Box(new Vector3(0.12f, 0.82f, 0.72f), Palette.Gold, At(-0.3f, 0.41f, 0));
        b.Box(new Vector3(0.12f, 0.82f, 0.72f), Palette.Gold, At(0.3f, 0.41f, 0));
        b.Box(new Vector3(0.18f, 0.2f, 0.06f), Palette.GoldDark, At(0, 0.55f, 0.35f));
        return b.Build(name);
    }

    /// <summary>A log lying along x, about 0.8 long, centred on its origin.</summary>
    public static MeshData Log(string name)
    {
        var b = new MeshBuilder();
        b.Cylinder(0.16f, 0.8f, 6, Palette.Bark, Turn(0, 0, -90, new Vector3(-0.4f, 0, 0)));
        b.Cylinder(0.13f, 0.01f, 6, Palette.WoodCut, Turn(0, 0, -90, new Vector3(0.4f, 0, 0)));
        b.Cylinder(0.13f, 0.01f, 6, Palette.WoodCut, Turn(0, 0, 90, new Vector3(-0.4f, 0, 0)));
        return b.Build(name);
    }

    public static MeshData Plank(string name) =>
        new MeshBuilder().Box(new Vector3(0.8f, 0.08f, 0.22f), Palette.Plank).Box(new Vector3(0.8f, 0.02f, 0.04f), Palette.PlankDark, At(0, 0.045f, 0)).Build(name);

    public static MeshData StoneChunk(string name) => NatureArt.Rock(name, 77, 0.35f);

    public static MeshData CrystalShard(string name, Color body, Color tip)
    {
        Span<Vector2> p = stackalloc Vector2[] { new(0, 0), new(0.12f, 0.08f), new(0.12f, 0.35f), new(0, 0.5f) };
        Span<Color> bands = stackalloc Color[] { body, body, tip };
        return new MeshBuilder().Lathe(p, 6, body, At(0, -0.25f, 0), bands).Build(name);
    }

    /// <summary>A raw lump of ore: a small dark stone with rusty nuggets.</summary>
    public static MeshData IronOre(string name)
    {
        var b = new MeshBuilder();
        b.Append(NatureArt.Rock("ore", 78, 0.32f, Palette.IronDark), At(0, -0.12f, 0), Color.White);
        b.Sphere(0.08f, 4, 2, Palette.Iron, At(0.1f, 0.05f, 0.08f));
        b.Sphere(0.07f, 4, 2, Palette.Iron, At(-0.09f, 0.07f, -0.05f));
        return b.Build(name);
    }

    /// <summary>A coil of rope lying flat: a low-poly ring, centred.</summary>
    public static MeshData RopeCoil(string name)
    {
        const int n = 6;
        Span<Vector2> p = stackalloc Vector2[n + 1];
        for (int i = 0; i <= n; i++)
        {
            float a = MathF.Tau * i / n; // counter-clockwise in (radius, y): the tube faces out
            p[i] = new Vector2(0.2f + 0.08f * MathF.Cos(a), 0.08f * MathF.Sin(a));
        }
        var b = new MeshBuilder().Lathe(p, 10, Palette.Rope);
        b.Lathe(p, 10, Palette.Rope * 0.9f, Matrix4x4.CreateScale(0.8f) * At(0, 0.1f, 0));
        return b.Build(name);
    }

    /// <summary>A lever to carry: a short rod with a red knob, lying along x.</summary>
    public static MeshData LeverItem(string name) =>
        new MeshBuilder().Cylinder(0.04f, 0.6f, 6, Palette.BarkLight, Turn(0, 0, -90, new Vector3(-0.3f, 0, 0)))
            .Sphere(0.09f, 6, 3, Palette.ClothRed, At(0.32f, 0, 0)).Box(new Vector3(0.06f, 0.14f, 0.14f), Palette.Metal, At(-0.3f, 0, 0)).Build(name);

    /// <summary>A smelted bar: a four-sided frustum, wider at the bottom.</summary>
    public static MeshData IronBar(string name) =>
        new MeshBuilder().Frustum(0.3f, 0.22f, 0.14f, 4, Palette.Iron, Matrix4x4.CreateScale(1.3f, 1f, 0.6f) * Turn(0, 45, 0, new Vector3(0, -0.07f, 0))).Build(name);

    /// <summary>A coin standing on its edge, facing z.</summary>
    public static MeshData Coin(string name) =>
        new MeshBuilder().Cylinder(0.2f, 0.05f, 10, Palette.Gold, Turn(90, 0, 0, new Vector3(0, 0, -0.025f)))
            .Cylinder(0.13f, 0.06f, 10, Palette.GoldDark, Turn(90, 0, 0, new Vector3(0, 0, -0.03f))).Build(name);

    /// <summary>A flat dark disc of radius 1 just above y = 0, facing up; the host scales it under movers.</summary>
    public static MeshData ShadowDisc(string name) => new MeshBuilder().Cylinder(1f, 0.01f, 16, Palette.Shadow).Build(name);

    /// <summary>A flat square pad with a raised rim, 2 × 2, for cells and drop-off spots.</summary>
    public static MeshData Pad(string name)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(2f, 0.06f, 2f), Palette.StoneLight, At(0, 0.03f, 0));
        foreach (var (x, z, w, d) in new[] { (0f, 0.95f, 2f, 0.1f), (0f, -0.95f, 2f, 0.1f), (0.95f, 0f, 0.1f, 1.8f), (-0.95f, 0f, 0.1f, 1.8f) })
            b.Box(new Vector3(w, 0.12f, d), Palette.Gold, At(x, 0.06f, z));
        return b.Build(name);
    }
}
