using System.Numerics;
using Thessarine.Engine;
using Thessarine.Engine.Graphics;

namespace Thessarine.Art;

/// <summary>The colours of one kind of character.</summary>
public sealed record CharacterLook(Color Skin, Color Shirt, Color Trousers, Color Boots, Color Hair, bool Horns = false)
{
    public static readonly CharacterLook Hero = new(Palette.Skin, Palette.Shirt, Palette.Trousers, Palette.Boots, Palette.Hair);
    public static readonly CharacterLook Enemy = new(Palette.EnemySkin, Palette.EnemyShirt, Palette.EnemyTrousers, Palette.Dark, Palette.Dark, Horns: true);
    // Told apart at a glance: the shooter in pale blue-grey with a teal shirt and no horns, the boss
    // in plum and black with horns (and twice the size in its template).
    public static readonly CharacterLook Shooter = new(Palette.ShooterSkin, Palette.ShooterShirt, Palette.ShooterTrousers, Palette.Dark, Palette.Hair);
    public static readonly CharacterLook Boss = new(Palette.BossSkin, Palette.BossShirt, Palette.Dark, Palette.Dark, Palette.Dark, Horns: true);
}

/// <summary>
/// A character built from separate limbs, each modelled around its joint so an animation can swing
/// it by rotating its own transform. Rig (character faces +z, feet on y = 0):
/// body at (0, 0.75, 0) = the hips; head at (0, 1.37, 0) = the neck; arms at (±0.3, 1.3, 0) = the
/// shoulders; legs at (±0.12, 0.75, 0) = the hips. A tool goes under an arm at <see cref="HandOffset"/>;
/// its grip is its origin and it points along +z.
/// </summary>
public static class CharacterArt
{
    public static readonly Vector3 BodyOffset = new(0, 0.75f, 0);
    public static readonly Vector3 HeadOffset = new(0, 1.37f, 0);
    public static readonly Vector3 LeftArmOffset = new(-0.3f, 1.3f, 0);
    public static readonly Vector3 RightArmOffset = new(0.3f, 1.3f, 0);
    public static readonly Vector3 LeftLegOffset = new(-0.12f, 0.75f, 0);
    public static readonly Vector3 RightLegOffset = new(0.12f, 0.75f, 0);
    /// <summary>Where the hand holds a tool, in the arm's own space.</summary>
    public static readonly Vector3 HandOffset = new(0, -0.56f, 0.02f);

