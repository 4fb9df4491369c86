using System.Numerics;

namespace Thessarine.Desktop.Ui;

/// <summary>The fan of a radially filled image, in quad fractions (0..1 each way, centre 0.5, 0.5).</summary>
public static class RadialFill
{
    /// <summary>Boundary points from the fill origin (0 bottom, 1 right, 2 top, 3 left), sweeping
    /// <paramref name="amount"/> of a turn, clockwise on screen when asked. Consecutive points and the
    /// centre form the fan's triangles.</summary>
    public static List<Vector2> Fan(float amount, int origin, bool clockwise, int segments = 64)
    {
        var pts = new List<Vector2>();
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f) return pts;
        // Angles in the quad's frame (y up): bottom = -90°, right = 0°, top = 90°, left = 180°.
        float start = (origin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float sweep = 360f * amount * (clockwise ? -1f : 1f);
        int n = Math.Max(1, (int)MathF.Ceiling(segments * amount));
        for (int i = 0; i <= n; i++)
        {
            float a = (start + sweep * i / n) * MathF.PI / 180f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
            pts.Add(new Vector2(0.5f, 0.5f) + d / m * 0.5f);
        }
        return pts;
    }
}
