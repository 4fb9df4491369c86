using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Thessarine.Desktop.Rendering;

/// <summary>How the sun's shadows are drawn. <see cref="Planar"/>: each caster flattened onto the ground
/// along the sun, only over ground pixels, each pixel darkened once; it costs only the shadowed pixels,
/// which suits software GL and these flat islands. <see cref="Map"/>: a shadow map, which also shadows
/// objects but costs every pixel a lookup (for real GPUs). <see cref="Blobs"/>: a soft disc under each caster.</summary>
public enum ShadowQuality { Blobs, Planar, Map }

/// <summary>The sun's depth picture of the casters round the camera's focus: a square, orthographic,
/// texel-snapped (so edges do not crawl as the camera moves) depth texture that the scene shader
/// compares against. Owns the framebuffer and its depth texture.</summary>
public sealed class ShadowMap : IDisposable
{
    private const float LightDistance = 70f, LightNear = 1f, LightFar = 150f;
    private RenderTexture2D _rt;
    private bool _disposed;

    public ShadowMap(int size)
    {
        Size = size;
        _rt = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        _rt.Texture = new Texture2D { Width = size, Height = size };
        Rlgl.EnableFramebuffer(_rt.Id);
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        _rt.Depth = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = (PixelFormat)19 };
        Rlgl.FramebufferAttach(_rt.Id, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        // Depth only: no colour buffer to draw into or read from (attaching unbinds the framebuffer).
        Rlgl.EnableFramebuffer(_rt.Id);
        Gl.DrawBuffer(Gl.None);
        Gl.ReadBuffer(Gl.None);
        Rlgl.DisableFramebuffer();
        Complete = Rlgl.FramebufferComplete(_rt.Id);
        // Compared in the shader with linear filtering: each lookup is a 2×2 blend of tests.
        Gl.BindTexture(Gl.Texture2D, depth);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureCompareMode, Gl.CompareRefToTexture);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureCompareFunc, Gl.Lequal);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureMinFilter, Gl.Linear);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureMagFilter, Gl.Linear);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureWrapS, Gl.ClampToEdge);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureWrapT, Gl.ClampToEdge);
        Gl.BindTexture(Gl.Texture2D, 0);
    }

    public int Size { get; }
    public bool Complete { get; }
    public uint DepthTexture => _rt.Depth.Id;
    /// <summary>The light's view-projection of the last <see cref="Begin"/>, raylib space.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }
    public float HalfSize { get; private set; }
    public Vector3 Focus { get; private set; }
    private Vector3 _right, _up;

    /// <summary>Depth bias for lookups: a few texels' worth of depth along the light.</summary>
    public float Bias => 1.5f * (2f * HalfSize / Size) / (LightFar - LightNear) + 0.0008f;

    /// <summary>Where the map lies this frame (engine space): centred a little beyond the point the camera
    /// looks at on the ground, <paramref name="halfSize"/> metres each way, snapped to whole texels.</summary>
    public void Place(Vector3 focus, Vector3 sunDirection, float halfSize)
    {
        HalfSize = halfSize;
        var dir = Vector3.Normalize(sunDirection);
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var view = Matrix4x4.CreateLookAt(focus - dir * LightDistance, focus, up);
        _right = new Vector3(view.M11, view.M21, view.M31);
        _up = new Vector3(view.M12, view.M22, view.M32);
        float texel = 2f * halfSize / Size;
        float x = Vector3.Dot(focus, _right), y = Vector3.Dot(focus, _up);
        focus += _right * (MathF.Round(x / texel) * texel - x) + _up * (MathF.Round(y / texel) * texel - y);
        Focus = focus;
        _light = new Camera3D
        {
            Position = Handedness.Point(focus - dir * LightDistance),
            Target = Handedness.Point(focus),
            Up = Handedness.Point(up),
            FovY = 2f * halfSize,
            Projection = CameraProjection.Orthographic,
        };
    }

    private Camera3D _light;

    /// <summary>Whether a sphere (engine space) can throw a shadow into the map's square.</summary>
    public bool Touches(Vector3 center, float radius)
    {
        var d = center - Focus;
        float reach = HalfSize + radius;
        return MathF.Abs(Vector3.Dot(d, _right)) <= reach && MathF.Abs(Vector3.Dot(d, _up)) <= reach;
    }

    /// <summary>Opens the depth pass (clears it); casters are drawn until <see cref="End"/>.</summary>
    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ActiveTextureSlot(LitShaders.ShadowSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        BeginTextureMode(_rt);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetClipPlanes(LightNear, LightFar);
        BeginMode3D(_light);
        LightViewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>Closes the depth pass and binds the map for the scene shader.</summary>
    public void End()
    {
        Rlgl.EnableBackfaceCulling();
        EndMode3D();
        EndTextureMode();
        Rlgl.ActiveTextureSlot(LitShaders.ShadowSlot);
        Rlgl.EnableTexture(DepthTexture);
        Rlgl.ActiveTextureSlot(0);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Rlgl.UnloadTexture(_rt.Depth.Id);
        Rlgl.UnloadFramebuffer(_rt.Id);
    }
}
