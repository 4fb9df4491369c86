using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Thessarine.Engine;
using Thessarine.Engine.Graphics;
using static Raylib_cs.Raylib;
using Camera = Thessarine.Engine.Graphics.Camera;
using RColor = Raylib_cs.Color;

namespace Thessarine.Desktop.Rendering;

/// <summary>Draws the scene for every enabled camera in depth order, each with its culling mask and
/// viewport. Repeated meshes go out as one instanced call each and static scenery as merged chunks,
/// because a draw call costs about 10 µs under software GL.</summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly LitShaders _shaders = new();
    private readonly MeshCache _meshes = new();
    private readonly Dictionary<Camera, DrawList> _lists = new();
    private readonly Dictionary<Camera, RenderTexture2D> _targets = new();
    private readonly List<Matrix4x4> _matrices = new();
    private readonly List<Matrix4x4> _shadowMatrices = new();
    /// <summary>A see-through draw, kept for the back-to-front pass.</summary>
    private readonly record struct ClearDraw(Mesh Mesh, Matrix4x4 World, Engine.Color Color);
    private readonly List<ClearDraw> _transparent = new();
    private readonly List<GpuMesh> _translucentChunks = new();
    private readonly GpuMesh _shadowDisc;
    private readonly WorldSpriteDrawer? _sprites;

    private readonly TextureStore? _textures;

    public SceneRenderer(WorldSpriteDrawer? sprites = null, TextureStore? textures = null)
    {
        _shadowDisc = GpuMesh.Upload(ShadowDisc.Build(24));
        _sprites = sprites;
        _textures = textures;
    }

    /// <summary>Draw calls made in the last frame.</summary>
    public int LastDrawCalls { get; private set; }
    /// <summary>Meshes that passed culling in the last frame.</summary>
    public int LastVisibleMeshes { get; private set; }
    /// <summary>Extra drawing inside each camera's 3D pass (particles), in raylib space.</summary>
    public Action<World, Camera, Camera3D, Frustum>? DrawExtras { get; set; }
    /// <summary>World-space UI seen through a camera, drawn last in its 3D pass (depth-tested).</summary>
    public Action<World, Camera>? DrawWorldUi { get; set; }
    public int LastSprites => _sprites?.LastDrawn ?? 0;

    /// <summary>Clears with the fog colour and draws every camera that clears its view, by depth.</summary>
    public void Render(World world)
    {
        LastDrawCalls = 0; LastVisibleMeshes = 0;
        _meshes.Release(world.Drawables.RetiredMeshes);
        var cams = Camera.AllEnabled(world);
        foreach (var cam in cams)
            if (cam.TargetTexture != null) DrawIntoTexture(world, cam, cam.TargetTexture);
        ClearBackground(RaylibConvert.Color(world.Render.FogColor.WithAlpha(1f)));
        bool direct = true;
        foreach (var cam in cams)
        {
            if (cam.ClearDepthOnly || cam.TargetTexture != null) continue;
            if (direct && IsFullScreen(cam)) DrawCamera(world, cam);
            else DrawIntoSlot(world, cam);
            direct = false;
        }
    }

    /// <summary>Cameras that only clear depth draw over everything else, the screens included
    /// (a preview of an object over the UI).</summary>
    public void RenderOverlays(World world)
    {
        foreach (var cam in Camera.AllEnabled(world))
            if (cam.ClearDepthOnly && cam.TargetTexture == null) DrawIntoSlot(world, cam);
    }

    /// <summary>A camera with a target texture draws there, under the texture's name, for raw images.</summary>
    private void DrawIntoTexture(World world, Camera cam, Texture target)
    {
        int w = Math.Max(1, target.Width > 0 ? target.Width : 256), h = Math.Max(1, target.Height > 0 ? target.Height : 256);
        var rt = TargetFor(cam, w, h);
        BeginTextureMode(rt);
        ClearBackground(cam.ClearDepthOnly ? new RColor(0, 0, 0, 0) : RaylibConvert.Color(world.Render.FogColor.WithAlpha(1f)));
        DrawCamera(world, cam, (float)w / h);
        EndTextureMode();
        _textures?.SetRenderTarget(target.Name, rt.Texture);
    }

    private RenderTexture2D TargetFor(Camera cam, int w, int h)
    {
        if (_targets.TryGetValue(cam, out var rt) && rt.Texture.Width == w && rt.Texture.Height == h) return rt;
        if (_targets.ContainsKey(cam)) UnloadRenderTexture(rt);
        rt = LoadRenderTexture(w, h);
        SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        _targets[cam] = rt;
        return rt;
    }

    private static bool IsFullScreen(Camera cam) =>
        cam.Viewport.X <= 0f && cam.Viewport.Y <= 0f && cam.Viewport.Width >= 1f && cam.Viewport.Height >= 1f;

    /// <summary>A camera that covers part of the screen, or draws over it, renders into its own texture,
    /// which is then put into its slot: raylib's 3D mode takes the aspect of the whole target.</summary>
    private void DrawIntoSlot(World world, Camera cam)
    {
        var px = cam.PixelRect;
        int w = Math.Max(1, (int)MathF.Round(px.Width)), h = Math.Max(1, (int)MathF.Round(px.Height));
        var rt = TargetFor(cam, w, h);
        BeginTextureMode(rt);
        ClearBackground(cam.ClearDepthOnly ? new RColor(0, 0, 0, 0) : RaylibConvert.Color(world.Render.FogColor.WithAlpha(1f)));
        DrawCamera(world, cam);
        EndTextureMode();
        float top = world.Screen.Height - px.Y - h;
        DrawTexturePro(rt.Texture, new Rectangle(0, 0, w, -h), new Rectangle(px.X, top, w, h), Vector2.Zero, 0f, RColor.White);
        LastDrawCalls++;
    }

    private void DrawCamera(World world, Camera cam, float? aspect = null)
    {
        if (!_lists.TryGetValue(cam, out var list)) _lists[cam] = list = new DrawList();
        world.Drawables.Collect(cam, list);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetClipPlanes(cam.NearClip, cam.FarClip);
        var rc = RaylibConvert.Camera(cam);
        BeginMode3D(rc);
        _shaders.SetScene(world.Render, rc.Position);
        var frustum = CullingFrustum(world, cam, aspect ?? cam.Aspect);
        _transparent.Clear();
        _shadowMatrices.Clear();
        DrawStatic(list, frustum);
        DrawGroups(list, frustum);
        DrawShadows();
        DrawTransparent(cam);
        _sprites?.Draw(list.Sprites, rc, frustum);
        DrawExtras?.Invoke(world, cam, rc, frustum);
        DrawWorldUi?.Invoke(world, cam);
        EndMode3D();
    }

    private unsafe void DrawStatic(DrawList list, in Frustum frustum)
    {
        var plain = _shaders.PlainMaterial;
        plain.Maps[0].Color = RColor.White;
        _translucentChunks.Clear();
        foreach (var chunk in list.Static)
        {
            var b = chunk.Bounds;
            if (!frustum.Intersects(b.Center, b.Extents.Length())) continue;
            var gpu = _meshes.Get(chunk.Mesh);
            foreach (var m in chunk.Members) AddShadow(m);
            if (gpu.Translucent != null) _translucentChunks.Add(gpu);
            if (gpu.Mesh.VertexCount == 0) continue;
            DrawMesh(gpu.Mesh, plain, Matrix4x4.Identity);
            LastDrawCalls++;
        }
    }

    /// <summary>The sea is drawn see-through unless its renderer already chose an alpha.</summary>
    public const string WaterMeshPrefix = "water";
    public const float WaterAlpha = 0.82f;

    private static Engine.Color SurfaceColor(in MeshDraw d) =>
        d.Color.A >= 0.999f && d.Mesh.Name.StartsWith(WaterMeshPrefix, StringComparison.Ordinal) ? d.Color.WithAlpha(WaterAlpha) : d.Color;

    private unsafe void DrawGroups(DrawList list, in Frustum frustum)
    {
        var plain = _shaders.PlainMaterial;
        var inst = _shaders.InstancedMaterial;
        inst.Maps[0].Color = RColor.White;
        var draws = CollectionsMarshal.AsSpan(list.Meshes);
        foreach (var g in list.Groups)
        {
            var gpu = _meshes.Get(g.Mesh);
            if (gpu.IsEmpty) continue;
            _matrices.Clear();
            MeshDraw single = default;
            for (int i = g.Start; i < g.Start + g.Count; i++)
            {
                ref readonly var d = ref draws[i];
                var center = Vector3.Transform(gpu.LocalBounds.Center, d.World);
                if (!frustum.Intersects(center, gpu.LocalRadius * MaxScale(d.World))) continue;
                LastVisibleMeshes++;
                AddShadow(d.Renderer);
                var color = SurfaceColor(d);
                if (gpu.Translucent is Mesh clear) _transparent.Add(new ClearDraw(clear, d.World, color));
                if (gpu.Mesh.VertexCount == 0) continue;
                if (color.A < 0.999f) { _transparent.Add(new ClearDraw(gpu.Mesh, d.World, color)); continue; }
                single = d;
                _matrices.Add(RaylibConvert.InstanceMatrix(d.World, d.Color));
            }
            if (_matrices.Count == 1)
            {
                plain.Maps[0].Color = RaylibConvert.Color(single.Color);
                DrawMesh(gpu.Mesh, plain, Handedness.ToRaylib(single.World));
                LastDrawCalls++;
            }
            else if (_matrices.Count > 1)
            {
                DrawInstanced(gpu, inst, _matrices);
                LastDrawCalls++;
            }
        }
    }

    /// <summary>The camera's view volume, ending where the fog is total: what lies past it would be
    /// drawn in the fog colour over a background of the fog colour.</summary>
    public static Frustum CullingFrustum(World world, Camera cam, float aspect)
    {
        var r = world.Render;
        float far = r.FogEnabled && r.FogEndDistance > cam.NearClip ? MathF.Min(cam.FarClip, r.FogEndDistance) : cam.FarClip;
        return Frustum.From(cam.Transform.Position, cam.Transform.Rotation, cam.FieldOfView, aspect, cam.NearClip, far,
            cam.Orthographic, cam.OrthographicSize);
    }

    /// <summary>A blob on the ground under the renderer (at the lowest point of its mesh); a part whose
    /// ancestor already casts one adds none.</summary>
    private void AddShadow(MeshRenderer r)
    {
        if (!r.CastsShadow) return;
        float radius = r.EffectiveShadowRadius;
        if (radius <= 0f) return;
        for (var p = r.Transform.Parent; p != null; p = p.Parent)
        {
            var pr = p.Object.Find<MeshRenderer>();
            if (pr != null && pr.CastsShadow && pr.IsActiveAndEnabled) return;
        }
        var pos = r.Transform.Position;
        pos.Y = r.WorldBounds.Min.Y + 0.04f;
        var m = Matrix4x4.CreateScale(radius, 1f, radius) * Matrix4x4.CreateTranslation(pos);
        _shadowMatrices.Add(RaylibConvert.InstanceMatrix(m, Engine.Color.Black));
    }

    private static float MaxScale(in Matrix4x4 m)
    {
        float x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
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
        inst.Maps[0].Color = new RColor(255, 255, 255, 115);
        _shaders.SetUnlit(true);
        Rlgl.DisableDepthMask();
        DrawInstanced(_shadowDisc, inst, _shadowMatrices);
        Rlgl.EnableDepthMask();
        _shaders.SetUnlit(false);
        inst.Maps[0].Color = RColor.White;
        LastDrawCalls++;
    }

    private unsafe void DrawTransparent(Camera cam)
    {
        if (_transparent.Count == 0 && _translucentChunks.Count == 0) return;
        var eye = cam.Transform.Position;
        _transparent.Sort((a, b) => Vector3.DistanceSquared(eye, b.World.Translation).CompareTo(Vector3.DistanceSquared(eye, a.World.Translation)));
        var plain = _shaders.PlainMaterial;
        Rlgl.DisableDepthMask();
        plain.Maps[0].Color = RColor.White;
        foreach (var gpu in _translucentChunks)
        {
            DrawMesh(gpu.Translucent!.Value, plain, Matrix4x4.Identity);
            LastDrawCalls++;
        }
        foreach (var d in _transparent)
        {
            plain.Maps[0].Color = RaylibConvert.Color(d.Color);
            DrawMesh(d.Mesh, plain, Handedness.ToRaylib(d.World));
            LastDrawCalls++;
        }
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        foreach (var rt in _targets.Values) UnloadRenderTexture(rt);
        _targets.Clear();
        _meshes.Dispose();
        _shadowDisc.Dispose();
        _shaders.Dispose();
    }
}
