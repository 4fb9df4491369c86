using System.Numerics;
using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Feedback;
using Thessarine.Flow;
using Thessarine.Framework;
using Thessarine.Player;
using Thessarine.Utils;

namespace Thessarine.Enemies;

/// <summary>One shot: hands the weapon's range, speed and damage to its mover and damager and plays
/// the weapon's shot sound.</summary>
public class ProjectileAgent : Component, IProjectileView
{
    [Designer] private ProjectileMover? _mover;
    [Designer] private ProjectileDamager? _damager;
    public SFXEntity? SFX;

    protected override void OnCreated()
    {
        _mover ??= Find<ProjectileMover>();
        _damager ??= Find<ProjectileDamager>();
    }

    public void Init(RangeWeaponData.RangeWeapon weapon, IEntityMediator? creator, Vector3 direction)
    {
        _mover?.Init(weapon, direction);
        _damager?.Init(weapon.Damage, creator);
        if (SFX != null && AudioData.RangeWeaponShotSounds.TryGetValue(weapon.Type, out var effect))
            GameUtils.PlaySound(SFX, Object.InstanceId, effect);
    }
}
