using System.Numerics;
using Thessarine.Desktop.Ui;

namespace Thessarine.Desktop.Tests;

/// <summary>The part of a sprite an image draws: everything outside it must be clear, or trimming
/// would cut a visible edge off an icon.</summary>
public class SpriteTrimTests
{
    private const int Stride = 16;

    /// <summary>A 16 × 10 atlas with an 8 × 6 sprite at (3, 2), clear but for the texels given (x, y in the sprite).</summary>
    private static byte[] Atlas(params (int X, int Y)[] shown)
    {
        var rgba = new byte[Stride * 10 * 4];
        // Something opaque next to the sprite in the atlas, which must not count.
        rgba[(2 * Stride + 2) * 4 + 3] = 255;
        foreach (var (x, y) in shown) rgba[((2 + y) * Stride + 3 + x) * 4 + 3] = 40;
        return rgba;
    }

    public static TheoryData<(int, int)[], Vector4> Cases => new()
    {
        // Texels x 3..4, rows 2..3 from the top, plus one texel of filtering round them:
        // x 2..5 of 8, rows 1..4 of 6 (t counts from the bottom).
        { new[] { (3, 2), (4, 3) }, new Vector4(2 / 8f, 1 / 6f, 6 / 8f, 5 / 6f) },
        // A picture touching the top-left corner keeps the sprite's own edge there.
        { new[] { (0, 0), (2, 1) }, new Vector4(0, 3 / 6f, 4 / 8f, 1) },
        { new[] { (0, 0), (7, 5) }, new Vector4(0, 0, 1, 1) },
        { Array.Empty<(int, int)>(), Vector4.Zero },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheVisiblePartHoldsEveryTexelThatShowsAndOneMoreRoundIt((int, int)[] shown, Vector4 expected)
    {
        var got = SpriteTrim.VisibleFractions(Atlas(shown), Stride, 3, 2, 8, 6);
        Assert.True(Vector4.Distance(expected, got) < 1e-5f, $"expected {expected}, got {got}");
    }
}
