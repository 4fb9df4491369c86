using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Framework;

namespace Thessarine.Player;

/// <summary>The equipment levels from the progress record and the tool in the character's hand.</summary>
public class PlayerEquipment : Component, Thessarine.Feedback.IEquipmentInHand
{
    [Runtime] private Dictionary<EquipmentType, EquipmentData> _equipments = new();
    [Runtime] private EquipmentData? _inHand;
    [Runtime] private readonly HandEquipmentChange_Message _report = new();
    [Runtime] private int _reporting;

    public EquipmentData? CurrentEquipmentInHand => _inHand;

    /// <summary>Melee damage of the weapon level, whatever the tool in hand.</summary>
    public float CurrentDamage => DataManager.BaseDataSO!.PlayerBaseData.PlayerWeaponDamages[_equipments[EquipmentType.Weapon].Level].Value;

    protected override void OnCreated()
    {
        _equipments = new Dictionary<EquipmentType, EquipmentData>();
        // The entries are the record's own objects, not copies; if a type occurs twice, the later
        // one wins.
        foreach (var e in DataManager.PlayerData.EquipmentList) _equipments[e.Type] = e;
        Equip(EquipmentType.Hand);
    }

    public void Equip(EquipmentType type)
    {
        if (!_equipments.TryGetValue(type, out var record))
        {
            LogSystem.Log($"{Object.Name}: no {type} in the progress record's EquipmentList; add one to the designer's DefaultPlayerEquipment.",
                LogSystem.LogImportance.veryImportant, LogSystem.NotificationType.Error);
            return;
        }
        _inHand = record;
        // Enemies carry equipment too, but the HUD shows only the hero's hand.
        if (Find<Thessarine.Enemies.EnemyMediator>() != null) return;
        // Handlers read the report while it is delivered and keep none: one message is refilled,
        // and a report from inside another's delivery gets its own.
        var m = _reporting == 0 ? _report : new HandEquipmentChange_Message();
        m.Equipment = _inHand;
        _reporting++;
        try { TOLVEK.Emit(m); }
        finally { _reporting--; }
    }

    public EquipmentData? GetEquipmentData(EquipmentType type) => _equipments.TryGetValue(type, out var e) ? e : null;
}
