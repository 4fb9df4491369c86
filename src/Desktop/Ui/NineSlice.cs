using System.Numerics;

namespace Thessarine.Desktop.Ui;

/// <summary>Where a nine-sliced sprite is cut: corners keep their size (in sprite pixels times the
/// canvas's pixels per unit), edges and centre stretch, and all shrink together when the quad is
/// smaller than two borders.</summary>
public static class NineSlice
{
    /// <summary>Cuts along the quad (fractions 0..1) and along the sprite (texture coordinates), for one axis.</summary>
    /// <param name="quadSize">Quad length on screen, pixels.</param>
    /// <param name="lowBorder">Border at the low end (left or bottom), sprite pixels.</param>
    /// <param name="pixelsPerUnit">Screen pixels per sprite pixel.</param>
    /// <param name="texSize">Texture length in pixels.</param>
    /// <param name="uLow">Texture coordinate at the low end; <paramref name="uHigh"/> at the high end (either order).</param>
    public static (float[] Quad, float[] Tex) Axis(float quadSize, float lowBorder, float highBorder, float pixelsPerUnit, float shrink,
        float texSize, float uLow, float uHigh)
    {
        float sign = uHigh >= uLow ? 1f : -1f;
        var quad = new[] { 0f, lowBorder * pixelsPerUnit * shrink / quadSize, 1f - highBorder * pixelsPerUnit * shrink / quadSize, 1f };
        var tex = new[] { uLow, uLow + sign * lowBorder / texSize, uHigh - sign * highBorder / texSize, uHigh };
        return (quad, tex);
    }

    /// <summary>1 when both borders fit on both axes; else the factor that makes them fit.</summary>
    public static float Shrink(Vector2 quadSize, Vector4 border, float pixelsPerUnit)
    {
        float kx = quadSize.X / MathF.Max(1e-3f, (border.X + border.Z) * pixelsPerUnit);
        float ky = quadSize.Y / MathF.Max(1e-3f, (border.Y + border.W) * pixelsPerUnit);
        return MathF.Min(1f, MathF.Min(kx, ky));
    }
}
