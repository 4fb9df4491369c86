using Thessarine.Engine;
using Thessarine.Engine.Graphics;

namespace Thessarine.Engine.Graphics.Sprites;

/// <summary>Every described sprite packed into one picture, and the engine sprites that point into it.
/// Sprite rects are in atlas pixels with the origin at the top left.</summary>
public sealed class SpriteAtlas
{
    public const string TextureName = "sprite-atlas";
    public const int AtlasWidth = 1024, Padding = 2;

    private SpriteAtlas(int width, int height, byte[]? pixels, List<Sprite> sprites)
    {
        Width = width; Height = height; Pixels = pixels; Sprites = sprites;
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA, rows from the top; null when built without painting (headless).</summary>
    public byte[]? Pixels { get; }
    public IReadOnlyList<Sprite> Sprites { get; }

    /// <summary>Packs the sprites in shelves (tallest first) and, when <paramref name="paint"/>, paints them.</summary>
    public static SpriteAtlas Build(IReadOnlyList<SpriteDescription> descriptions, bool paint)
    {
        var order = descriptions.OrderByDescending(d => d.Height).ThenBy(d => d.Name, StringComparer.Ordinal).ToList();
        var places = new Dictionary<SpriteDescription, (int X, int Y)>();
        int x = Padding, y = Padding, shelf = 0;
        foreach (var d in order)
        {
            if (d.Width + 2 * Padding > AtlasWidth) throw new ArgumentException($"Sprite '{d.Name}' in {d.File} is wider than the {AtlasWidth} px atlas.");
            if (x + d.Width + Padding > AtlasWidth) { x = Padding; y += shelf + Padding; shelf = 0; }
            places[d] = (x, y);
            x += d.Width + Padding;
            shelf = Math.Max(shelf, d.Height);
        }
        int height = 1;
        while (height < y + shelf + Padding) height *= 2;

        byte[]? pixels = paint ? new byte[AtlasWidth * height * 4] : null;
        var sprites = new List<Sprite>();
        foreach (var d in descriptions)
        {
            var (px, py) = places[d];
            sprites.Add(new Sprite { Name = d.Name, TextureName = TextureName, Rect = new Rect(px, py, d.Width, d.Height), Border = d.Border });
        }
        // Painting is most of a window's start; each sprite owns its own rectangle, so they paint in
        // parallel and the picture is the same whatever the order.
        if (pixels != null)
            Parallel.For(0, descriptions.Count, i =>
            {
                var d = descriptions[i];
                var (px, py) = places[d];
                var img = SpriteRasterizer.Paint(d.Width, d.Height, d.Shapes);
                for (int row = 0; row < d.Height; row++)
                    Array.Copy(img, row * d.Width * 4, pixels, ((py + row) * AtlasWidth + px) * 4, d.Width * 4);
            });
        return new SpriteAtlas(AtlasWidth, height, pixels, sprites);
    }

    /// <summary>Makes every sprite findable by name through the world's resources.</summary>
    public void RegisterIn(World world)
    {
        foreach (var s in Sprites) world.Resources.Register(s);
    }

    /// <summary>Packs every sprite described in the content folder's sprites/ and registers the sprites
    /// with the world's resources (pixels only when <paramref name="paint"/>: a window needs them, a
    /// headless run needs only names and sizes). Bad files are logged, never fatal.</summary>
    public static SpriteAtlas? LoadContent(World world, bool paint)
    {
        var root = world.Resources.ContentRoot;
        var folder = root == null ? null : Path.Combine(root, "sprites");
        if (folder == null || !Directory.Exists(folder))
        {
            world.Log.Warning("No content/sprites folder was found next to the program: images will be drawn as plain colours.");
            return null;
        }
        try
        {
            var atlas = Build(SpriteDescriptions.LoadFolder(folder), paint);
            atlas.RegisterIn(world);
            return atlas;
        }
        catch (Resources.ContentException e)
        {
            world.Log.Error($"Sprites not loaded: {e.Message}\nImages are drawn as plain colours until the file is fixed.");
            return null;
        }
    }
}
