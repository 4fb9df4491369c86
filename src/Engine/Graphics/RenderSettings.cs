namespace Thessarine.Engine.Graphics;

/// <summary>Scene-wide drawing state that the game sets and the desktop host reads: fog, ambient light, sun.</summary>
public sealed class RenderSettings
{
    public bool FogEnabled { get; set; } = true;
    public Color FogColor { get; set; } = new(0.75f, 0.86f, 0.93f);
    public float FogStartDistance { get; set; } = 30f;
    public float FogEndDistance { get; set; } = 90f;
    public Color AmbientColor { get; set; } = new(0.45f, 0.45f, 0.5f);
    public Color SunColor { get; set; } = new(1f, 0.95f, 0.85f);
    /// <summary>Direction the sunlight travels, world space.</summary>
    public System.Numerics.Vector3 SunDirection { get; set; } = System.Numerics.Vector3.Normalize(new(-0.4f, -1f, 0.3f));
}
