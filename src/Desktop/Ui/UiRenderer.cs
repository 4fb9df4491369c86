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

    /// <summary>When set with <see cref="PassProfile.PerMesh"/>, each screen item is timed on its own (the frame benchmark).</summary>
    public PassProfile? Profile { get; set; }

    /// <summary>When false, world-space canvases are drawn flat over the finished scene like the screen
    /// canvases (nothing hides them); the frame benchmark compares the two ways.</summary>
    public bool WorldCanvasesInScene { get; set; } = true;

    /// <summary>Draws the screen canvases (overlay and camera planes) over the finished 3D picture;
    /// world-space canvases are drawn by <see cref="DrawWorld"/> inside the 3D pass.</summary>
    public void Draw(World world)
    {
        EnsureWhite();
        float h = world.Screen.Height;
        var items = world.Ui.DrawItems;
        var canvases = world.Ui.DrawCanvases;
        LastItems = items.Length;
        if (_lines.Count > 4 * items.Length + 64) _lines.Clear();
        Rlgl.DisableBackfaceCulling();
        foreach (ref readonly var it in items)
        {
            if (WorldCanvasesInScene && canvases[it.CanvasIndex].Mode == CanvasRenderMode.WorldSpace) continue;
            SetClip(it.Clipped, it.Clip, h);
            DrawItem(it, new QuadPainter(it.DrawQuad, h), h);
            if (Profile is { PerMesh: true } p) p.Mark("  ui " + it.Graphic.Kind + " '" + it.Graphic.Name + "'");
        }
        SetClip(false, default, h);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>How far world-space UI is pulled towards the eye to lie over the surface it sits on.</summary>
    public const float WorldDepthBias = 0.05f;

    /// <summary>Draws the world-space canvases seen through <paramref name="camera"/> as quads in the 3D
    /// pass that is open: depth-tested against the scene, without writing depth, in list order (farthest
    /// canvas first, parents before children) so a canvas's elements stack as they do on screen.</summary>
    public int DrawWorld(World world, Camera camera)
    {
        LastWorldItems = 0;
        if (!WorldCanvasesInScene) return 0;
        EnsureWhite();
        var items = world.Ui.DrawItems;
        var eye = camera.Transform.Position;
        bool any = false;
        foreach (ref readonly var c in world.Ui.DrawCanvases)
        {
            if (c.Mode != CanvasRenderMode.WorldSpace || c.Camera != camera || c.ItemCount == 0) continue;
            if (!any)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
                Rlgl.DisableDepthMask();
                any = true;
            }
            for (int i = c.FirstItem; i < c.FirstItem + c.ItemCount; i++)
            {
                ref readonly var it = ref items[i];
                DrawItem(it, new QuadPainter(it.WorldQuad, eye, WorldDepthBias), world.Screen.Height);
                LastWorldItems++;
                if (Profile is { PerMesh: true } p) p.Mark("  world " + it.Graphic.Kind + " '" + it.Graphic.Name + "'");
            }
        }
        if (!any) return 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        return LastWorldItems;
    }

    /// <summary>World-space items drawn in the last 3D pass.</summary>
    public int LastWorldItems { get; private set; }

    private void EnsureWhite()
    {
        if (_haveWhite) return;
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _haveWhite = true;
    }

    private void DrawItem(in UiDrawItem it, QuadPainter painter, float screenH)
    {
        switch (it.Graphic)
        {
            case Image img: DrawImage(it, img, painter); break;
            case RawImage raw: DrawRaw(it, raw, painter); break;
            case Text text when painter.InWorld: DrawWorldText(it, text, painter); break;
            case Text text: DrawText(it, text, screenH); break;
        }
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

    private void DrawImage(in UiDrawItem it, Image img, QuadPainter painter)
    {
        var color = RaylibConvert.Color(it.Color);
        if (color.A == 0) return;
        var tex = _white;
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1; // v0 = top row of the sprite, v1 = bottom row
        Vector4 border = Vector4.Zero;
        float texW = 1, texH = 1;
        var visible = SpriteTrim.Whole;
        if (img.Sprite is Sprite s && _textures.TryGet(s.TextureName, out var e))
        {
            tex = e.Texture;
            texW = tex.Width; texH = tex.Height;
            u0 = s.Rect.X / texW; u1 = s.Rect.XMax / texW;
            v0 = s.Rect.Y / texH; v1 = s.Rect.YMax / texH;
            border = s.Border;
            visible = _textures.VisiblePart(s);
        }
        if (img.Type == ImageType.Filled && img.FillMethod == FillMethod.Radial360)
        {
            DrawRadial(painter, img, tex, color, u0, v0, u1, v1);
            return;
        }
        var (qw, qh, ppu) = SliceSpace(it, img, painter);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        float s0 = 0, s1 = 1, t0 = 0, t1 = 1;
        if (img.Type == ImageType.Filled)
        {
            float f = Math.Clamp(img.FillAmount, 0f, 1f);
            if (img.FillMethod == FillMethod.Horizontal) { if (img.FillOrigin == 1) s0 = 1 - f; else s1 = f; }
            else { if (img.FillOrigin == 1) t0 = 1 - f; else t1 = f; }
        }
        bool sliced = border != Vector4.Zero && img.Type is ImageType.Sliced or ImageType.Filled;
        // A filled bar with a rounded sprite is sliced over its filled part, so its ends stay round.
        if (sliced && qw > 0 && qh > 0)
            NineSlice(painter, border, qw * (s1 - s0), qh * (t1 - t0), ppu, texW, texH, u0, v0, u1, v1, s0, t0, s1, t1);
        else
        {
            if (img.Type != ImageType.Filled)
            {
                // Only the part of the sprite that shows anything.
                s0 = visible.X; t0 = visible.Y; s1 = visible.Z; t1 = visible.W;
            }
            if (s1 > s0 && t1 > t0)
                painter.Piece(s0, t0, s1, t1, Lerp(u0, u1, s0), Lerp(v1, v0, t0), Lerp(u0, u1, s1), Lerp(v1, v0, t1));
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>The drawn quad's size and the scale of a sprite pixel in the same measure: screen pixels on
    /// screen; canvas units in the world, where the perspective is left to the GPU.</summary>
    private static (float W, float H, float PixelsPerUnit) SliceSpace(in UiDrawItem it, Image img, QuadPainter painter)
    {
        if (painter.InWorld)
        {
            var r = img.DrawnRect;
            return (r.Width, r.Height, 1f);
        }
        return (Vector2.Distance(it.DrawQuad.BottomLeft, it.DrawQuad.BottomRight),
            Vector2.Distance(it.DrawQuad.BottomLeft, it.DrawQuad.TopLeft), PixelsPerUnit(it));
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Corners keep their pixel size (scaled with the canvas); edges and centre stretch. The slices
    /// cover the part (s0..s1, t0..t1) of the quad, which measures <paramref name="w"/> by <paramref name="h"/>.</summary>
    private static void NineSlice(QuadPainter p, Vector4 border, float w, float h, float ppu, float texW, float texH,
        float u0, float v0, float u1, float v1, float s0, float t0, float s1, float t1)
    {
        if (w <= 0 || h <= 0) return;
        var (s, u, t, v) = Ui.NineSlice.Cuts(new Vector2(w, h), border, ppu, new Vector2(texW, texH), u0, v0, u1, v1, s0, t0, s1, t1);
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

    private void DrawRaw(in UiDrawItem it, RawImage raw, QuadPainter p)
    {
        if (raw.Texture == null || !_textures.TryGet(raw.Texture.Name, out var e) || e.Blank) return;
        var color = RaylibConvert.Color(it.Color);
        var uv = raw.UvRect;
        // Render targets are stored bottom row first, like the uv rect; sprites top row first.
        float vb = e.FlippedY ? uv.Y : 1 - uv.Y, vt = e.FlippedY ? uv.YMax : 1 - uv.YMax;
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
        var lines = LinesOf(text, size, wrap);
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

    // Breaking lines measures every word: keep the result while the text and its box stay the same.
    private List<string> LinesOf(Text text, float size, float wrap)
    {
        if (!_lines.TryGetValue(text, out var cached) || cached.Value != text.Value || cached.Size != size || cached.Wrap != wrap)
            _lines[text] = cached = (text.Value, size, wrap, TextLayout.Lines(text.Value, size, wrap, _font.Width));
        return cached.Lines;
    }

    /// <summary>A text in a world quad, glyph by glyph, laid out in canvas units as on screen.</summary>
    private static readonly Vector2[] s_rim =
    {
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1), new(0.7f, 0.7f), new(-0.7f, 0.7f), new(0.7f, -0.7f), new(-0.7f, -0.7f),
    };

    private void WorldLines(List<string> lines, Font font, float w, float h, float y, float size, float alignX, QuadPainter painter, float dx, float dy)
    {
        foreach (var line in lines)
        {
            float x = (w - _font.Width(line, size)) * alignX + dx;
            foreach (var g in WorldGlyphs.Layout(font, line, size, UiFont.Spacing(size)))
            {
                float gx = x + g.X, gy = y + g.Y + dy;
                painter.Piece(gx / w, 1 - (gy + g.H) / h, (gx + g.W) / w, 1 - gy / h, g.U0, g.V1, g.U1, g.V0);
            }
            y += size * TextLayout.LineSpacing;
        }
    }

    private void DrawWorldText(in UiDrawItem it, Text text, QuadPainter painter)
    {
        if (text.Value.Length == 0) return;
        var color = RaylibConvert.Color(it.Color);
        if (color.A == 0) return;
        var r = text.RectLayout.Rect;
        float w = r.Width, h = r.Height, size = text.FontSize;
        if (w <= 1e-4f || h <= 1e-4f || size <= 0f) return;
        var lines = LinesOf(text, size, text.Wrap ? w * 1.001f : 0f);
        var frac = Text.AlignmentFractions(text.Alignment);
        float y = (h - TextLayout.BlockHeight(lines.Count, size)) * (1 - frac.Y);
        var font = _font.Font;
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        var rim = text.OutlineColor;
        if (rim.A > 0f)
        {
            // The rim is the letters drawn a little off in eight directions underneath.
            var rc = RaylibConvert.Color(rim.WithAlpha(rim.A * it.Color.A));
            Rlgl.Color4ub(rc.R, rc.G, rc.B, rc.A);
            float d = MathF.Max(1.5f, size * 0.07f);
            for (int k = 0; k < 8; k++)
                WorldLines(lines, font, w, h, y, size, frac.X, painter, d * s_rim[k].X, d * s_rim[k].Y);
        }
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        WorldLines(lines, font, w, h, y, size, frac.X, painter, 0f, 0f);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
