/*
 * Keeps a clamped value and size and turns them into anchors for a handle inside its track. Code
 * assignments, presses and drags all end in one private setter, which clamps, moves the handle and
 * then calls the listeners unless told not to. Pointer handling inverts the handle placement, so
 * the two formulas must change together.
 */
namespace Thessarine.Engine.UI;

/// <summary>A handle covering <see cref="Size"/> of its track, at <see cref="Value"/> (0..1) along it.</summary>
public sealed class Scrollbar : Selectable, IDragHandler
{
    public RectLayout? HandleRect;
    public SliderDirection Direction = SliderDirection.BottomToTop;
    [Designer] private float _value;
    [Designer] private float _size = 0.2f;
    private readonly List<Action<float>> _listeners = new();

    public float Value { get => _value; set => Set(value, notify: true); }
    public float Size { get => _size; set { _size = Maths.Clamp01(value); UpdateVisuals(); } }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);
    public void AddValueChangedListener(Action<float> l) => _listeners.Add(l);
    public bool RemoveValueChangedListener(Action<float> l) => _listeners.Remove(l);

    protected internal override void OnCreated()
    {
        base.OnCreated();
        UpdateVisuals();
    }

    private void Set(float v, bool notify)
    {
        v = Maths.Clamp01(v);
        // An unchanged value still re-places the handle, since the rect or direction may have
        // changed, but listeners stay silent.
        if (v == _value) { UpdateVisuals(); return; }
        _value = v;
        UpdateVisuals();
        if (!notify) return;
        // Iterating over a copy lets a listener add or remove listeners during the call.
        foreach (var l in _listeners.ToArray()) l(v);
    }

    public void UpdateVisuals()
    {
        if (HandleRect == null) return;
        // Value 0.5 with size 0.2 starts at 0.4 and ends at 0.6; value 1 ends exactly at 1.
        float start = _value * (1f - _size);
        SliderAxis.SetSpan(HandleRect, Direction, start, start + _size);
    }

    public override void OnPointerPress(PointerEvent e)
    {
        base.OnPointerPress(e);
        if (IsInteractable) FollowPointer(e);
    }

    public void OnDrag(PointerEvent e)
    {
        if (IsInteractable) FollowPointer(e);
    }

    private void FollowPointer(PointerEvent e)
    {
        var track = HandleRect?.ParentRect ?? Object.Find<RectLayout>();
        if (track == null || !SliderAxis.PointerFraction(track, e, Direction, out float f)) return;
        // The handle's centre follows the pointer.
        float span = 1f - _size;
        // A full-size handle has no room to move, so the value is 0 and nothing is divided by
        // zero. Results outside 0..1 near the track's ends are clamped by the setter.
        Value = span <= 0f ? 0f : (f - _size * 0.5f) / span;
    }
}
