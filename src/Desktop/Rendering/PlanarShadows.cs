using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Thessarine.Engine;
using Thessarine.Engine.Graphics;
using Thessarine.Engine.Physics;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Thessarine.Desktop.Rendering;

/// <summary>Sun shadows as the casters' own meshes flattened along the sun onto the ground under each
/// of them. Ground (what casts no shadow) marks the stencil as it is drawn and everything standing on
/// it clears the mark again, so shadows land only on visible ground; each shadowed pixel clears its
/// mark, so overlapping shadows darken once, as a real shadow does. The window's stencil is GLFW's
/// default 8 bits, which raylib leaves as it is. Casters that stand still are drawn from baked
/// outlines (<see cref="StaticShadows"/>), a few calls for the whole view.</summary>
internal sealed class PlanarShadows : IDisposable
{
    /// <summary>How much of the light a shadow takes away.</summary>
    public const float Darkness = 0.3f;
    /// <summary>Stencil value of silhouetted meshes (ground is 1, everything else 0).</summary>
    public const int SilhouetteMark = 2;
    private readonly List<Matrix4x4> _matrices = new();
    private readonly List<(GpuMesh Mesh, int Start)> _runs = new();
    private Vector3 _sun;
    private readonly StaticShadows _static = new(GroundUnder, IsBuried);
    private readonly Dictionary<(int, int), List<Mesh>> _cellMeshes = new();

    public int LastDrawCalls { get; private set; }
    /// <summary>Baked casters in the cells drawn in the last frame.</summary>
    public int LastBakedCasters { get; private set; }
    /// <summary>Triangles of the baked cells drawn in the last frame.</summary>
    public int LastBakedTriangles { get; private set; }
    /// <summary>Whether casters that stand still are baked (off: every caster is flattened each frame).</summary>
    public bool Bake { get; set; } = true;
    /// <summary>Whether moving casters are thrown as outlines built this frame, all in one call (off:
    /// each mesh flattened whole by the GL, one call per mesh).</summary>
    public bool MovingOutlines { get; set; } = true;
    private readonly List<Vector3> _movingPoints = new();
    private readonly List<int> _movingTris = new();
    private int _movingCasters;
    private Vector3[] _movingUpload = Array.Empty<Vector3>();
    private Mesh _moving;

