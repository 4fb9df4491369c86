/*
 * Turns clicks and presses on a screen widget into bus events, and applies bus messages to the
 * widget's text, picture, tint and interactability. AfterBaseInit finds the widget parts and
 * registers OnClick, which plays the sound and emits ButtonEvent. Pointer press and release set
 * and clear _holdNow, while OnFrame counts held frames in _ticks and emits UIHold. A widget part
 * that was not found stays null, and the handlers that need it then do nothing. Destruction takes
 * the click listener off again.
 */
using Thessarine.Engine;
using Thessarine.Engine.UI;
using Thessarine.Feedback;
using Thessarine.Framework;

namespace Thessarine.UI;

/// <summary>A screen button: a click plays its sound and raises <see cref="ButtonEvent"/> with the
/// entity's custom data; press, hold and release are reported too.</summary>
public class TOLVEKUIEntityButton : TOLVEKUIEntity, IUISetColor, IUISetText, IUISetSprite, IUISetInteractable,
    IPointerPressHandler, IPointerReleaseHandler
{
    /// <summary>Held frames counted before <see cref="TOLVEK.Events.UIHold"/> starts.</summary>
    public const int HoldDelayTicks = 4;

    public AudioData.SoundEffect ClickSoundEffect;
    public int SFXTrackNumber = -1;
    public bool VibrateOnPush;
    public bool VibrateOnUp = true;
    public TOLVEK.Events ButtonEvent;
    /// <summary>When it names an event, it overrides <see cref="ButtonEvent"/> at initialisation.</summary>
    public string ButtonEventString = "";

    [Runtime] protected int _sfxEntityInstanceID;
    [Runtime] protected SoundPlay_Message? _sfxEntetyMessage;
    [Runtime] protected Button? _button;
    [Runtime] protected Text? _text;
    [Runtime] protected Image? _image;
    [Runtime] protected SFXEntity? _sfxEntity;
    [Runtime] protected bool _holdNow;
    [Runtime] protected int _ticks;
    /// <summary>
    /// True while OnClick is registered on _button. It keeps a repeated AfterBaseInit from adding
    /// the listener twice, which would raise ButtonEvent twice per click.
    /// </summary>
    [Runtime] private bool _listening;

    public bool IsHeld => _holdNow;

    public override void AfterBaseInit()
    {
        base.AfterBaseInit();
        // IsDefined is asked first because Enum.Parse throws on an unknown name. A string that
        // does not match a name exactly, case included, leaves ButtonEvent as it was set.
        if (!string.IsNullOrEmpty(ButtonEventString) && Enum.IsDefined(typeof(TOLVEK.Events), ButtonEventString))
            ButtonEvent = Enum.Parse<TOLVEK.Events>(ButtonEventString);
        _button = Find<Button>();
        _text = FindInChildren<Text>(includeInactive: true);
        _image = Find<Image>();
        _sfxEntity = FindInParents<SFXEntity>();
        if (_button != null && !_listening)
        {
            _button.AddClickListener(OnClick);
            _listening = true;
        }
        if (_sfxEntity != null)
        {
            _sfxEntityInstanceID = _sfxEntity.Object.InstanceId;
            // The message is built once and reused for every click, so it carries the effect and
            // track number held at initialisation. A later change to SFXTrackNumber does not reach
            // it.
            _sfxEntetyMessage = new SoundPlay_Message(_sfxEntityInstanceID, ClickSoundEffect, SFXEntity.SoundEventType.PlayWithCustomVolume,
                SFXTrackNumber, 1f, 1, false);
        }
    }

    /// <summary>Stops listening to the widget, for owners that reuse the object (grid cells).</summary>
    public void RemoveClickListeners()
    {
        // Only OnClick is taken off here; listeners added by others, such as the grid's selection,
        // stay on the button. Clearing the flag lets a later AfterBaseInit register again.
        if (_button != null && _listening) _button.RemoveClickListener(OnClick);
        _listening = false;
    }

    /// <summary>
    /// The sound is optional: with no effect chosen or no SFXEntity above the element, ButtonEvent
    /// is still emitted.
    /// </summary>
    public virtual void OnClick()
    {
        // Straight to the element's own sound player, not through the bus: only it must answer.
        if (ClickSoundEffect != AudioData.SoundEffect.NONE && _sfxEntetyMessage != null && _sfxEntity != null)
            _sfxEntity.I_SoundPlay(_sfxEntetyMessage);
        TOLVEK.Emit(ButtonEvent, CustomData);
    }

    public void OnPointerPress(PointerEvent e) => OnPointerDown();
    public void OnPointerRelease(PointerEvent e) => OnPointerUp();

    public void OnPointerDown()
    {
        _holdNow = true;
        if (VibrateOnPush) VibrationUtils.Vibrate(true, VibrationUtils.VibrationType.Small);
        TOLVEK.Emit(TOLVEK.Events.UIPointerDown, new UIPointerDown_Message(ButtonEvent, CustomData));
    }

    public void OnPointerUp()
    {
        // The count goes back to zero here because OnPointerDown does not reset it; otherwise the
        // next press would start with the frames of this one.
        _ticks = 0;
        _holdNow = false;
        if (VibrateOnUp) VibrationUtils.Vibrate(true, VibrationUtils.VibrationType.Small);
        TOLVEK.Emit(TOLVEK.Events.UIPointerUp, new UIPointerUp_Message(ButtonEvent, CustomData));
    }

    protected override void OnFrame()
    {
        if (!_holdNow) return;
        _ticks++;
        // With a delay of 4, the first four held frames only count. The fifth emits UIHold, and so
        // does every later frame until release, so listeners get a stream of events and not a
        // single one.
        if (_ticks > HoldDelayTicks) TOLVEK.Emit(TOLVEK.Events.UIHold, new UIHold_Message(ButtonEvent, CustomData));
    }

    /// <summary>
    /// Ends the hold without emitting UIPointerUp. Without this, an element disabled while pressed
    /// would go on raising UIHold once enabled again.
    /// </summary>
    protected override void OnDisabled()
    {
        _ticks = 0;
        _holdNow = false;
    }

    protected override void OnDestroyed()
    {
        RemoveClickListeners();
        base.OnDestroyed();
    }

    public virtual void I_UISetColor(object? data)
    {
        if (data is not UISetColor_Message m || !CheckProperties(m)) return;
        switch (m.ColorType)
        {
            case UISetColor_Message.TypeColor.Text:
                if (_text != null) _text.Color = m.Color;
                break;
            case UISetColor_Message.TypeColor.Image:
                if (_image != null) _image.Color = m.Color;
                break;
            case UISetColor_Message.TypeColor.Normal:
            case UISetColor_Message.TypeColor.Disabled:
            case UISetColor_Message.TypeColor.Highlighted:
            case UISetColor_Message.TypeColor.Pressed:
                if (_button == null) return;
                // The four state tints travel as one value, so it is read, changed in a single
                // slot and assigned back, which keeps the other three as they were.
                var colors = _button.Colors;
                if (m.ColorType == UISetColor_Message.TypeColor.Normal) colors.Normal = m.Color;
                else if (m.ColorType == UISetColor_Message.TypeColor.Disabled) colors.Disabled = m.Color;
                else if (m.ColorType == UISetColor_Message.TypeColor.Highlighted) colors.Highlighted = m.Color;
                else colors.Pressed = m.Color;
                _button.Colors = colors;
                _button.RefreshTint();
                break;
        }
    }

    public virtual void I_UISetText(object? data)
    {
        if (_text != null && data is UISetText_Message m && CheckProperties(m)) _text.Value = m.Text;
    }

    public virtual void I_UISetSprite(object? data)
    {
        if (_image == null || data is not UISetSprite_Message m || !CheckProperties(m)) return;
        _image.Sprite = World.Resources.Find<Engine.Graphics.Sprite>(m.SpiteName);
    }

    public virtual void I_UISetInteractable(object? data)
    {
        if (_button != null && data is UISetInteractable_Message m && CheckProperties(m)) _button.Interactable = m.Interactable;
    }
}
