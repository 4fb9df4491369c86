using System.Numerics;
using Thessarine.Engine;
using Thessarine.Engine.Physics;
using Thessarine.Feedback;
using Thessarine.Framework;
using Thessarine.Player;
using Thessarine.Utils;

namespace Thessarine.Areas;

/// <summary>
/// Shows a player what a lever or plate will move: while the player stands on it, and a moment
/// after, a gold arrow bobs over each platform, gate or column it drives. A plate, which has no sound
/// of its own, clicks as a lever does when stepped on. A thrown lever that has gone dead shows nothing.
/// </summary>
public class MechanismHint : Component
{
    [Designer] private string _markerTemplate = "MechanismMarker";
    [Designer] private float _height = 3.1f;
    [Designer] private float _lingerTime = 2.5f;
    /// <summary>Set on plates: the click played on stepping on. Levers click by themselves.</summary>
    public SFXEntity? SFX;

    [Runtime] private readonly List<(SceneObject Marker, Transform Over)> _markers = new();
    [Runtime] private bool _inside;
    [Runtime] private bool _liveAtLastFrame = true;
    [Runtime] private float _left;
    [Runtime] private LeverArea? _lever;

    public bool IsShowing => _markers.Count > 0 && _markers[0].Marker.ActiveSelf;
    public int MarkerCount => _markers.Count;

    protected override void OnStart()
    {
        _lever = Find<LeverArea>();
        // The markers are made with the level, hidden, rather than in the middle of play at the first step on.
        LookForTargets();
        Show(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Find<PlayerMediator>() == null) return;
        _inside = true;
        // The lever may already have gone dead in this same step, being thrown by this very entry.
        if (!_liveAtLastFrame) return;
        if (SFX != null) GameUtils.PlaySound(SFX, SFX.Object.InstanceId, AudioData.SoundEffect.LEVER);
        Show(true);
        _left = _lingerTime;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Object.Find<PlayerMediator>() != null) _inside = false;
    }

    protected override void OnFrame()
    {
        _liveAtLastFrame = _lever is not { IsActive: false };
        if (!IsShowing) return;
        if (!_inside && (_left -= Time.FrameTime) <= 0f)
        {
            Show(false);
            return;
        }
        float bob = 0.18f * MathF.Sin(Time.Now * 5f);
        foreach (var (marker, over) in _markers) marker.Transform.Position = over.Position + new Vector3(0f, _height + bob, 0f);
    }

    private void Show(bool on)
    {
        foreach (var (marker, _) in _markers) if (marker.IsAlive) marker.SetActive(on);
    }

    /// <summary>Once, at start: the controllers wired to this source, wherever the level put them.</summary>
    private void LookForTargets()
    {
        if (Object.Find<ITrigger>() is not { } source) return;
        var root = Transform.Root.Object;
        foreach (var pc in root.FindAllInChildren<PlatformController>(true))
            if (pc.ControlableTriggerList.Contains(source)) Mark(pc.Transform);
        foreach (var spinner in root.FindAllInChildren<SpinnerController>(true))
            if (spinner.ControlableTriggerList.Contains(source)) Mark(spinner.Transform);
    }

    private void Mark(Transform over)
    {
        var marker = World.Resources.Instantiate(_markerTemplate, over.Position + new Vector3(0f, _height, 0f), Quaternion.Identity, over);
        if (marker == null)
        {
            LogSystem.Log($"MechanismHint on '{Object.Name}': no template named '{_markerTemplate}'; add it to content/templates.",
                LogSystem.LogImportance.important, LogSystem.NotificationType.Warning);
            return;
        }
        _markers.Add((marker, over));
    }
}
