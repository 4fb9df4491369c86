using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Thessarine.Engine;
using Thessarine.Engine.Graphics;
using static Raylib_cs.Raylib;
using Camera = Thessarine.Engine.Graphics.Camera;

namespace Thessarine.Desktop.Rendering;

/// <summary>Draws the scene for every enabled camera in depth order. Repeated meshes are drawn in one
/// instanced call each, because a draw call costs about 10 µs under software GL.</summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly LitShaders _shaders = new();
    private readonly IDrawCollector _collector;
    private readonly List<DrawItem> _items = new();
    private readonly Dictionary<GpuMesh, List<int>> _buckets = new();
    private readonly List<GpuMesh> _bucketOrder = new();
    private readonly List<int> _transparent = new();
    private readonly List<Matrix4x4> _matrices = new();
    private readonly List<Matrix4x4> _shadowMatrices = new();
    private readonly Dictionary<Camera, RenderTexture2D> _targets = new();
    private readonly GpuMesh _shadowDisc;

    public SceneRenderer(IDrawCollector collector)
    {
        _collector = collector;
        _shadowDisc = GpuMesh.Upload(ShadowDisc.Build(24));
    }

    /// <summary>Draws made in the last frame (for the benchmark and tests).</summary>
    public int LastDrawCalls { get; private set; }
    public int LastVisibleItems { get; private set; }
    /// <summary>Extra drawing inside each camera's 3D pass (particles, sprites).</summary>
    public Action<World, Camera, Frustum>? DrawExtras { get; set; }

    public void Render(World world)
    {
        LastDrawCalls = 0; LastVisibleItems = 0;
        _items.Clear();
        _collector.Collect(world, _items);
        ClearBackground(RaylibConvert.Color(world.Render.FogColor.WithAlpha(1f)));
        var cams = Camera.AllEnabled(world);
        bool direct = true;
        foreach (var cam in cams)
        {
            if (direct && !cam.ClearDepthOnly && IsFullScreen(cam)) DrawCamera(world, cam);
            else DrawIntoSlot(world, cam);
            direct = false;
        }
    }

    private static bool IsFullScreen(Camera cam) =>
        cam.Viewport.X <= 0f && cam.Viewport.Y <= 0f && cam.Viewport.Width >= 1f && cam.Viewport.Height >= 1f;

    /// <summary>A camera that covers only part of the screen (or draws over it) renders into its own
    /// texture, which is then put into its slot: raylib's 3D mode takes the aspect of the whole target.</summary>
    private void DrawIntoSlot(World world, Camera cam)
    {
        var px = cam.PixelRect;
        int w = Math.Max(1, (int)MathF.Round(px.Width)), h = Math.Max(1, (int)MathF.Round(px.Height));
        if (!_targets.TryGetValue(cam, out var rt) || rt.Texture.Width != w || rt.Texture.Height != h)
        {
            if (_targets.ContainsKey(cam)) UnloadRenderTexture(rt);
            rt = LoadRenderTexture(w, h);
            _targets[cam] = rt;
        }
        BeginTextureMode(rt);
        ClearBackground(cam.ClearDepthOnly ? new Raylib_cs.Color(0, 0, 0, 0) : RaylibConvert.Color(world.Render.FogColor.WithAlpha(1f)));
        DrawCamera(world, cam);
        EndTextureMode();
        float top = world.Screen.Height - px.Y - h;
        DrawTexturePro(rt.Texture, new Rectangle(0, 0, w, -h), new Rectangle(px.X, top, w, h), Vector2.Zero, 0f, Raylib_cs.Color.White);
        LastDrawCalls++;
    }

    private void DrawCamera(World world, Camera cam)
    {
        Rlgl.SetClipPlanes(cam.NearClip, cam.FarClip);
        var rc = RaylibConvert.Camera(cam);
        BeginMode3D(rc);
        _shaders.SetScene(world.Render, rc.Position);
        var frustum = Frustum.From(cam);
        Sort(cam, frustum);
        DrawOpaque();
        DrawShadows();
        DrawTransparent(cam);
        DrawExtras?.Invoke(world, cam, frustum);
        EndMode3D();
    }

    private void Sort(Camera cam, in Frustum frustum)
    {
        foreach (var l in _buckets.Values) l.Clear();
        _bucketOrder.Clear();
        _transparent.Clear();
        _shadowMatrices.Clear();
        int mask = cam.CullingMask;
        for (int i = 0; i < _items.Count; i++)
        {
            var it = _items[i];
            if ((mask & (1 << it.Layer)) == 0) continue;
            var center = Vector3.Transform(it.Mesh.LocalBounds.Center, it.World);
            float scale = MaxScale(it.World);
            if (!frustum.Intersects(center, it.Mesh.LocalRadius * scale)) continue;
            LastVisibleItems++;
            if (it.ShadowRadius > 0f)
            {
                var s = Matrix4x4.CreateScale(it.ShadowRadius, 1f, it.ShadowRadius) * Matrix4x4.CreateTranslation(it.ShadowPosition + new Vector3(0, 0.04f, 0));
                _shadowMatrices.Add(RaylibConvert.InstanceMatrix(s, Engine.Color.Black));
            }
            if (it.IsTransparent) { _transparent.Add(i); continue; }
            if (!_buckets.TryGetValue(it.Mesh, out var list)) _buckets[it.Mesh] = list = new List<int>();
            if (list.Count == 0) _bucketOrder.Add(it.Mesh);
            list.Add(i);
        }
    }

    private static float MaxScale(in Matrix4x4 m)
    {
        float x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    private unsafe void DrawOpaque()
    {
        var plain = _shaders.PlainMaterial;
        var inst = _shaders.InstancedMaterial;
        inst.Maps[0].Color = Raylib_cs.Color.White;
        foreach (var mesh in _bucketOrder)
        {
            var list = _buckets[mesh];
            if (list.Count == 1)
            {
                var it = _items[list[0]];
                plain.Maps[0].Color = RaylibConvert.Color(it.Tint);
                DrawMesh(mesh.Mesh, plain, Handedness.ToRaylib(it.World));
            }
            else
            {
                _matrices.Clear();
                foreach (int i in list) _matrices.Add(RaylibConvert.InstanceMatrix(_items[i].World, _items[i].Tint));
                DrawInstanced(mesh, inst, _matrices);
            }
            LastDrawCalls++;
        }
    }

    private static unsafe void DrawInstanced(GpuMesh mesh, Raylib_cs.Material mat, List<Matrix4x4> matrices)
    {
        var span = CollectionsMarshal.AsSpan(matrices);
        fixed (Matrix4x4* p = span) DrawMeshInstanced(mesh.Mesh, mat, p, span.Length);
    }

    private unsafe void DrawShadows()
    {
        if (_shadowMatrices.Count == 0) return;
        var inst = _shaders.InstancedMaterial;
        inst.Maps[0].Color = new Raylib_cs.Color(255, 255, 255, 110);
        _shaders.SetUnlit(true);
        Rlgl.DisableDepthMask();
        DrawInstanced(_shadowDisc, inst, _shadowMatrices);
        Rlgl.EnableDepthMask();
        _shaders.SetUnlit(false);
        inst.Maps[0].Color = Raylib_cs.Color.White;
        LastDrawCalls++;
    }

    private unsafe void DrawTransparent(Camera cam)
    {
        if (_transparent.Count == 0) return;
        var eye = cam.Transform.Position;
        _transparent.Sort((a, b) =>
            Vector3.DistanceSquared(eye, _items[b].World.Translation).CompareTo(Vector3.DistanceSquared(eye, _items[a].World.Translation)));
        var plain = _shaders.PlainMaterial;
        Rlgl.DisableDepthMask();
        foreach (int i in _transparent)
        {
            var it = _items[i];
            plain.Maps[0].Color = RaylibConvert.Color(it.Tint);
            DrawMesh(it.Mesh.Mesh, plain, Handedness.ToRaylib(it.World));
            LastDrawCalls++;
        }
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        foreach (var rt in _targets.Values) UnloadRenderTexture(rt);
        _targets.Clear();
        _shadowDisc.Dispose();
        _shaders.Dispose();
    }
}
