using System.Numerics;
using Thessarine.Engine;

namespace Thessarine.Desktop.Rendering;

/// <summary>One mesh to draw this frame, in engine space.</summary>
public struct DrawItem
{
    public GpuMesh Mesh;
    public Matrix4x4 World;
    public Color Tint;
    public int Layer;
    /// <summary>Blob shadow radius in world units; 0 = none.</summary>
    public float ShadowRadius;
    public Vector3 ShadowPosition;

    public readonly bool IsTransparent => Tint.A < 0.999f;
}

/// <summary>Fills the frame's draw list from the scene.</summary>
public interface IDrawCollector
{
    void Collect(World world, List<DrawItem> items);
}
