namespace Thessarine.Engine.Graphics;

/// <summary>The output surface in pixels, set by the host (window size, or a fixed size headless).</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public float Aspect => Height > 0 ? (float)Width / Height : 1f;
}
