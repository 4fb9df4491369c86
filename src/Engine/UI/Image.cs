using System.Numerics;
using Thessarine.Engine.Graphics;

namespace Thessarine.Engine.UI;

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A sprite (or a flat colour without one) stretched over the element's rect.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite;
    public ImageType Type = ImageType.Simple;
    public FillMethod FillMethod = FillMethod.Horizontal;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin;
    public bool FillClockwise = true;
    /// <summary>Keep the sprite's aspect inside the rect (letterboxed) instead of stretching it.</summary>
    public bool PreserveAspect;
    [Designer] private float _fillAmount = 1f;
    [Designer] private Dictionary<string, float> _materialFloats = new();

    public override UiDrawKind Kind => UiDrawKind.Image;

    /// <summary>Fraction shown when <see cref="Type"/> is <see cref="ImageType.Filled"/>, clamped to 0..1.</summary>
    public float FillAmount { get => _fillAmount; set => _fillAmount = Maths.Clamp01(value); }

    /// <summary>Shader values for the host's image material (for example "_HintValue").</summary>
    public IReadOnlyDictionary<string, float> MaterialFloats => _materialFloats;
    public void SetMaterialFloat(string name, float value) => _materialFloats[name] = value;
    public float GetMaterialFloat(string name, float fallback = 0f) => _materialFloats.TryGetValue(name, out var v) ? v : fallback;

    /// <summary>Resizes the rect to the sprite's pixel size; does nothing without a sprite.</summary>
    public void SetNativeSize()
    {
        if (Sprite == null) return;
        RectLayout.SetSize(Sprite.NativeSize);
    }

    /// <summary>The part of the rect (local space) the sprite covers once its aspect is kept.</summary>
    public Rect DrawnRect
    {
        get
        {
            var rect = RectLayout;
            return DrawnRectIn(rect.Rect, rect);
        }
    }

    // The layout pass knows the rect already: working it out again walks up every parent's size.
    internal Rect DrawnRectIn(in Rect r, RectLayout rect)
    {
        if (!PreserveAspect || Sprite == null || Sprite.Rect.Height <= 0 || r.Height <= 0) return r;
        float spriteAspect = Sprite.Rect.Width / Sprite.Rect.Height;
        float rectAspect = r.Width / r.Height;
        var pivot = rect.Pivot;
        if (spriteAspect > rectAspect)
        {
            float h = r.Width / spriteAspect;
            return new Rect(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
        }
        float w = r.Height * spriteAspect;
        return new Rect(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
    }

    /// <summary>Fraction of the rect shown along x and y for linear fills (1, 1 when not filled or radial).</summary>
    public Vector2 LinearFill => Type != ImageType.Filled ? Vector2.One
        : FillMethod == FillMethod.Horizontal ? new Vector2(_fillAmount, 1f)
        : FillMethod == FillMethod.Vertical ? new Vector2(1f, _fillAmount) : Vector2.One;
}
