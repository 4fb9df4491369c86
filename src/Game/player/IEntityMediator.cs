using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine;

namespace Thessarine.Player;

/// <summary>An actor (the player or an enemy) as world areas, other actors and projectiles see it.</summary>
public partial interface IEntityMediator
{
    // Lower-case to match the name areas and actors use for the actor's pose.
#pragma warning disable IDE1006
    Transform transform { get; }
#pragma warning restore IDE1006
    EquipmentData CurrentEquipment { get; }
    EntityRelation.EntityRelationType RelationType { get; }
    void Collect(PlayerResourceType resource);
    void Punch(EquipmentType equipmentType);
    void ClearHand();
    void TakeDamage(float damage);
    void Atack(IEntityMediator target);
    void Kill();
    void Fall();
}
