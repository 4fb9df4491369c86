using System.Numerics;
using Thessarine.Engine;
using Thessarine.Engine.Graphics;

namespace Thessarine.Desktop.Rendering;

/// <summary>A unit disc facing up, dark at the centre and clear at the rim: a soft blob shadow.</summary>
public static class ShadowDisc
{
    public static MeshData Build(int segments)
    {
        var pos = new Vector3[segments * 3];
        var col = new Color[segments * 3];
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            // Clockwise seen from above, as our front faces are.
            pos[i * 3] = Vector3.Zero;
            pos[i * 3 + 1] = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            pos[i * 3 + 2] = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            col[i * 3] = new Color(0, 0, 0, 1);
            col[i * 3 + 1] = col[i * 3 + 2] = new Color(0, 0, 0, 0);
        }
        return new MeshData("blob-shadow", pos, Enumerable.Repeat(Vector3.UnitY, pos.Length).ToArray(), col);
    }
}
