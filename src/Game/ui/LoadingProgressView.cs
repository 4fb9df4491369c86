/*
 * Listens for loading progress messages and writes each one to the bar and the percentage, either
 * of which may be left unlinked.
 */
using Thessarine.Engine;
using Thessarine.Engine.UI;
using Thessarine.Framework;

namespace Thessarine.UI;

/// <summary>Shows the loading progress on the title screen: a filled bar and a percentage.</summary>
public class LoadingProgressView : Component, IUpdateLoadingProgress
{
    public Image? Bar;
    public Text? Percent;

    protected override void OnCreated() => TOLVEK.AddAllInterfaceListeners(this);

    protected override void OnDestroyed() => TOLVEK.RemoveAllInterfaceListeners(this);

    public void I_UpdateLoadingProgress(object? data)
    {
        if (data is not UpdateLoadingProgress_Message m) return;
        // Clamped once for both outputs: 0.456 fills the bar to 0.456 and reads "46%", while 1.2
        // gives a full bar and "100%".
        float p = Maths.Clamp01(m.Progress);
        if (Bar != null) Bar.FillAmount = p;
        if (Percent != null) Percent.Value = $"{(int)MathF.Round(p * 100f)}%";
    }
}
