using System.Numerics;
using Thessarine.Engine;
using Thessarine.Engine.Graphics;

namespace Thessarine.Art;

/// <summary>
/// Things built on opened cells and level furniture: levers, platforms, spinners, bridges, gates,
/// flags, fences, walls, a camp fire, a signpost, and the projectiles. Moving parts are separate
/// meshes with their origin at the hinge or axle, so animations turn them about it.
/// </summary>
public static class StructureArt
{
    private static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);
    private static Matrix4x4 Turn(float x, float y, float z, Vector3 pos) => Matrix4x4.CreateFromQuaternion(Maths.Euler(x, y, z)) * Matrix4x4.CreateTranslation(pos);

    /// <summary>A lever's stone block with a slot; the handle's hinge is at (0, 0.5, 0).</summary>
    public static MeshData LeverBase(string name)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0.8f, 0.4f, 0.6f), Palette.StoneDark, At(0, 0.2f, 0));
        b.Box(new Vector3(0.6f, 0.1f, 0.15f), Palette.Dark, At(0, 0.45f, 0));
        b.Cylinder(0.06f, 0.5f, 6, Palette.Metal, Turn(0, 0, 90, new Vector3(0.25f, 0.5f, 0)));
        return b.Build(name);
    }

    /// <summary>A lever's handle: a rod up from its hinge (the origin) with a red knob; tilt it about z.</summary>
    public static MeshData LeverHandle(string name)
    {
        var b = new MeshBuilder();
        b.Cylinder(0.05f, 0.9f, 6, Palette.BarkLight);
        b.Sphere(0.12f, 6, 4, Palette.ClothRed, At(0, 0.95f, 0));
        return b.Build(name);
    }

    /// <summary>A square plank platform (2.4 × 2.4) whose top is at y = 0, for lifts and floating ground.</summary>
    public static MeshData Platform(string name)
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 6; i++)
            b.Box(new Vector3(2.4f, 0.15f, 0.38f), i % 2 == 0 ? Palette.Plank : Palette.PlankDark, At(0, -0.075f, -1.0f + i * 0.4f));
        b.Box(new Vector3(0.2f, 0.2f, 2.4f), Palette.Bark, At(-1.0f, -0.25f, 0));
        b.Box(new Vector3(0.2f, 0.2f, 2.4f), Palette.Bark, At(1.0f, -0.25f, 0));
        return b.Build(name);
    }

    /// <summary>A turnstile wheel: four spoked arms around a hub, its axle the y axis through the origin.</summary>
    public static MeshData Spinner(string name)
    {
        var b = new MeshBuilder();
        b.Cylinder(0.25f, 0.9f, 8, Palette.Bark);
        b.Cone(0.3f, 0.25f, 8, Palette.RoofRed, At(0, 0.9f, 0));
        for (int i = 0; i < 4; i++)
        {
            var pose = Matrix4x4.CreateTranslation(0.9f, 0, 0) * Matrix4x4.CreateRotationY(i * MathF.PI / 2f) * At(0, 0.6f, 0);
            b.Box(new Vector3(1.4f, 0.12f, 0.12f), Palette.PlankDark, pose);
            b.Box(new Vector3(0.12f, 0.5f, 0.12f), Palette.Plank, Matrix4x4.CreateTranslation(1.55f, -0.2f, 0) * Matrix4x4.CreateRotationY(i * MathF.PI / 2f) * At(0, 0.6f, 0));
        }
        return b.Build(name);
    }

    /// <summary>A rope bridge section 4 long along z (from z = 0), planks at y = 0, rope rails either side.</summary>
    public static MeshData RopeBridge(string name)
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 10; i++)
            b.Box(new Vector3(1.4f, 0.08f, 0.32f), i % 3 == 0 ? Palette.PlankDark : Palette.Plank, Turn(0, (i % 2 == 0 ? 2 : -2), 0, new Vector3(0, -0.04f, 0.2f + i * 0.4f)));
        foreach (float x in new[] { -0.75f, 0.75f })
        {
            b.Box(new Vector3(0.05f, 0.05f, 4f), Palette.Rope, At(x, 0.8f, 2f));
            b.Box(new Vector3(0.04f, 0.04f, 4f), Palette.Rope, At(x, 0.02f, 2f));
            foreach (float z in new[] { 0.1f, 3.9f })
                b.Box(new Vector3(0.12f, 1.0f, 0.12f), Palette.Bark, At(x, 0.45f, z));
        }
        return b.Build(name);
    }

    /// <summary>A gate post with a cap, standing on its origin.</summary>
    public static MeshData GatePost(string name)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0.5f, 2.6f, 0.5f), Palette.Stone, At(0, 1.3f, 0));
        b.Frustum(0.4f, 0.15f, 0.35f, 4, Palette.StoneLight, Turn(0, 45, 0, new Vector3(0, 2.6f, 0)));
        return b.Build(name);
    }

    /// <summary>One leaf of a gate, hinged at its origin and reaching 1.5 along +x; swing it about y.</summary>
    public static MeshData GateDoor(string name)
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 4; i++)
            b.Box(new Vector3(0.34f, 2.0f, 0.12f), i % 2 == 0 ? Palette.Plank : Palette.PlankDark, At(0.2f + i * 0.36f, 1.05f, 0));
        b.Box(new Vector3(1.44f, 0.16f, 0.16f), Palette.Iron, At(0.74f, 0.55f, 0));
        b.Box(new Vector3(1.44f, 0.16f, 0.16f), Palette.Iron, At(0.74f, 1.6f, 0));
        return b.Build(name);
    }

    /// <summary>A flag on a pole; the cloth hangs towards +x.</summary>
    public static MeshData Flag(string name, Color cloth)
    {
        var b = new MeshBuilder();
        b.Cylinder(0.05f, 2.6f, 6, Palette.BarkLight);
        b.Sphere(0.08f, 5, 3, Palette.Gold, At(0, 2.62f, 0));
        // Two panels at a slight angle so the cloth looks like it is flapping.
        b.Box(new Vector3(0.5f, 0.6f, 0.03f), cloth, Turn(0, -10, 0, new Vector3(0.27f, 2.2f, 0.03f)));
        b.Box(new Vector3(0.45f, 0.56f, 0.03f), cloth * 0.9f, Turn(0, 12, 0, new Vector3(0.74f, 2.19f, 0.03f)));
        return b.Build(name);
    }

    /// <summary>A checkpoint: a flag on a low round stone.</summary>
    public static MeshData Checkpoint(string name)
    {
        var b = new MeshBuilder();
        b.Cylinder(0.7f, 0.15f, 10, Palette.StoneLight);
        b.Append(Flag("flag", Palette.Teal), At(0, 0.15f, 0), Color.White);
        return b.Build(name);
    }

    /// <summary>A fence section 2 long along x, centred.</summary>
    public static MeshData Fence(string name)
    {
        var b = new MeshBuilder();
        foreach (float x in new[] { -0.95f, 0f, 0.95f })
            b.Box(new Vector3(0.14f, 0.9f, 0.14f), Palette.Bark, At(x, 0.45f, 0));
        b.Box(new Vector3(2.0f, 0.1f, 0.06f), Palette.Plank, At(0, 0.65f, 0.08f));
        b.Box(new Vector3(2.0f, 0.1f, 0.06f), Palette.Plank, At(0, 0.3f, 0.08f));
        return b.Build(name);
    }

    /// <summary>A stone wall section 3 long along x, 1.4 high, centred.</summary>
    public static MeshData Wall(string name)
    {
        var b = new MeshBuilder();
        var rnd = new ArtRandom(61);
        for (int row = 0; row < 3; row++)
            for (int i = 0; i < 4; i++)
            {
                float w = 3f / 4f, off = row % 2 == 0 ? 0f : w * 0.5f;
                float x = -1.5f + off + (i + 0.5f) * w;
                if (x + w * 0.5f > 1.51f) { x -= w * 0.5f; w *= 0.5f; x = 1.5f - w * 0.5f; }
                b.Box(new Vector3(w - 0.04f, 0.44f, 0.6f), rnd.Value() > 0.5f ? Palette.Stone : Palette.StoneLight, At(x, 0.23f + row * 0.46f, 0));
            }
        return b.Build(name);
    }

    /// <summary>A camp fire: a ring of stones, crossed logs and flame cones.</summary>
    public static MeshData CampFire(string name)
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 7; i++)
        {
            float a = i * MathF.Tau / 7f;
            b.Append(NatureArt.Rock("s", 70 + i, 0.22f), At(MathF.Cos(a) * 0.55f, 0, MathF.Sin(a) * 0.55f), Color.White);
        }
        b.Cylinder(0.07f, 0.8f, 5, Palette.Bark, Turn(0, 30, 80, new Vector3(0.4f, 0.05f, 0)));
        b.Cylinder(0.07f, 0.8f, 5, Palette.Bark, Turn(0, -60, 80, new Vector3(0.2f, 0.05f, 0.35f)));
        b.Cone(0.28f, 0.7f, 6, Palette.Glow, At(0, 0.05f, 0));
        b.Cone(0.16f, 0.5f, 5, Palette.Flame, At(0.05f, 0.1f, 0.02f));
        return b.Build(name);
    }

    /// <summary>A signpost with one board pointing +x.</summary>
    public static MeshData Signpost(string name)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0.12f, 1.6f, 0.12f), Palette.Bark, At(0, 0.8f, 0));
        b.Box(new Vector3(0.9f, 0.3f, 0.06f), Palette.Plank, At(0.3f, 1.3f, 0.07f));
        b.Cone(0.15f, 0.2f, 4, Palette.Plank, Turn(0, 0, -90, new Vector3(0.75f, 1.3f, 0.07f)));
        return b.Build(name);
    }

    /// <summary>An arrow along +z, its tip at z = 0.5.</summary>
    public static MeshData Arrow(string name)
    {
        var b = new MeshBuilder();
        b.Cylinder(0.02f, 0.8f, 4, Palette.BarkLight, Turn(90, 0, 0, new Vector3(0, 0, -0.4f)));
        b.Cone(0.05f, 0.12f, 4, Palette.Metal, Turn(90, 0, 0, new Vector3(0, 0, 0.38f)));
        b.Box(new Vector3(0.12f, 0.01f, 0.12f), Palette.ClothRed, At(0, 0, -0.34f));
        b.Box(new Vector3(0.01f, 0.12f, 0.12f), Palette.ClothRed, At(0, 0, -0.34f));
        return b.Build(name);
    }

    /// <summary>A round shot, radius 0.1, centred.</summary>
    public static MeshData Bullet(string name) => new MeshBuilder().Sphere(0.1f, 6, 4, Palette.Dark).Build(name);
}
