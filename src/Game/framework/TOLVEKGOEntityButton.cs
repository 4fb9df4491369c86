using System.Numerics;
using Thessarine.Engine;
using Thessarine.Engine.Particles;
using Thessarine.Engine.UI;
using Thessarine.Utils;

namespace Thessarine.Framework;

/// <summary>A world object that raises its configured event when tapped (press and release on its
/// collider, quick and still, not over a screen element), and plays or stops its particles on request.</summary>
public class TOLVEKGOEntityButton : TOLVEKGOEntity, IEntityParticleSystemPlay, IEntityParticleSystemStop, IWorldPointerHandler
{
    /// <summary>Farthest the pointer may move between press and release, in pixels.</summary>
    public const float ClickMoveTolerance = 0.04f;
    /// <summary>A release this many seconds or more after the press is not a click.</summary>
    public const float ClickTimeLimit = 0.2f;

    public TOLVEK.Events ButtonEvent;
    /// <summary>When it names an event, it overrides <see cref="ButtonEvent"/> at initialisation.</summary>
    public string ButtonEventString = "";

    [Runtime] private ParticleSystem? _particle;
    [Runtime] private bool _upAsButton;
    [Runtime] private Vector3 _startClickPos;
    [Runtime] private float _startClickTime;
    [Runtime] private bool _notClick = true;

    public override void AfterBaseInit()
    {
        _particle = FindInChildren<ParticleSystem>(includeInactive: true);
        if (!string.IsNullOrEmpty(ButtonEventString) && Enum.IsDefined(typeof(TOLVEK.Events), ButtonEventString))
            ButtonEvent = Enum.Parse<TOLVEK.Events>(ButtonEventString);
    }

    public void OnWorldPointerDown()
    {
        var p = World.Input.PointerPosition;
        _startClickPos = new Vector3(p.X, p.Y, 0);
        _startClickTime = Time.SinceSceneLoad;
    }

    public void OnWorldPointerUpAsButton() => _upAsButton = true;

    public void OnWorldPointerUp()
    {
        var p = World.Input.PointerPosition;
        var moved = Vector3.Distance(new Vector3(p.X, p.Y, 0), _startClickPos);
        _notClick = moved > ClickMoveTolerance || Time.SinceSceneLoad - _startClickTime >= ClickTimeLimit;
        if (!_notClick && _upAsButton && !CommonUtils.CheckTouchOverUI(World)) TOLVEK.Emit(ButtonEvent, CustomData);
        _upAsButton = false;
    }

    public void I_EntityParticleSystemPlay(object? data)
    {
        if (data is EntityParticleSystemPlay_Message m && CheckProperties(m)) _particle?.Play();
    }

    public void I_EntityParticleSystemStop(object? data)
    {
        if (data is EntityParticleSystemStop_Message m && CheckProperties(m)) _particle?.Stop();
    }
}
