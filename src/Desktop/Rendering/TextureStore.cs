using System.Runtime.InteropServices;
using Raylib_cs;
using Thessarine.Engine.Graphics.Sprites;
using static Raylib_cs.Raylib;

namespace Thessarine.Desktop.Rendering;

/// <summary>GPU textures by engine texture name: the sprite atlas and render targets shown by raw images.</summary>
public sealed class TextureStore : IDisposable
{
    /// <param name="Blank">A render target that was cleared see-through and had nothing drawn into it.</param>
    public readonly record struct Entry(Texture2D Texture, bool FlippedY, bool Blank = false);

    private readonly Dictionary<string, Entry> _textures = new(StringComparer.Ordinal);
    private readonly List<Texture2D> _owned = new();
    private Task<Dictionary<Engine.Graphics.Sprite, System.Numerics.Vector4>>? _visible;

    /// <summary>The sprite's <see cref="Ui.SpriteTrim.VisibleFractions"/> in the atlas (all of it when
    /// unknown, or not worked out yet: both look the same).</summary>
    public System.Numerics.Vector4 VisiblePart(Engine.Graphics.Sprite sprite) =>
        _visible is { IsCompletedSuccessfully: true } done && done.Result.TryGetValue(sprite, out var part) ? part : Ui.SpriteTrim.Whole;

    public bool TryGet(string name, out Entry entry) => _textures.TryGetValue(name, out entry);

    /// <summary>Uploads the atlas pixels as the texture sprites point into.</summary>
    public unsafe void AddAtlas(SpriteAtlas atlas)
    {
        if (atlas.Pixels == null) throw new ArgumentException("The atlas was built without pixels.", nameof(atlas));
        var handle = GCHandle.Alloc(atlas.Pixels, GCHandleType.Pinned);
        try
        {
            var img = new Image
            {
                Data = (void*)handle.AddrOfPinnedObject(), Width = atlas.Width, Height = atlas.Height,
                Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var tex = LoadTextureFromImage(img);
            SetTextureFilter(tex, TextureFilter.Bilinear);
            _owned.Add(tex);
            _textures[SpriteAtlas.TextureName] = new Entry(tex, false);
            // A few milliseconds of scanning, kept off the window's first frame.
            var pixels = atlas.Pixels;
            var sprites = atlas.Sprites;
            int width = atlas.Width;
            _visible = Task.Run(() =>
            {
                var parts = new Dictionary<Engine.Graphics.Sprite, System.Numerics.Vector4>();
                foreach (var s in sprites)
                    parts[s] = Ui.SpriteTrim.VisibleFractions(pixels, width, (int)s.Rect.X, (int)s.Rect.Y, (int)s.Rect.Width, (int)s.Rect.Height);
                return parts;
            });
        }
        finally { handle.Free(); }
    }

    /// <summary>A render target's colour texture under a name (drawn upside down, as GL stores it).</summary>
    public void SetRenderTarget(string name, Texture2D texture, bool blank = false) => _textures[name] = new Entry(texture, true, blank);

    /// <summary>Drops a render target's name, unless another target has taken the name since.</summary>
    public void ForgetRenderTarget(string name, Texture2D texture)
    {
        if (_textures.TryGetValue(name, out var e) && e.FlippedY && e.Texture.Id == texture.Id) _textures.Remove(name);
    }

    public void Dispose()
    {
        foreach (var t in _owned) UnloadTexture(t);
        _owned.Clear();
        _textures.Clear();
    }
}
