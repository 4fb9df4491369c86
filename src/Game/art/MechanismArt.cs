using System.Numerics;
using Thessarine.Engine;
using Thessarine.Engine.Graphics;

namespace Thessarine.Art;

/// <summary>
/// The moving parts of the cliff island: a lift tower, stone pillars with turning beams, timer
/// plates, rope posts and lines, a sinking portcullis, ground arrows that show what a lever or a
/// plate drives, and the brass astrolabe treasure.
/// </summary>
public static class MechanismArt
{
    private static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);
    private static Matrix4x4 Turn(float x, float y, float z, Vector3 pos) => Matrix4x4.CreateFromQuaternion(Maths.Euler(x, y, z)) * Matrix4x4.CreateTranslation(pos);

    /// <summary>Two posts 4.6 tall either side of a 2.6 wide shaft along z, with a beam and pulley on top.</summary>
    public static MeshData LiftFrame(string name)
    {
        var b = new MeshBuilder();
        foreach (float x in new[] { -1.45f, 1.45f })
        {
            b.Box(new Vector3(0.3f, 4.8f, 0.3f), Palette.Bark, At(x, 2.4f, 0));
            b.Box(new Vector3(0.5f, 0.3f, 0.5f), Palette.StoneDark, At(x, 0.15f, 0));
            for (int i = 0; i < 4; i++) b.Box(new Vector3(0.34f, 0.08f, 0.34f), Palette.Iron, At(x, 0.9f + i * 1.1f, 0));
        }
        b.Box(new Vector3(3.3f, 0.3f, 0.4f), Palette.BarkLight, At(0, 4.85f, 0));
        b.Cylinder(0.35f, 0.2f, 10, Palette.Gold, Turn(0, 0, 90, new Vector3(0.1f, 4.5f, 0)));
        b.Box(new Vector3(0.05f, 4.2f, 0.05f), Palette.Rope, At(0, 2.5f, 0));
        return b.Build(name);
    }

    /// <summary>A lift cabin's floor (2.4 square, top at y = 0) with low rails on its two sides and brass corners.</summary>
    public static MeshData LiftCabin(string name)
    {
        var b = new MeshBuilder();
        b.Append(StructureArt.Platform("floor"));
        foreach (float x in new[] { -1.15f, 1.15f })
        {
            b.Box(new Vector3(0.1f, 0.08f, 2.4f), Palette.Gold, At(x, 0.9f, 0));
            foreach (float z in new[] { -1.1f, 1.1f }) b.Box(new Vector3(0.12f, 0.95f, 0.12f), Palette.GoldDark, At(x, 0.45f, z));
        }
        return b.Build(name);
    }

    /// <summary>A rough stone pillar 1.8 wide rising 6 from y = −6 to its top at y = 0, for columns and cliffs.</summary>
    public static MeshData Pillar(string name)
    {
        var b = new MeshBuilder();
        b.Frustum(1.25f, 1.0f, 6f, 7, Palette.Sandstone, At(0, -6f, 0));
        b.Cylinder(1.1f, 0.25f, 7, Palette.StoneLight, At(0, -0.25f, 0));
        b.Jitter(0.08f, 77);
        return b.Build(name);
    }

    /// <summary>A turning beam 2 wide, 8 long along z, top at y = 0, with a brass hub over its axle.</summary>
    public static MeshData SpinBeam(string name)
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 16; i++)
            b.Box(new Vector3(2f, 0.16f, 0.48f), i % 2 == 0 ? Palette.Plank : Palette.PlankDark, At(0, -0.08f, -3.75f + i * 0.5f));
        foreach (float x in new[] { -0.9f, 0.9f }) b.Box(new Vector3(0.18f, 0.24f, 8f), Palette.Bark, At(x, -0.28f, 0));
        b.Cylinder(0.45f, 0.06f, 10, Palette.Gold, At(0, 0f, 0));
        b.Box(new Vector3(0.16f, 0.03f, 0.8f), Palette.GoldDark, At(0, 0.07f, 0.3f));
        return b.Build(name);
    }

    /// <summary>A round stone plate (radius 0.75) with a brass clock face: twelve marks and a hand, top at y ≈ 0.1.</summary>
    public static MeshData TimerPlate(string name)
    {
        var b = new MeshBuilder();
        b.Cylinder(0.8f, 0.08f, 16, Palette.StoneDark);
        b.Cylinder(0.65f, 0.03f, 16, Palette.Gold, At(0, 0.08f, 0));
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12f;
            var at = new Vector3(MathF.Sin(a) * 0.52f, 0.12f, MathF.Cos(a) * 0.52f);
            b.Box(new Vector3(i % 3 == 0 ? 0.1f : 0.05f, 0.03f, 0.14f), Palette.Dark, Turn(0, a * Maths.Rad2Deg, 0, at));
        }
        b.Box(new Vector3(0.06f, 0.03f, 0.42f), Palette.Dark, At(0, 0.13f, 0.18f));
        b.Cylinder(0.07f, 0.05f, 8, Palette.Dark, At(0, 0.11f, 0));
        return b.Build(name);
    }

    /// <summary>A flat painted arrow on the ground, 0.9 long, pointing along +z.</summary>
    public static MeshData GroundArrow(string name)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0.16f, 0.03f, 0.5f), Palette.Gold, At(0, 0.015f, -0.2f));
        b.Triangle(new Vector3(-0.3f, 0.03f, 0.05f), new Vector3(0, 0.03f, 0.45f), new Vector3(0.3f, 0.03f, 0.05f), Palette.Gold);
        return b.Build(name);
    }

    /// <summary>A rope post 2.6 tall with a brass pulley, the rope leaving it at (0, 2.4, 0).</summary>
    public static MeshData RopePost(string name)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0.3f, 2.6f, 0.3f), Palette.Bark, At(0, 1.3f, 0));
        b.Box(new Vector3(0.9f, 0.2f, 0.9f), Palette.StoneDark, At(0, 0.1f, 0));
        b.Cylinder(0.22f, 0.12f, 10, Palette.Gold, Turn(0, 0, 90, new Vector3(0.06f, 2.4f, 0)));
        b.Box(new Vector3(0.5f, 0.1f, 0.1f), Palette.BarkLight, Turn(0, 0, 35, new Vector3(0.2f, 1.9f, 0)));
        return b.Build(name);
    }

    /// <summary>A rope one unit long along +z from the origin; scale z to its length.</summary>
    public static MeshData RopeLine(string name)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0.07f, 0.07f, 1f), Palette.Rope, At(0, 0, 0.5f));
        return b.Build(name);
    }

    /// <summary>A stone portcullis 3 wide and 2.4 tall with iron bands, standing on its origin, facing z.</summary>
    public static MeshData GateWall(string name)
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 5; i++)
            b.Box(new Vector3(0.56f, 2.4f, 0.45f), i % 2 == 0 ? Palette.Stone : Palette.StoneLight, At(-1.2f + i * 0.6f, 1.2f, 0));
        b.Box(new Vector3(3.1f, 0.16f, 0.5f), Palette.IronDark, At(0, 0.6f, 0));
        b.Box(new Vector3(3.1f, 0.16f, 0.5f), Palette.IronDark, At(0, 1.8f, 0));
        b.Sphere(0.16f, 6, 4, Palette.ClothRed, At(0, 2.05f, 0.26f));
        return b.Build(name);
    }

    /// <summary>A small glass lamp on a stem, 0.7 tall; tint it to show a mechanism's state.</summary>
    public static MeshData Lamp(string name)
    {
        var b = new MeshBuilder();
        b.Cylinder(0.04f, 0.5f, 6, Palette.Dark);
        b.Sphere(0.14f, 8, 6, Color.White, At(0, 0.58f, 0));
        return b.Build(name);
    }

    /// <summary>The brass astrolabe: nested rings about a blue globe on a stand, about 1.6 tall, on its origin.</summary>
    public static MeshData Astrolabe(string name)
    {
        var b = new MeshBuilder();
        b.Frustum(0.45f, 0.3f, 0.2f, 10, Palette.GoldDark);
        b.Cylinder(0.07f, 0.45f, 6, Palette.Gold, At(0, 0.2f, 0));
        b.Sphere(0.3f, 12, 8, Palette.CrystalBlue, At(0, 1.0f, 0));
        for (int r = 0; r < 3; r++)
        {
            float tilt = r * 60f;
            for (int i = 0; i < 18; i++)
            {
                float a = i * 360f / 18f;
                var local = Matrix4x4.CreateTranslation(0, 0, 0.5f) * Matrix4x4.CreateRotationY(a * Maths.Deg2Rad);
                var pose = local * Matrix4x4.CreateRotationX(tilt * Maths.Deg2Rad) * Matrix4x4.CreateRotationZ(r * 0.4f) * At(0, 1.0f, 0);
                b.Box(new Vector3(0.18f, 0.05f, 0.05f), r == 1 ? Palette.GoldDark : Palette.Gold, pose);
            }
        }
        b.Sphere(0.06f, 6, 4, Palette.Pearl, At(0, 1.56f, 0));
        return b.Build(name);
    }

    /// <summary>The sluice's dry basin: a stone trough 3.6 wide and 4 long along z (inside 2.9 by 3.3,
    /// floor at y = 0.1, walls 0.8 tall) with the sluice frame standing over its far end (z = −2).</summary>
    public static MeshData SluiceBasin(string name)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(3.6f, 0.1f, 4f), Palette.StoneDark, At(0, 0.05f, 0));
        foreach (float x in new[] { -1.625f, 1.625f })
            for (int i = 0; i < 4; i++)
                b.Box(new Vector3(0.35f, 0.8f, 0.98f), i % 2 == 0 ? Palette.Stone : Palette.StoneLight, At(x, 0.4f, -1.5f + i));
        for (int i = 0; i < 3; i++)
            b.Box(new Vector3(0.98f, 0.8f, 0.35f), i % 2 == 0 ? Palette.StoneLight : Palette.Stone, At(-1f + i, 0.4f, 1.825f));
        // The frame the gate slides in, with the wheel that winds it up.
        foreach (float x in new[] { -1.625f, 1.625f }) b.Box(new Vector3(0.4f, 2.6f, 0.4f), Palette.Sandstone, At(x, 1.3f, -2f));
        b.Box(new Vector3(3.7f, 0.35f, 0.45f), Palette.Sandstone, At(0, 2.75f, -2f));
        b.Cylinder(0.45f, 0.1f, 12, Palette.Iron, Turn(90, 0, 0, new Vector3(0, 3.3f, -1.9f)));
        b.Box(new Vector3(0.9f, 0.08f, 0.08f), Palette.IronDark, At(0, 3.3f, -1.82f));
        b.Box(new Vector3(0.08f, 0.9f, 0.08f), Palette.IronDark, At(0, 3.3f, -1.82f));
        b.VaryShade(0.05f, 91);
        return b.Build(name);
    }

    /// <summary>The sluice gate: planks 2.9 wide and 1.2 tall with iron bands, standing on its origin, facing z.</summary>
    public static MeshData SluiceGate(string name)
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 6; i++)
            b.Box(new Vector3(0.46f, 1.2f, 0.16f), i % 2 == 0 ? Palette.Plank : Palette.PlankDark, At(-1.2f + i * 0.48f, 0.6f, 0));
        b.Box(new Vector3(3f, 0.12f, 0.2f), Palette.IronDark, At(0, 0.3f, 0));
        b.Box(new Vector3(3f, 0.12f, 0.2f), Palette.IronDark, At(0, 0.95f, 0));
        return b.Build(name);
    }

    /// <summary>The water that fills the basin: a rippled sheet 2.9 by 3.3, top at y = 0.</summary>
    public static MeshData SluiceWater(string name)
    {
        var b = new MeshBuilder().Plane(2.9f, 3.3f, 6, 7, Palette.Water);
        b.Jitter(0.04f, 19, 0, new Vector3(0, 1, 0));
        b.Recolor((c, n) => MeshBuilder.Noise(c * 2f, 5, 0) > 0.2f ? Palette.WaterDeep : Palette.Water);
        b.Box(new Vector3(2.9f, 0.5f, 3.3f), Palette.WaterDeep, At(0, -0.26f, 0));
        return b.Build(name);
    }

    /// <summary>A lift cabin's safety bar: a brass rail 2.3 wide at y = 0.9 on two short posts, along x.</summary>
    public static MeshData LiftBar(string name)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(2.3f, 0.09f, 0.09f), Palette.Gold, At(0, 0.9f, 0));
        b.Box(new Vector3(2.3f, 0.06f, 0.06f), Palette.GoldDark, At(0, 0.5f, 0));
        for (int i = 0; i < 5; i++) b.Box(new Vector3(0.16f, 0.1f, 0.1f), Palette.ClothRed, At(-0.9f + i * 0.45f, 0.9f, 0));
        return b.Build(name);
    }
}
