using System.Numerics;
using Thessarine.Engine.Graphics;

namespace Thessarine.Engine.UI;

/// <summary>One visible UI element in draw order, with everything the host needs to draw it.</summary>
public readonly struct UiDrawItem
{
    public Graphic Graphic { get; init; }
    /// <summary>Index into <see cref="UiSystem.DrawCanvases"/>.</summary>
    public int CanvasIndex { get; init; }
    /// <summary>The element's rect on screen (pixels, bottom-left origin); pointer hits use this.</summary>
    public ScreenQuad Quad { get; init; }
    /// <summary>The part actually covered by the picture (smaller than <see cref="Quad"/> when an image keeps its aspect).</summary>
    public ScreenQuad DrawQuad { get; init; }
    public Color Color { get; init; }
    /// <summary>When set, draw only inside <see cref="Clip"/> (screen pixels).</summary>
    public bool Clipped { get; init; }
    public Rect Clip { get; init; }
    /// <summary>Distance in front of the canvas camera; 0 on an overlay canvas.</summary>
    public float Depth { get; init; }
    /// <summary>Screen pixels per unit of the element's rect (canvas scale, element scale and distance
    /// together): a text's font size times this is its height in pixels.</summary>
    public float PixelsPerUnit { get; init; }
    /// <summary>On a world-space canvas, the world corners of <see cref="DrawQuad"/> (default elsewhere): a host
    /// draws these in its 3D pass so that what stands in front hides them.</summary>
    public WorldQuad WorldQuad { get; init; }

    public UiDrawKind Kind => Graphic.Kind;

    /// <summary>The part of <see cref="DrawQuad"/> a horizontally or vertically filled image shows (all of it otherwise).
    /// Radial fills are left to the host.</summary>
    public ScreenQuad FilledQuad
    {
        get
        {
            var q = DrawQuad;
            if (Graphic is not Image { Type: ImageType.Filled } img || img.FillMethod == FillMethod.Radial360) return q;
            float a = img.FillAmount;
            bool fromEnd = img.FillOrigin == 1;
            if (img.FillMethod == FillMethod.Horizontal)
            {
                return fromEnd
                    ? q with { BottomLeft = Vector2.Lerp(q.BottomRight, q.BottomLeft, a), TopLeft = Vector2.Lerp(q.TopRight, q.TopLeft, a) }
                    : q with { BottomRight = Vector2.Lerp(q.BottomLeft, q.BottomRight, a), TopRight = Vector2.Lerp(q.TopLeft, q.TopRight, a) };
            }
            return fromEnd
                ? q with { BottomLeft = Vector2.Lerp(q.TopLeft, q.BottomLeft, a), BottomRight = Vector2.Lerp(q.TopRight, q.BottomRight, a) }
                : q with { TopLeft = Vector2.Lerp(q.BottomLeft, q.TopLeft, a), TopRight = Vector2.Lerp(q.BottomRight, q.TopRight, a) };
        }
    }
    public Image? Image => Graphic as Image;
    public Text? Text => Graphic as Text;
    public RawImage? RawImage => Graphic as RawImage;
}

/// <summary>A root canvas in draw order and the range of its items in <see cref="UiSystem.DrawItems"/>.</summary>
public readonly struct UiDrawCanvas
{
    public Canvas Canvas { get; init; }
    public CanvasRenderMode Mode { get; init; }
    public Camera? Camera { get; init; }
    public int FirstItem { get; init; }
    public int ItemCount { get; init; }
    /// <summary>For world-space canvases: distance of the canvas centre in front of the camera.</summary>
    public float Depth { get; init; }
}
