/*
 * Turns state changes of a cell's record into bus events. OnStart finds the cell on the same
 * object, subscribes to its record and copies the designer list into a dictionary; each later
 * change is looked up there and, when the state is mapped, its event is emitted without data.
 */
using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Framework;

namespace Thessarine.Areas;

/// <summary>Emits a designer-chosen bus event when the cell on its object enters a state.</summary>
public class CellInvestEventTrigger : Component
{
    public sealed class CellStateEventDependency
    {
        public UnlockBase.UnlockState PredicatState;
        public TOLVEK.Events EventToSend;
    }

    [Runtime] private Cell? _investCell;
    [Designer] private List<CellStateEventDependency> _cellStateDependencyList = new();
    [Runtime] private Dictionary<UnlockBase.UnlockState, TOLVEK.Events> _cellStateDependencys = new();
    /// <summary>
    /// The record OnStart subscribed to, kept so that OnDestroyed detaches from the same instance;
    /// null when there is no cell or no record.
    /// </summary>
    [Runtime] private EntityData? _listened;

    protected override void OnStart()
    {
        _investCell = Object.Find<Cell>();
        _listened = _investCell?.CellData;
        if (_listened != null) _listened.OnChangeState += OnStateChanged;
        // The first entry for a state wins: TryAdd refuses a later one, which is only logged.
        foreach (var d in _cellStateDependencyList)
            if (!_cellStateDependencys.TryAdd(d.PredicatState, d.EventToSend))
                LogSystem.Log($"CellInvestEventTrigger on '{Object.Name}': _cellStateDependencyList lists {d.PredicatState} twice; keep one entry per state.",
                    LogSystem.LogImportance.veryImportant, LogSystem.NotificationType.Error);
    }

    protected override void OnDestroyed()
    {
        if (_listened != null) _listened.OnChangeState -= OnStateChanged;
        _listened = null;
    }

    private void OnStateChanged(UnlockBase.UnlockState state)
    {
        if (_cellStateDependencys.TryGetValue(state, out var e)) TOLVEK.Emit(e, null);
    }
}
