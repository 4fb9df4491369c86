using System.Numerics;
using Thessarine.Engine.Graphics;

namespace Thessarine.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything; world positions of its elements are screen pixels.</summary>
    Overlay,
    /// <summary>Placed at <see cref="Canvas.PlaneDistance"/> in front of <see cref="Canvas.WorldCamera"/>, filling its view.</summary>
    ScreenSpaceCamera,
    /// <summary>A rectangle in the world, seen through the main camera (or <see cref="Canvas.WorldCamera"/>).</summary>
    WorldSpace,
}

/// <summary>
/// The root of a tree of UI elements. A root canvas in a screen mode fills the screen: its rect is the
/// screen size divided by <see cref="ScaleFactor"/>, in canvas units. A canvas under another canvas
/// is part of that canvas and takes its mode and scale. A root canvas in a screen mode drives its own
/// transform; choose the render mode before its first layout pass.
/// </summary>
public sealed class Canvas : Component
{
    public CanvasRenderMode RenderMode = CanvasRenderMode.Overlay;
    public Camera? WorldCamera;
    public float PlaneDistance = 100f;
    /// <summary>Root canvases of one mode draw in increasing sort order.</summary>
    public int SortOrder;
    /// <summary>A root canvas whose largest text would be drawn shorter than this many pixels is left out
    /// of the frame altogether (0: always drawn): labels too small to read only clutter a distant view.</summary>
    public float MinTextPixels;
    /// <summary>A world-space root canvas that would sit under an image of a screen canvas (a HUD button,
    /// counter or panel) is left out of the frame, so the HUD never half-covers a bubble.</summary>
    public bool HideUnderScreenUi;

    internal int RegistrationSeq;
    internal float SortDepth;
    // This pass's event camera and view (see UiSystem.Refresh).
    internal Camera? PassCamera;
    internal int PassViewStamp;
    internal ScreenProjection PassView;

    public RectLayout RectLayout => Object.Find<RectLayout>() ?? Object.Add<RectLayout>();

    /// <summary>True when no ancestor carries a canvas.</summary>
    public bool IsRoot => RootCanvas == this;

    // Both answers walk up the hierarchy; the layout pass asks for every canvas twice a frame.
    private int _rootSeenAt = -1;
    private Canvas? _root;

    public Canvas RootCanvas
    {
        get
        {
            int version = World.HierarchyVersion;
            if (_root != null && _rootSeenAt == version && !World.Ui.FullPasses) return _root;
            var root = this;
            for (var o = Object.Parent; o != null; o = o.Parent)
            {
                var c = o.Find<Canvas>();
                if (c != null) root = c;
            }
            _root = root;
            _rootSeenAt = version;
            return root;
        }
    }

    /// <summary>Canvas units to screen pixels: from a scaler on the root canvas, else 1.</summary>
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas;
            if (root.RenderMode == CanvasRenderMode.WorldSpace) return 1f;
            var scaler = root.Object.Find<CanvasScaler>();
            return scaler == null ? 1f : scaler.ComputeScaleFactor(World.Screen.Width, World.Screen.Height);
        }
    }

    /// <summary>The canvas rectangle in canvas units (for a root screen canvas: the screen over the scale factor).</summary>
    public Rect Rect
    {
        get
        {
            var r = RectLayout;
            r.ApplyChain();
            return r.Rect;
        }
    }

    /// <summary>The camera that turns this canvas's world positions into screen points: none for overlay.</summary>
    public Camera? EventCamera
    {
        get
        {
            var root = RootCanvas;
            switch (root.RenderMode)
            {
                case CanvasRenderMode.Overlay: return null;
                case CanvasRenderMode.ScreenSpaceCamera: return Usable(root.WorldCamera);
                default: return Usable(root.WorldCamera) ?? Camera.Main(World);
            }
        }
    }

    private static Camera? Usable(Camera? c) => c != null && c.IsActiveAndEnabled ? c : null;

    protected internal override void OnCreated()
    {
        if (Object.Find<RectLayout>() == null) Object.Add<RectLayout>();
    }

    internal override void EngineEnabled() => World.Ui.Register(this);
    internal override void EngineDisabled() => World.Ui.Unregister(this);

    /// <summary>Drives a root screen canvas to fill the screen (overlay) or its camera's view.</summary>
    internal void Place()
    {
        if (RenderMode == CanvasRenderMode.WorldSpace) return;
        var rect = Object.Find<RectLayout>();
        if (rect == null) return;
        var screen = World.Screen;
        float s = ScaleFactor;
        rect.SetRootShape(new Vector2(screen.Width / s, screen.Height / s), new Vector2(0.5f, 0.5f));
        var cam = RenderMode == CanvasRenderMode.ScreenSpaceCamera ? Usable(WorldCamera) : null;
        Vector3 pos;
        Quaternion rot;
        float unit;
        if (cam == null)
        {
            pos = new Vector3(screen.Width * 0.5f, screen.Height * 0.5f, 0f);
            rot = Quaternion.Identity;
            unit = s;
        }
        else
        {
            float d = Math.Clamp(PlaneDistance, cam.NearClip, cam.FarClip);
            var pr = cam.PixelRect;
            pos = cam.Transform.Position + cam.Transform.Forward * d;
            rot = cam.Transform.Rotation;
            float halfH = cam.Orthographic ? cam.OrthographicSize : MathF.Tan(cam.FieldOfView * 0.5f * Maths.Deg2Rad) * d;
            unit = pr.Height > 0 ? s * 2f * halfH / pr.Height : s;
            // The canvas fills the camera's viewport rather than the whole screen.
            rect.SetRootShape(new Vector2(pr.Width / s, pr.Height / s), new Vector2(0.5f, 0.5f));
        }
        var t = Transform;
        if (t.Position != pos) t.Position = pos;
        if (t.Rotation != rot) t.Rotation = rot;
        var scale = new Vector3(unit, unit, unit);
        if (t.LocalScale != scale) t.LocalScale = scale;
    }
}
