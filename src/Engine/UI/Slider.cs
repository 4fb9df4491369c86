/*
 * Maps a value in a configurable range to anchors for a fill and a handle, and maps pointer
 * positions back to that value. Pointer input becomes a 0..1 fraction, then a value in the range,
 * and passes through the same private setter as assignments from code. That setter limits the
 * value, updates the visuals and only then notifies listeners. The static axis helper holds the
 * direction handling in both mappings, so they stay consistent.
 */
using System.Numerics;

namespace Thessarine.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>Shared by sliders and scrollbars: a direction and a point in a rect turned into 0..1.</summary>
internal static class SliderAxis
{
    public static int Axis(SliderDirection d) => d is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    public static bool Reversed(SliderDirection d) => d is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>Where the pointer is along <paramref name="area"/>, 0..1 in the slider's direction; false when it cannot be placed.</summary>
    public static bool PointerFraction(RectLayout area, PointerEvent e, SliderDirection d, out float fraction)
    {
        fraction = 0f;
        var cam = area.Canvas?.EventCamera;
        if (!RectUtility.ScreenPointToLocalPointInRectangle(area, e.Position, cam, out var local)) return false;
        var r = area.Rect;
        int axis = Axis(d);
        float len = axis == 0 ? r.Width : r.Height;
        // A collapsed area would divide by zero; returning false makes callers leave their value
        // alone.
        if (len <= 0f) return false;
        float f = axis == 0 ? (local.X - r.X) / len : (local.Y - r.Y) / len;
        f = Maths.Clamp01(f);
        fraction = Reversed(d) ? 1f - f : f;
        return true;
    }

    public static void SetSpan(RectLayout rect, SliderDirection d, float from, float to)
    {
        // Mirroring also swaps the ends so that min stays below max: 0..0.25 becomes 0.75..1.
        if (Reversed(d)) (from, to) = (1f - to, 1f - from);
        var min = rect.AnchorMin;
        var max = rect.AnchorMax;
        // Only the sliding axis is changed; the anchors across it keep their values.
        if (Axis(d) == 0) { min.X = from; max.X = to; } else { min.Y = from; max.Y = to; }
        if (rect.AnchorMin != min) rect.AnchorMin = min;
        if (rect.AnchorMax != max) rect.AnchorMax = max;
    }
}

/// <summary>A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by a fill and a
/// handle whose anchors it drives; pressing or dragging inside the fill area sets it.</summary>
public sealed class Slider : Selectable, IDragHandler
{
    public RectLayout? FillRect;
    public RectLayout? HandleRect;
    public SliderDirection Direction = SliderDirection.LeftToRight;
    public float MinValue;
    public float MaxValue = 1f;
    public bool WholeNumbers;
    [Designer] private float _value;
    private readonly List<Action<float>> _listeners = new();

    public float Value { get => _value; set => Set(value, notify: true); }

    public float NormalizedValue
    {
        // An empty range reads as 0 instead of dividing by zero.
        get => MathF.Abs(MaxValue - MinValue) < 1e-12f ? 0f : Maths.InverseLerp(MinValue, MaxValue, _value);
        // Also works with a descending range: from 10 to 0, a fraction of 0.25 gives 7.5.
        set => Value = MinValue + (MaxValue - MinValue) * Maths.Clamp01(value);
    }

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
        // The bounds are sorted because Math.Clamp throws when its minimum exceeds its maximum.
        float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
        v = Math.Clamp(v, lo, hi);
        // Halves round to the even neighbour, so 2.5 becomes 2. Rounding precedes the comparison
        // below, so small drags within one step notify nobody.
        if (WholeNumbers) v = MathF.Round(v);
        if (v == _value) { UpdateVisuals(); return; }
        _value = v;
        UpdateVisuals();
        if (!notify) return;
        // The copy lets listeners subscribe or unsubscribe while being called; one removed midway
        // is still called this time.
        foreach (var l in _listeners.ToArray()) l(v);
    }

    /// <summary>Moves the fill's upper anchor and the handle's anchors to the current value.</summary>
    public void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (FillRect != null) SliderAxis.SetSpan(FillRect, Direction, 0f, n);
        // Both anchors meet at the value, so the handle is positioned by them, not stretched.
        if (HandleRect != null) SliderAxis.SetSpan(HandleRect, Direction, n, n);
    }

    public override void OnPointerPress(PointerEvent e)
    {
        // The base call records the press and tints first; the value then jumps to the pointer
        // without waiting for a drag.
        base.OnPointerPress(e);
        if (IsInteractable) FollowPointer(e);
    }

    public void OnDrag(PointerEvent e)
    {
        if (IsInteractable) FollowPointer(e);
    }

    private void FollowPointer(PointerEvent e)
    {
        // Measures against the parent because the fill's own rect changes with the value. The
        // fill's parent wins over the handle's, and the slider's own rect is the last resort.
        var area = (FillRect ?? HandleRect)?.ParentRect ?? Object.Find<RectLayout>();
        if (area != null && SliderAxis.PointerFraction(area, e, Direction, out float f)) NormalizedValue = f;
    }
}
