using System.Numerics;
using Thessarine.Engine.Graphics;

namespace Thessarine.Desktop.Rendering;

/// <summary>Our world is left-handed with z forward; raylib's is right-handed. Negating z maps one onto
/// the other (meshes are mirrored with <see cref="MeshData.MirroredZ"/>, which also reverses winding).</summary>
public static class Handedness
{
    public static Vector3 Point(Vector3 p) => MeshData.MirrorZ(p);

    /// <summary>An engine world matrix (row vectors) as a raylib matrix (raylib's element order, right-handed).</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 engineWorld) => Matrix4x4.Transpose(MeshData.MirrorZ(engineWorld));
}
