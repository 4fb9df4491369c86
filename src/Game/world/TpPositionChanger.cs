using System.Numerics;
using Thessarine.Engine;
using Thessarine.Player;

namespace Thessarine.Areas;

/// <summary>Records the last safe ground position, where the character is put back after a fall.</summary>
public class TpPositionChanger : Component
{
    [Designer] private float _positionSaveDistance = 5f;
    /// <summary>The player's spawner; the one on this object when left empty.</summary>
    [Designer] private EntitySpawner? _spawner = null;

    private Vector3 _currentTpSpawnPosition;

    public Vector3 CurrentTpSpawnPosition => _currentTpSpawnPosition;

    protected override void OnCreated() => _spawner ??= Find<EntitySpawner>();

    protected override void OnPhysicsStep()
    {
        var controller = _spawner?.Controller;
        if (controller == null || !controller.IsGrounded) return;
        var position = Transform.Position;
        if (Vector3.Distance(position, _currentTpSpawnPosition) < _positionSaveDistance) return;
        _currentTpSpawnPosition = position;
        _spawner!.TpSpawnPosition = position;
    }
}
