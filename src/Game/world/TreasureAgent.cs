using System.Numerics;
using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Engine.Animation;
using Thessarine.Engine.Graphics;
using Thessarine.Framework;

namespace Thessarine.Areas;

/// <summary>
/// The level's treasure: rests until the gate opens, then flies on a curve bent by its pivot to just
/// below the main camera, announces its arrival at 90 % of the flight and is removed. Without a
/// pivot (the preview copy, whose pivot is stripped) it does not fly.
/// </summary>
public class TreasureAgent : Component, IGateOpen
{
    /// <summary>The share of the flight after which the treasure counts as arrived.</summary>
    public const float ArrivalShare = 0.9f;

    [Runtime] private bool _move;
    [Runtime] private float _flyTime;
#pragma warning disable CS0649 // set from designer data
    [Designer] private Transform? _totemFlyPivot;
#pragma warning restore CS0649
    [Runtime] private Vector3 _moveTargetPosition;
    [Runtime] private Vector3 _startPosition;

    public bool IsFlying => _move;

    protected override void OnCreated() => TOLVEK.AddAllInterfaceListeners(this);

    protected override void OnDestroyed() => TOLVEK.RemoveAllInterfaceListeners(this);

    public void I_GateOpen(object? data)
    {
        if (_move || !IsActiveAndEnabled) return;
        var camera = Camera.Main(World);
        if (camera == null)
        {
            LogSystem.Log($"TreasureAgent on '{Object.Name}' found no main camera to fly to; tag the game camera \"{Camera.MainCameraTag}\".",
                LogSystem.LogImportance.veryImportant, LogSystem.NotificationType.Error);
            return;
        }
        // The preview copy of the treasure has its pivot stripped, so that it stays on show: that is
        // meant and says nothing. Only a treasure never given a pivot is a content mistake.
        if (_totemFlyPivot == null)
        {
            LogSystem.Log($"TreasureAgent on '{Object.Name}' has no _totemFlyPivot and stays where it is; a treasure that should fly needs one.",
                LogSystem.LogImportance.unimportant, LogSystem.NotificationType.Warning);
            return;
        }
        if (!_totemFlyPivot.Object.IsAlive) return;
        // A pivot placed under the treasure would otherwise travel with it and never bend the curve.
        if (_totemFlyPivot.IsChildOf(Transform)) _totemFlyPivot.SetParent(Transform.Parent, true);
        _move = true;
        _startPosition = Transform.Position;
        _moveTargetPosition = camera.Transform.Position - Vector3.UnitY;
        var animator = Object.Find<Animator>() ?? Object.FindInChildren<Animator>(includeInactive: true);
        if (animator != null) animator.Enabled = false;
    }

    protected override void OnFrame()
    {
        if (!_move) return;
        _flyTime += Time.FrameTime;
        float flyTime = DataManager.BaseDataSO?.TreasureFlyTime ?? 0f;
        // Without a flight time the treasure arrives at once rather than dividing by zero.
        float t = flyTime > 0f ? Maths.Clamp01(_flyTime / flyTime) : 1f;
        var pivot = _totemFlyPivot != null && _totemFlyPivot.Object.IsAlive ? _totemFlyPivot.Position : _startPosition;
        var p = Vector3.Lerp(Vector3.Lerp(_startPosition, pivot, t), Vector3.Lerp(pivot, _moveTargetPosition, t), t);

        var position = Transform.Position;
        var towardsPoint = Maths.Normalized(p - position);
        var towardsTarget = Maths.Normalized(_moveTargetPosition - position);
        Transform.Forward = new Vector3(towardsPoint.X, towardsTarget.Y, towardsPoint.Z);
        Transform.Position = p;

        if (t < ArrivalShare) return;
        _move = false;
        TOLVEK.Emit(TOLVEK.Events.TreasureReachCamera, null);
        Object.Destroy();
    }
}
