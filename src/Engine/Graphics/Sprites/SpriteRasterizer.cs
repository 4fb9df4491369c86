/*
 * Turns a list of shapes into the RGBA bytes of one sprite. Paint starts from a fully transparent
 * float buffer, lets Fill lay each shape over the earlier ones through Blend, and rounds to bytes
 * only at the end, so rounding errors don't build up between layers.
 */
using System.Numerics;
using Thessarine.Engine;

namespace Thessarine.Engine.Graphics.Sprites;

/// <summary>Paints shapes into an RGBA picture with 4×4 supersampled edges (smooth, unlike the
/// hard-edged image calls of the rendering library).</summary>
public static class SpriteRasterizer
{
    private const int Sub = 4;

    /// <summary>Straight-alpha RGBA bytes, rows from the top.</summary>
    public static byte[] Paint(int width, int height, IEnumerable<Shape> shapes)
    {
        var px = new float[width * height * 4];
        foreach (var s in shapes) Fill(px, width, height, s);
        var bytes = new byte[px.Length];
        for (int i = 0; i < px.Length; i++) bytes[i] = (byte)Math.Clamp((int)MathF.Round(px[i] * 255f), 0, 255);
        return bytes;
    }

    private static void Fill(float[] px, int w, int h, Shape s)
    {
        var (x0, y0, x1, y1) = s.Box;
        // Clips the box to the picture; a shape wholly outside leaves an empty range and paints
        // nothing.
        int ix0 = Math.Max(0, (int)MathF.Floor(x0)), iy0 = Math.Max(0, (int)MathF.Floor(y0));
        int ix1 = Math.Min(w - 1, (int)MathF.Ceiling(x1)), iy1 = Math.Min(h - 1, (int)MathF.Ceiling(y1));
        for (int y = iy0; y <= iy1; y++)
        {
            var c = s.ColorAt(y + 0.5f);
            for (int x = ix0; x <= ix1; x++)
            {
                int hits = 0;
                for (int sy = 0; sy < Sub; sy++)
                    for (int sx = 0; sx < Sub; sx++)
                        if (s.Contains(new Vector2(x + (sx + 0.5f) / Sub, y + (sy + 0.5f) / Sub))) hits++;
                if (hits == 0) continue;
                // Coverage scales alpha: 8 hits of 16 on an opaque colour give 0.5.
                Blend(px, (y * w + x) * 4, c, c.A * hits / (float)(Sub * Sub));
            }
        }
    }

    /// <summary>"Over" compositing in straight alpha.</summary>
    private static void Blend(float[] px, int o, Color c, float a)
    {
        float da = px[o + 3];
        float oa = a + da * (1 - a);
        if (oa <= 0f) return;
        // Dividing by the resulting alpha keeps the colour unmultiplied. Over an empty pixel this
        // gives c itself; at a = 0.5 over an opaque one, an even mix.
        px[o] = (c.R * a + px[o] * da * (1 - a)) / oa;
        px[o + 1] = (c.G * a + px[o + 1] * da * (1 - a)) / oa;
        px[o + 2] = (c.B * a + px[o + 2] * da * (1 - a)) / oa;
        px[o + 3] = oa;
    }
}
