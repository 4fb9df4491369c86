using System.Numerics;
using Thessarine.Engine.Graphics;

namespace Thessarine.Engine.UI;

/// <summary>Conversions between screen points and UI rectangles. A null camera means an overlay
/// canvas, whose world positions are already screen pixels; a rect on an overlay canvas is always
/// treated as camera-less, whatever camera is passed.</summary>
public static class RectUtility
{
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 world)
    {
        if (camera == null) return new Vector2(world.X, world.Y);
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Where the screen point meets the rect's plane, in world space. False when the ray runs
    /// parallel to the plane or the plane is behind the camera.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectLayout rect, Vector2 screen, Camera? camera, out Vector3 world)
    {
        world = default;
        if (rect.Canvas?.RootCanvas.RenderMode == CanvasRenderMode.Overlay) camera = null;
        rect.ApplyChain();
        var m = rect.Transform.WorldMatrix;
        var origin = m.Translation;
        var normal = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, m));
        if (!float.IsFinite(normal.X)) return false;
        Ray ray = camera == null
            ? new Ray(new Vector3(screen.X, screen.Y, origin.Z - 1000f), Vector3.UnitZ)
            : camera.ScreenPointToRay(screen);
        float denom = Vector3.Dot(ray.Direction, normal);
        if (MathF.Abs(denom) < 1e-8f) return false;
        float t = Vector3.Dot(origin - ray.Origin, normal) / denom;
        if (camera != null && t < 0f) return false;
        world = ray.GetPoint(t);
        return true;
    }

    /// <summary>The screen point in the rect's local space (pivot at the origin), with a success flag.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectLayout rect, Vector2 screen, Camera? camera, out Vector2 local)
    {
        local = default;
        if (!ScreenPointToWorldPointInRectangle(rect, screen, camera, out var world)) return false;
        var p = rect.Transform.InverseTransformPoint(world);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectLayout rect, Vector2 screen, Camera? camera) =>
        ScreenPointToLocalPointInRectangle(rect, screen, camera, out var local) && Contains(rect.Rect, local);

    /// <summary>Inclusive of all four edges, unlike <see cref="Rect.Contains"/>.</summary>
    public static bool Contains(Rect r, Vector2 p) => p.X >= r.X && p.X <= r.XMax && p.Y >= r.Y && p.Y <= r.YMax;

    public static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }
}
