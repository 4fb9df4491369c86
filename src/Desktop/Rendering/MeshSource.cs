using System.Numerics;
using Thessarine.Engine;

namespace Thessarine.Desktop.Rendering;

/// <summary>Triangles in engine space (left-handed, z forward) ready to be converted for the GPU.
/// Without indices every three positions form a triangle.</summary>
public sealed class MeshSource
{
    public required Vector3[] Positions { get; init; }
    public Vector3[]? Normals { get; init; }
    public Color[]? Colors { get; init; }
    public int[]? Indices { get; init; }

    public int TriangleCount => (Indices?.Length ?? Positions.Length) / 3;

    public Bounds ComputeBounds()
    {
        if (Positions.Length == 0) return default;
        var min = Positions[0]; var max = Positions[0];
        foreach (var p in Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        return Bounds.FromMinMax(min, max);
    }
}
