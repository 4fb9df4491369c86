/*
 * Tracks an actor's health from creation through death and respawn. OnCreated lets the subclass
 * gather its data, then takes the total from it; TakeDamage lowers the current value and ends
 * either in death, raising OnDie, or in DamageTaken, which a subclass can override to change how
 * the bar reacts. Bar changes go out as reused messages through SetBarActive and SetFill, which do
 * nothing when their UI reference is unset.
 */
using System.Collections;
using Thessarine.Analytics;
using Thessarine.Engine;
using Thessarine.Framework;
using Thessarine.UI;

namespace Thessarine.Player;

/// <summary>
/// Current and full health of an actor: applies damage, decides death, shows and hides the actor's
/// health bar, and announces death, falls and respawns to its subscribers in subscription order.
/// </summary>
public abstract class EntityHealth : Component
{
    public enum DamageSource
    {
        Enemy = 0,
        Player = 1,
        Other = 2,
    }

    public const string KilledByEnemyEvent = "Death:KilledByEnemy";

    public float HPBarHideDelay = 3f;
    [Runtime] protected float _totalHealth;
    [Runtime] protected float _currentHealth;
    [Runtime] protected float _appliedDamage;
    public event Action? OnDie;
    public event Action? OnFall;
    public event Action? OnRespawn;
    public TOLVEKUIEntityImage? HPBarFillImage;
    public TOLVEKEntity? HPBarParent;
    [Runtime] protected Routine? _hideHPBarCourotine;
    [Runtime] protected bool _isDead;

    public float CurrentHealth => _currentHealth;
    public float TotalHealth => _totalHealth;
    public bool IsDead => _isDead;

    protected override void OnCreated()
    {
        // Must run before GetTotalHealth, which may read what is gathered here: EnemyHealth
        // returns 0 without its data component.
        PrepareEquipmentData();
        _totalHealth = GetTotalHealth();
        _currentHealth = _totalHealth;
    }

    protected override void OnStart() => ResetBar();

    /// <summary>
    /// OnRespawn subscribers run first, so they still see IsDead and CurrentHealth as death left
    /// them.
    /// </summary>
    public virtual void Respawn()
    {
        OnRespawn?.Invoke();
        _isDead = false;
        _currentHealth = _totalHealth;
        ResetBar();
    }

    protected abstract float GetTotalHealth();

    protected abstract void PrepareEquipmentData();

    protected virtual void DamageTaken()
    {
        if (_appliedDamage > 0f) UpdateBar();
    }

    public void TakeDamage(float damage, DamageSource source)
    {
        if (_isDead) return;
        _currentHealth -= damage;
        _appliedDamage = damage;
        if (_currentHealth <= 0f)
        {
            // Set before OnDie so that damage dealt by a subscriber returns at the first check and
            // does not announce the death again.
            _isDead = true;
            OnDie?.Invoke();
            // Death skips DamageTaken, so the bar is drawn here and no new hide is started. The
            // fill can be negative: 10 of 50 health hit for 25 gives -0.3.
            UpdateBar();
            if (source == DamageSource.Enemy) new DADeath(DADeath.DeathSubcategory.KilledByEnemy).SendAnalytic();
            return;
        }
        DamageTaken();
    }

    /// <summary>
    /// Full health as damage is enough from any lower value: 40 of 100 becomes -60. An actor
    /// already dead is left alone, and the source Other sends no analytic.
    /// </summary>
    public void Kill() => TakeDamage(_totalHealth, DamageSource.Other);

    public void Fall() => OnFall?.Invoke();

    protected void UpdateBar()
    {
        // A zero total would make the division NaN or infinite, so it shows as an empty bar.
        SetFill(_totalHealth != 0f ? _currentHealth / _totalHealth : 0f);
        SetBarActive(true);
    }

    protected void ResetBar()
    {
        CancelBarHide();
        SetBarActive(false);
        SetFill(1f);
    }

    /// <summary>Hides the bar <see cref="HPBarHideDelay"/> seconds from now (the caller cancels a pending hide first).</summary>
    protected void StartBarHide()
    {
        if (!Object.ActiveInHierarchy) return;
        _hideHPBarCourotine = StartRoutine(HideBarLater());
    }

    protected void CancelBarHide()
    {
        StopRoutine(_hideHPBarCourotine);
        _hideHPBarCourotine = null;
    }

    private IEnumerator HideBarLater()
    {
        float t = Time.Now + HPBarHideDelay;
        while (Time.Now < t) yield return null;
        SetBarActive(false);
        _hideHPBarCourotine = null;
    }

    // The bar's requests are applied as they are handed over, so one spare of each serves every bar
    // (one handed over while the spare is out gets its own).
    private static EntitySetActive_Message? s_setActive;
    private static UIFillAmount_Message? s_fill;

    private void SetBarActive(bool active)
    {
        if (HPBarParent == null) return;
        var m = s_setActive ?? new EntitySetActive_Message(HPBarParent.Entity, active, HPBarParent.CustomData);
        // If the delivery throws, the spare stays null and the next call builds a new message.
        s_setActive = null;
        m.Entity = HPBarParent.Entity;
        m.Active = active;
        m.CustomData = HPBarParent.CustomData;
        HPBarParent.I_EntitySetActive(m);
        s_setActive = m;
    }

    private void SetFill(float amount)
    {
        if (HPBarFillImage == null) return;
        var m = s_fill ?? new UIFillAmount_Message(HPBarFillImage.Entity, amount, true, HPBarFillImage.CustomData);
        s_fill = null;
        m.Entity = HPBarFillImage.Entity;
        m.FillAmount = amount;
        m.Force = true;
        m.CustomData = HPBarFillImage.CustomData;
        HPBarFillImage.I_UIFillAmount(m);
        s_fill = m;
    }
}
