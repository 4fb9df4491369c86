using Thessarine.Analytics;
using Thessarine.Enemies;
using Thessarine.Engine;
using Thessarine.Feedback;
using Thessarine.Framework;
using Thessarine.Utils;

namespace Thessarine.Player;

/// <summary>An enemy's health: its total from the designer record of its id, a hit sound on every
/// hit and at death, and a bar that hides a while after the last hit.</summary>
public class EnemyHealth : EntityHealth, IDeathAnnouncer
{
    public SFXEntity? SFX;
    [Runtime] private EnemyDataComponent? _enemyData;

    protected override void OnCreated()
    {
        base.OnCreated();
        OnDie += PlayHitSound;
    }

    protected override void OnDestroyed() => OnDie -= PlayHitSound;

    protected override void PrepareEquipmentData() => _enemyData = Find<EnemyDataComponent>();

    protected override float GetTotalHealth()
    {
        if (_enemyData != null) return _enemyData.Health;
        World.Log.Error($"{Object.Name}: EnemyHealth needs an EnemyDataComponent on the same object.", this);
        return 0f;
    }

    protected override void DamageTaken()
    {
        if (_appliedDamage > 0f) UpdateBar();
        CancelBarHide();
        PlayHitSound();
        StartBarHide();
    }

    private void PlayHitSound()
    {
        if (SFX != null) GameUtils.PlaySound(SFX, Object.InstanceId, AudioData.SoundEffect.ENEMY_KICKED);
    }
}
