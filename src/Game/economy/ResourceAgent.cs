using System.Numerics;
using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Feedback;
using Thessarine.Framework;
using Thessarine.Player;
using Thessarine.Utils;

namespace Thessarine.Economy;

/// <summary>
/// One flying resource view. A towards flight arcs from where it was made to a moving destination
/// in exactly one second of frame time; a burst flight jumps out around its start and then chases
/// the point one unit above the destination.
/// </summary>
public class ResourceAgent : Component
{
    private const float ChaseReach = 0.25f;
    private const float ChaseHeight = 1f;

    [Runtime] private Transform? _destination;
    [Runtime] public Action? OnReachTarget;
    // A landing callback with its state, so that a flight needs no closure of its own.
    [Runtime] private Action<object?>? _onLand;
    [Runtime] private object? _landState;
    /// <summary>
    /// Length in seconds of the outward jump of a burst flight; a towards flight does not read it.
    /// </summary>
    [Runtime] private float _flyUpTIme;
    [Runtime] private float _maxParabolaHeight;
    [Runtime] private float _maxSlope = 1f;
    [Runtime] private float _moveToPlayerSpeed = 9f;
    [Runtime] private Vector3 _randomRotation;
    [Runtime] private bool _parabola;
    [Runtime] private float _lerpValue;
    [Runtime] private Vector3 _startPoint;
    [Runtime] private float _height, _slope;

    // Burst flight: the outward target, elapsed outward time and whether the chase has begun.
    [Runtime] private bool _burst;
    [Runtime] private Vector3 _burstTarget;
    [Runtime] private float _burstElapsed;
    [Runtime] private bool _chasing;
    /// <summary>
    /// Set by Land and Remove so that OnFrame does no more work once the flight has ended.
    /// </summary>
    [Runtime] private bool _landed;

    /// <summary>Towards-flight progress, 0 to 1.</summary>
    public float Progress => _lerpValue;
    public bool IsChasing => _chasing;

    private static float StartScale => DataManager.BaseDataSO?.CreatedResourceStartScale ?? 1f;
    private static float EndScale => DataManager.BaseDataSO?.CreatedResourceEndScale ?? 1f;

    /// <summary>Calls <paramref name="callback"/> with <paramref name="state"/> when the flight lands
    /// (after <see cref="OnReachTarget"/>); a flight whose destination is gone calls nothing.</summary>
    public void OnLanding(Action<object?>? callback, object? state)
    {
        _onLand = callback;
        _landState = state;
    }

    /// <summary>Starts a towards flight (<paramref name="fromTo"/> true) or a burst flight.</summary>
    public void Init(Transform destination, bool fromTo, int height, float flyTime)
    {
        _destination = destination;
        _maxParabolaHeight = height;
        _flyUpTIme = flyTime;
        var rnd = World.Random;
        _randomRotation = new Vector3(rnd.Range(45, 180), rnd.Range(45, 180), rnd.Range(45, 180));
        Transform.LocalScale = new Vector3(StartScale);
        // The arc is anchored to the position at the time of this call, so the view must be placed
        // before Init.
        _startPoint = Transform.Position;
        if (fromTo)
        {
            // The peak is drawn between 1 and the given height, so a height of 1 gives the same
            // arc height each time.
            _height = rnd.Range(1f, _maxParabolaHeight);
            _slope = rnd.Range(-_maxSlope, _maxSlope);
            _lerpValue = 0f;
            _parabola = true;
        }
        else
        {
            // The disc point has a radius of up to 1 and is scaled by 1 to 2, so the jump ends at
            // most 2 units away horizontally and up to 1 unit higher.
            var disc = rnd.InsideUnitCircle() * rnd.Range(1f, 2f);
            _burstTarget = _startPoint + new Vector3(disc.X, rnd.Range(0f, 1f), disc.Y);
            _height = rnd.Range(1f, _maxParabolaHeight);
            _burstElapsed = 0f;
            _burst = true;
        }
    }

    protected override void OnFrame()
    {
        if (_landed) return;
        if (_parabola) TowardsStep();
        else if (_burst) BurstStep();
    }

    private void TowardsStep()
    {
        if (_destination == null || !_destination.Object.IsAlive)
        {
            Remove();
            return;
        }
        float dt = Time.FrameTime;
        // Progress grows by the frame time itself, so 0.25 seconds gives 0.25; the cap makes the
        // last step end exactly at 1, which the landing test below relies on.
        _lerpValue = Math.Min(_lerpValue + dt, 1f);
        // The destination's position is read again each frame, so the arc bends to follow a moving
        // target and still ends on it.
        Transform.Position = CommonUtils.ParabolaWithSlope(_startPoint, _destination.Position, _height, _slope, _lerpValue);
        Transform.LocalScale = new Vector3(StartScale + (EndScale - StartScale) * _lerpValue);
        Transform.Rotate(_randomRotation * dt);
        if (_lerpValue >= 1f)
        {
            _parabola = false;
            Land();
            Remove();
        }
    }

    private void BurstStep()
    {
        if (_destination == null || !_destination.Object.IsAlive)
        {
            Remove();
            return;
        }
        float dt = Time.FrameTime;
        if (!_chasing)
        {
            _burstElapsed += dt;
            // With a jump time of 0.5 and 0.25 seconds elapsed, t is 0.5; a time of zero or less
            // skips the division and puts the view at the burst target at once.
            float t = _flyUpTIme > 0f ? Math.Min(_burstElapsed / _flyUpTIme, 1f) : 1f;
            Transform.Position = CommonUtils.Parabola(_startPoint, _burstTarget, _height, t);
            Transform.LocalScale = new Vector3(StartScale + (EndScale - StartScale) * t);
            Transform.Rotate(_randomRotation * dt);
            if (_burstElapsed >= _flyUpTIme) _chasing = true;
            return;
        }
        var goal = _destination.Position + new Vector3(0f, ChaseHeight, 0f);
        // Reach is tested before moving, so a step that brings the view within range lands it on
        // the following frame.
        if (Vector3.Distance(Transform.Position, goal) < ChaseReach)
        {
            _burst = false;
            Land();
            Remove();
            return;
        }
        Transform.Position = Maths.MoveTowards(Transform.Position, goal, _moveToPlayerSpeed * dt);
    }

    private void Land()
    {
        _landed = true;
        var callbacks = OnReachTarget;
        var onLand = _onLand;
        var state = _landState;
        OnReachTarget = null;
        _onLand = null;
        _landState = null;
        callbacks?.Invoke();
        onLand?.Invoke(state);
        var target = _destination?.Object;
        if (target != null && target.Find<PlayerMediator>() != null)
            GameUtils.EmitSound(target.InstanceId, AudioData.SoundEffect.GET_RESOURCE);
    }

    private void Remove()
    {
        _landed = true;
        if (Object.IsAlive) Object.Destroy();
    }
}
