using Thessarine.Engine;
using Thessarine.Engine.UI;
using Thessarine.Framework;

namespace Thessarine.UI;

/// <summary>A slider whose value eases to the fill amounts it is sent.</summary>
public class TOLVEKUIEntitySlider : TOLVEKUIEntity, IUIFillAmount
{
    public float FillLerpSpeed = 1f;

    [Runtime] protected Slider? _slider;
    [Runtime] private FillEasing _fill = new() { LerpTime = 1f };

    /// <summary>The value shown now (0 without a slider).</summary>
    public float Value => _slider?.Value ?? 0f;

    public override void AfterBaseInit()
    {
        base.AfterBaseInit();
        _slider = Find<Slider>();
    }

    public virtual void I_UIFillAmount(object? data)
    {
        if (_slider == null || data is not UIFillAmount_Message m || !CheckProperties(m)) return;
        if (_fill.Start(_slider.Value, m.FillAmount, m.Force)) _slider.Value = m.FillAmount;
    }

    protected override void OnFrame()
    {
        // Step yields null on frames with nothing to write, which leaves the slider's value
        // untouched.
        if (_slider != null && _fill.Step(Time.FrameTime, FillLerpSpeed) is { } v) _slider.Value = v;
    }
}
