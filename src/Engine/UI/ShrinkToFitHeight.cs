using System.Numerics;

namespace Thessarine.Engine.UI;

/// <summary>Scales a top-anchored element down (never up) so that its whole height stays inside its
/// parent's rect with <see cref="Margin"/> to spare: a column of buttons on a short window.</summary>
public sealed class ShrinkToFitHeight : Component
{
    public float Margin = 24f;
    /// <summary>It never shrinks below this, whatever the window.</summary>
    public float MinScale = 0.4f;

    protected internal override void OnLateFrame()
    {
        var rect = Object.Find<RectLayout>();
        var parent = rect?.ParentRect;
        if (rect == null || parent == null) return;
        float height = rect.SizeDelta.Y;
        if (height <= 0f) return;
        float room = parent.Rect.Height - MathF.Abs(rect.AnchoredPosition.Y) - Margin;
        float s = Math.Clamp(room / height, MinScale, 1f);
        if (MathF.Abs(Transform.LocalScale.X - s) > 1e-4f) Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
