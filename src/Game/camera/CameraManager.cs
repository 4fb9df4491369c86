/*
 * Eases a follower object towards a requested place and aims the main camera at a look-at point,
 * both set by camera-move messages. OnCreated registers for the messages and seeds the remembered
 * positions, I_CameraMoveTo stores the goals, and OnFrame closes part of the remaining gap each
 * frame. The camera's local offset depends on speed measured against the previous frame's
 * position, so OnFrame records that position last.
 */
using System.Numerics;
using Thessarine.Engine;
using Thessarine.Framework;
using EngineCamera = Thessarine.Engine.Graphics.Camera;

namespace Thessarine.Cameras;

/// <summary>A follower that keeps the main camera (its child) at a zoom distance behind a look-at point
/// and pulls the camera in or out along the view with the follower's speed.</summary>
public class CameraManager : Component, ICameraMoveTo
{
    public Vector3 OffsetPosition;
    public Vector3 OffsetViewPosition;
    public float ClosetZoom = 20f;
    public float FarestZoom = 30f;
    public float MaxSpeed = 10f;
    public float FarestLength = 10f;
    public float MoveSpeed = 1f;
    public float RotationSpeed = 1f;
    public float ZoomSpeed = 2f;
    [Runtime] public Vector3 LookAtPos;

    private EngineCamera? _cameraComponent;
    private Vector3 _oldPosition;
    private Vector3 _overridePos;
#pragma warning disable CS0169, CS0649 // kept so followers authored with it still load
    [Designer] private Vector3 _customOffset;
#pragma warning restore CS0169, CS0649

    public EngineCamera? CameraComponent => _cameraComponent;

    protected override void OnCreated()
    {
        TOLVEK.AddAllInterfaceListeners(this);
        _cameraComponent = EngineCamera.Main(World) ?? FindInChildren<EngineCamera>(includeInactive: true);
        _oldPosition = Transform.Position;
        // Starting from the current position leaves no gap to ease across before the first
        // message; a zero value would pull the follower to the origin.
        _overridePos = _oldPosition;
    }

    protected override void OnDestroyed() => Dispose();

    public void Dispose() => TOLVEK.RemoveAllInterfaceListeners(this);

    public void I_CameraMoveTo(object? data)
    {
        if (data is not CameraMoveTo_Message m) return;
        if (m.ForceMove)
        {
            LookAtPos = m.EndPosition;
            Transform.Position = OffsetPosition + m.EndPosition;
            if (_cameraComponent != null) _cameraComponent.Transform.Forward = LookAtPos - _cameraComponent.Transform.Position;
        }
        // Taken after a forced placement so the follower stays where it was put instead of drifting back.
        _overridePos = Override(Transform.Position, m.OverrideOffsetValue, m.OverrideXOffset, m.OverrideYOffset, m.OverrideZOffset);
        if (m.ForceMove) return;
        // Axes whose flag is off keep the offset from earlier messages. Forced messages have
        // already returned, so their look-at point is the bare end position.
        OffsetViewPosition = Override(OffsetViewPosition, m.OverrideOffsetViewValue, m.OverrideXOffsetView, m.OverrideYOffsetView, m.OverrideZOffsetView);
        LookAtPos = m.EndPosition + OffsetViewPosition;
    }

    protected override void OnFrame()
    {
        float dt = Time.FrameTime;
        var position = Transform.Position;

        if (Vector3.Distance(position, _overridePos) > 0.1f)
            position += dt * (_overridePos - position) * 3f;

        float dz = MathF.Abs(LookAtPos.Z - position.Z);
        float s = Maths.Sign(LookAtPos.Z - position.Z);
        // Only the excess over ClosetZoom is closed: at distance 25 with limit 20, MoveSpeed 1 and
        // a 0.02 s frame, Z moves 0.1. A follower that is nearer is not pushed back.
        if (dz - ClosetZoom > 0.1f)
            position.Z += s * MoveSpeed * dt * (dz - ClosetZoom);
        Transform.Position = position;

        var d = Maths.Normalized(LookAtPos - position);
        if (_cameraComponent != null && _cameraComponent.IsAlive)
        {
            var camera = _cameraComponent.Transform;
            var forward = camera.Forward;
            if (Vector3.Distance(forward, d) > 0.01f) camera.Forward = forward + dt * RotationSpeed * d;

            float speed = dt > 0f ? Vector3.Distance(position, _oldPosition) / dt : 0f;
            // With the default limits, speed 0 gives an offset of 10 along the view, speed 6 gives
            // 4, and speed 14 gives 4 backwards. Near MaxSpeed the length falls below 1 and one
            // step along the view replaces it, so the offset does not collapse.
            var v = Maths.ClampMagnitude(d * (MaxSpeed - speed), FarestLength);
            if (v.Length() < 1f) v = d;
            var offset = camera.LocalPosition;
            if (Vector3.Distance(offset, v) > 0.1f) camera.LocalPosition = offset + ZoomSpeed * (v - offset) * dt;
        }

        _oldPosition = position;
    }

    private static Vector3 Override(Vector3 value, Vector3 with, bool x, bool y, bool z) =>
        new(x ? with.X : value.X, y ? with.Y : value.Y, z ? with.Z : value.Z);
}
