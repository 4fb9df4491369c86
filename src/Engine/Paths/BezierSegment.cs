using System.Numerics;

namespace Thessarine.Engine.Paths;

/// <summary>One piece of a path in the path object's local space: quadratic (one control point) or
/// cubic (two).</summary>
public struct BezierSegment
{
    public Vector3 Start;
    public Vector3 Control1;
    /// <summary>Unused by a quadratic segment.</summary>
    public Vector3 Control2;
    public Vector3 End;
    public bool IsCubic;

    public static BezierSegment Quadratic(Vector3 start, Vector3 control, Vector3 end) =>
        new() { Start = start, Control1 = control, Control2 = control, End = end, IsCubic = false };

    public static BezierSegment Cubic(Vector3 start, Vector3 c1, Vector3 c2, Vector3 end) =>
        new() { Start = start, Control1 = c1, Control2 = c2, End = end, IsCubic = true };

    public readonly Vector3 Point(float u)
    {
        float v = 1f - u;
        if (!IsCubic) return v * v * Start + 2f * v * u * Control1 + u * u * End;
        return v * v * v * Start + 3f * v * v * u * Control1 + 3f * v * u * u * Control2 + u * u * u * End;
    }

    /// <summary>d Point / du.</summary>
    public readonly Vector3 Derivative(float u)
    {
        float v = 1f - u;
        if (!IsCubic) return 2f * v * (Control1 - Start) + 2f * u * (End - Control1);
        return 3f * v * v * (Control1 - Start) + 6f * v * u * (Control2 - Control1) + 3f * u * u * (End - Control2);
    }
}
