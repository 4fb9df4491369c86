using System.Numerics;

namespace Thessarine.Engine.UI;

public enum TextAlignment { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A string drawn inside the element's rect.</summary>
public sealed class Text : Graphic
{
    [Designer] private string _value = "";
    public float FontSize = 32f;
    public TextAlignment Alignment = TextAlignment.UpperLeft;
    /// <summary>Break lines at the rect's width; otherwise lines run past it.</summary>
    public bool Wrap = true;
    public bool Bold;
    /// <summary>A rim round each letter in this colour (transparent: none), for text over a busy world.</summary>
    public Color OutlineColor = new(0f, 0f, 0f, 0f);

    public override UiDrawKind Kind => UiDrawKind.Text;

    public string Value { get => _value; set => _value = value ?? ""; }

    /// <summary>The size the text needs (wrapped at the rect's width when <see cref="Wrap"/>).</summary>
    public Vector2 PreferredSize => World.Ui.TextMeasurer.Measure(_value, FontSize, Wrap ? RectLayout.Width : 0f);

    /// <summary>Horizontal and vertical placement as fractions: 0 left/bottom, 0.5 centre, 1 right/top.</summary>
    public static Vector2 AlignmentFractions(TextAlignment a)
    {
        int i = (int)a;
        return new Vector2((i % 3) * 0.5f, 1f - (i / 3) * 0.5f);
    }
}
