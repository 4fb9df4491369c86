using System.Numerics;
using Thessarine.Data;
using Thessarine.Engine;

namespace Thessarine.Enemies;

/// <summary>Flies the projectile in a straight line and removes it once it is its range away from
/// where it started.</summary>
public class ProjectileMover : Component
{
    [Designer] private float _maxFlyDistance;
    [Runtime] private Vector3 _startPosition;
    [Designer] private float _flySpeed;
    [Runtime] private Vector3 _direction;

    public void Init(RangeWeaponData.RangeWeapon weapon, Vector3 direction)
    {
        _direction = direction;
        _maxFlyDistance = weapon.FlyDistance;
        _flySpeed = weapon.FlySpeed;
    }

    protected override void OnStart() => _startPosition = Transform.Position;

    protected override void OnFrame()
    {
        Transform.Position += _direction * _flySpeed * Time.FrameTime;
        Transform.Forward = Maths.Normalized(_direction);
        if (Vector3.Distance(Transform.Position, _startPosition) >= _maxFlyDistance) Object.Destroy();
    }
}
