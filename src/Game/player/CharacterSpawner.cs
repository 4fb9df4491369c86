/*
 * Adds the saved checkpoint, the controller teleport and the player's equipment and joystick to
 * the base spawner, whose health and timer events call these overrides.
 */
using System.Numerics;
using Thessarine.Data;
using Thessarine.Framework;

namespace Thessarine.Player;

/// <summary>The player's spawner: respawns at the last checkpoint reached and brings the joystick back.</summary>
public class CharacterSpawner : EntitySpawner
{
    public PlayerInteractor? Interactor;
    public PlayerEquipment? Equipment;

    protected override void OnCreated()
    {
        base.OnCreated();
        // Taken before the checkpoint replaces _startPos, so falls return to the placed position
        // until TpSpawnPosition is set.
        _tpSpawnPosition = _startPos;
        var saved = DataManager.PlayerData.PlayerSpawnPosition;
        if (saved != Vector3.Zero) _startPos = saved;
    }

    public override void Died()
    {
        base.Died();
        TolvekWrapper.SetActive(TOLVEK.Entity.UIEntityJoystick, false);
    }

    public override void Respawn()
    {
        // Read again because the checkpoint may have changed since creation; a zero vector means
        // none is saved.
        var saved = DataManager.PlayerData.PlayerSpawnPosition;
        if (saved != Vector3.Zero) _startPos = saved;
        TeleportController(_startPos);
        base.Respawn();
        Interactor?.Reset();
        Equipment?.Equip(EquipmentType.Hand);
        TolvekWrapper.SetActive(TOLVEK.Entity.UIEntityJoystick, true);
        TOLVEK.Emit(TOLVEK.Events.ReleaseJoystick, null);
    }
}
