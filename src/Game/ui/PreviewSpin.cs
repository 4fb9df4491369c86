using System.Numerics;
using Thessarine.Engine;

namespace Thessarine.UI;

/// <summary>Turns a preview object about its up axis at a steady rate.</summary>
public sealed class PreviewSpin : Component
{
    public float DegreesPerSecond = 20f;

    protected override void OnFrame() => Transform.Rotate(new Vector3(0f, DegreesPerSecond * Time.FrameTime, 0f), true);
}
