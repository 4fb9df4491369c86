using System.Numerics;

namespace Thessarine.Engine.Graphics;

/// <summary>Draws a sprite as a quad in the world, centred on its pivot at the object's position.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite;
    public Color Color = Color.White;
    /// <summary>World size of the quad; zero takes the sprite's pixel size over its pixels per unit.</summary>
    public Vector2 Size;
    /// <summary>Always faces the camera (turning about every axis); otherwise lies in the object's xy plane facing −z.</summary>
    public bool Billboard = true;
    public bool FlipX, FlipY;

    protected override Color OwnColor => Color;

    /// <summary>World size before the object's scale.</summary>
    public Vector2 LocalSize
    {
        get
        {
            if (Size != Vector2.Zero || Sprite == null) return Size;
            float ppu = Sprite.PixelsPerUnit > 0 ? Sprite.PixelsPerUnit : 100f;
            return Sprite.NativeSize / ppu;
        }
    }

    public override Bounds WorldBounds
    {
        get
        {
            var s = LocalSize * new Vector2(MathF.Abs(Transform.LossyScale.X), MathF.Abs(Transform.LossyScale.Y));
            float r = MathF.Max(s.X, s.Y) * 0.5f;
            return new Bounds(Transform.Position, new Vector3(r, r, r));
        }
    }
}
