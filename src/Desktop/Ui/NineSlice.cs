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

    /// <summary>The cuts of a nine-sliced sprite over the part (s0..s1, t0..t1) of a quad, that part measuring
    /// <paramref name="size"/> (a filled bar slices only what is filled, so its ends keep their shape).
    /// Sprite uv: u0..u1 left to right, vTop..vBottom its top and bottom rows.</summary>
    public static (float[] S, float[] U, float[] T, float[] V) Cuts(Vector2 size, Vector4 border, float pixelsPerUnit,
        Vector2 texSize, float u0, float vTop, float u1, float vBottom, float s0, float t0, float s1, float t1)
    {
        // border = (left, bottom, right, top) in sprite pixels.
        float k = Shrink(size, border, pixelsPerUnit);
        var (s, u) = Axis(size.X, border.X, border.Z, pixelsPerUnit, k, texSize.X, u0, u1);
        var (t, v) = Axis(size.Y, border.Y, border.W, pixelsPerUnit, k, texSize.Y, vBottom, vTop);
        for (int i = 0; i < 4; i++)
        {
            s[i] = s0 + (s1 - s0) * s[i];
            t[i] = t0 + (t1 - t0) * t[i];
        }
        return (s, u, t, v);
    }
}
