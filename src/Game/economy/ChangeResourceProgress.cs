/*
 * Shows a ResourceChanger's production by writing its queue length and the timer's progress into
 * the UI, driven by the changer's timer ticks.
 */
using Thessarine.Engine;
using Thessarine.Engine.UI;

namespace Thessarine.Economy;

/// <summary>The progress bar and remaining-count label above a producing changer.</summary>
public class ChangeResourceProgress : Component
{
    public Image? ProgressFillImage;
    public Text? RemainingCount;
    [Runtime] private ResourceChanger? _changer;

    public void Init(ResourceChanger changer) => _changer = changer;

    public void SetActive(bool isActive) => Object.SetActive(isActive);

    /// <summary>
    /// The count is read from the changer on each call, so it follows payments that land mid-run;
    /// before Init only the bar is updated.
    /// </summary>
    public void UpdateView(float currentProgress)
    {
        if (RemainingCount != null && _changer != null) RemainingCount.Value = _changer.RemainingCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (ProgressFillImage != null) ProgressFillImage.FillAmount = currentProgress;
    }
}
