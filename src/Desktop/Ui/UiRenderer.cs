using System.Numerics;
using Raylib_cs;
using Thessarine.Desktop.Rendering;
using Thessarine.Engine;
using Thessarine.Engine.Graphics;
using Thessarine.Engine.UI;
using static Raylib_cs.Raylib;
using Image = Thessarine.Engine.UI.Image;

namespace Thessarine.Desktop.Ui;

/// <summary>Draws the canvas draw list: images from the sprite atlas (simple, nine-sliced, filled),
/// raw images, and texts in the shipped font, each inside its clip rect.</summary>
public sealed class UiRenderer
{
    private readonly TextureStore _textures;
    private readonly UiFont _font;
    private Texture2D _white;
    private bool _haveWhite;
    private bool _scissor;
    private Rect _scissorRect;
    private readonly Dictionary<Text, (string Value, float Size, float Wrap, List<string> Lines)> _lines = new();

    public UiRenderer(TextureStore textures, UiFont font)
    {
        _textures = textures;
        _font = font;
    }

    public int LastItems { get; private set; }

    public void Draw(World world)
    {
        if (!_haveWhite) { _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }; _haveWhite = true; }
        float h = world.Screen.Height;
        var items = world.Ui.DrawItems;
        LastItems = items.Length;
        if (_lines.Count > 4 * items.Length + 64) _lines.Clear();
        Rlgl.DisableBackfaceCulling();
        foreach (ref readonly var it in items)
        {
            SetClip(it.Clipped, it.Clip, h);
            switch (it.Graphic)
            {
                case Image img: DrawImage(it, img, h); break;
                case RawImage raw: DrawRaw(it, raw, h); break;
                case Text text: DrawText(it, text, h); break;
            }
        }
        SetClip(false, default, h);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void SetClip(bool clipped, Rect clip, float screenH)
    {
        if (clipped == _scissor && (!clipped || clip == _scissorRect)) return;
        if (_scissor) EndScissorMode();
        _scissor = clipped;
        _scissorRect = clip;
        if (clipped)
            BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(screenH - clip.YMax), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
    }

    /// <summary>Screen pixels per canvas unit of the element (its quad's width over its rect's width).</summary>
    private static float PixelsPerUnit(in UiDrawItem it)
    {
        float w = it.Graphic.RectLayout.Rect.Width;
        float qw = Vector2.Distance(it.Quad.TopLeft, it.Quad.TopRight);
        return w > 1e-4f ? qw / w : 1f;
    }

