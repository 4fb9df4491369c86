using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Engine.Physics;
using Thessarine.Framework;
using Thessarine.Player;

namespace Thessarine.Areas;

/// <summary>
/// A ring of spinners: loaded after its investment was paid into, or found with the player standing
/// in it while the level loads, it puts every column in line so the path is whole.
/// </summary>
public class SpinnCell : UnlockBase, ILoadingStage, ILoadingComplete
{
    [Designer] private List<SpinnerController> _spinnObjectList = new();
    [Designer] private InvestEntityData? _investData = null;
    [Runtime] private bool _needCheckPlayerPosition;
    [Designer] private EntityData? _analEntityData = null;

    protected override void OnCreated() => TOLVEK.AddAllInterfaceListeners(this);

    public void I_LoadingStage(object? data)
    {
        if (data is not LoadingStage_Message m) return;
        if (m.StageId == 0) _needCheckPlayerPosition = true;
        else if (m.StageId == 2 && _investData != null && _investData.HasSomeAttachments())
        {
            AllInLine();
            _needCheckPlayerPosition = false;
        }
    }

    public void I_LoadingComplete(object? data) { }

    protected override void OnTriggerStay(Collider other)
    {
        if (!_needCheckPlayerPosition || other.Object.Find<PlayerMediator>() == null) return;
        AllInLine();
        _needCheckPlayerPosition = false;
        _analEntityData?.ChangeState(UnlockState.Open);
    }

    private void AllInLine()
    {
        foreach (var s in _spinnObjectList) s?.SetCorrentPosition();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        TOLVEK.RemoveAllInterfaceListeners(this);
    }
}