    private static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);
    private static Matrix4x4 Turn(float x, float y, float z, Vector3 pos) => Matrix4x4.CreateFromQuaternion(Maths.Euler(x, y, z)) * Matrix4x4.CreateTranslation(pos);

    /// <summary>Torso from just below the hips to the shoulders (local y −0.05 .. 0.6).</summary>
    public static MeshData Body(string name, CharacterLook look)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0.4f, 0.15f, 0.26f), look.Trousers, At(0, 0.025f, 0));
        b.Box(new Vector3(0.44f, 0.06f, 0.28f), Palette.Dark, At(0, 0.12f, 0));
        b.Frustum(0.2f, 0.26f, 0.45f, 6, look.Shirt, Matrix4x4.CreateScale(1.05f, 1f, 0.68f) * Turn(0, 30, 0, new Vector3(0, 0.15f, 0)));
        b.Box(new Vector3(0.08f, 0.08f, 0.02f), Palette.Gold, At(0, 0.12f, 0.145f));
        return b.Build(name);
    }

    /// <summary>Neck, head, hair and face (local y 0 .. 0.45); looks along +z.</summary>
    public static MeshData Head(string name, CharacterLook look)
    {
        var b = new MeshBuilder();
        b.Cylinder(0.07f, 0.08f, 5, look.Skin);
        b.Box(new Vector3(0.32f, 0.32f, 0.3f), look.Skin, At(0, 0.22f, 0));
        b.Box(new Vector3(0.35f, 0.1f, 0.33f), look.Hair, At(0, 0.41f, -0.01f));
        b.Box(new Vector3(0.35f, 0.2f, 0.08f), look.Hair, At(0, 0.3f, -0.14f));
        b.Box(new Vector3(0.05f, 0.07f, 0.02f), Palette.Dark, At(-0.07f, 0.26f, 0.155f));
        b.Box(new Vector3(0.05f, 0.07f, 0.02f), Palette.Dark, At(0.07f, 0.26f, 0.155f));
        b.Box(new Vector3(0.05f, 0.06f, 0.05f), look.Skin * 0.92f, At(0, 0.2f, 0.17f));
        if (look.Horns)
        {
            b.Cone(0.05f, 0.18f, 4, Palette.Cloth, Turn(0, 0, 30, new Vector3(-0.15f, 0.42f, 0)));
            b.Cone(0.05f, 0.18f, 4, Palette.Cloth, Turn(0, 0, -30, new Vector3(0.15f, 0.42f, 0)));
        }
        return b.Build(name);
    }

    /// <summary>Sleeve, forearm and fist hanging from the shoulder (local y 0 .. −0.62).
    /// <paramref name="side"/> is −1 for the left arm, +1 for the right.</summary>
    public static MeshData Arm(string name, CharacterLook look, int side)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0.13f, 0.3f, 0.14f), look.Shirt, At(0.01f * side, -0.13f, 0));
        b.Box(new Vector3(0.11f, 0.24f, 0.12f), look.Skin, At(0.01f * side, -0.4f, 0));
        b.Box(new Vector3(0.12f, 0.11f, 0.12f), look.Skin * 0.95f, At(0.01f * side, -0.56f, 0.01f));
        return b.Build(name);
    }

    /// <summary>Trouser leg and boot hanging from the hip (local y 0 .. −0.75), toe towards +z.</summary>
    public static MeshData Leg(string name, CharacterLook look)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0.16f, 0.58f, 0.18f), look.Trousers, At(0, -0.29f, 0));
        b.Box(new Vector3(0.17f, 0.17f, 0.2f), look.Boots, At(0, -0.665f, 0));
        b.Box(new Vector3(0.17f, 0.09f, 0.12f), look.Boots, At(0, -0.705f, 0.15f));
        return b.Build(name);
    }

    /// <summary>An axe: a handle along +z from the grip, the blade at its end pointing −y.</summary>
    public static MeshData Axe(string name)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0.05f, 0.05f, 0.72f), Palette.BarkLight, At(0, 0, 0.26f));
        b.Box(new Vector3(0.04f, 0.16f, 0.14f), Palette.Metal, At(0, -0.07f, 0.56f));
        b.Box(new Vector3(0.03f, 0.07f, 0.2f), Palette.Metal, At(0, -0.17f, 0.56f));
        b.Box(new Vector3(0.05f, 0.06f, 0.08f), Palette.Dark, At(0, 0.04f, 0.56f));
        return b.Build(name);
    }

    /// <summary>A pickaxe: a handle along +z and a curved head across it at the far end.</summary>
    public static MeshData Pick(string name)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0.05f, 0.05f, 0.72f), Palette.BarkLight, At(0, 0, 0.26f));
        b.Box(new Vector3(0.06f, 0.18f, 0.07f), Palette.Metal, Turn(-12, 0, 0, new Vector3(0, -0.09f, 0.6f)));
        b.Box(new Vector3(0.06f, 0.18f, 0.07f), Palette.Metal, Turn(12, 0, 0, new Vector3(0, 0.09f, 0.6f)));
        b.Cone(0.035f, 0.1f, 4, Palette.Metal, Turn(168, 0, 0, new Vector3(0, -0.18f, 0.58f)));
        return b.Build(name);
    }

    /// <summary>A short sword: grip at the origin, blade along +z.</summary>
    public static MeshData Sword(string name)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0.05f, 0.05f, 0.18f), Palette.Bark, At(0, 0, -0.02f));
        b.Box(new Vector3(0.22f, 0.05f, 0.05f), Palette.Gold, At(0, 0, 0.09f));
        b.Box(new Vector3(0.07f, 0.02f, 0.6f), Palette.Metal, At(0, 0, 0.41f));
        Span<Vector2> tip = stackalloc Vector2[] { new(0, 0), new(0.05f, 0), new(0, 0.12f) };
        b.Lathe(tip, 4, Palette.Metal, Matrix4x4.CreateScale(0.7f, 1f, 0.3f) * Turn(90, 0, 0, new Vector3(0, 0, 0.71f)), angleOffsetDegrees: 45f);
        b.Sphere(0.04f, 4, 2, Palette.Gold, At(0, 0, -0.13f));
        return b.Build(name);
    }

    /// <summary>A flintlock: grip at the origin, barrel along +z, stock behind and below.</summary>
    public static MeshData Gun(string name)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0.06f, 0.14f, 0.08f), Palette.Bark, Turn(15, 0, 0, new Vector3(0, -0.04f, -0.02f)));
        b.Box(new Vector3(0.07f, 0.08f, 0.22f), Palette.BarkLight, At(0, 0.05f, 0.08f));
        b.Cylinder(0.03f, 0.42f, 6, Palette.Metal, Turn(90, 0, 0, new Vector3(0, 0.07f, 0.16f)));
        b.Box(new Vector3(0.03f, 0.05f, 0.04f), Palette.Dark, At(0, 0.12f, 0.05f));
        b.Box(new Vector3(0.07f, 0.02f, 0.03f), Palette.Gold, At(0, 0.07f, 0.57f));
        return b.Build(name);
    }

    /// <summary>A long hollow cane with a mouthpiece, the shooters' weapon.</summary>
    public static MeshData Blowpipe(string name)
    {
        var b = new MeshBuilder();
        b.Cylinder(0.025f, 0.9f, 6, Palette.BarkLight, Turn(90, 0, 0, new Vector3(0, 0.02f, -0.1f)));
        b.Box(new Vector3(0.06f, 0.06f, 0.06f), Palette.Bark, At(0, 0.02f, -0.1f));
        b.Box(new Vector3(0.06f, 0.06f, 0.04f), Palette.Gold, At(0, 0.02f, 0.78f));
        return b.Build(name);
    }

    /// <summary>A heavy studded club, the boss's weapon.</summary>
    public static MeshData Club(string name)
    {
        var b = new MeshBuilder();
        b.Cylinder(0.04f, 0.45f, 6, Palette.Bark, Turn(90, 0, 0, new Vector3(0, 0, -0.05f)));
        b.Cylinder(0.11f, 0.4f, 7, Palette.BarkLight, Turn(90, 0, 0, new Vector3(0, 0, 0.38f)));
        b.Box(new Vector3(0.26f, 0.05f, 0.05f), Palette.Metal, At(0, 0, 0.5f));
        b.Box(new Vector3(0.05f, 0.26f, 0.05f), Palette.Metal, At(0, 0, 0.62f));
        return b.Build(name);
    }
}
