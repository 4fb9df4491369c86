using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Engine.Animation;
using Thessarine.Feedback;
using Thessarine.Framework;
using Thessarine.Utils;

namespace Thessarine.Areas;

/// <summary>
/// A map cell whose animation follows its persisted state. It plays a sound on chosen state changes
/// and saves the progress the moment it opens; bringing the stored state up at load does neither.
/// </summary>
public partial class Cell : UnlockBase, ILoadingComplete
{
    /// <summary>The sound for entering a state.</summary>
    public sealed class StateSFX
    {
        public UnlockState State;
        public AudioData.SoundEffect SoundEffect;
    }

    public SFXEntity? SFX;
    [Runtime] private int _instanceID;
    [Runtime] private UnlockState _lastState = UnlockState.Locked;
    [Runtime] private Animator? _animator;
    public List<StateSFX> SFXOnChangeStateList = new();
    [Runtime] public Dictionary<UnlockState, StateSFX> SFXOnChangeStates = new();
    [Runtime] private bool _listening;

    public override void InitData()
    {
        base.InitData();
        TOLVEK.AddAllInterfaceListeners(this);
        foreach (var entry in SFXOnChangeStateList) AddUnique(SFXOnChangeStates, entry.State, entry, nameof(SFXOnChangeStateList));
        _instanceID = Object.InstanceId;
        _animator = Object.Find<Animator>();
        if (CellData == null)
        {
            LogSystem.Log($"Cell on '{Object.Name}' has no CellData; link the EntityData that holds its state.",
                LogSystem.LogImportance.veryImportant, LogSystem.NotificationType.Error);
            return;
        }
        CellData.OnChangeState += ChangeState;
        CellData.ChangeState(CellData.CurrentData.State);
        // The stored state counts as already seen, so setting it again later plays nothing.
        _lastState = CellData.CurrentData.State;
        // Only now, so that bringing the stored state up plays nothing and writes nothing.
        CellData.OnChangeState += PlaySound;
        CellData.OnChangeState += Save;
        _listening = true;
    }

    public void ChangeState(UnlockState newState) => _animator?.SetInteger("State", (int)newState);

    protected override void UpdateAnimatorState()
    {
        if (CellData != null) ChangeState(CellData.CurrentData.State);
    }

    private void PlaySound(UnlockState newState)
    {
        if (SFX == null || newState == _lastState || !SFXOnChangeStates.TryGetValue(newState, out var entry)) return;
        GameUtils.PlaySound(SFX, _instanceID, entry.SoundEffect);
    }

    private void Save(UnlockState newState)
    {
        if (newState == UnlockState.Open) DataManager.SaveProgressInPlay();
        _lastState = newState;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        TOLVEK.RemoveAllInterfaceListeners(this);
        if (CellData != null && _listening)
        {
            CellData.OnChangeState -= ChangeState;
            CellData.OnChangeState -= PlaySound;
            CellData.OnChangeState -= Save;
        }
        _listening = false;
    }

    public void I_LoadingComplete(object? data) { }
}
