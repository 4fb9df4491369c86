using System.Numerics;
using Thessarine.Engine;

namespace Thessarine.Utils;

/// <summary>Removes the objects of the listed components (a treasure preview keeps only its looks this way).</summary>
public class ComponentKiller : Component
{
    public List<Component> ComponentsToKillList = new();

    public void Kill()
    {
        foreach (var component in ComponentsToKillList)
            if (Component.Exists(component)) component.Object.Destroy();
    }
}

/// <summary>A designer-set box in world space.</summary>
public class CustomBounds : Component
{
    public enum WorldPlane
    {
        xy = 0,
        xz = 1,
        yz = 2,
    }

    public Bounds WorldBounds;

    /// <summary>(x × box width, y × box depth, 0); the plane argument is kept for callers and has no effect.</summary>
    public Vector3 NormalizedValueToBoundPosition(Vector2 point, WorldPlane worldPlane) =>
        new(point.X * WorldBounds.Size.X, point.Y * WorldBounds.Size.Z, 0f);

    public Vector3 ClampPositionInBounds(Vector3 position) => Vector3.Clamp(position, WorldBounds.Min, WorldBounds.Max);
}

/// <summary>Writes its colour as "#RRGGBBAA".</summary>
public class RGBA2HEXA : Component
{
    public Color RGBAColor = Color.White;
    public string HEXAColor = "";

    public void ConvertColor() => HEXAColor = $"#{RGBAColor.R8:X2}{RGBAColor.G8:X2}{RGBAColor.B8:X2}{RGBAColor.A8:X2}";
}
