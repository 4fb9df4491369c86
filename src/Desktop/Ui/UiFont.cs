/*
 * Rasterises a fixed character set from a font file into one texture, then measures and draws text
 * from it at any requested size. Measuring and drawing share the same font and Spacing, so line
 * breaks and alignment worked out from Width match what Draw shows. Loading uploads a texture, so
 * raylib's window must already be open.
 */
using System.Numerics;
using Raylib_cs;
using Thessarine.Engine.UI;
using static Raylib_cs.Raylib;

namespace Thessarine.Desktop.Ui;

/// <summary>The shipped TTF font, rasterised once at a large size and drawn scaled with bilinear filtering.</summary>
public sealed class UiFont : ITextMeasurer, IDisposable
{
    public const int BaseSize = 64;

    private readonly Font _font;
    private readonly bool _valid;

    public UiFont(string path)
    {
        var codepoints = Codepoints();
        _font = LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
        _valid = IsFontValid(_font) && _font.GlyphCount > 0;
        // If the check fails, raylib's built-in font takes over, so measuring and drawing still
        // work while IsLoaded stays false.
        if (_valid) SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        else _font = GetFontDefault();
    }

    public bool IsLoaded => _valid;
    public Font Font => _font;

    public static float Spacing(float size) => size * 0.01f;

    public float Width(string text, float size) => text.Length == 0 ? 0f : MeasureTextEx(_font, text, size, Spacing(size)).X;

    public Vector2 Measure(string text, float fontSize, float wrapWidth) =>
        TextLayout.Measure(TextLayout.Lines(text, fontSize, wrapWidth, Width), fontSize, Width);

    public void Draw(string text, Vector2 topLeft, float size, float rotationDeg, Raylib_cs.Color color) =>
        DrawTextPro(_font, text, topLeft, Vector2.Zero, rotationDeg, size, Spacing(size), color);

    /// <summary>ASCII, Latin-1 letters and a few symbols the game's texts use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);
        list.AddRange(new[] { 0x20AC, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2665, 0x2713, 0x2715, 0x00D7, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D });
        // 0xD7 is in both the Latin-1 range and the list; Distinct keeps one copy.
        return list.Distinct().ToArray();
    }

    public void Dispose()
    {
        // The fallback font belongs to raylib, which frees it with the window.
        if (_valid) UnloadFont(_font);
    }
}
