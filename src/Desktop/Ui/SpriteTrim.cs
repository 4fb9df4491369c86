using System.Numerics;
using System.Runtime.InteropServices;

namespace Thessarine.Desktop.Ui;

/// <summary>The part of a sprite that can change a pixel. Icons are mostly clear round their picture,
/// and software GL shades and blends every pixel a quad covers, clear or not; drawing only this part
/// looks the same and costs the HUD's icons about half their pixels.</summary>
public static class SpriteTrim
{
    /// <summary>All of the sprite, as quad fractions (s left → right, t bottom → top): (s0, t0, s1, t1).</summary>
    public static readonly Vector4 Whole = new(0, 0, 1, 1);

    /// <summary>The fractions of the sprite's rect (at <paramref name="x"/>, <paramref name="y"/> in an RGBA
    /// picture <paramref name="stride"/> pixels wide, rows from the top) outside which every pixel drawn
    /// would be clear; <see cref="Vector4.Zero"/> when the whole sprite is clear.</summary>
    public static Vector4 VisibleFractions(ReadOnlySpan<byte> rgba, int stride, int x, int y, int w, int h)
    {
        var pixels = MemoryMarshal.Cast<byte, uint>(rgba);
        uint alpha = BitConverter.IsLittleEndian ? 0xFF000000u : 0x000000FFu;
        int x0 = w, x1 = -1, y0 = h, y1 = -1;
        for (int j = 0; j < h; j++)
        {
            var row = pixels.Slice((y + j) * stride + x, w);
            int first = 0;
            while (first < w && (row[first] & alpha) == 0) first++;
            if (first == w) continue;
            int last = w - 1;
            while ((row[last] & alpha) == 0) last--;
            x0 = Math.Min(x0, first);
            x1 = Math.Max(x1, last);
            if (y0 == h) y0 = j;
            y1 = j;
        }
        if (x1 < 0) return Vector4.Zero;
        // A filtered pixel mixes the texels either side of its centre: one clear texel round the
        // picture still shows a little of its edge, so the box keeps one more texel each way.
        float s0 = Math.Max(0, x0 - 1) / (float)w, s1 = Math.Min(w, x1 + 2) / (float)w;
        float top = Math.Max(0, y0 - 1) / (float)h, bottom = Math.Min(h, y1 + 2) / (float)h;
        return new Vector4(s0, 1 - bottom, s1, 1 - top);
    }
}
