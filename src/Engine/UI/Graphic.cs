namespace Thessarine.Engine.UI;

public enum UiDrawKind { Image, RawImage, Text }

/// <summary>A drawable UI element: colour, whether pointer rays stop on it, and a tint that buttons
/// set for their state (the drawn colour is <see cref="Color"/> times <see cref="Tint"/>).</summary>
public abstract class Graphic : Component, Animation.IAnimatableColor
{
    public Color Color = Color.White;

    // Colour tracks name their target by class: "Image", "Text", "RawImage".
    string Animation.IAnimatableColor.ColorTargetName => GetType().Name;
    Color Animation.IAnimatableColor.AnimatedColor { get => Color; set => Color = value; }
    /// <summary>Whether pointer events can land on this element; others are looked through.</summary>
    public bool RaycastTarget = true;

    /// <summary>Set by a selectable that uses this graphic as its target.</summary>
    public Color Tint { get; internal set; } = Color.White;
    public Color DrawColor => Color * Tint;

    public abstract UiDrawKind Kind { get; }

    public RectLayout RectLayout => Object.Find<RectLayout>() ?? Object.Add<RectLayout>();
    public Canvas? Canvas => Object.FindInParents<Canvas>();

    protected internal override void OnCreated()
    {
        if (Object.Find<RectLayout>() == null) Object.Add<RectLayout>();
    }
}
