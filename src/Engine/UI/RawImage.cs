using Thessarine.Engine.Graphics;

namespace Thessarine.Engine.UI;

/// <summary>A whole texture (for example a rendered preview) stretched over the element's rect.</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture;
    /// <summary>Part of the texture shown, as fractions (x, y from the bottom left, w, h).</summary>
    public Rect UvRect = new(0, 0, 1, 1);

    public override UiDrawKind Kind => UiDrawKind.RawImage;
}
