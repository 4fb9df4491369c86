using System.Numerics;

namespace Thessarine.Engine.Graphics;

/// <summary>
/// A view into the world. Looks along its object's forward (+z). Screen coordinates are pixels with
/// the origin at the bottom left; the z of a screen point is the depth along the view direction.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view, degrees.</summary>
    public float FieldOfView = 60f;
    public float NearClip = 0.3f;
    public float FarClip = 1000f;
    public bool Orthographic;
    /// <summary>Half the visible height in world units, when orthographic.</summary>
    public float OrthographicSize = 5f;
    /// <summary>Cameras draw in increasing depth; a higher one draws over a lower one.</summary>
    public float Depth;
    /// <summary>Layers this camera draws.</summary>
    public int CullingMask = ~0;
    /// <summary>Part of the screen the camera draws into, as fractions (x, y from the bottom left, w, h).</summary>
    public Rect Viewport = new(0, 0, 1, 1);
    /// <summary>When true only depth is cleared (an overlay camera); otherwise the fog colour clears.</summary>
    public bool ClearDepthOnly;
    public Color BackgroundColor = new(0.5f, 0.7f, 0.9f);
    /// <summary>When set, the host draws this camera into the named texture (its size in pixels) instead of
    /// the screen, for a raw image to show.</summary>
    public Texture? TargetTexture;

    private ScreenInfo Screen => World.Screen;

    // The view the UI last projected through, and the number it gave that view.
    internal ScreenProjection UiView;
    internal int UiViewStamp;

    internal override void EngineEnabled() => World.CamerasInternal.Add(this);
    internal override void EngineDisabled() => World.CamerasInternal.Remove(this);

    /// <summary>The enabled camera on an active object tagged "MainCamera", or null.</summary>
    public static Camera? Main(World world)
    {
        foreach (var c in world.CamerasInternal)
            if (c.Object.Tag == MainCameraTag && c.IsActiveAndEnabled) return c;
        return null;
    }

    /// <summary>Every enabled camera on an active object, in increasing depth.</summary>
    public static IReadOnlyList<Camera> AllEnabled(World world) =>
        world.CamerasInternal.Where(c => c.IsActiveAndEnabled).OrderBy(c => c.Depth).ToList();

    /// <summary>Whether a host should draw this camera now. A screen camera always draws; one that draws
    /// into a texture only while the last UI draw list holds a raw image showing that texture, because a
    /// picture nobody sees still costs its whole pass (a 512 × 512 treasure view every frame otherwise).</summary>
    public bool FeedsSomethingVisible()
    {
        if (TargetTexture is not { } target) return true;
        foreach (ref readonly var it in World.Ui.DrawItems)
            if (it.Graphic is UI.RawImage { Texture: { } shown } && it.Color.A > 0f
                && (ReferenceEquals(shown, target) || shown.Name == target.Name))
                return true;
        return false;
    }

    /// <summary>Viewport in pixels.</summary>
    public Rect PixelRect => new(Viewport.X * Screen.Width, Viewport.Y * Screen.Height, Viewport.Width * Screen.Width, Viewport.Height * Screen.Height);
    public float Aspect { get { var r = PixelRect; return r.Height > 0 ? r.Width / r.Height : 1f; } }

    private float HalfHeightAt(float depth) => Orthographic ? OrthographicSize : MathF.Tan(FieldOfView * 0.5f * Maths.Deg2Rad) * depth;

    /// <summary>World point to screen pixels (x, y) with z = depth in front of the camera (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => Projection.Project(world);

    /// <summary>Everything <see cref="WorldToScreenPoint"/> reads, taken once: the UI projects hundreds of
    /// corners a frame through one camera, and tells from it whether the view changed at all.</summary>
    internal ScreenProjection Projection
    {
        get
        {
            var pr = PixelRect;
            return new ScreenProjection(Transform.Position, Quaternion.Inverse(Transform.Rotation), Orthographic, OrthographicSize,
                MathF.Tan(FieldOfView * 0.5f * Maths.Deg2Rad), pr.Height > 0 ? pr.Width / pr.Height : 1f, pr);
        }
    }

    /// <summary>Screen pixels (x, y) and depth z to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var pr = PixelRect;
        float ndcX = (screen.X - pr.X) / pr.Width * 2f - 1f;
        float ndcY = (screen.Y - pr.Y) / pr.Height * 2f - 1f;
        float halfH = HalfHeightAt(screen.Z);
        var local = new Vector3(ndcX * halfH * Aspect, ndcY * halfH, screen.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>The ray from the camera through a screen point (pixels, bottom-left origin).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var pr = PixelRect;
        float ndcX = (screen.X - pr.X) / pr.Width * 2f - 1f;
        float ndcY = (screen.Y - pr.Y) / pr.Height * 2f - 1f;
        var rot = Transform.Rotation;
        if (Orthographic)
        {
            var origin = Transform.Position + Vector3.Transform(new Vector3(ndcX * OrthographicSize * Aspect, ndcY * OrthographicSize, NearClip), rot);
            return new Ray(origin, Vector3.Transform(Vector3.UnitZ, rot));
        }
        float t = MathF.Tan(FieldOfView * 0.5f * Maths.Deg2Rad);
        var dir = Vector3.Normalize(new Vector3(ndcX * t * Aspect, ndcY * t, 1f));
        return new Ray(Transform.Position, Vector3.Transform(dir, rot));
    }
}

/// <summary>A camera's world-to-screen mapping at one moment; equal values project every point alike.</summary>
internal readonly record struct ScreenProjection(Vector3 Position, Quaternion InverseRotation, bool Orthographic,
    float OrthographicSize, float TanHalfFov, float Aspect, Rect PixelRect)
{
    public Vector3 Project(Vector3 world)
    {
        var local = Vector3.Transform(world - Position, InverseRotation);
        float depth = local.Z;
        float halfH = Orthographic ? OrthographicSize : TanHalfFov * MathF.Abs(depth);
        if (halfH < 1e-12f) halfH = 1e-12f;
        float ndcY = local.Y / halfH;
        float ndcX = local.X / (halfH * Aspect);
        var pr = PixelRect;
        return new Vector3(pr.X + (ndcX * 0.5f + 0.5f) * pr.Width, pr.Y + (ndcY * 0.5f + 0.5f) * pr.Height, depth);
    }
}
