using System.Numerics;

namespace Thessarine.Engine.Graphics;

/// <summary>A named picture (drawn at start-up by the host from its description). Engine-side it is
/// only a name and a size; the host keeps the pixels.</summary>
public sealed class Texture : Asset
{
    public int Width { get; init; }
    public int Height { get; init; }
}

/// <summary>A rectangle of a texture with a native size in pixels.</summary>
public sealed class Sprite : Asset
{
    /// <summary>Name of the texture (atlas) the sprite lives in.</summary>
    public string TextureName { get; init; } = "";
    /// <summary>Pixel rectangle in the texture.</summary>
    public Rect Rect { get; init; }
    /// <summary>Pivot as a fraction of the rect (0.5, 0.5 = centre).</summary>
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);
    /// <summary>Nine-slice borders in pixels (left, bottom, right, top); zero for a plain sprite.</summary>
    public Vector4 Border { get; init; }
    public float PixelsPerUnit { get; init; } = 100f;
    public Vector2 NativeSize => new(Rect.Width, Rect.Height);
}
