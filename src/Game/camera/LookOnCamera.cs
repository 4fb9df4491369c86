using System.Numerics;
using Thessarine.Engine;
using EngineCamera = Thessarine.Engine.Graphics.Camera;

namespace Thessarine.Cameras;

/// <summary>Turns a world-space label or bar to face the main camera once everything has moved this frame,
/// and keeps its size on screen within <see cref="WorldLabelScale"/>'s bounds.</summary>
public class LookOnCamera : Component
{
    /// <summary>−1 faces away from the camera.</summary>
    public float Invert = 1f;

    [Runtime] private Vector3 _baseScale;
    [Runtime] private bool _hasBase;

    protected override void OnLateFrame()
    {
        var camera = EngineCamera.Main(World);
        if (camera == null) return;
        var eye = camera.Transform.Position;
        Transform.Forward = Maths.Normalized(eye - Transform.Position) * Invert;
        if (!_hasBase) { _baseScale = Transform.LocalScale; _hasBase = true; }
        float f = camera.Orthographic ? 1f
            : WorldLabelScale.Factor(Vector3.Dot(Transform.Position - eye, camera.Transform.Forward));
        var scale = _baseScale * f;
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
    }
}

/// <summary>The one size rule for every label and bubble in the world: seen from nearer than
/// <see cref="Nearest"/> it stops growing (a quest bubble under the camera covered a quarter of the
/// screen), seen from farther than <see cref="Farthest"/> it stops shrinking, so it stays readable.</summary>
public static class WorldLabelScale
{
    /// <summary>Depths in metres along the camera's view; the follow camera looks at the hero from about
    /// 23 m, so labels round the hero keep the size their templates give them.</summary>
    public const float Nearest = 14f, Farthest = 40f;

    /// <summary>What to multiply a label's own scale by when it lies <paramref name="depth"/> metres in
    /// front of a perspective camera: it is drawn as if its depth were held within the bounds.</summary>
    public static float Factor(float depth)
    {
        // Behind or on the eye it is not drawn; keep its size rather than divide by nothing.
        if (!(depth > 0f)) return 1f;
        return depth / Math.Clamp(depth, Nearest, Farthest);
    }
}
