using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Engine.Animation;
using Thessarine.Flow;
using Thessarine.Framework;

namespace Thessarine.Areas;

/// <summary>A decoration whose animation mirrors a predicate cell's changes, only ever forwards, and
/// which never changes its own stored state.</summary>
public class StateChangeObject : UnlockBase, ILoadingComplete
{
    [Designer] private UnlockingByResource? _unlockingByResource = null;
    [Designer] private Animator? _animator = null;
    [Runtime] private Data.EntityData? _mirrored;

    internal UnlockingByResource? UnlockingByResource => _unlockingByResource;

    protected override void OnCreated() => TOLVEK.AddAllInterfaceListeners(this);

    protected override void OnStart()
    {
        _predicatStates = new Dictionary<UnlockState, UnlockState>();
        // On ground that rises after loading it comes alive too late to hear the loading end:
        // it catches up here, or it would stay dark for good.
        if (GameManager.GameLoaded) I_LoadingComplete(null);
    }

    private void FillMap()
    {
        foreach (var pair in PredicatStatesList) _predicatStates.TryAdd(pair.PredicatState, pair.NewCellState);
    }

    // Its own mirroring replaces the predicate link: the shared link would write the mapped state
    // into this decoration's record, which it must never change.
    public override void Subscribe() { }

    public void I_LoadingComplete(object? data)
    {
        FillMap();
        if (PredicatCell?.CellData == null || _mirrored != null) return;
        _mirrored = PredicatCell.CellData;
        _mirrored.OnChangeState += OnPredicatChanged;
        // The watched cell raised its loaded state before this listened: show it now, or a lamp
        // over a gate opened in an earlier session would stay dark.
        OnPredicatChanged(_mirrored.CurrentData.State);
    }

    private void OnPredicatChanged(UnlockState state)
    {
        if (_predicatStates.TryGetValue(state, out var mapped)) ChangeState(mapped);
    }

    public void ChangeState(UnlockState newState)
    {
        if (CellData == null || CellData.CurrentData.State >= newState) return;
        if (_animator == null) return;
        _animator.SetInteger("State", (int)newState);
        LogSystem.Log(string.Format("{0} {1}", _animator.GetInteger("State"), Object.Name), LogSystem.LogImportance.unimportant, LogSystem.NotificationType.Log);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        TOLVEK.RemoveAllInterfaceListeners(this);
        if (_mirrored != null) _mirrored.OnChangeState -= OnPredicatChanged;
        _mirrored = null;
    }
}
