using Thessarine.Engine;
using Thessarine.Engine.Graphics;
using Thessarine.Engine.UI;

namespace Thessarine.Desktop.Demo;

/// <summary>Keeps a camera's viewport inside a UI frame whatever the window's size.</summary>
public sealed class ViewportFollower : Component
{
    public RectLayout? Frame;
    /// <summary>Inset from the frame's edge, in canvas units.</summary>
    public float Inset = 10f;

    protected override void OnLateFrame()
    {
        var cam = Object.Find<Camera>();
        if (cam == null || Frame == null || !Frame.IsAlive) return;
        var r = Frame.ScreenRect;
        float inset = Inset * (Frame.Canvas?.ScaleFactor ?? 1f);
        float w = World.Screen.Width, h = World.Screen.Height;
        if (w <= 0 || h <= 0 || r.Width <= 2 * inset || r.Height <= 2 * inset) return;
        cam.Viewport = new Rect((r.X + inset) / w, (r.Y + inset) / h, (r.Width - 2 * inset) / w, (r.Height - 2 * inset) / h);
    }
}
