using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Engine.UI;
using Thessarine.Framework;

namespace Thessarine.UI;

/// <summary>Answers a tap on "Save progress" on the button itself: its label says for a moment whether
/// the progress file was written, then reads as before. It looks one frame after the tap, when the
/// game manager has saved whatever order the handlers ran in.</summary>
public class SaveAnswer : Component, ISaveDataButtonClick
{
    public const string SavedText = "Progress saved", FailedText = "Could not save";
    public Text? Label;
    public float ShowSeconds = 1.6f;
    [Runtime] private string _idleText = "";
    [Runtime] private bool _pending;
    [Runtime] private float _until = -1f;

    protected override void OnCreated()
    {
        if (Label != null) _idleText = Label.Value;
        TOLVEK.AddAllInterfaceListeners(this);
    }

    protected override void OnDestroyed() => TOLVEK.RemoveAllInterfaceListeners(this);

    public void I_SaveDataButtonClick(object? data) => _pending = true;

    protected override void OnLateFrame()
    {
        if (Label == null) return;
        if (_pending)
        {
            _pending = false;
            Label.Value = DataManager.ProgressSaveFailed ? FailedText : SavedText;
            _until = World.Time.Now + ShowSeconds;
        }
        else if (_until >= 0f && World.Time.Now >= _until)
        {
            _until = -1f;
            Label.Value = _idleText;
        }
    }

    // A menu closed while the answer shows opens again with the button's own words.
    protected override void OnDisabled()
    {
        if (Label != null && _until >= 0f) Label.Value = _idleText;
        _until = -1f;
        _pending = false;
    }
}
