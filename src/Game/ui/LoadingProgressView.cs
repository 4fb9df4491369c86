using Thessarine.Engine;
using Thessarine.Engine.UI;
using Thessarine.Framework;

namespace Thessarine.UI;

/// <summary>Shows the loading progress on the title screen: a bar and a percentage. With a
/// <see cref="Slider"/> the bar eases to each new stage instead of jumping, and the percentage
/// follows the bar.</summary>
public class LoadingProgressView : Component, IUpdateLoadingProgress
{
    public Image? Bar;
    public Text? Percent;
    public TOLVEKUIEntitySlider? Slider;

    protected override void OnCreated() => TOLVEK.AddAllInterfaceListeners(this);

    protected override void OnDestroyed() => TOLVEK.RemoveAllInterfaceListeners(this);

    public void I_UpdateLoadingProgress(object? data)
    {
        if (data is not UpdateLoadingProgress_Message m) return;
        float p = Maths.Clamp01(m.Progress);
        if (Slider != null)
        {
            // A new loading starts from empty at once; every later stage eases.
            TOLVEK.Emit(new UIFillAmount_Message(Slider.Entity, p, p <= 0f, new EntityCustomData(Slider.CustomData.CustomId)));
            ShowPercent(Slider.Value);
            return;
        }
        if (Bar != null) Bar.FillAmount = p;
        ShowPercent(p);
    }

    // After the frame's easing, so the number is the bar's.
    protected override void OnLateFrame()
    {
        if (Slider != null) ShowPercent(Slider.Value);
    }

    private void ShowPercent(float p)
    {
        if (Percent != null) Percent.Value = $"{(int)MathF.Round(p * 100f)}%";
    }
}
