using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Player;

namespace Thessarine.Flow;

/// <summary>What the factory initialises on a resource pop-up it creates.</summary>
public interface IResourcePopUpView
{
    void Init(PlayerResourceType resource);
}

/// <summary>What the factory initialises on a projectile it creates.</summary>
public interface IProjectileView
{
    void Init(RangeWeaponData.RangeWeapon weapon, IEntityMediator? creator, System.Numerics.Vector3 direction);
}
