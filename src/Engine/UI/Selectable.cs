namespace Thessarine.Engine.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>Tints for each state of a selectable; the drawn colour is the graphic's colour times the tint.</summary>
public record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled, float ColorMultiplier = 1f)
{
    public static ColorBlock Default => new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));

    public readonly Color For(SelectionState s) => (s switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    }) * ColorMultiplier;
}

/// <summary>
/// An element the pointer works: it tracks hover and press, and tints <see cref="TargetGraphic"/>
/// (the first graphic on its own object unless set) with the colour of its state.
/// </summary>
public abstract class Selectable : Component, IPointerPressHandler, IPointerReleaseHandler
{
    [Designer] private bool _interactable = true;
    public ColorBlock Colors = ColorBlock.Default;
    public Graphic? TargetGraphic;

    private bool _pointerInside, _pointerDown;

    /// <summary>Whether the element reacts to the pointer; when false it shows the disabled colour.</summary>
    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; if (!value) _pointerDown = false; RefreshTint(); }
    }

    public bool IsInteractable => _interactable && IsActiveAndEnabled;
    public bool IsPointerInside => _pointerInside;
    public bool IsPointerDown => _pointerDown;

    public SelectionState State =>
        !IsInteractable ? SelectionState.Disabled
        : _pointerDown ? SelectionState.Pressed
        : _pointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    protected internal override void OnCreated()
    {
        TargetGraphic ??= Object.Find<Graphic>();
        RefreshTint();
    }

    protected internal override void OnDisabled()
    {
        _pointerDown = false;
        _pointerInside = false;
        if (TargetGraphic != null) TargetGraphic.Tint = Colors.For(SelectionState.Normal);
    }

    public virtual void OnPointerPress(PointerEvent e)
    {
        if (!IsInteractable) return;
        _pointerDown = true;
        RefreshTint();
    }

    public virtual void OnPointerRelease(PointerEvent e)
    {
        _pointerDown = false;
        RefreshTint();
    }

    internal void SetPointerInside(bool inside)
    {
        if (_pointerInside == inside) return;
        _pointerInside = inside;
        RefreshTint();
    }

    /// <summary>Applies the current state's colour to the target graphic.</summary>
    public void RefreshTint()
    {
        TargetGraphic ??= Object.Find<Graphic>();
        if (TargetGraphic == null || !IsActiveAndEnabled && _interactable) return;
        TargetGraphic.Tint = Colors.For(State);
    }
}
