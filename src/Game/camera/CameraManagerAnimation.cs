using System.Numerics;
using Thessarine.Engine;
using Thessarine.Engine.Animation;
using Thessarine.Framework;

namespace Thessarine.Cameras;

/// <summary>Moves and turns the camera rig smoothly towards the requested position and rotation, snapping
/// for forced requests, or hands the rig to its animator.</summary>
public class CameraManagerAnimation : Component, ICameraMoveTo, ICameraRotation, ICameraSetAnimatorState, IGlobalDestroy, IGamePause
{
    /// <summary>The rig; its own transform when left empty.</summary>
    public Transform? CameraParent;
    /// <summary>Subtracted from every requested position.</summary>
    public Vector3 OffsetFromDestination;
    /// <summary>Smoothing rate, per second.</summary>
    public float Speed = 3f;
    public bool MoveAlongX = true;
    public bool MoveAlongY = true;
    public bool MoveAlongZ = true;

    [Designer] private string _animatorStateName = "State";
#pragma warning disable CS0414 // kept so rigs authored with it still load
    [Designer] private string _animatorPlayGameName = "GamePlaying";
#pragma warning restore CS0414

    /// <summary>True after an animator state request, false after a move request.</summary>
    [Runtime] public bool AnimationStateChanged = true;

    private Vector3 _destination;
    private Quaternion _rotation;
    private Animator? _animator;
    private bool _requested;

    private Transform Rig => CameraParent ?? Transform;

    public Vector3 Destination => _destination;
    public Quaternion TargetRotation => _rotation;

    protected override void OnCreated() => TOLVEK.AddAllInterfaceListeners(this);

    protected override void OnDestroyed() => TOLVEK.RemoveAllInterfaceListeners(this);

    protected override void OnStart()
    {
        _animator = Find<Animator>();
        // Until the first request the rig holds the pose the scene gave it rather than flying to the origin.
        if (!_requested)
        {
            _destination = Rig.Position + OffsetFromDestination;
            _rotation = Rig.Rotation;
        }
    }

    public void I_CameraMoveTo(object? data)
    {
        if (data is not CameraMoveTo_Message m) return;
        AnimationStateChanged = false;
        _requested = true;
        _destination = m.EndPosition;
        if (m.ForceMove) Rig.Position = m.EndPosition - OffsetFromDestination;
    }

    public void I_CameraRotation(object? data)
    {
        if (data is not CameraRotation_Message m) return;
        _requested = true;
        _rotation = m.Rotation;
        if (m.Force) Rig.Rotation = Applicable(_rotation);
    }

    public void I_CameraSetAnimatorState(object? data)
    {
        if (data is not CameraSetAnimatorState_Message m) return;
        AnimationStateChanged = true;
        _requested = true;
        _destination = Vector3.Zero;
        _rotation = default;
        (_animator ?? Find<Animator>())?.SetInteger(_animatorStateName, m.State);
    }

    public void I_GlobalDestroy(object? data)
    {
        _requested = true;
        _destination = Vector3.Zero;
        _rotation = default;
        Rig.Position = _destination;
        Rig.Rotation = Applicable(_rotation);
    }

    public void I_GamePause(object? data) { }

    protected override void OnFrame()
    {
        var rig = Rig;
        var target = _destination - OffsetFromDestination;
        var rotation = Applicable(_rotation);
        var position = rig.Position;
        if (Maths.Same(position, target) && Maths.Same(rig.Rotation, rotation)) return;

        var goal = new Vector3(MoveAlongX ? target.X : position.X, MoveAlongY ? target.Y : position.Y, MoveAlongZ ? target.Z : position.Z);
        float dt = Time.FrameTime;
        if (Vector3.Distance(position, goal) >= 0.01f)
            rig.Position = position + (goal - position) * Maths.Clamp01(dt * Speed);
        else
            rig.Position = goal;

        if (Vector3.Distance(rig.EulerAngles, Maths.ToEuler(rotation)) <= 0.01f)
            rig.Rotation = rotation;
        else
            rig.Rotation = Maths.QLerp(rig.Rotation, rotation, dt * Speed);
    }

    /// <summary>A cleared rotation (all components zero) is no rotation at all: the rig stands upright
    /// rather than taking a degenerate quaternion.</summary>
    private static Quaternion Applicable(Quaternion q) => q.LengthSquared() < 1e-12f ? Quaternion.Identity : q;
}
