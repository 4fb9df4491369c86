using System.Numerics;
using Thessarine.Engine;

namespace Thessarine.Desktop.Demo;

/// <summary>Turns its object about the vertical and bobs it: the demo's pick-ups.</summary>
public sealed class Spin : Component
{
    public float DegreesPerSecond = 90f;
    public float BobHeight = 0.15f;
    private Vector3 _base;

    protected override void OnStart() => _base = Transform.Position;

    protected override void OnFrame()
    {
        Transform.Rotate(new Vector3(0, DegreesPerSecond * Time.FrameTime, 0));
        Transform.Position = _base + new Vector3(0, BobHeight * MathF.Sin(Time.Now * 2.5f + _base.X), 0);
    }
}
