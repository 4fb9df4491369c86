using System.Numerics;
using Thessarine.Engine;
using Thessarine.Engine.Graphics;
using Thessarine.Engine.UI;
using Thessarine.Framework;

namespace Thessarine.UI;

/// <summary>
/// An arrow at the screen edge pointing at a target the camera does not show. Far targets are
/// stood in for by a point a few units from the player in their direction, so the arrow leads the
/// player the way to walk rather than the way the crow flies over the screen.
/// </summary>
public class TargetRadar : Component
{
    /// <summary>Targets at least this far from the player are stood in for by a point this far in their direction.</summary>
    public const float LeadDistance = 5f;
    public const string MainCanvasTag = "MainCanvas";
    private const float EdgeTolerance = 0.01f;
    private const int AnyCustomId = -1;

    public int RadarCustomId = -1;
#pragma warning disable CS0649 // set from designer data
    [Designer] private TOLVEK.Entity _radarNPCIcon = TOLVEK.Entity.UISpriteNPCRadarIcon;
    [Designer] private TOLVEK.Entity _radarImage = TOLVEK.Entity.UISpriteNPCRadar;
    [Designer] private Vector3 _targetOffset = new(0, 1, 0);
#pragma warning restore CS0649
    [Runtime] private Transform? _targetTransform;
    [Runtime] private Transform? _playerTransform;
    [Runtime] private bool _isRadarShowing;
    [Runtime] private Camera? _camera;
    [Runtime] private Rect _canvas;
    [Runtime] private float _scaleFactor = 1f;
    [Runtime] private bool _needToShowRadar;
    [Runtime] private bool _hasCanvas;
    [Runtime] private bool _warnedMissing;

    public bool IsRadarShowing => _isRadarShowing;
    public bool NeedToShowRadar => _needToShowRadar;
    public Transform? Target => _targetTransform;

    protected override void OnCreated()
    {
        // The game's screens are built before the camera rig, and a screen may be built alone: what is
        // missing now is looked for again when the radar is needed.
        FindView(warn: false);
        Hide();
    }

    protected override void OnDestroyed() => Hide();

    public void Init(SceneObject? target, Transform? player, string spriteName)
    {
        _targetTransform = target?.Transform;
        _playerTransform = player;
        // Hidden for real, not only marked: a target that is now on screen would otherwise keep a stale arrow.
        Hide();
        TolvekWrapper.SetUISprite(_radarNPCIcon, spriteName, AnyCustomId);
    }

    public void SetActive(bool isActive)
    {
        _needToShowRadar = isActive;
        if (!isActive) Hide();
    }

    protected override void OnFrame()
    {
        if (_needToShowRadar && (_camera == null || !_camera.IsAlive || !_hasCanvas)) FindView(warn: true);
        if (!_needToShowRadar || _camera == null || !_camera.IsAlive || !_hasCanvas || _targetTransform == null || _playerTransform == null
            || !_targetTransform.Object.IsAlive || !_playerTransform.Object.IsAlive) return;

        var target = _targetTransform.Position;
        var player = _playerTransform.Position;
        var aim = target + _targetOffset;
        var point = Vector3.Distance(target, player) < LeadDistance ? aim : player + Maths.Normalized(aim - player) * LeadDistance;
        var screen = _camera.WorldToScreenPoint(point);
        float x = screen.X, y = screen.Y;

        float w = _canvas.Width * _scaleFactor;
        float h = _canvas.Height * _scaleFactor;
        if (x >= 0f && x <= w && y >= 0f && y <= h)
        {
            if (_isRadarShowing) Hide();
            return;
        }
        if (!_isRadarShowing)
        {
            TolvekWrapper.SetActive(_radarImage, true, AnyCustomId);
            _isRadarShowing = true;
        }
        x = Math.Clamp(x, 0f, w);
        y = Math.Clamp(y, 0f, h);
        TolvekWrapper.SetPosition(_radarImage, new Vector3(x, y, 0f), false, AnyCustomId);
        TolvekWrapper.SetRotation(_radarImage, new Vector3(0f, 0f, EdgeAngle(x, y, w, h)), AnyCustomId);
        TolvekWrapper.SetRotation(_radarNPCIcon, Vector3.Zero, AnyCustomId);
    }

    /// <summary>The arrow's turn in degrees around the screen's depth axis for a point clamped to the edges of a w × h screen.</summary>
    public static float EdgeAngle(float x, float y, float w, float h)
    {
        bool left = x == 0f, right = MathF.Abs(w - x) < EdgeTolerance, bottom = y == 0f, top = MathF.Abs(y - h) < EdgeTolerance;
        if (left && top) return 315f;
        if (left && bottom) return 45f;
        if (bottom && right) return 135f;
        if (right && top) return 225f;
        if (right) return 180f;
        if (!left && top) return 270f;
        if (!left && bottom) return 90f;
        return 0f;
    }

    private void FindView(bool warn)
    {
        if (_camera == null || !_camera.IsAlive) _camera = Camera.Main(World);
        if (!_hasCanvas && World.FindWithTag(MainCanvasTag)?.Find<Canvas>() is { } canvas)
        {
            _canvas = canvas.Rect;
            _scaleFactor = canvas.ScaleFactor;
            _hasCanvas = true;
        }
        if (!warn || _warnedMissing || (_camera != null && _hasCanvas)) return;
        _warnedMissing = true;
        LogSystem.Log(_camera == null
                ? $"TargetRadar on '{Object.Name}' found no main camera; the radar stays hidden."
                : $"TargetRadar on '{Object.Name}' found no canvas tagged \"{MainCanvasTag}\"; the radar stays hidden.",
            LogSystem.LogImportance.important, LogSystem.NotificationType.Warning);
    }

    private void Hide()
    {
        _isRadarShowing = false;
        TolvekWrapper.SetActive(_radarImage, false, AnyCustomId);
    }
}
