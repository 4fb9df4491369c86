/*
 * Adds equipment-based total health and delayed regeneration to EntityHealth. Each hit stops any
 * regeneration and restarts a delay timer; when the timer completes, StartRegeneration records the
 * starting health and OnFrame raises it to the total over RestoreHealthTime. Respawn cancels both
 * the delay and the regeneration.
 */
using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Framework;
using Thessarine.Timers;

namespace Thessarine.Player;

/// <summary>The character's health: full health from the helmet and armour levels, regeneration after
/// a pause in damage.</summary>
public class PlayerHealth : EntityHealth
{
    [Runtime] private PlayerEquipment? _equipment;
    [Runtime] private EquipmentData? _helmetData;
    [Runtime] private EquipmentData? _armorData;
    [Runtime] private readonly TimerBase _timer = new TimerSkipGamePause();
    [Runtime] private bool _restoreHealth;
    [Runtime] private float _healthRestoreTime;
    [Runtime] private float _lastHealth;

    public bool IsRegenerating => _restoreHealth;

    protected override void OnCreated()
    {
        base.OnCreated();
        _timer.OnTimerComplete += StartRegeneration;
        OnDie += AnnounceDeath;
        _timer.Subscribe();
    }

    protected override void OnDestroyed()
    {
        OnDie -= AnnounceDeath;
        _timer.Unsubscribe();
    }

    protected override void PrepareEquipmentData()
    {
        _equipment = Find<PlayerEquipment>();
        // GetTotalHealth reads the two records fetched here, so they must be set before it runs
        // for the levels to count.
        _helmetData = _equipment?.GetEquipmentData(EquipmentType.Helmet);
        _armorData = _equipment?.GetEquipmentData(EquipmentType.Armor);
    }

    protected override float GetTotalHealth()
    {
        var data = DataManager.BaseDataSO!.PlayerBaseData;
        // A missing record counts as level 0, so both lists need at least one entry.
        return data.PlayerHelmetHealthList[_helmetData?.Level ?? 0].Value + data.PlayerArmorHealthList[_armorData?.Level ?? 0].Value;
    }

    protected override void DamageTaken()
    {
        base.DamageTaken();
        CancelBarHide();
        _restoreHealth = false;
        // Stopping and setting the timer anew makes the full delay count from the latest hit, not
        // the first.
        _timer.StopTimer();
        _timer.SetTimer(DataManager.BaseDataSO!.PlayerBaseData.RestoreHealthDelay);
        _timer.StartTimer();
    }

    public override void Respawn()
    {
        base.Respawn();
        _timer.StopTimer();
        _restoreHealth = false;
    }

    protected override void OnFrame()
    {
        if (!_restoreHealth) return;
        _healthRestoreTime += Time.FrameTime;
        float time = DataManager.BaseDataSO!.PlayerBaseData.RestoreHealthTime;
        // A restore time of zero or less gives k = 1, which fills the health in one frame and
        // avoids dividing by zero.
        float k = time > 0f ? Maths.Clamp01(_healthRestoreTime / time) : 1f;
        // Interpolates from the fixed starting health: from 40 of 100 with a time of 4, one second
        // gives k = 0.25 and health 55.
        _currentHealth = _lastHealth + (_totalHealth - _lastHealth) * k;
        UpdateBar();
        if (k >= 1f)
        {
            _restoreHealth = false;
            StartBarHide();
        }
    }

    private void StartRegeneration()
    {
        _restoreHealth = true;
        _healthRestoreTime = 0f;
        _lastHealth = _currentHealth;
    }

    private static void AnnounceDeath() => TOLVEK.Emit(TOLVEK.Events.PlayerDied, null);
}
