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
    private readonly List<Matrix4x4> _receivers = new();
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
    /// <summary>Extra drawing inside each camera's 3D pass (particles), in raylib space; answers how much it drew.</summary>
    public Func<World, Camera, Camera3D, Frustum, int>? DrawExtras { get; set; }
    /// <summary>World-space UI seen through a camera, drawn last in its 3D pass (depth-tested); answers
    /// how many items it drew.</summary>
    public Func<World, Camera, int>? DrawWorldUi { get; set; }
    public int LastSprites => _sprites?.LastDrawn ?? 0;
    /// <summary>How the screen's camera draws the sun's shadows (other cameras draw blobs).</summary>
    public ShadowQuality Shadows { get; set; } = ShadowQuality.Planar;
    public const int ShadowMapSize = 2048;
    private ShadowMap? _shadowMap;
    /// <summary>Casters drawn into the shadow map or flattened onto the ground in the last frame.</summary>
    public int LastShadowCasters { get; private set; }
    /// <summary>Of those, the casters drawn from baked outlines (planar shadows of still scenery).</summary>
    public int LastBakedShadowCasters => _planarShadows.LastBakedCasters;
    public int LastBakedShadowTriangles => _planarShadows.LastBakedTriangles;
    /// <summary>Whether still casters' planar shadows are baked (the frame benchmark compares).</summary>
    public bool BakeStillShadows { get => _planarShadows.Bake; set => _planarShadows.Bake = value; }
    /// <summary>Whether moving casters' planar shadows are outlines built each frame (the frame benchmark compares).</summary>
    public bool MovingShadowOutlines { get => _planarShadows.MovingOutlines; set => _planarShadows.MovingOutlines = value; }
    /// <summary>When set, each pass is timed into it (the frame benchmark; slows the frame).</summary>
    public PassProfile? Profile { get; set; }

    /// <summary>Clears with the fog colour and draws every camera that clears its view, by depth.</summary>
    public void Render(World world)
    {
        LastDrawCalls = 0; LastVisibleMeshes = 0;
        _meshes.Release(world.Drawables.RetiredMeshes);
        ReleaseGoneCameras();
        var cams = Camera.AllEnabled(world);
        Profile?.Begin();
        foreach (var cam in cams)
            if (cam.TargetTexture != null && cam.FeedsSomethingVisible()) DrawIntoTexture(world, cam, cam.TargetTexture);
        Profile?.Mark("texture cameras");
        ClearAll(world.Render.FogColor);
        _marking = Profile != null;
        bool direct = true;
        foreach (var cam in cams)
        {
            if (cam.ClearDepthOnly || cam.TargetTexture != null) continue;
            if (direct && IsFullScreen(cam))
            {
                _flushing = FlushPasses;
                DrawCamera(world, cam, main: true);
                _sunRays.Draw(world, cam);
                Mark("sun rays");
                _flushing = false;
            }
            else DrawIntoSlot(world, cam);
            direct = false;
        }
        _marking = false;
    }

    private bool _marking;
    private Action<string>? _mark;

    /// <summary>Colour, depth and stencil in one clear: a stencil cleared on its own shares its words
    /// with the depth, so software GL reads and writes the whole buffer again to clear it.</summary>
    private static void ClearAll(Engine.Color fog)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ClearColor(fog.R8, fog.G8, fog.B8, 255);
        Gl.StencilMask(0xFF);
        Gl.ClearStencil(0);
        Gl.Clear(Gl.ColorBufferBit | Gl.DepthBufferBit | Gl.StencilBufferBit);
    }

    /// <summary>Ends a pass; with <see cref="FlushPasses"/>, the listed passes of the screen's camera are
    /// sent to the GL as they end. Off by default: this software GL waits for its rasteriser at a
    /// flush, so the frame gained nothing measurable and cost about a tenth more CPU.</summary>
    private void Mark(string pass)
    {
        if (_marking) Profile!.Mark(pass);
        if (_flushing && FlushAfter.Contains(pass))
        {
            Rlgl.DrawRenderBatchActive();
            Gl.Flush();
        }
    }

    /// <summary>Whether the screen camera's passes are flushed as they end (the frame benchmark compares).</summary>
    public bool FlushPasses { get; set; }

    /// <summary>Passes after which the screen's picture is flushed.</summary>
    public ISet<string> FlushAfter { get; } = new HashSet<string> { "meshes" };
    private bool _flushing;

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
        bool drew = DrawCamera(world, cam, (float)w / h);
        EndTextureMode();
        // A see-through picture with nothing in it (a studio after its sparks died out) changes no
        // pixel where it is shown: the images showing it skip it instead of blending a whole empty square.
        _textures?.SetRenderTarget(target.Name, rt.Texture, blank: cam.ClearDepthOnly && !drew);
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

    /// <summary>Render targets currently held, one per camera that has drawn into one.</summary>
    public int HeldTargets => _targets.Count;

    private void ReleaseGoneCameras()
    {
        CameraTargets.ReleaseGone(_targets, (cam, rt) =>
        {
            // An image still naming the texture must not draw freed GPU memory.
            if (cam.TargetTexture != null) _textures?.ForgetRenderTarget(cam.TargetTexture.Name, rt.Texture);
            UnloadRenderTexture(rt);
        });
        CameraTargets.ReleaseGone(_lists, (_, _) => { });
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

    /// <summary>Draws the camera's view; false when nothing at all was drawn.</summary>
    private bool DrawCamera(World world, Camera cam, float? aspect = null, bool main = false)
    {
        int calls = LastDrawCalls;
        if (!_lists.TryGetValue(cam, out var list)) _lists[cam] = list = new DrawList();
        world.Drawables.Collect(cam, list);
        _mapShadows = main && Shadows == ShadowQuality.Map && DrawShadowMap(world, cam, list, aspect ?? cam.Aspect);
        Mark("shadow map");
        _planar = main && Shadows == ShadowQuality.Planar
            && _planarShadows.Prepare(world.Render.SunDirection);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetClipPlanes(cam.NearClip, cam.FarClip);
        var rc = RaylibConvert.Camera(cam);
        BeginMode3D(rc);
        _shaders.SetScene(world.Render, rc.Position);
        if (_mapShadows) _shaders.SetShadow(true, _shadowMap!.LightViewProjection, _shadowMap.Bias);
        else _shaders.SetShadow(false, default, 0f);
        var frustum = CullingFrustum(world, cam, aspect ?? cam.Aspect);
        _transparent.Clear();
        _shadowMatrices.Clear();
        Mark("clear and collect");
        _stencil = main;
        if (_stencil)
        {
            CollectSilhouettes(world);
            if (_planar) _planarShadows.Track(list, _silhouetteOf);
            PlanarShadows.BeginGroundMarking();
        }
        DrawStatic(list, frustum);
        Mark("static chunks");
        DrawGroups(list, frustum);
        Mark("ground");
        if (_planar)
        {
            LastShadowCasters = _planarShadows.Draw(_shaders, frustum, _mark ??= Mark);
            LastDrawCalls += _planarShadows.LastDrawCalls;
            Mark("planar shadows");
        }
        if (_stencil)
        {
            DrawSilhouettes();
            Gl.Disable(Gl.StencilTest);
        }
        DrawShadows();
        Mark("silhouettes and blobs");
        DrawTransparent(cam);
        Mark("see-through (water)");
        _sprites?.Draw(list.Sprites, rc, frustum);
        int drawn = LastDrawCalls - calls + (_sprites?.LastDrawn ?? 0);
        drawn += DrawExtras?.Invoke(world, cam, rc, frustum) ?? 0;
        Mark("sprites and particles");
        drawn += DrawWorldUi?.Invoke(world, cam) ?? 0;
        Mark("world-space UI");
        EndMode3D();
        return drawn > 0;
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
            if (_marking && Profile!.PerMesh) Mark("meshes");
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
                if (_stencil && _silhouetteOf.TryGetValue(d.Renderer, out var tint))
                {
                    // Drawn on its own so that it marks its pixels: its silhouette then shows only where
                    // something else hides it, not where one limb covers another.
                    _silhouetteDraws.Add((gpu.Mesh, d.World, d.Color, tint));
                    // Every part of a character casts: its limbs opt out of blobs only, the body has one for all.
                    if (_planar) _planarShadows.Add(gpu, d.Mesh, d.Renderer, d.World);
                    continue;
                }
                // What casts no shadow is ground (rising ground cells too) and takes them.
                if (!d.Renderer.CastsShadow) { _receivers.Add(RaylibConvert.InstanceMatrix(d.World, d.Color)); continue; }
                if (_planar && !_planarShadows.IsBaked(d.Renderer)) _planarShadows.Add(gpu, d.Mesh, d.Renderer, d.World);
                single = d;
                _matrices.Add(RaylibConvert.InstanceMatrix(d.World, d.Color));
            }
            if (_receivers.Count > _groundStart) _ground.Add((gpu, g.Mesh.Name, _groundStart, _receivers.Count - _groundStart));
            _groundStart = _receivers.Count;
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
            if (_marking && Profile!.PerMesh && _matrices.Count > 0)
            {
                Profile.Mark("  " + g.Mesh + " x" + _matrices.Count + " (" + gpu.Mesh.TriangleCount + " tris)");
            }
        }
        Mark("meshes");
        DrawGround();
    }

    private readonly List<(GpuMesh Mesh, string Name, int Start, int Count)> _ground = new();
    private int _groundStart;

    /// <summary>Ground goes after what stands on it, so the pixels it hides are turned away by the
    /// depth test before they are shaded. It marks the stencil where it shows, so the flattened shadows
    /// land on it and nowhere else.</summary>
    private unsafe void DrawGround()
    {
        if (_ground.Count > 0)
        {
            var inst = _shaders.GroundMaterial;
            inst.Maps[0].Color = RColor.White;
            // Ground is opaque (anything see-through went to the later pass): with blending on, the
            // software GL would read back and mix every pixel it covers.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            PlanarShadows.MarkGround(true);
            var all = CollectionsMarshal.AsSpan(_receivers);
            foreach (var (gpu, name, start, count) in _ground)
            {
                fixed (Matrix4x4* p = &all[start]) DrawMeshInstanced(gpu.Mesh, inst, p, count);
                LastDrawCalls++;
                if (_marking && Profile!.PerMesh) Profile.Mark("  " + name + " x" + count + " (ground, " + gpu.Mesh.TriangleCount + " tris)");
            }
            PlanarShadows.MarkGround(false);
            Rlgl.EnableColorBlend();
        }
        _ground.Clear();
        _receivers.Clear();
        _groundStart = 0;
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
        if (!r.CastsShadow || _mapShadows || _planar) return;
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

    private bool _mapShadows, _planar, _stencil;
    private readonly SunRays _sunRays = new();
    private readonly Dictionary<MeshRenderer, Engine.Color> _silhouetteOf = new();
    private readonly List<MeshRenderer> _silhouetteBuffer = new();
    private readonly List<(Mesh Mesh, Matrix4x4 World, Engine.Color Color, Engine.Color Tint)> _silhouetteDraws = new();

    private void CollectSilhouettes(World world)
    {
        _silhouetteOf.Clear();
        _silhouetteDraws.Clear();
        foreach (var s in Silhouette.All(world))
        {
            if (!s.IsActiveAndEnabled) continue;
            _silhouetteBuffer.Clear();
            s.Object.FindAllInChildren(_silhouetteBuffer);
            foreach (var r in _silhouetteBuffer) _silhouetteOf[r] = s.Color;
        }
    }

    /// <summary>The silhouetted meshes, drawn normally (marking the stencil), then again where they are
    /// hidden: depth test reversed, no depth written, each pixel tinted once. Parts of one mesh (every
    /// enemy's body, say) go out as one instanced call per pass.</summary>
    private unsafe void DrawSilhouettes()
    {
        int n = _silhouetteDraws.Count;
        if (n == 0) return;
        var inst = _shaders.InstancedMaterial;
        Gl.StencilFunc(Gl.Always, PlanarShadows.SilhouetteMark, 0xFF);
        inst.Maps[0].Color = RColor.White;
        DrawSilhouetteRuns(inst, tinted: false);
        Gl.StencilFunc(Gl.NotEqual, PlanarShadows.SilhouetteMark, 0xFF);
        Gl.StencilOp(Gl.Keep, Gl.Keep, Gl.Replace);
        Gl.DepthFunc(Gl.Greater);
        Rlgl.DisableDepthMask();
        _shaders.SetUnlit(true);
        DrawSilhouetteRuns(inst, tinted: true);
        _shaders.SetUnlit(false);
        Rlgl.EnableDepthMask();
        Gl.DepthFunc(Gl.Lequal);
        inst.Maps[0].Color = RColor.White;
    }

    private unsafe void DrawSilhouetteRuns(Raylib_cs.Material inst, bool tinted)
    {
        var all = CollectionsMarshal.AsSpan(_silhouetteDraws);
        for (int start = 0; start < all.Length;)
        {
            int end = start + 1;
            while (end < all.Length && all[end].Mesh.VaoId == all[start].Mesh.VaoId && all[end].Tint.A == all[start].Tint.A) end++;
            _matrices.Clear();
            for (int i = start; i < end; i++)
                _matrices.Add(RaylibConvert.InstanceMatrix(all[i].World, tinted ? all[i].Tint : all[i].Color));
            // The tint's alpha is the material's (the instance carries colour only).
            inst.Maps[0].Color = tinted ? RaylibConvert.Color(Engine.Color.White.WithAlpha(all[start].Tint.A)) : RColor.White;
            var span = CollectionsMarshal.AsSpan(_matrices);
            fixed (Matrix4x4* p = span) DrawMeshInstanced(all[start].Mesh, inst, p, span.Length);
            LastDrawCalls++;
            start = end;
        }
    }
    private readonly PlanarShadows _planarShadows = new();

    /// <summary>Draws the casters round what <paramref name="cam"/> looks at into the shadow map; false
    /// when the map cannot be made here (blobs are drawn instead).</summary>
    private bool DrawShadowMap(World world, Camera cam, DrawList list, float aspect)
    {
        int size = ShadowMapSize;
        if (_shadowMap == null || _shadowMap.Size != size)
        {
            _shadowMap?.Dispose();
            _shadowMap = new ShadowMap(size);
            if (!_shadowMap.Complete) world.Log.Warning($"The {size}² shadow map framebuffer is incomplete on this GL: blob shadows instead.");
        }
        if (!_shadowMap.Complete) return false;
        var t = cam.Transform;
        var forward = Vector3.Transform(Vector3.UnitZ, t.Rotation);
        // The point looked at on the sea plane, or a fixed way ahead when looking level.
        float dist = forward.Y < -0.05f ? Math.Clamp(-t.Position.Y / forward.Y, 2f, 90f) : 25f;
        float halfHeight = MathF.Tan(cam.FieldOfView * 0.5f * Engine.Maths.Deg2Rad) * dist;
        // Whole metres, so the square does not change size (and its texels crawl) every frame.
        float half = MathF.Ceiling(Math.Clamp(halfHeight * MathF.Max(aspect, 1f) * 1.15f, 8f, 48f));
        var flatForward = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z) + new Vector3(0f, 0f, 1e-4f));
        _shadowMap.Place(t.Position + forward * dist + flatForward * (half * 0.25f), world.Render.SunDirection, half);
        _shadowMap.Begin();
        var mat = _shaders.DepthInstancedMaterial;
        var draws = CollectionsMarshal.AsSpan(list.Meshes);
        int casters = 0;
        foreach (var g in list.Groups)
        {
            var gpu = _meshes.Get(g.Mesh);
            if (gpu.Mesh.VertexCount == 0) continue;
            _matrices.Clear();
            for (int i = g.Start; i < g.Start + g.Count; i++)
            {
                ref readonly var d = ref draws[i];
                if (!d.Renderer.CastsShadow || d.Color.A < 0.999f) continue;
                var center = Vector3.Transform(gpu.LocalBounds.Center, d.World);
                if (!_shadowMap.Touches(center, gpu.LocalRadius * MaxScale(d.World))) continue;
                _matrices.Add(RaylibConvert.InstanceMatrix(d.World, d.Color));
            }
            if (_matrices.Count == 0) continue;
            DrawInstanced(gpu, mat, _matrices);
            casters += _matrices.Count;
            LastDrawCalls++;
        }
        LastShadowCasters = casters;
        _shadowMap.End();
        Rlgl.SetClipPlanes(cam.NearClip, cam.FarClip);
        return true;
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
            if (_marking && Profile!.PerMesh) Profile.Mark("  see-through chunk " + gpu.Translucent!.Value.TriangleCount + " tris");
        }
        foreach (var d in _transparent)
        {
            plain.Maps[0].Color = RaylibConvert.Color(d.Color);
            DrawMesh(d.Mesh, plain, Handedness.ToRaylib(d.World));
            LastDrawCalls++;
            if (_marking && Profile!.PerMesh) Profile.Mark("  see-through " + d.Mesh.TriangleCount + " tris");
        }
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        foreach (var rt in _targets.Values) UnloadRenderTexture(rt);
        _targets.Clear();
        _meshes.Dispose();
        _shadowDisc.Dispose();
        _shadowMap?.Dispose();
        _planarShadows.Dispose();
        _sunRays.Dispose();
        _shaders.Dispose();
    }
}
