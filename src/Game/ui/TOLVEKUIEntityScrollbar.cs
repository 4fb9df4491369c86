/*
 * Moves a scrollbar towards the fill amounts sent over the bus: I_UIFillAmount starts the easing
 * in _fill, and OnFrame writes each step it yields.
 */
using Thessarine.Engine;
using Thessarine.Engine.UI;
using Thessarine.Framework;

namespace Thessarine.UI;

/// <summary>A scrollbar whose value eases to the fill amounts it is sent.</summary>
public class TOLVEKUIEntityScrollbar : TOLVEKUIEntity, IUIFillAmount
{
    public float FillLerpSpeed = 1f;

    [Runtime] protected Scrollbar? _scrollbar;
    [Runtime] private FillEasing _fill = new() { LerpTime = 1f };

    public override void AfterBaseInit()
    {
        base.AfterBaseInit();
        _scrollbar = Find<Scrollbar>();
    }

    public virtual void I_UIFillAmount(object? data)
    {
        if (_scrollbar == null || data is not UIFillAmount_Message m || !CheckProperties(m)) return;
        // The current value is the starting point, so the bar moves on from where it stands; a
        // true result means the target is set directly.
        if (_fill.Start(_scrollbar.Value, m.FillAmount, m.Force)) _scrollbar.Value = m.FillAmount;
    }

    protected override void OnFrame()
    {
        if (_scrollbar != null && _fill.Step(Time.FrameTime, FillLerpSpeed) is { } v) _scrollbar.Value = v;
    }
}
