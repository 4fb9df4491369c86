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

    /// <summary>Where the last layout pass put this element on screen, and from what.</summary>
    internal UiPlacement Placement;

    public RectLayout RectLayout => Object.Find<RectLayout>() ?? Object.Add<RectLayout>();
    public Canvas? Canvas => Object.FindInParents<Canvas>();

    protected internal override void OnCreated()
    {
        if (Object.Find<RectLayout>() == null) Object.Add<RectLayout>();
    }
}

/// <summary>An element's screen corners and the inputs they came from: the same pose, rects and view give
/// the same corners, so a layout pass reuses them instead of projecting again.</summary>
internal struct UiPlacement
{
    public int PoseVersion;
    public int ViewStamp;
    public bool WorldSpace;
    public bool Valid;
    public Rect Local, DrawRect;
    public ScreenQuad Quad, DrawQuad;
    public WorldQuad WorldQuad;
    public float Depth, PixelsPerUnit;

    public readonly bool Matches(int poseVersion, int viewStamp, bool worldSpace, in Rect local, in Rect drawRect) =>
        Valid && PoseVersion == poseVersion && ViewStamp == viewStamp && WorldSpace == worldSpace
        && Local.Equals(local) && DrawRect.Equals(drawRect);
}
