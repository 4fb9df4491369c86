using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Thessarine.Desktop.Ui;

/// <summary>One glyph's box from the line's top-left (x right, y down, in the size's units) and its atlas
/// coordinates (v0 = top row).</summary>
internal readonly record struct GlyphBox(float X, float Y, float W, float H, float U0, float V0, float U1, float V1);

/// <summary>Places a line's glyphs the way raylib's DrawTextEx does, so text drawn as world quads matches the
/// width the layout measured with MeasureTextEx.</summary>
internal static class WorldGlyphs
{
    private static readonly List<GlyphBox> s_boxes = new();

    /// <summary>The glyph boxes of <paramref name="line"/> (valid until the next call).</summary>
    public static unsafe List<GlyphBox> Layout(Font font, string line, float size, float spacing)
    {
        s_boxes.Clear();
        if (font.BaseSize <= 0 || font.Glyphs == null || font.Recs == null) return s_boxes;
        float scale = size / font.BaseSize, pad = font.GlyphPadding;
        float texW = Math.Max(1, font.Texture.Width), texH = Math.Max(1, font.Texture.Height);
        float pen = 0f;
        foreach (var rune in line.EnumerateRunes())
        {
            int i = GetGlyphIndex(font, rune.Value);
            var rec = font.Recs[i];
            var info = font.Glyphs[i];
            if (rune.Value != ' ' && rune.Value != '\t')
            {
                s_boxes.Add(new GlyphBox(
                    pen + (info.OffsetX - pad) * scale, (info.OffsetY - pad) * scale,
                    (rec.Width + 2 * pad) * scale, (rec.Height + 2 * pad) * scale,
                    (rec.X - pad) / texW, (rec.Y - pad) / texH, (rec.X + rec.Width + pad) / texW, (rec.Y + rec.Height + pad) / texH));
            }
            pen += (info.AdvanceX == 0 ? rec.Width : info.AdvanceX) * scale + spacing;
        }
        return s_boxes;
    }
}
