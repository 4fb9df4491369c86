/*
 * Holds the geometry that sprites are painted from: circle, ellipse, ring or arc, rectangle,
 * polygon and thick line. Each shape gives a box that bounds it and a test for whether a point
 * lies in it, while the base record works out the colour at a height from that same box.
 * SpriteRasterizer reads Box first to limit its work, then asks ColorAt once per pixel row and
 * Contains once per sample point.
 */
using System.Numerics;
using Thessarine.Engine;

namespace Thessarine.Engine.Graphics.Sprites;

/// <summary>A filled shape in a sprite's pixel space (origin top-left, y down).</summary>
public abstract record Shape(Color Color, Color? BottomColor)
{
    /// <summary>Pixel box that holds the shape: (minX, minY, maxX, maxY).</summary>
    public abstract (float X0, float Y0, float X1, float Y1) Box { get; }
    /// <summary>
    /// Must be false outside Box, since the rasterizer samples only the pixels Box touches and
    /// would cut off the rest.
    /// </summary>
    public abstract bool Contains(Vector2 p);

    /// <summary>The colour at height <paramref name="y"/>: a vertical gradient when a bottom colour is set.</summary>
    public Color ColorAt(float y)
    {
        if (BottomColor is not Color bottom) return Color;
        var (_, y0, _, y1) = Box;
        // A box from 10 to 30 with y = 15 gives t = 0.25. A box without height would divide by
        // zero, so it takes the top colour.
        float t = y1 > y0 ? Math.Clamp((y - y0) / (y1 - y0), 0f, 1f) : 0f;
        return Color.Lerp(Color, bottom, t);
    }
}

public sealed record CircleShape(Vector2 Center, float Radius, Color Color, Color? BottomColor = null) : Shape(Color, BottomColor)
{
    public override (float, float, float, float) Box => (Center.X - Radius, Center.Y - Radius, Center.X + Radius, Center.Y + Radius);
    public override bool Contains(Vector2 p) => Vector2.DistanceSquared(p, Center) <= Radius * Radius;
}

public sealed record EllipseShape(Vector2 Center, Vector2 Radii, Color Color, Color? BottomColor = null) : Shape(Color, BottomColor)
{
    public override (float, float, float, float) Box => (Center.X - Radii.X, Center.Y - Radii.Y, Center.X + Radii.X, Center.Y + Radii.Y);
    public override bool Contains(Vector2 p)
    {
        // Scaling by the radii turns the ellipse into a unit circle: radii (4, 2) and offset (2,
        // 1) give (0.5, 0.5), squared length 0.5, inside.
        var d = (p - Center) / Radii;
        return d.LengthSquared() <= 1f;
    }
}

/// <summary>A ring of a given width; with an angle range (degrees, 0 = right, clockwise on screen) it is an arc.</summary>
public sealed record RingShape(Vector2 Center, float Radius, float Width, float StartDeg, float EndDeg, Color Color, Color? BottomColor = null) : Shape(Color, BottomColor)
{
    public override (float, float, float, float) Box
    {
        // Half of Width lies outside Radius. An arc still reports the whole ring's box, so its
        // gradient spans the whole ring too.
        get { float r = Radius + Width / 2; return (Center.X - r, Center.Y - r, Center.X + r, Center.Y + r); }
    }

    public override bool Contains(Vector2 p)
    {
        float d = Vector2.Distance(p, Center);
        if (MathF.Abs(d - Radius) > Width / 2) return false;
        if (EndDeg - StartDeg >= 360f) return true;
        float a = MathF.Atan2(p.Y - Center.Y, p.X - Center.X) * 180f / MathF.PI;
        // Wraps the angle past StartDeg into 0..360, as % keeps the sign. With start 300, end 420
        // and a = 0, -300 becomes 60, within the sweep of 120.
        float rel = ((a - StartDeg) % 360f + 360f) % 360f;
        return rel <= EndDeg - StartDeg;
    }
}

public sealed record RectShape(Vector2 Min, Vector2 Size, float CornerRadius, Color Color, Color? BottomColor = null) : Shape(Color, BottomColor)
{
    public override (float, float, float, float) Box => (Min.X, Min.Y, Min.X + Size.X, Min.Y + Size.Y);
    public override bool Contains(Vector2 p)
    {
        var max = Min + Size;
        if (p.X < Min.X || p.Y < Min.Y || p.X > max.X || p.Y > max.Y) return false;
        // Capping at half the shorter side keeps the clamp ranges below from inverting: a 10 by 4
        // box with corner 5 uses 2.
        float r = MathF.Min(CornerRadius, MathF.Min(Size.X, Size.Y) / 2);
        if (r <= 0) return true;
        // Finds the nearest point of the rectangle inset by r; only near a corner can it be
        // farther than r. For a 10 by 10 box at the origin with r = 3, (0.5, 0.5) maps to (3, 3),
        // squared distance 12.5 > 9, outside.
        float cx = Math.Clamp(p.X, Min.X + r, max.X - r), cy = Math.Clamp(p.Y, Min.Y + r, max.Y - r);
        return Vector2.DistanceSquared(p, new Vector2(cx, cy)) <= r * r;
    }
}

/// <summary>Any simple or self-crossing polygon (even-odd rule).</summary>
public sealed record PolygonShape(Vector2[] Points, Color Color, Color? BottomColor = null) : Shape(Color, BottomColor)
{
    public override (float, float, float, float) Box =>
        (Points.Min(p => p.X), Points.Min(p => p.Y), Points.Max(p => p.X), Points.Max(p => p.Y));

    public override bool Contains(Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = Points.Length - 1; i < Points.Length; j = i++)
        {
            var a = Points[i]; var b = Points[j];
            // Each edge crossed to the right of p flips the result. The uneven comparison counts a
            // shared vertex once and skips horizontal edges, so the division never meets zero.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}

/// <summary>A thick line with round ends.</summary>
public sealed record LineShape(Vector2 From, Vector2 To, float Width, Color Color, Color? BottomColor = null) : Shape(Color, BottomColor)
{
    public override (float, float, float, float) Box
    {
        get { float h = Width / 2; return (MathF.Min(From.X, To.X) - h, MathF.Min(From.Y, To.Y) - h, MathF.Max(From.X, To.X) + h, MathF.Max(From.Y, To.Y) + h); }
    }

    public override bool Contains(Vector2 p)
    {
        var d = To - From;
        float len2 = d.LengthSquared();
        // Projects p onto the segment; clamping to the ends makes the round caps, and a line of no
        // length becomes a dot.
        float t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - From, d) / len2, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, From + d * t) <= Width * Width / 4;
    }
}
