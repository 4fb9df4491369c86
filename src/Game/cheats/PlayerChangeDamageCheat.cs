/*
 * Keeps one whole-number damage for the row, seeded from the loaded game data at start. A click
 * changes that number, refreshes the label, then applies it: melee through a bus message, range by
 * replacing the gun's record in the shared weapon data. Starting only displays the value, so
 * nothing is applied before the first click.
 */
using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Engine.UI;
using Thessarine.Framework;
using Thessarine.Player;

namespace Thessarine.Cheats;

/// <summary>A panel row that raises or lowers the hero's melee damage or its gun's damage.</summary>
public class PlayerChangeDamageCheat : Component
{
    public enum DistanceType
    {
        Range = 0,
        Melee = 1,
    }

    /// <summary>The weapon level whose damage the melee row starts from.</summary>
    public const int MeleeWeaponLevel = 1;

    [Runtime] private int _damage;
    public Text? DamageText;
    public Button? Add;
    public Button? Remove;
    public DistanceType Distance = DistanceType.Melee;

    public int CurrentDamage => _damage;

    protected override void OnStart()
    {
        var data = DataManager.BaseDataSO;
        if (data != null)
        {
            // Rounds a fractional melee damage up, so 7.2 starts the row at 8; with no matching
            // entry _damage keeps its default 0.
            if (Distance == DistanceType.Melee && data.PlayerBaseData.PlayerWeaponDamages.TryGetValue(MeleeWeaponLevel, out var weapon))
                _damage = (int)MathF.Ceiling(weapon.Value);
            else if (Distance == DistanceType.Range && data.RangeWeaponData.RangeWeapons.TryGetValue(RangeWeaponType.GUN, out var gun))
                _damage = gun.Damage;
        }
        ShowDamage();
        Add?.AddClickListener(OnAdd);
        Remove?.AddClickListener(OnRemove);
    }

    protected override void OnDestroyed()
    {
        Add?.RemoveClickListener(OnAdd);
        Remove?.RemoveClickListener(OnRemove);
    }

    public void OnAdd()
    {
        _damage += 1;
        Changed();
    }

    public void OnRemove()
    {
        // Lower clamps to 0 through DamageRow.MaxDamage, so 5 becomes 4 and a click at 0 stays at
        // 0, yet Changed still applies it.
        _damage = (int)DamageRow.Lower(_damage);
        Changed();
    }

    private void Changed()
    {
        ShowDamage();
        if (Distance == DistanceType.Melee) TOLVEK.Emit(new ChangePlayerMeleeDamage_Message(_damage));
        else DamageRow.SetRangeWeaponDamage(RangeWeaponType.GUN, _damage);
    }

    private void ShowDamage()
    {
        if (DamageText != null) DamageText.Value = _damage.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
