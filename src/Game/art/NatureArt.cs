/*
 * Builds low-poly meshes for plants and stones by adding a few simple solids to a new MeshBuilder,
 * roughening some of them and baking the result with Build. The seeded methods take their
 * variation from an ArtRandom started from the seed, so the order of draws is part of the shape:
 * adding, removing or moving one changes what is drawn after it. Crystal and IronVein begin from a
 * finished Rock mesh and add their own solids to it. The class has no fields, so calls share
 * nothing here.
 */
using System.Numerics;
using Thessarine.Engine;
using Thessarine.Engine.Graphics;

namespace Thessarine.Art;

/// <summary>Trees, stumps, rocks, crystals and ore: everything that grows or lies on an island.
/// Each stands on its origin (y = 0 is the ground) and is about 1–3 units tall.</summary>
public static class NatureArt
{
    private static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);

    /// <summary>A fir: a tapering trunk and three stacked cones, each a little turned.</summary>
    public static MeshData Pine(string name, int seed, float scale = 1f)
    {
        var b = new MeshBuilder();
        var s = Matrix4x4.CreateScale(scale);
        b.Frustum(0.2f, 0.12f, 0.9f, 6, Palette.Bark, s);
        var rnd = new ArtRandom(seed);
        // Tiers overlap so no gap shows: the lowest cone spans 0.6 to 1.7 and hides the trunk's
        // end at 0.9, the next starts at 1.25, and the last ends at 1.85 + 0.85 = 2.7, all before
        // scale.
        float[] radius = { 1.1f, 0.85f, 0.6f }, bottom = { 0.6f, 1.25f, 1.85f }, height = { 1.1f, 0.95f, 0.85f };
        for (int t = 0; t < 3; t++)
        {
            int from = b.VertexCount;
            // Matrices apply left to right: turn about the cone's own axis, lift, then scale. With
            // scale last, the lift grows along with the cone.
            var pose = Matrix4x4.CreateRotationY(rnd.Range(0f, MathF.Tau)) * At(0, bottom[t], 0) * s;
            b.Cone(radius[t] * rnd.Range(0.92f, 1.08f), height[t], 7, t == 1 ? Palette.PineLight : Palette.Pine, pose);
            b.Jitter(0.06f * scale, seed + t, from, new Vector3(1, 0.4f, 1));
        }
        return b.VaryShade(0.08f, seed).Build(name);
    }

    /// <summary>A leafy tree: a trunk with a crown of three lumpy balls.</summary>
    public static MeshData Round(string name, int seed, float scale = 1f)
    {
        var b = new MeshBuilder();
        var s = Matrix4x4.CreateScale(scale);
        // The trunk ends at 1.3, inside the main ball, whose underside lies near 1.85 - 0.95 =
        // 0.9.
        b.Frustum(0.22f, 0.15f, 1.3f, 6, Palette.Bark, s);
        var rnd = new ArtRandom(seed);
        (Vector3 c, float r)[] balls = { (new(0, 1.85f, 0), 0.95f), (new(0.45f, 1.5f, 0.25f), 0.6f), (new(-0.4f, 1.55f, -0.3f), 0.65f) };
        foreach (var (c, r) in balls)
        {
            int from = b.VertexCount;
            var pose = Matrix4x4.CreateRotationY(rnd.Range(0f, MathF.Tau)) * At(c.X, c.Y, c.Z) * s;
            b.Sphere(r * rnd.Range(0.9f, 1.1f), 7, 4, rnd.Value() > 0.5f ? Palette.Leaf : Palette.LeafWarm, pose);
            // The vertex count before this ball serves twice: it keeps the balls already added out
            // of this jitter, and it gives each ball a different seed. The amount follows r and
            // scale so small balls are not torn out of shape.
            b.Jitter(0.09f * scale * r, seed * 3 + from, from);
        }
        return b.VaryShade(0.1f, seed).Build(name);
    }

    /// <summary>What is left of a chopped tree: a short trunk with a pale cut top.</summary>
    public static MeshData Stump(string name)
    {
        var b = new MeshBuilder();
        b.Frustum(0.26f, 0.2f, 0.35f, 6, Palette.Bark);
        // The disc is slightly narrower than the trunk's 0.2 top, leaving a thin rim of bark.
        b.Cylinder(0.19f, 0.02f, 6, Palette.WoodCut, At(0, 0.35f, 0));
        return b.Build(name);
    }

    /// <summary>A palm: a leaning, segmented trunk with a tuft of drooping fronds and two coconuts.</summary>
    public static MeshData Palm(string name, int seed)
    {
        var rnd = new ArtRandom(seed);
        var b = new MeshBuilder();
        var top = Vector3.Zero;
        float lean = rnd.Range(8f, 14f);
        for (int i = 0; i < 5; i++)
        {
            // The tilt grows from 0 at the base to the full lean at the fifth segment; a lean of
            // 12 gives 0, 3, 6, 9 and 12 degrees, which bends the trunk in a curve.
            var pose = Matrix4x4.CreateFromQuaternion(Maths.Euler(lean * i / 4f, 0, 0)) * Matrix4x4.CreateTranslation(top);
            b.Frustum(0.17f - 0.015f * i, 0.15f - 0.015f * i, 0.62f, 6, i % 2 == 0 ? Palette.Bark : Palette.BarkLight, pose);
            // Moves 0.6 along the tilted segment, which is 0.62 long, so the next one starts just
            // inside it. After the loop, top is the crown where fronds and coconuts attach.
            top = Vector3.Transform(new Vector3(0, 0.6f, 0), pose);
        }
        for (int i = 0; i < 7; i++)
        {
            float yaw = i * 360f / 7 + rnd.Range(-10f, 10f);
            // A frond: a flat, tapering leaf tilted down from the crown.
            var pose = Matrix4x4.CreateScale(0.35f, 0.05f, 1.5f) * Matrix4x4.CreateTranslation(0, 0, 0.75f)
                       * Matrix4x4.CreateFromQuaternion(Maths.Euler(rnd.Range(18f, 32f), yaw, 0)) * Matrix4x4.CreateTranslation(top);
            // The pose flattens the ball and shifts it by half its 1.5 length before tilting, so
            // the frond turns about its inner end, at the crown, and not about its middle.
            b.Sphere(0.5f, 4, 2, i % 2 == 0 ? Palette.Leaf : Palette.PineLight, pose);
        }
        b.Sphere(0.11f, 5, 3, Palette.Bark, Matrix4x4.CreateTranslation(top + new Vector3(0.12f, -0.12f, 0.05f)));
        b.Sphere(0.11f, 5, 3, Palette.Bark, Matrix4x4.CreateTranslation(top + new Vector3(-0.1f, -0.14f, 0.1f)));
        return b.VaryShade(0.06f, seed).Build(name);
    }

    /// <summary>A low round bush of three lumps.</summary>
    public static MeshData Bush(string name, int seed)
    {
        var rnd = new ArtRandom(seed);
        var b = new MeshBuilder();
        for (int i = 0; i < 3; i++)
        {
            int from = b.VertexCount;
            float a = i * MathF.Tau / 3f;
            // Squashing comes before the move, so centres stay at 0.3. Lumps are 0.28 to 0.4 high
            // from centre to top, so they reach about down to the ground or slightly into it.
            b.Sphere(rnd.Range(0.35f, 0.5f), 6, 3, i == 1 ? Palette.LeafWarm : Palette.Leaf,
                Matrix4x4.CreateScale(1f, 0.8f, 1f) * Matrix4x4.CreateTranslation(MathF.Cos(a) * 0.3f, 0.3f, MathF.Sin(a) * 0.3f));
            b.Jitter(0.05f, seed + i, from);
        }
        return b.VaryShade(0.08f, seed).Build(name);
    }

    /// <summary>A boulder: a squashed low-poly ball, jittered so no two seeds look alike.</summary>
    public static MeshData Rock(string name, int seed, float size = 1f, Color? color = null)
    {
        var rnd = new ArtRandom(seed);
        var b = new MeshBuilder();
        var squash = Matrix4x4.CreateScale(size * rnd.Range(0.9f, 1.25f), size * rnd.Range(0.55f, 0.8f), size * rnd.Range(0.85f, 1.15f))
                     * Matrix4x4.CreateRotationY(rnd.Range(0f, MathF.Tau)) * At(0, size * 0.35f, 0);
        b.Sphere(0.75f, 7, 4, color ?? Palette.Stone, squash);
        b.Jitter(0.14f * size, seed);
        // Runs after Jitter so the normals tested are those of the roughened faces. Each face is
        // repainted, so the color argument shows only on the sides, with normal Y from -0.2 to
        // 0.6.
        b.Recolor((c, n) => n.Y > 0.6f ? Palette.StoneLight : n.Y < -0.2f ? Palette.StoneDark : color ?? Palette.Stone);
        return b.VaryShade(0.07f, seed).Build(name);
    }

    /// <summary>A cluster of pointed six-sided crystals on a small stone base.</summary>
    public static MeshData Crystal(string name, int seed, float scale = 1f) => Crystal(name, seed, scale, Palette.Crystal, Palette.CrystalLight);

    public static MeshData Crystal(string name, int seed, float scale, Color body, Color tip)
    {
        var rnd = new ArtRandom(seed);
        var b = new MeshBuilder();
        b.Append(Rock("base", seed, 0.55f * scale, Palette.StoneDark));
        (float x, float z, float tiltX, float tiltZ, float h, float r)[] shards =
        {
            (0, 0, 0, 0, 1.5f, 0.26f), (0.3f, 0.1f, 8, -25, 1.0f, 0.18f), (-0.25f, 0.2f, 20, 22, 0.9f, 0.17f),
            (0.05f, -0.3f, -28, 6, 0.8f, 0.15f), (-0.2f, -0.15f, -12, 30, 0.6f, 0.12f),
        };
        Span<Vector2> profile = stackalloc Vector2[4];
        // One colour for each span between the four profile points: underside, sides, point.
        Span<Color> bands = stackalloc Color[] { body, body, tip };
        foreach (var sh in shards)
        {
            float h = sh.h * rnd.Range(0.85f, 1.15f);
            // Heights stay unscaled because the pose applies scale. With h = 1.5 and r = 0.26, the
            // sides end at 1.5 and the point at 1.5 + 0.416 = 1.916.
            profile[0] = new(0, 0); profile[1] = new(sh.r, 0); profile[2] = new(sh.r, h); profile[3] = new(0, h + sh.r * 1.6f);
            // Here the scale comes first, so the offsets must be multiplied by scale themselves,
            // unlike in Pine.
            var pose = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Maths.Euler(sh.tiltX, rnd.Range(0f, 60f), sh.tiltZ))
                       * At(sh.x * scale, 0.15f * scale, sh.z * scale);
            b.Lathe(profile, 6, body, pose, bands);
        }
        return b.VaryShade(0.1f, seed).Build(name);
    }

    /// <summary>A dark boulder studded with rusty ore nuggets.</summary>
    public static MeshData IronVein(string name, int seed)
    {
        var rnd = new ArtRandom(seed);
        var b = new MeshBuilder();
        b.Append(Rock("vein", seed, 1.1f, Palette.IronDark));
        // Must come before the nuggets are added, or it would paint over them too. It also
        // replaces the lighter top that Rock gave the boulder.
        b.Recolor((c, n) => n.Y > 0.6f ? Palette.Stone : Palette.IronDark);
        for (int i = 0; i < 7; i++)
        {
            float a = rnd.Range(0f, MathF.Tau), up = rnd.Range(0.2f, 0.75f);
            var dir = new Vector3(MathF.Cos(a) * 0.75f, up, MathF.Sin(a) * 0.75f);
            // The unit ball shrinks to a radius of 0.12 to 0.2, then moves to about 0.64 from the
            // axis and 0.27 to 0.74 high, near the boulder's surface.
            var pose = Matrix4x4.CreateScale(rnd.Range(0.12f, 0.2f)) * Matrix4x4.CreateFromQuaternion(Maths.Euler(rnd.Range(0f, 90f), rnd.Range(0f, 90f), 0))
                       * Matrix4x4.CreateTranslation(dir * 0.85f + new Vector3(0, 0.1f, 0));
            b.Sphere(1f, 4, 2, i % 2 == 0 ? Palette.Iron : Palette.Gold, pose); // an octahedron
        }
        return b.Build(name);
    }
}
