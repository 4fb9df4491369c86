using System.Numerics;

namespace Thessarine.Engine.UI;

public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>Sets the scale factor of the root canvas on the same object: canvas units to screen pixels.</summary>
public sealed class CanvasScaler : Component
{
    public CanvasScaleMode Mode = CanvasScaleMode.ScaleWithScreenSize;
    /// <summary>The screen size the layout was designed for, pixels.</summary>
    public Vector2 ReferenceResolution = new(1080f, 1920f);
    /// <summary>0 follows the screen width, 1 the screen height; in between blends the two (logarithmically).</summary>
    public float MatchWidthOrHeight = 1f;
    /// <summary>The factor used in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScaleFactor = 1f;

    public float ComputeScaleFactor(float screenWidth, float screenHeight)
    {
        if (Mode == CanvasScaleMode.ConstantPixelSize) return ConstantScaleFactor > 0 ? ConstantScaleFactor : 1f;
        if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1f;
        float m = Maths.Clamp01(MatchWidthOrHeight);
        float logW = MathF.Log2(screenWidth / ReferenceResolution.X);
        float logH = MathF.Log2(screenHeight / ReferenceResolution.Y);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }
}