    private void DrawImage(in UiDrawItem it, Image img, float screenH)
    {
        var color = RaylibConvert.Color(it.Color);
        if (color.A == 0) return;
        var tex = _white;
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1; // v0 = top row of the sprite, v1 = bottom row
        Vector4 border = Vector4.Zero;
        float texW = 1, texH = 1;
        if (img.Sprite is Sprite s && _textures.TryGet(s.TextureName, out var e))
        {
            tex = e.Texture;
            texW = tex.Width; texH = tex.Height;
            u0 = s.Rect.X / texW; u1 = s.Rect.XMax / texW;
            v0 = s.Rect.Y / texH; v1 = s.Rect.YMax / texH;
            border = s.Border;
        }
        var painter = new QuadPainter(it.DrawQuad, screenH);
        if (img.Type == ImageType.Filled && img.FillMethod == FillMethod.Radial360)
        {
            DrawRadial(painter, img, tex, color, u0, v0, u1, v1);
            return;
        }
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        if (img.Type == ImageType.Sliced && border != Vector4.Zero)
            NineSlice(painter, it, border, texW, texH, u0, v0, u1, v1);
        else
        {
            float s0 = 0, s1 = 1, t0 = 0, t1 = 1;
            if (img.Type == ImageType.Filled)
            {
                float f = img.FillAmount;
                if (img.FillMethod == FillMethod.Horizontal) { if (img.FillOrigin == 1) s0 = 1 - f; else s1 = f; }
                else { if (img.FillOrigin == 1) t0 = 1 - f; else t1 = f; }
            }
            painter.Piece(s0, t0, s1, t1, Lerp(u0, u1, s0), Lerp(v1, v0, t0), Lerp(u0, u1, s1), Lerp(v1, v0, t1));
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Corners keep their pixel size (scaled with the canvas); edges and centre stretch.</summary>
    private static void NineSlice(QuadPainter p, in UiDrawItem it, Vector4 border, float texW, float texH, float u0, float v0, float u1, float v1)
    {
        float ppu = PixelsPerUnit(it);
        float qw = Vector2.Distance(it.DrawQuad.BottomLeft, it.DrawQuad.BottomRight);
        float qh = Vector2.Distance(it.DrawQuad.BottomLeft, it.DrawQuad.TopLeft);
        if (qw <= 0 || qh <= 0) return;
        // border = (left, bottom, right, top) in sprite pixels; v runs from the sprite's bottom row (v1) up to its top (v0).
        float k = Ui.NineSlice.Shrink(new Vector2(qw, qh), border, ppu);
        var (s, u) = Ui.NineSlice.Axis(qw, border.X, border.Z, ppu, k, texW, u0, u1);
        var (t, v) = Ui.NineSlice.Axis(qh, border.Y, border.W, ppu, k, texH, v1, v0);
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
                p.Piece(s[i], t[j], s[i + 1], t[j + 1], u[i], v[j], u[i + 1], v[j + 1]);
    }

    private static void DrawRadial(QuadPainter p, Image img, Texture2D tex, Raylib_cs.Color color, float u0, float v0, float u1, float v1)
    {
        var fan = RadialFill.Fan(img.FillAmount, img.FillOrigin, img.FillClockwise);
        if (fan.Count < 2) return;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var centre = new Vector2(0.5f, 0.5f);
        Vector2 Uv(Vector2 st) => new(Lerp(u0, u1, st.X), Lerp(v1, v0, st.Y));
        for (int i = 0; i + 1 < fan.Count; i++) p.Triangle(centre, fan[i], fan[i + 1], Uv);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawRaw(in UiDrawItem it, RawImage raw, float screenH)
    {
        if (raw.Texture == null || !_textures.TryGet(raw.Texture.Name, out var e)) return;
        var color = RaylibConvert.Color(it.Color);
        var uv = raw.UvRect;
        // Render targets are stored bottom row first, like the uv rect; sprites top row first.
        float vb = e.FlippedY ? uv.Y : 1 - uv.Y, vt = e.FlippedY ? uv.YMax : 1 - uv.YMax;
        var p = new QuadPainter(it.DrawQuad, screenH);
        Rlgl.SetTexture(e.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        p.Piece(0, 0, 1, 1, uv.X, vb, uv.XMax, vt);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawText(in UiDrawItem it, Text text, float screenH)
    {
        if (text.Value.Length == 0) return;
        var color = RaylibConvert.Color(it.Color);
        if (color.A == 0) return;
        float ppu = PixelsPerUnit(it);
        float size = text.FontSize * ppu;
        if (size < 1f) return;
        var q = it.Quad;
        float w = Vector2.Distance(q.TopLeft, q.TopRight), h = Vector2.Distance(q.TopLeft, q.BottomLeft);
        float wrap = text.Wrap ? w + 0.5f : 0f;
        // Breaking lines measures every word: keep the result while the text and its box stay the same.
        if (!_lines.TryGetValue(text, out var cached) || cached.Value != text.Value || cached.Size != size || cached.Wrap != wrap)
            _lines[text] = cached = (text.Value, size, wrap, TextLayout.Lines(text.Value, size, wrap, _font.Width));
        var lines = cached.Lines;
        var frac = Text.AlignmentFractions(text.Alignment);
        float blockH = TextLayout.BlockHeight(lines.Count, size);
        var painter = new QuadPainter(q, screenH);
        var right = q.TopRight - q.TopLeft;
        float rotation = -MathF.Atan2(right.Y, right.X) * 180f / MathF.PI;
        var xAxis = w > 0 ? new Vector2(right.X, -right.Y) / w : Vector2.UnitX;
        var yAxis = new Vector2(-xAxis.Y, xAxis.X); // down the screen
        var topLeft = painter.At(0, 1);
        float y = (h - blockH) * (1 - frac.Y);
        foreach (var line in lines)
        {
            float lw = _font.Width(line, size);
            float x = (w - lw) * frac.X;
            _font.Draw(line, topLeft + xAxis * x + yAxis * y, size, rotation, color);
            y += size * TextLayout.LineSpacing;
        }
    }
}
