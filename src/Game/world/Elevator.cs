using System.Numerics;
using Thessarine.Engine;
using Thessarine.Engine.Animation;

namespace Thessarine.Areas;

/// <summary>A cabin that travels on a straight line between its first two targets when an entry or a
/// call area asks for the other end.</summary>
public class Elevator : Component
{
    /// <summary>A stop: where the cabin rests, and the area that sends it on from there.</summary>
    public sealed class ElevatorTarget
    {
        public Transform? Pivot;
        public PlayerEnterArea? Entry;
    }

    [Designer] private List<ElevatorTarget> _elevatorTargetList = new();
    [Designer] private List<PlayerEnterArea> _elevatorCallList = new();
    [Designer] private float _changeStateTime = 1f;
    [Designer] private Transform? _elevatorTransform = null;
    [Designer] private Animator? _animator = null;
    [Runtime] private int _moveDirection;
    [Runtime] private PlatformController.PlatformStateEnum _currentState;
    [Runtime] private bool _changeState;
    [Runtime] private float _lerpValue;
    [Runtime] private readonly List<PlayerEnterArea> _listening = new();

    public PlatformController.PlatformStateEnum CurrentState => _currentState;
    public bool IsTravelling => _changeState;
    public float LerpValue => _lerpValue;
    public IReadOnlyList<ElevatorTarget> Targets => _elevatorTargetList;
    public Transform? Cabin => _elevatorTransform;
    public IReadOnlyList<PlayerEnterArea> CallAreas => _elevatorCallList;

    protected override void OnStart()
    {
        foreach (var t in _elevatorTargetList) Listen(t.Entry);
        foreach (var a in _elevatorCallList) Listen(a);
        _currentState = PlatformController.PlatformStateEnum.Down;
        if (_elevatorTransform != null && _elevatorTargetList.Count > 0 && _elevatorTargetList[0].Pivot is { } first)
            _elevatorTransform.Position = first.Position;
        _lerpValue = 0f;
    }

    private void Listen(PlayerEnterArea? area)
    {
        if (area == null) return;
        area.OnTriggerElevator += Call;
        _listening.Add(area);
    }

    protected override void OnDestroyed()
    {
        foreach (var a in _listening) a.OnTriggerElevator -= Call;
        _listening.Clear();
    }

    private void Call(PlatformController.PlatformStateEnum state)
    {
        if (state == _currentState) return;
        _changeState = true;
        _moveDirection = state switch
        {
            PlatformController.PlatformStateEnum.Down => -1,
            PlatformController.PlatformStateEnum.Up => 1,
            _ => 0,
        };
        _currentState = state;
        _animator?.SetInteger("State", (int)state);
    }

    protected override void OnFrame()
    {
        if (!_changeState) return;
        _lerpValue = Math.Clamp(_lerpValue + Time.FrameTime / _changeStateTime * _moveDirection, 0f, 1f);
        // The cabin is also put exactly at the end it reaches: stopping at the last in-between place
        // would leave it a frame's travel short of the landing.
        if (_elevatorTransform != null && _elevatorTargetList.Count > 1
            && _elevatorTargetList[0].Pivot is { } a && _elevatorTargetList[1].Pivot is { } b)
            _elevatorTransform.Position = Vector3.Lerp(a.Position, b.Position, _lerpValue);
        if (_lerpValue <= 0f || _lerpValue >= 1f) _changeState = false;
    }
}
