/*
 * Turns a column while triggered and locks its cell once the column lines up. Sources in
 * ControlableTriggerList switch _isTriggered, OnFrame turns the column and tests InCorrectRange,
 * and reaching the range records Locked and clears the flag. A cell already Locked at start has
 * its column put straight. Between loading stages 0 and 2, a player found standing here is moved
 * to the trigger cell and the previous spinners are lined up.
 */
using System.Numerics;
using Thessarine.Engine;
using Thessarine.Engine.Physics;
using Thessarine.Feedback;
using Thessarine.Flow;
using Thessarine.Framework;
using Thessarine.Player;
using Thessarine.Utils;

namespace Thessarine.Areas;

/// <summary>
/// A column that turns about its own up axis while a source holds it triggered, and stops the first
/// frame it ends in line with the spinner; in line, its trigger cell is Locked.
/// </summary>
public class SpinnerController : Component, ITriggerControler, ILoadingStage
{
    /// <summary>
    /// Fill this before OnStart subscribes: a source added later is not heard, and one removed
    /// while subscribed keeps its handlers, since Unsubscribe walks this same list.
    /// </summary>
    [Runtime] private readonly List<ITrigger> _controlableTriggerList = new();
    [Designer] private float _spinnAngle = 45f;
    [Designer] private Transform? _column = null;
    [Designer] private Cell? _triggerCell = null;
    [Designer] private List<SpinnerController> _previousSpinnerControllerList = new();
    [Runtime] private Vector3 _spinnVector;
    [Designer] private float _range = 5f;
    [Runtime] private bool _isTriggered;
    [Runtime] private bool _needCheckPlayerPosition;
    [Runtime] private bool _subscribed;

    public List<ITrigger> ControlableTriggerList => _controlableTriggerList;
    public bool IsTriggered => _isTriggered;
    public Transform? Column => _column;
    public Cell? TriggerCell => _triggerCell;

    /// <summary>The column is in line with the spinner, within <c>_range</c> degrees.</summary>
    public bool InCorrectRange
    {
        get
        {
            if (_column == null) return false;
            var a = Transform.Rotation;
            var b = _column.Rotation;
            // The angle between two rotations is twice the arc cosine of their dot product. Abs is
            // needed because q and -q are the same rotation, and Min because rounding just above 1
            // would give NaN. A column 4 degrees off, to either side, has a dot of cos 2, about
            // 0.9994, which gives 4 and passes the default range of 5.
            float angle = Maths.Same(a, b) ? 0f
                : 2f * MathF.Acos(MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f)) * Maths.Rad2Deg;
            return angle >= 0f && angle <= _range;
        }
    }

    protected override void OnCreated() => TOLVEK.AddAllInterfaceListeners(this);

    protected override void OnStart()
    {
        _spinnVector = new Vector3(0f, _spinnAngle, 0f);
        Subscribe();
        if (_triggerCell?.CellData?.CurrentData.State == UnlockBase.UnlockState.Locked) SetCorrentPosition();
    }

    protected override void OnDestroyed()
    {
        Unsubscribe();
        TOLVEK.RemoveAllInterfaceListeners(this);
    }

    public void Subscribe()
    {
        if (_subscribed) return;
        _subscribed = true;
        foreach (var t in _controlableTriggerList)
        {
            t.OnTrigger += OnSourceOn;
            t.OffTrigger += OnSourceOff;
        }
    }

    public void Unsubscribe()
    {
        if (!_subscribed) return;
        _subscribed = false;
        foreach (var t in _controlableTriggerList)
        {
            t.OnTrigger -= OnSourceOn;
            t.OffTrigger -= OnSourceOff;
        }
    }

    private void OnSourceOn() => _isTriggered = true;

    /// <summary>
    /// The flag is shared by the sources, so one switching off stops the column even if another is
    /// still on.
    /// </summary>
    private void OnSourceOff() => _isTriggered = false;

    public void SetCorrentPosition()
    {
        // Identity is relative to the column's parent, so this matches InCorrectRange only while
        // that parent is turned like the spinner.
        if (_column != null) _column.LocalRotation = Quaternion.Identity;
        _triggerCell?.CellData?.ChangeState(UnlockBase.UnlockState.Locked);
    }

    protected override void OnFrame()
    {
        // A pause leaves the flag set, and the turning resumes afterwards.
        if (!_isTriggered || GameManager.GamePause) return;
        _column?.Rotate(_spinnVector * Time.FrameTime, self: true);
        GameUtils.TryVibrate(false, VibrationUtils.VibrationType.Small);
        // Tested after the turn, so a triggered column moves at least one step. A step wider than
        // twice _range could jump over the window.
        if (!InCorrectRange) return;
        _triggerCell?.CellData?.ChangeState(UnlockBase.UnlockState.Locked);
        // The column rests where it stopped, up to _range off, and a source must raise OnTrigger
        // again to restart it.
        _isTriggered = false;
    }

    public void I_LoadingStage(object? data)
    {
        if (data is not LoadingStage_Message m) return;
        if (m.StageId == 0) _needCheckPlayerPosition = true;
        else if (m.StageId == 2) _needCheckPlayerPosition = false;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!_needCheckPlayerPosition || other.Object.Find<PlayerMediator>() is not { } player) return;
        if (_triggerCell != null) player.Transform.Position = _triggerCell.Transform.Position;
        // Cleared at the first contact so that later ones do not pull the player back.
        _needCheckPlayerPosition = false;
        foreach (var s in _previousSpinnerControllerList) s?.SetCorrentPosition();
    }
}
