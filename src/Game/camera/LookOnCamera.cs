using System.Numerics;
using Thessarine.Engine;
using EngineCamera = Thessarine.Engine.Graphics.Camera;

namespace Thessarine.Cameras;

/// <summary>Turns a world-space label or bar to face the main camera once everything has moved this frame.</summary>
public class LookOnCamera : Component
{
    /// <summary>−1 faces away from the camera.</summary>
    public float Invert = 1f;

    protected override void OnLateFrame()
    {
        var camera = EngineCamera.Main(World);
        if (camera == null) return;
        Transform.Forward = Maths.Normalized(camera.Transform.Position - Transform.Position) * Invert;
    }
}
