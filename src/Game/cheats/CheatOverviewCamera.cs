using Thessarine.Cameras;
using Thessarine.Engine;
using Thessarine.Engine.Audio;
using Thessarine.Engine.UI;
using Thessarine.Framework;
using Thessarine.Player;
using Thessarine.Utils;
using EngineCamera = Thessarine.Engine.Graphics.Camera;

namespace Thessarine.Cheats;

/// <summary>
/// The panel's overview: swaps the game's camera for the zooming follower (the CameraFollower
/// template), taken off the bus and asked every frame to look at the hero from its offset high
/// behind, so it trails and zooms at its own pace; its position is kept inside <see cref="Bounds"/>, over the island and
/// above the sea. Pressed again, the game's camera comes back.
/// </summary>
public class CheatOverviewCamera : Component
{
    public Button? ToggleButton;
    public Text? Label;
    public CustomBounds? Bounds;
    public string FollowerTemplate = "CameraFollower";

    [Runtime] private CameraManager? _follower;
    [Runtime] private EngineCamera? _gameCamera;
    [Runtime] private PlayerMediator? _hero;
    private readonly CameraMoveTo_Message _follow = new(default, false)
    {
        OverrideXOffset = true, OverrideYOffset = true, OverrideZOffset = true,
        OverrideXOffsetView = true, OverrideYOffsetView = true, OverrideZOffsetView = true,
    };

    public CameraManager? Follower => _follower;
    public bool IsOn => _follower != null;

    protected override void OnCreated() => ToggleButton?.AddClickListener(Toggle);

    protected override void OnDestroyed()
    {
        ToggleButton?.RemoveClickListener(Toggle);
        if (IsOn) Toggle();
    }

    public void Toggle()
    {
        if (_follower != null)
        {
            _follower.Object.Destroy();
            _follower = null;
            if (_gameCamera != null && _gameCamera.IsAlive) _gameCamera.Enabled = true;
            _gameCamera = null;
        }
        else Start();
        if (Label != null) Label.Value = IsOn ? "Game view" : "Follow cam";
    }

    private void Start()
    {
        var template = World.Resources.TryGetTemplate(FollowerTemplate);
        if (template == null)
        {
            World.Log.Error($"{Object.Name}: no template '{FollowerTemplate}' for the overview; add content/templates/camera/{FollowerTemplate}.json.", this);
            return;
        }
        // The follower takes the main camera it finds when it is created: the game's must be off by then.
        _gameCamera = EngineCamera.Main(World);
        if (_gameCamera != null) _gameCamera.Enabled = false;
        var created = template.Instantiate();
        foreach (var listener in created.FindAllInChildren<AudioListener>(includeInactive: true)) listener.Enabled = false;
        _follower = created.Find<CameraManager>();
        if (_follower == null)
        {
            created.Destroy();
            if (_gameCamera != null) _gameCamera.Enabled = true;
            _gameCamera = null;
            return;
        }
        // The game's own camera requests steer its rig; this follower is steered by the overview alone.
        _follower.Dispose();
        _hero = World.Roots.Select(r => r.FindInChildren<PlayerMediator>()).FirstOrDefault(p => p != null);
        if (_hero != null) _follower.I_CameraMoveTo(new CameraMoveTo_Message(_hero.Transform.Position, true));
    }

    protected override void OnFrame()
    {
        if (_follower == null || _hero == null || !_hero.IsAlive) return;
        var at = _hero.Transform.Position;
        _follow.EndPosition = at;
        _follow.OverrideOffsetValue = at + _follower.OffsetPosition;
        _follower.I_CameraMoveTo(_follow);
    }

    protected override void OnLateFrame()
    {
        if (_follower == null || Bounds == null) return;
        var t = _follower.Transform;
        t.Position = Bounds.ClampPositionInBounds(t.Position);
    }
}
