/*
 * Watches the platforms' OnChangeState and opens the cell's record once none of them is moving.
 * The record's own state change then comes back through StateChenged, which shuts the levers off.
 * A record already open at creation is handled in OnCreated instead, which sends the platforms up
 * and shuts the levers off directly.
 */
using Thessarine.Engine;

namespace Thessarine.Areas;

/// <summary>A platform puzzle: opens the first time every platform rests, and then its levers go dead.
/// Loaded open, it raises its platforms again.</summary>
public class PlatformCell : UnlockBase
{
    public List<PlatformController> Platforms = new();
    public List<LeverArea> LeverAreas = new();
    [Runtime] private Data.EntityData? _listened;

    protected override void OnCreated()
    {
        foreach (var p in Platforms) if (p != null) p.OnChangeState += PlatfromStateChanged;
        _listened = CellData;
        if (_listened != null) _listened.OnChangeState += StateChenged;
        if (CellData?.CurrentData.State != UnlockState.Open) return;
        foreach (var p in Platforms) p?.SetPlatformActive(true);
        SwitchLeversOff();
    }

    private void PlatfromStateChanged()
    {
        if (CellData == null || CellData.CurrentData.State == UnlockState.Open) return;
        // Up and Down both count as rest. A platform starts as Moving, so one that has not yet
        // reported holds the cell shut: Up, Down, Moving returns here, while Up, Down, Down opens
        // it.
        foreach (var p in Platforms)
            if (p != null && p.CurrentState == PlatformController.PlatformStateEnum.Moving) return;
        CellData.ChangeState(UnlockState.Open);
    }

    private void StateChenged(UnlockState state)
    {
        if (state == UnlockState.Open) SwitchLeversOff();
    }

    private void SwitchLeversOff()
    {
        foreach (var lever in LeverAreas) if (lever != null) lever._isActive = false;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        foreach (var p in Platforms) if (p != null) p.OnChangeState -= PlatfromStateChanged;
        if (_listened != null) _listened.OnChangeState -= StateChenged;
        _listened = null;
    }
}
