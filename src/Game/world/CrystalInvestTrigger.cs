using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Framework;

namespace Thessarine.Areas;

/// <summary>Counts the openings of a crystal target in the progress record: a monument's cell, or any other
/// unlockable (a lever gate) an island counts among its crystal targets.</summary>
public class CrystalInvestTrigger : Component, IPlayerCompleteLevel
{
    [Runtime] private UnlockBase? _crystalMonumentCell;
    [Runtime] private EntityData? _listened;
    [Runtime] private UnlockBase.UnlockState _seen;
    [Runtime] private bool _levelOver;

    protected override void OnCreated() => TOLVEK.AddAllInterfaceListeners(this);

    // A totem's last stage ends the level from its own opening, before this hears it: the record
    // is already the next level's then.
    public void I_PlayerCompleteLevel(object? data) => _levelOver = true;

    protected override void OnStart()
    {
        _crystalMonumentCell = Object.Find<UnlockBase>();
        _listened = _crystalMonumentCell?.CellData;
        if (_listened == null) return;
        // The stored state counts as seen: the initializer's re-announcement of an open cell, whether
        // it comes before or after this start, is not a new opening.
        _seen = _listened.CurrentData.State;
        _listened.OnChangeState += OnStateChanged;
    }

    protected override void OnDestroyed()
    {
        TOLVEK.RemoveAllInterfaceListeners(this);
        if (_listened != null) _listened.OnChangeState -= OnStateChanged;
        _listened = null;
    }

    private void OnStateChanged(UnlockBase.UnlockState state)
    {
        bool opened = state == UnlockBase.UnlockState.Open && _seen != UnlockBase.UnlockState.Open;
        _seen = state;
        if (!opened || _levelOver || !DataManager.HasPlayerData) return;
        DataManager.PlayerData.CrystalInvestCount++;
        // The cell may already have saved its opening before this handler ran; without a second
        // save a restart would find the monument open and its crystal uncounted.
        DataManager.SaveProgressInPlay();
        TOLVEK.Emit(TOLVEK.Events.UpdateCrystalProgression, null);
    }
}