    /// <summary>Starts a frame; false (no shadows) when the sun is too low to throw any.</summary>
    public bool Prepare(Vector3 sunDirection)
    {
        _matrices.Clear();
        _runs.Clear();
        _movingPoints.Clear();
        _movingTris.Clear();
        _movingCasters = 0;
        LastBakedCasters = 0;
        LastBakedTriangles = 0;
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

    /// <summary>Settles and bakes this frame's still casters (after <see cref="Prepare"/>) and uploads
    /// the cells that changed.</summary>
    public void Track(DrawList list, IReadOnlyDictionary<MeshRenderer, Engine.Color> silhouetted)
    {
        if (!Bake) return;
        _static.Track(list, _sun, silhouetted);
        foreach (var cell in _static.Changed) Upload(cell);
    }

    /// <summary>Whether the caster's shadow is already drawn from its baked cell.</summary>
    public bool IsBaked(MeshRenderer caster) => Bake && _static.IsBaked(caster);

    private void Upload(StaticShadows.Cell cell)
    {
        if (_cellMeshes.Remove(cell.Key, out var old))
            foreach (var m in old) UnloadMesh(m);
        if (cell.Triangles == 0) return;
        var meshes = new List<Mesh>();
        // Indices are 16-bit: a full cell goes out in pieces.
        int from = 0;
        while (from < cell.Members.Count)
        {
            int to = from, points = 0, tris = 0;
            while (to < cell.Members.Count && (to == from || points + cell.Members[to].Shape.Points.Length <= ushort.MaxValue))
            {
                points += cell.Members[to].Shape.Points.Length;
                tris += cell.Members[to].Shape.Triangles.Length / 3;
                to++;
            }
            if (tris > 0) meshes.Add(BuildMesh(cell.Members, from, to, points, tris));
            from = to;
        }
        _cellMeshes[cell.Key] = meshes;
    }

    private static Mesh BuildMesh(List<StaticShadows.Caster> members, int from, int to, int points, int tris)
    {
        var mesh = new Mesh(points, tris);
        mesh.AllocVertices();
        mesh.AllocIndices();
        var pos = mesh.VerticesAs<Vector3>();
        var idx = mesh.IndicesAs<ushort>();
        int p = 0, t = 0;
        for (int i = from; i < to; i++)
        {
            var shape = members[i].Shape;
            foreach (int k in shape.Triangles) idx[t++] = (ushort)(p + k);
            foreach (var v in shape.Points) pos[p++] = Handedness.Point(v);
        }
        UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>Adds a caster (engine world matrix); calls for one mesh come together.</summary>
    public void Add(GpuMesh mesh, MeshData source, MeshRenderer caster, in Matrix4x4 world)
    {
        if (MovingOutlines)
        {
            ShadowOutline.Throw(source, world, _sun, GroundUnder(caster), _movingPoints, _movingTris);
            _movingCasters++;
            return;
        }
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
    internal static float GroundUnder(MeshRenderer r)
    {
        float foot = r.WorldBounds.Min.Y;
        var t = r.Transform.Parent;
        while (t != null && t.Object.Find<MeshRenderer>() != null) t = t.Parent;
        if (t == null) return foot;
        float h = t.Position.Y;
        return h < foot - 1.5f || h > foot + 0.3f ? foot : h;
    }

    /// <summary>Whether the caster waits under the ground for its cell to open (a sawmill sunk below the
    /// grass): it lies well below what carries it and something solid covers it. Its flattened shadow
    /// would show on the ground above. A deck lowered into an open gorge has nothing over it and casts.</summary>
    internal static bool IsBuried(MeshRenderer r)
    {
        const float sunk = 1f, reach = 30f;
        var box = r.WorldBounds;
        float top = box.Max.Y;
        bool below = false;
        for (var t = r.Transform.Parent; t != null && !below; t = t.Parent) below = t.Position.Y > top + sunk;
        if (!below) return false;
        var physics = r.World.Physics;
        var up = new Engine.Ray(new Vector3(box.Center.X, top, box.Center.Z), Vector3.UnitY);
        return physics.RaycastAll(up, reach, PhysicsWorld.AllLayers, s_hits) > 0 && s_hits.Exists(h => !h.Collider.IsTrigger);
    }

    private static readonly List<RaycastHit> s_hits = new();

    /// <summary>Draws the baked cells in view and the collected shadows over the marked ground; returns
    /// the casters drawn.</summary>
    public unsafe int Draw(LitShaders shaders, in Frustum frustum, Action<string>? mark = null)
    {
        LastDrawCalls = 0;
        LastBakedCasters = 0;
        LastBakedTriangles = 0;
        int n = _matrices.Count + _movingCasters;
        bool baked = Bake && _static.Cells.Count > 0;
        if (n > 0 || baked)
        {
            Gl.StencilFunc(Gl.Equal, 1, 0xFF);
            Gl.StencilOp(Gl.Keep, Gl.Keep, Gl.Zero);
            Rlgl.DisableDepthTest();
            Rlgl.DisableDepthMask();
            var inst = shaders.FlatShadowMaterial;
            inst.Maps[0].Color = new RColor((byte)0, (byte)0, (byte)0, (byte)(Darkness * 255));
            if (baked) DrawCells(inst, frustum);
            mark?.Invoke("baked shadows");
            if (_movingTris.Count > 0) DrawMoving(inst);
            var all = CollectionsMarshal.AsSpan(_matrices);
            for (int i = 0; i < _runs.Count; i++)
            {
                int start = _runs[i].Start, end = i + 1 < _runs.Count ? _runs[i + 1].Start : _matrices.Count;
                fixed (Matrix4x4* p = &all[start]) DrawMeshInstanced(_runs[i].Mesh.Mesh, inst, p, end - start);
                LastDrawCalls++;
            }
            Rlgl.EnableDepthMask();
            Rlgl.EnableDepthTest();
        }
        return n + LastBakedCasters;
    }

    private unsafe void DrawCells(Raylib_cs.Material inst, in Frustum frustum)
    {
        var place = RaylibConvert.InstanceMatrix(Matrix4x4.Identity, Engine.Color.Black);
        // Outlines are built facing whichever way their hull turned out.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        foreach (var cell in _static.Cells)
        {
            if (cell.Triangles == 0 || !frustum.Intersects(cell.Bounds.Center, cell.Bounds.Extents.Length())) continue;
            if (!_cellMeshes.TryGetValue(cell.Key, out var meshes)) continue;
            foreach (var m in meshes)
            {
                DrawMeshInstanced(m, inst, &place, 1);
                LastDrawCalls++;
            }
            LastBakedCasters += cell.Members.Count;
            LastBakedTriangles += cell.Triangles;
        }
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>This frame's outlines of moving casters, as one triangle list in a buffer kept from
    /// frame to frame (grown when a frame needs more).</summary>
    private unsafe void DrawMoving(Raylib_cs.Material inst)
    {
        int count = _movingTris.Count;
        if (_moving.VertexCount < count)
        {
            if (_moving.VertexCount > 0) UnloadMesh(_moving);
            int capacity = Math.Max(1024, count * 2);
            _moving = new Mesh(capacity, capacity / 3);
            _moving.AllocVertices();
            UploadMesh(ref _moving, true);
            _movingUpload = new Vector3[capacity];
        }
        for (int i = 0; i < count; i++) _movingUpload[i] = Handedness.Point(_movingPoints[_movingTris[i]]);
        fixed (Vector3* p = _movingUpload) UpdateMeshBuffer(_moving, 0, p, count * sizeof(Vector3), 0);
        var draw = _moving;
        draw.VertexCount = count;
        draw.TriangleCount = count / 3;
        var place = RaylibConvert.InstanceMatrix(Matrix4x4.Identity, Engine.Color.Black);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        DrawMeshInstanced(draw, inst, &place, 1);
        Rlgl.EnableBackfaceCulling();
        LastDrawCalls++;
    }

    public void Dispose()
    {
        if (_moving.VertexCount > 0) UnloadMesh(_moving);
        _moving = default;
        foreach (var list in _cellMeshes.Values)
            foreach (var m in list) UnloadMesh(m);
        _cellMeshes.Clear();
    }
}
