using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Thessarine.Engine.Graphics;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Thessarine.Desktop.Rendering;

/// <summary>Sun shadows as the casters' own meshes flattened along the sun onto the ground under each
/// of them. Ground (what casts no shadow) marks the stencil as it is drawn and everything standing on
/// it clears the mark again, so shadows land only on visible ground; each shadowed pixel clears its
/// mark, so overlapping shadows darken once, as a real shadow does. The window's stencil is GLFW's
/// default 8 bits, which raylib leaves as it is.</summary>
internal sealed class PlanarShadows
{
    /// <summary>How much of the light a shadow takes away.</summary>
    public const float Darkness = 0.3f;
    /// <summary>Stencil value of silhouetted meshes (ground is 1, everything else 0).</summary>
    public const int SilhouetteMark = 2;
    private readonly List<Matrix4x4> _matrices = new();
    private readonly List<(GpuMesh Mesh, int Start)> _runs = new();
    private Vector3 _sun;

    public int LastDrawCalls { get; private set; }

    /// <summary>Starts a frame; false (no shadows) when the sun is too low to throw any.</summary>
    public bool Prepare(Vector3 sunDirection)
    {
        _matrices.Clear();
        _runs.Clear();
        if (sunDirection.LengthSquared() < 1e-8f) return false;
        _sun = Vector3.Normalize(sunDirection);
        return _sun.Y < -0.08f;
    }

    /// <summary>Starts marking; the stencil was cleared with the picture.</summary>
    public static void BeginGroundMarking()
    {
        Rlgl.DrawRenderBatchActive();
        Gl.StencilMask(0xFF);
        Gl.Enable(Gl.StencilTest);
        Gl.StencilOp(Gl.Keep, Gl.Keep, Gl.Replace);
        Gl.StencilFunc(Gl.Always, 0, 0xFF);
    }

    /// <summary>Draws that follow mark their visible pixels as ground (true) or as standing on it.</summary>
    public static void MarkGround(bool ground) => Gl.StencilFunc(Gl.Always, ground ? 1 : 0, 0xFF);

    /// <summary>Adds a caster (engine world matrix); calls for one mesh come together.</summary>
    public void Add(GpuMesh mesh, MeshRenderer caster, in Matrix4x4 world)
    {
        if (_runs.Count == 0 || !ReferenceEquals(_runs[^1].Mesh, mesh)) _runs.Add((mesh, _matrices.Count));
        _matrices.Add(RaylibConvert.InstanceMatrix(world * Flatten(GroundUnder(caster)), Engine.Color.Black));
    }

    /// <summary>The sun's projection onto the plane y = <paramref name="h"/> (engine space, row vectors).
    /// Height keeps a trace of a thousandth, so the matrix stays invertible and normals never vanish.</summary>
    private Matrix4x4 Flatten(float h)
    {
        float kx = -_sun.X / _sun.Y, kz = -_sun.Z / _sun.Y;
        const float keep = 0.001f;
        return new Matrix4x4(
            1f, 0f, 0f, 0f,
            kx, keep, kz, 0f,
            0f, 0f, 1f, 0f,
            -kx * h, h - keep * h, -kz * h, 1f);
    }

    /// <summary>The ground a caster stands on: the position of its nearest ancestor without a mesh (the
    /// character under its limbs, the tree under its model), unless that lies far from the mesh's foot.</summary>
    private static float GroundUnder(MeshRenderer r)
    {
        float foot = r.WorldBounds.Min.Y;
        var t = r.Transform.Parent;
        while (t != null && t.Object.Find<MeshRenderer>() != null) t = t.Parent;
        if (t == null) return foot;
        float h = t.Position.Y;
        return h < foot - 1.5f || h > foot + 0.3f ? foot : h;
    }

    /// <summary>Draws the collected shadows over the marked ground; returns the casters drawn.</summary>
    public unsafe int Draw(LitShaders shaders)
    {
        LastDrawCalls = 0;
        int n = _matrices.Count;
        if (n > 0)
        {
            Gl.StencilFunc(Gl.Equal, 1, 0xFF);
            Gl.StencilOp(Gl.Keep, Gl.Keep, Gl.Zero);
            Rlgl.DisableDepthTest();
            Rlgl.DisableDepthMask();
            var inst = shaders.FlatShadowMaterial;
            inst.Maps[0].Color = new RColor((byte)0, (byte)0, (byte)0, (byte)(Darkness * 255));
            var all = CollectionsMarshal.AsSpan(_matrices);
            for (int i = 0; i < _runs.Count; i++)
            {
                int start = _runs[i].Start, end = i + 1 < _runs.Count ? _runs[i + 1].Start : n;
                fixed (Matrix4x4* p = &all[start]) DrawMeshInstanced(_runs[i].Mesh.Mesh, inst, p, end - start);
                LastDrawCalls++;
            }
            Rlgl.EnableDepthMask();
            Rlgl.EnableDepthTest();
        }
        return n;
    }
}
