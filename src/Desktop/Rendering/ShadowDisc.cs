using System.Numerics;
using Thessarine.Engine;

namespace Thessarine.Desktop.Rendering;

/// <summary>A unit disc facing up, dark at the centre and clear at the rim: a soft blob shadow.</summary>
public static class ShadowDisc
{
    public static MeshSource Build(int segments)
    {
        var pos = new List<Vector3>();
        var col = new List<Color>();
        var centre = new Color(0, 0, 0, 1);
        var rim = new Color(0, 0, 0, 0);
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            // Clockwise seen from above in our left-handed frame.
            pos.Add(Vector3.Zero); pos.Add(new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1))); pos.Add(new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)));
            col.Add(centre); col.Add(rim); col.Add(rim);
        }
        var up = Enumerable.Repeat(Vector3.UnitY, pos.Count).ToArray();
        return new MeshSource { Positions = pos.ToArray(), Normals = up, Colors = col.ToArray() };
    }
}
