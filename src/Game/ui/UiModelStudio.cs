using System.Numerics;
using Thessarine.Engine;
using Thessarine.Engine.Graphics;
using Thessarine.Engine.UI;

namespace Thessarine.UI;

/// <summary>
/// A little photo studio for a 3D model shown in a screen element. The screen canvas draws flat
/// pictures only, so the object this sits on leaves the UI for a spot of its own far below the
/// world, and a camera of its own films whatever is put under it into a texture that
/// <see cref="View"/> shows. The picture is then clipped, scrolled and hidden with the element like
/// any other; the studio follows its element's life: filming while it is shown, gone when it is.
/// </summary>
public sealed class UiModelStudio : Component
{
    /// <summary>The layer the models are put on: the main camera leaves it out.</summary>
    public const int StudioLayer = 8;
    public const float StudioDepth = -3000f;
    public const float StudioSpacing = 40f;

    public RawImage? View;
    public int TextureSize = 256;
    public float FieldOfView = 30f;
    /// <summary>Where the camera stands, from the model's foot, looking at <see cref="LookHeight"/>.</summary>
    public Vector3 CameraOffset = new(0f, 3.2f, -5.6f);
    public float LookHeight = 0.9f;
    /// <summary>Film one frame in this many: every studio pass costs a whole camera pass, and a slow
    /// turn looks the same filmed at half the frame rate. Studios take turns.</summary>
    public int FilmEvery = 1;

    [Runtime] private SceneObject? _owner;
    [Runtime] private Camera? _camera;
    [Runtime] private int _spot;
    [Runtime] private int _frames;
    [Runtime] private RectMask? _clip;
    private static int s_nextSpot;

    public Camera? StudioCamera => _camera;
    public SceneObject? Owner => _owner;

    protected override void OnCreated()
    {
        _owner = Object.Parent;
        int spot = _spot = s_nextSpot++ % 10000;
        _clip = _owner?.FindInParents<RectMask>();
        Transform.SetParent(null, keepWorld: false);
        Transform.Position = new Vector3((spot % 100) * StudioSpacing, StudioDepth, (spot / 100) * StudioSpacing);
        Transform.LocalRotation = Quaternion.Identity;
        Transform.LocalScale = Vector3.One;
        var texture = new Texture { Name = $"Studio{Object.InstanceId}", Width = TextureSize, Height = TextureSize };
        var eye = World.CreateObject("Studio camera", Transform);
        eye.Transform.LocalPosition = CameraOffset;
        var look = new Vector3(0f, LookHeight, 0f) - CameraOffset;
        float pitch = MathF.Atan2(-look.Y, new Vector2(look.X, look.Z).Length()) * 180f / MathF.PI;
        eye.Transform.LocalRotation = Maths.Euler(pitch, 0f, 0f);
        _camera = eye.Add<Camera>();
        _camera.FieldOfView = FieldOfView;
        _camera.NearClip = 0.1f;
        _camera.FarClip = 30f;
        _camera.CullingMask = 1 << StudioLayer;
        _camera.ClearDepthOnly = true;
        _camera.TargetTexture = texture;
        if (View != null) View.Texture = texture;
    }

    protected override void OnLateFrame()
    {
        if (_owner == null || !SceneObject.Exists(_owner) || _owner.IsDestroying)
        {
            Object.Destroy();
            return;
        }
        if (_camera == null) return;
        _frames++;
        _camera.Enabled = _owner.ActiveInHierarchy && (FilmEvery <= 1 || (_frames + _spot) % FilmEvery == 0) && InView();
    }

    /// <summary>False while the picture lies wholly outside the mask it is clipped to (a page scrolled away).</summary>
    private bool InView()
    {
        if (_clip == null || View == null) return true;
        var rect = View.Object.Find<RectLayout>();
        var mask = _clip.Object.Find<RectLayout>();
        if (rect == null || mask == null) return true;
        var a = rect.ScreenRect;
        var b = mask.ScreenRect;
        return a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
    }
}
