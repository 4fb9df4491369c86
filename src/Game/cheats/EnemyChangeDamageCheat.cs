using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Engine.UI;
using Thessarine.Framework;
using Thessarine.Player;

namespace Thessarine.Cheats;

/// <summary>A panel row that raises or lowers the damage of one enemy kind, for the enemies alive now.</summary>
public class EnemyChangeDamageCheat : Component
{
    public int EnemyId;
    /// <summary>This kind shoots the blowpipe (the first range weapon): its row shows and sets the
    /// dart's damage as well. Set per row, as the kinds' ids are the level designers' to choose.</summary>
    public bool UsesRangeWeapon;
    public Button? Add;
    public Button? Remove;
    public Text? DamageText;
    [Runtime] private float _damage;

    public float CurrentDamage => _damage;

    protected override void OnCreated()
    {
        Add?.AddClickListener(OnAdd);
        Remove?.AddClickListener(OnRemove);
    }

    protected override void OnStart()
    {
        var data = DataManager.BaseDataSO;
        if (data == null) return;
        if (UsesRangeWeapon && data.RangeWeaponData.RangeWeaponList.Count > 0)
            _damage = data.RangeWeaponData.RangeWeaponList[0].Damage;
        // By the kind's own id: the row sets the damage of the enemies with that id, so it shows theirs.
        else if (data.EnemyData.Enemies.TryGetValue(EnemyId, out var enemy))
            _damage = enemy.Damage;
        else
            LogSystem.Log($"{Object.Name}: no enemy with Id {EnemyId} in content/data/EnemyData.json; the row starts at 0.",
                LogSystem.LogImportance.important, LogSystem.NotificationType.Warning);
        ShowDamage();
    }

    protected override void OnDestroyed()
    {
        Add?.RemoveClickListener(OnAdd);
        Remove?.RemoveClickListener(OnRemove);
    }

    public void OnAdd()
    {
        _damage += 1f;
        ShowDamage();
        Apply();
    }

    public void OnRemove()
    {
        _damage = DamageRow.Lower(_damage);
        ShowDamage();
        Apply();
    }

    private void ShowDamage()
    {
        if (DamageText != null) DamageText.Value = DamageRow.Label(_damage);
    }

    private void Apply()
    {
        int d = (int)MathF.Ceiling(_damage);
        TOLVEK.Emit(new ChangeEnemyDamage_Message(EnemyId, d));
        if (UsesRangeWeapon) DamageRow.SetRangeWeaponDamage(RangeWeaponType.WINDPIPE, d);
    }
}
