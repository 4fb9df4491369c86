using System.Numerics;

namespace Thessarine.Engine.UI;

/// <summary>Four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
public readonly record struct WorldQuad(Vector3 BottomLeft, Vector3 TopLeft, Vector3 TopRight, Vector3 BottomRight);

/// <summary>Four corners in screen pixels: bottom-left, top-left, top-right, bottom-right.</summary>
public readonly record struct ScreenQuad(Vector2 BottomLeft, Vector2 TopLeft, Vector2 TopRight, Vector2 BottomRight)
{
    public Rect Bounds
    {
        get
        {
            var min = Vector2.Min(Vector2.Min(BottomLeft, TopLeft), Vector2.Min(TopRight, BottomRight));
            var max = Vector2.Max(Vector2.Max(BottomLeft, TopLeft), Vector2.Max(TopRight, BottomRight));
            return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    /// <summary>Whether the point lies inside the quad (edges included); a quad of no area holds nothing.</summary>
    public bool Contains(Vector2 p)
    {
        float c0 = Cross(BottomLeft, TopLeft, p), c1 = Cross(TopLeft, TopRight, p);
        float c2 = Cross(TopRight, BottomRight, p), c3 = Cross(BottomRight, BottomLeft, p);
        bool allNeg = c0 <= 0 && c1 <= 0 && c2 <= 0 && c3 <= 0;
        bool allPos = c0 >= 0 && c1 >= 0 && c2 >= 0 && c3 >= 0;
        if (!allNeg && !allPos) return false;
        float area = Cross(BottomLeft, TopLeft, TopRight) + Cross(BottomLeft, TopRight, BottomRight);
        return MathF.Abs(area) > 1e-6f;
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
}
