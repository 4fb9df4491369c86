/*
 * Ties the end of the level to one lever and a set of cell records. Record changes only light the
 * lever, while pulls arrive through the lever's OnTrigger. Both paths ask AllOpen afresh, so no
 * running count has to be kept in step. The lasting state is _canActivate, which the first
 * accepted pull clears.
 */
using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Framework;

namespace Thessarine.Areas;

/// <summary>A finale lever: lit once every linked cell is open, and then its first pull ends the level.</summary>
public class LeverBuilder : Component
{
    public const string LightState = "Light_State";

    [Designer] private LeverArea? _leverArea = null;
    [Designer] private List<EntityData> _entityDataList = new();
    [Designer] private SceneObject? _waterObject = null;
    [Runtime] private bool _canActivate = true;

    public bool CanActivate => _canActivate;
    public LeverArea? Lever => _leverArea;
    public IReadOnlyList<EntityData> Records => _entityDataList;
    /// <summary>Lit and not yet pulled: the next pull ends the level.</summary>
    public bool Ready => _canActivate && AllOpen();

    protected override void OnCreated()
    {
        if (_leverArea != null) _leverArea.OnTrigger += OnLever;
        foreach (var record in _entityDataList) if (record != null) record.OnChangeState += OnRecordChanged;
    }

    protected override void OnDestroyed()
    {
        if (_leverArea != null) _leverArea.OnTrigger -= OnLever;
        foreach (var record in _entityDataList) if (record != null) record.OnChangeState -= OnRecordChanged;
    }

    private bool AllOpen()
    {
        // A null entry counts as not open, although the subscriptions skip it; an empty list
        // passes.
        foreach (var record in _entityDataList)
            if (record == null || record.CurrentData.State != UnlockBase.UnlockState.Open) return false;
        return true;
    }

    private void OnRecordChanged(UnlockBase.UnlockState state)
    {
        if (AllOpen()) _leverArea?.Animator?.SetInteger(LightState, 1);
    }

    private void OnLever()
    {
        // A pull made too early does not use up the lever: with two of three records open it
        // returns here, and a later pull can still end the level.
        if (!AllOpen() || !_canActivate) return;
        TOLVEK.Emit(TOLVEK.Events.PlayerCompleteLevel, null);
        _waterObject?.SetActive(true);
        _canActivate = false;
    }
}
