/*
 * Presents an enemy through the common IEntityMediator contract. OnCreated looks up the parts left
 * unset, takes the damage from the designer record and registers for messages; OnStart then equips
 * the default weapon. Punch only triggers the animation, Atack passes the current damage to a
 * target, and damage received is forwarded to Health.
 */
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Engine.Animation;
using Thessarine.Framework;
using Thessarine.Player;

namespace Thessarine.Enemies;

/// <summary>An enemy as areas, the player and projectiles see it: it strikes through its animator and
/// deals the damage of its designer record until the debug panel changes it.</summary>
public class EnemyMediator : Component, IEntityMediator, IChangeEnemyDamage
{
    public const string PunchTrigger = "Punch";

    [Designer] private PlayerEquipment? _equipments;
    public EnemyDataComponent? EnemyData;
    public Animator? Animator;
    public EntityHealth? Health;
    public EquipmentType DefaultWeapon = EquipmentType.Weapon;
    /// <summary>
    /// A working copy of the record's damage, so a ChangeEnemyDamage message alters this enemy
    /// without touching the designer data.
    /// </summary>
    [Runtime] private float _damage;
    [Designer] private EntityRelation.EntityRelationType _relationType = EntityRelation.EntityRelationType.Enemy;

#pragma warning disable IDE1006
    public Transform transform => Transform;
#pragma warning restore IDE1006
    /// <summary>
    /// Throws when nothing is in hand as well as when there is no PlayerEquipment, so read it only
    /// after OnStart has equipped a weapon.
    /// </summary>
    public EquipmentData CurrentEquipment => _equipments?.CurrentEquipmentInHand
        ?? throw new InvalidOperationException($"{Object.Name}: EnemyMediator needs its _equipments (a PlayerEquipment) set.");
    public EntityRelation.EntityRelationType RelationType => _relationType;
    public float Damage => _damage;

    protected override void OnCreated()
    {
        _equipments ??= Find<PlayerEquipment>();
        EnemyData ??= Find<EnemyDataComponent>();
        Health ??= Find<EntityHealth>();
        // Reading Damage throws if the Id has no designer record. Without an EnemyData component
        // the damage stays 0 and only an error is logged.
        if (EnemyData != null) _damage = EnemyData.Damage;
        else World.Log.Error($"{Object.Name}: EnemyMediator needs its EnemyData (an EnemyDataComponent) set.", this);
        TOLVEK.AddAllInterfaceListeners(this);
    }

    protected override void OnStart() => _equipments?.Equip(DefaultWeapon);

    protected override void OnDestroyed() => TOLVEK.RemoveAllInterfaceListeners(this);

    public void Punch(EquipmentType equipmentType) => Animator?.SetTrigger(PunchTrigger);

    public void ClearHand() { }

    /// <summary>
    /// Enemies have no balance, so a pick-up handed to one credits nothing.
    /// </summary>
    public void Collect(PlayerResourceType resource) { }

    /// <summary>
    /// Damage arriving here is attributed to the player, whoever dealt it; Kill uses Other instead.
    /// </summary>
    public void TakeDamage(float damage) => Health?.TakeDamage(damage, EntityHealth.DamageSource.Player);

    public void Kill() => Health?.TakeDamage(Health.TotalHealth, EntityHealth.DamageSource.Other);

    public void Atack(IEntityMediator target) => target.TakeDamage(_damage);

    public void Fall() => Health?.Fall();

    /// <summary>
    /// The message is matched by designer Id, so registered enemies sharing that Id change
    /// together.
    /// </summary>
    public void I_ChangeEnemyDamage(object? data)
    {
        if (data is ChangeEnemyDamage_Message m && EnemyData != null && m.Id == EnemyData.Id) _damage = m.Value;
    }
}
