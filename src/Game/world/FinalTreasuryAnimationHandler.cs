using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Engine.Animation;
using Thessarine.Engine.Particles;
using Thessarine.Feedback;
using Thessarine.Framework;

namespace Thessarine.Areas;

/// <summary>
/// The treasury gate: opens its door once every listed cell is open and declares the level complete
/// shortly after; its door animation then releases the treasure (events 101 and 103), and the reward
/// plays once the treasure has reached the camera.
/// </summary>
public class FinalTreasuryAnimationHandler : Component, IAnimationEvent, ITreasureReachCamera
{
    /// <summary>Seconds from the door trigger to the level-complete event.</summary>
    public const float CompleteLevelDelay = 0.3f;
    public const string DoorOpenTrigger = "Door_Open";

#pragma warning disable CS0649 // set from designer data
    [Designer] private Animator? _finalTreasuryAnimator;
    [Designer] private ParticleSystem? _finishParticleSystem;
    [Designer] private SFXEntity? _SFX;
    [Designer] private AudioData.SoundEffect _openSoundEffect;
    [Designer] private List<EntityData> _entityDataList = new();
#pragma warning restore CS0649

    [Runtime] private int _buildedCount;
    [Runtime] private bool _allCrystalsInvested;
    [Runtime] private readonly List<EntityData> _listening = new();

    public bool AllCrystalsInvested => _allCrystalsInvested;

    protected override void OnCreated() => TOLVEK.AddAllInterfaceListeners(this);

    protected override void OnStart()
    {
        foreach (var record in _entityDataList)
        {
            if (record == null) continue;
            record.OnChangeState += OnRecordStateChanged;
            _listening.Add(record);
        }
        if (_entityDataList.Count == 0 || _listening.Count < _entityDataList.Count)
            LogSystem.Log($"FinalTreasuryAnimationHandler on '{Object.Name}' has {_listening.Count} linked cell record(s) in _entityDataList; link the EntityData of every cell that must open the treasury.",
                LogSystem.LogImportance.important, LogSystem.NotificationType.Warning);
    }

    protected override void OnDestroyed()
    {
        TOLVEK.RemoveAllInterfaceListeners(this);
        foreach (var record in _listening) record.OnChangeState -= OnRecordStateChanged;
        _listening.Clear();
    }

    private void OnRecordStateChanged(UnlockBase.UnlockState state)
    {
        // Once open, a record raising its state again must not open the door and complete the level twice.
        if (_allCrystalsInvested) return;
        _buildedCount = 0;
        foreach (var record in _entityDataList)
            if (record != null && record.CurrentData.State == UnlockBase.UnlockState.Open) _buildedCount++;
        _allCrystalsInvested = _entityDataList.Count > 0 && _buildedCount == _entityDataList.Count;
        if (!_allCrystalsInvested) return;
        _finalTreasuryAnimator?.SetTrigger(DoorOpenTrigger);
        Delay(CompleteLevelDelay, () => TOLVEK.Emit(TOLVEK.Events.PlayerCompleteLevel, null));
    }

    public void I_AnimationEvent(object? data)
    {
        switch (GateSounds.GateEvent(data))
        {
            case GateSounds.OpeningEventId:
                _finalTreasuryAnimator?.SetInteger("State", 1);
                GateSounds.Play(_SFX, _openSoundEffect);
                break;
            case GateSounds.OpenedEventId:
                TOLVEK.Emit(TOLVEK.Events.GateOpen, null);
                GateSounds.Stop(_SFX, _openSoundEffect);
                break;
        }
    }

    public void I_TreasureReachCamera(object? data) => Delay(GateSounds.RewardDelay, () =>
    {
        GateSounds.Play(_SFX, AudioData.SoundEffect.TREASURE_GET);
        _finishParticleSystem?.Play(withChildren: true);
    });
}
