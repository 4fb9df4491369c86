/*
 * Gives areas, enemies and projectiles one entry point to the character, passing their calls on to
 * its animator, equipment and health. Strikes and shots change both the tool in hand and the
 * animation; ClearHand later puts the hand back, called from I_PlayerShootEnded after a shot and
 * by PlayerInteractor when a swing ends. Rope and level-end calls also set the animator's state,
 * and the rope calls switch joystick control through messages.
 */
using System.Numerics;
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Engine.Graphics;
using Thessarine.Framework;

namespace Thessarine.Player;

/// <summary>The character as areas, enemies and projectiles see it.</summary>
public class PlayerMediator : Component, IEntityMediator, IPlayerCompleteLevel, IPlayerShootEnded, IChangePlayerMeleeDamage
{
    [Runtime] private EntityRelation.EntityRelationType _relationType = EntityRelation.EntityRelationType.Friend;
    [Runtime] private PlayerAnimator? _playerAnimator;
    [Runtime] private PlayerEquipment? _equipments;
    [Runtime] public EntityHealth? Health;
    [Runtime] private float _damage;

#pragma warning disable IDE1006
    public Transform transform => Transform;
#pragma warning restore IDE1006
    public EquipmentData CurrentEquipment => _equipments!.CurrentEquipmentInHand!;
    public EntityRelation.EntityRelationType RelationType => _relationType;
    public float Damage => _damage;

    protected override void OnCreated()
    {
        _playerAnimator = Find<PlayerAnimator>();
        _equipments = Find<PlayerEquipment>();
        Health = Find<EntityHealth>();
        TOLVEK.AddAllInterfaceListeners(this);
    }

    protected override void OnStart()
    {
        // CurrentDamage looks up the weapon entry that PlayerEquipment indexes in its own
        // OnCreated, so it is read here and not in this component's OnCreated.
        if (_equipments != null) _damage = _equipments.CurrentDamage;
    }

    protected override void OnDestroyed() => TOLVEK.RemoveAllInterfaceListeners(this);

    public void Collect(PlayerResourceType resource)
    {
        ResourceManager.AddResourceByType(resource, false);
        ResourceManager.AddResourceByType(resource, true);
    }

    public void Punch(EquipmentType equipmentType)
    {
        _playerAnimator?.Punch();
        // PlayerInteractor listens for this and marks a strike as in progress until the swing's
        // end event.
        TOLVEK.Emit(TOLVEK.Events.PlayerPunchAnimation_Start, null);
        Equip(equipmentType);
    }

    public void Equip(EquipmentType equipmentType)
    {
        _equipments?.Equip(equipmentType);
        _playerAnimator?.Equip(equipmentType);
    }

    public void ClearHand() => Equip(EquipmentType.Hand);

    public void Shot(Transform target)
    {
        _playerAnimator?.SetState(3);
        Equip(EquipmentType.RangeWeapon);
        RotatePlayerTo(target.Position);
    }

    public void RotatePlayerTo(Vector3 point)
    {
        var p = Transform.Position;
        // Height is dropped so the character turns without tilting: from the origin, the point (3,
        // 5, 4) gives the facing (0.6, 0, 0.8).
        Transform.Forward = Maths.Normalized(new Vector3(point.X - p.X, 0f, point.Z - p.Z));
    }

    public void TakeDamage(float damage) => Health?.TakeDamage(damage, EntityHealth.DamageSource.Enemy);

    public void Kill() => Health?.Kill();

    public void Atack(IEntityMediator target) => target.TakeDamage(_damage);

    public void Fall()
    {
        if (Health == null) return;
        Health.TakeDamage(DataManager.BaseDataSO!.PlayerBaseData.FallDamageCount, EntityHealth.DamageSource.Other);
        // The fall reaction runs only if the damage left some health, so a fatal fall is left to
        // the death handling.
        if (Health.CurrentHealth > 0f) Health.Fall();
    }

    public void OnRope()
    {
        // JoystickMove clears its control flag on this message and ignores the stick until OffRope
        // sends true.
        TOLVEK.Emit(new PlayerCanControlMove_Message(false));
        TOLVEK.Emit(TOLVEK.Events.ReleaseJoystick, null);
        _playerAnimator?.SetState(4);
    }

    public void OffRope()
    {
        TOLVEK.Emit(new PlayerCanControlMove_Message(true));
        _playerAnimator?.SetState(0);
        // Clears the Speed parameter as well, so a value from before the rope does not carry over.
        _playerAnimator?.SetSpeed(0f);
    }

    public void I_PlayerCompleteLevel(object? data)
    {
        var cam = Camera.Main(World);
        // Turns the character towards the camera before setting state 2, the one
        // PlayerAnimator.Happy uses.
        if (cam != null) RotatePlayerTo(cam.Transform.Position);
        _playerAnimator?.SetState(2);
    }

    public void I_PlayerShootEnded(object? data)
    {
        ClearHand();
        _playerAnimator?.SetState(0);
    }

    public void I_ChangePlayerMeleeDamage(object? data)
    {
        // Replaces the damage taken from the weapon level in OnStart; Atack uses the new value
        // from its next call.
        if (data is ChangePlayerMeleeDamage_Message m) _damage = m.Value;
    }
}
