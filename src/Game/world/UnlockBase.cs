using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Framework;

namespace Thessarine.Areas;

/// <summary>
/// A piece of the map whose persisted state can follow another's: when the predicate cell enters a
/// mapped state, this one goes to the mapped new state. The cell initializer runs
/// <see cref="InitData"/> on every cell before any <see cref="Subscribe"/>.
/// </summary>
public abstract partial class UnlockBase : Component
{
    /// <summary>When the predicate cell enters <see cref="PredicatState"/>, this cell goes to <see cref="NewCellState"/>.</summary>
    public sealed class CellStateDependency
    {
        public UnlockState PredicatState;
        public UnlockState NewCellState;
    }

    [Runtime] protected bool _isInited;
    public UnlockBase? PredicatCell;
    [Runtime] protected Dictionary<UnlockState, UnlockState> _predicatStates = new();
    public List<CellStateDependency> PredicatStatesList = new();
    public EntityData? CellData;

    [Runtime] private EntityData? _linkedPredicat;

    public bool IsInited => _isInited;

    public virtual void InitData()
    {
        _isInited = true;
        foreach (var pair in PredicatStatesList)
            AddUnique(_predicatStates, pair.PredicatState, pair.NewCellState, nameof(PredicatStatesList));
    }

    protected virtual void UpdateAnimatorState() { }

    public virtual void Subscribe()
    {
        if (PredicatCell == null || _linkedPredicat != null) return;
        _linkedPredicat = PredicatCell.CellData;
        if (_linkedPredicat == null)
        {
            LogSystem.Log($"{GetType().Name} on '{Object.Name}': its PredicatCell '{PredicatCell.Object.Name}' has no CellData; link its EntityData.",
                LogSystem.LogImportance.important, LogSystem.NotificationType.Error);
            return;
        }
        _linkedPredicat.OnChangeState += OnPredicatStateChanged;
    }

    protected virtual void OnDestroy()
    {
        if (_linkedPredicat != null) _linkedPredicat.OnChangeState -= OnPredicatStateChanged;
        _linkedPredicat = null;
    }

    protected override void OnEnabled()
    {
        if (_isInited) UpdateAnimatorState();
    }

    protected override void OnDestroyed() => OnDestroy();

    private void OnPredicatStateChanged(UnlockState state)
    {
        if (CellData != null && _predicatStates.TryGetValue(state, out var mapped)) CellData.ChangeState(mapped);
    }

    /// <summary>Adds a designer pair; a repeated key is a data error, logged with the object and list, and skipped.</summary>
    protected void AddUnique<TKey, TValue>(Dictionary<TKey, TValue> map, TKey key, TValue value, string listName) where TKey : notnull
    {
        if (map.TryAdd(key, value)) return;
        LogSystem.Log($"{GetType().Name} on '{Object.Name}': {listName} lists {key} twice; keep one entry per state.",
            LogSystem.LogImportance.veryImportant, LogSystem.NotificationType.Error);
    }
}
