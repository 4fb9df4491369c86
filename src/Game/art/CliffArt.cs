using System.Numerics;
using Thessarine.Engine;
using Thessarine.Engine.Graphics;

namespace Thessarine.Art;

/// <summary>The autumn cliff island's own look: rust-red maples and banded sandstone cliff blocks
/// with a tawny grass top.</summary>
public static class CliffArt
{
    private static Color Hex(string s) => Color.TryParseHex(s, out var c) ? c : throw new ArgumentException($"Bad colour '{s}'.");

    public static readonly Color Maple = Hex("#D9622B");
    public static readonly Color MapleLight = Hex("#F0A03A");
    public static readonly Color MapleDark = Hex("#B8452A");
    public static readonly Color AutumnGrass = Hex("#C9A653");
    public static readonly Color AutumnGrassDark = Hex("#AE8C45");
    public static readonly Color CliffBand = Hex("#B5714D");
    public static readonly Color CliffBandDark = Hex("#94573C");
    public static readonly Color CliffBandLight = Hex("#CF9268");

    private static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);

    /// <summary>A maple in autumn: a trunk with a crown of three lumpy balls in reds and golds.</summary>
    public static MeshData AutumnTree(string name, int seed)
    {
        var b = new MeshBuilder();
        b.Frustum(0.22f, 0.15f, 1.3f, 6, Palette.Bark);
        var rnd = new ArtRandom(seed);
        (Vector3 c, float r)[] balls = { (new(0, 1.9f, 0), 0.95f), (new(0.45f, 1.5f, 0.25f), 0.6f), (new(-0.4f, 1.55f, -0.3f), 0.65f) };
        Color[] leaves = { Maple, MapleLight, MapleDark };
        foreach (var (c, r) in balls)
        {
            int from = b.VertexCount;
            var pose = Matrix4x4.CreateRotationY(rnd.Range(0f, MathF.Tau)) * At(c.X, c.Y, c.Z);
            b.Sphere(r * rnd.Range(0.9f, 1.1f), 7, 4, leaves[(int)(rnd.Value() * 2.99f)], pose);
            b.Jitter(0.09f * r, seed * 3 + from, from);
        }
        return b.VaryShade(0.1f, seed).Build(name);
    }

    /// <summary>A cliff block one unit square (x and z from −0.5 to 0.5) reaching from y = −1 up to its
    /// grass top at y = 0, its sides in uneven sandstone bands; scale it to the cliff's size.</summary>
    public static MeshData CliffBlock(string name)
    {
        var b = new MeshBuilder();
        Color[] bands = { CliffBandDark, CliffBand, CliffBandLight, CliffBand, CliffBandDark };
        for (int i = 0; i < bands.Length; i++)
        {
            float h = 0.96f / bands.Length;
            float inset = 0.985f + 0.015f * (i % 2);
            b.Box(new Vector3(inset, h, inset), bands[i], At(0, -1f + h * (i + 0.5f), 0));
        }
        b.Box(new Vector3(1.01f, 0.04f, 1.01f), AutumnGrassDark, At(0, -0.04f, 0));
        b.Box(new Vector3(1f, 0.02f, 1f), AutumnGrass, At(0, -0.01f, 0));
        return b.VaryShade(0.05f, 91).Build(name);
    }
}
