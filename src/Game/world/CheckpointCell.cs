/*
 * Sends a named analytics checkpoint when a cell's record enters a mapped state. OnCreated finds
 * the UnlockBase on the object and has InitData turn the list into a lookup; nothing is reported
 * until Subscribe is called, which attaches OnStateChanged to the record. OnDestroyed detaches it
 * again.
 */
using Thessarine.Analytics;
using Thessarine.Engine;
using Thessarine.Framework;

namespace Thessarine.Areas;

/// <summary>Reports a checkpoint to analytics when the cell on its object enters a mapped state
/// during play (it starts listening after the initializer has brought the stored states up).</summary>
public class CheckpointCell : Component
{
    public sealed class CellStateDependency
    {
        public UnlockBase.UnlockState PredicatState;
        /// <summary>The checkpoint's name.</summary>
        public string EventToSend = "";
    }

    public List<CellStateDependency> StatesEventList = new();
    [Runtime] public Dictionary<UnlockBase.UnlockState, string> StatesEvents = new();
    [Runtime] private UnlockBase? _trackedUnlocker;
    /// <summary>
    /// Also tells whether Subscribe has succeeded: it is null before that and after OnDestroyed.
    /// </summary>
    [Runtime] private Data.EntityData? _listened;

    protected override void OnCreated()
    {
        _trackedUnlocker = Object.Find<UnlockBase>();
        InitData();
    }

    /// <summary>
    /// Adds to StatesEvents without clearing it, so a second run over the same list would find each
    /// state taken and log it as a duplicate.
    /// </summary>
    public virtual void InitData()
    {
        foreach (var entry in StatesEventList)
        {
            if (StatesEvents.TryAdd(entry.PredicatState, entry.EventToSend)) continue;
            LogSystem.Log($"CheckpointCell on '{Object.Name}': StatesEventList lists {entry.PredicatState} twice; keep one entry per state.",
                LogSystem.LogImportance.veryImportant, LogSystem.NotificationType.Error);
        }
    }

    public void Subscribe()
    {
        // A repeated call must not attach the handler twice, or one state change would send its
        // checkpoint twice.
        if (_listened != null) return;
        _listened = _trackedUnlocker?.CellData;
        if (_listened == null)
        {
            LogSystem.Log($"CheckpointCell on '{Object.Name}' has no cell with a state record on its object; put it next to the cell it reports.",
                LogSystem.LogImportance.important, LogSystem.NotificationType.Warning);
            // _listened is still null here, so a later call can try again.
            return;
        }
        _listened.OnChangeState += OnStateChanged;
    }

    protected override void OnDestroyed()
    {
        if (_listened != null) _listened.OnChangeState -= OnStateChanged;
        _listened = null;
    }

    private void OnStateChanged(UnlockBase.UnlockState state)
    {
        if (StatesEvents.TryGetValue(state, out var name)) new DACheckpoint(name).SendAnalytic();
    }
}
