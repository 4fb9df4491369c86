/*
 * Displays a payment in progress as two texts, the amount paid and the amount required. Init
 * derives the paid part from what is still owed, and AddValue then moves it forward as payments
 * come in.
 */
using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Engine.Graphics;
using Thessarine.Engine.UI;
using Thessarine.Utils;

namespace Thessarine.Economy;

/// <summary>Shows the amount paid so far against the amount needed.</summary>
public class ResourceExchangeElement : Component
{
    public Image? ResourceImage;
    public Text? ResourceCurrent;
    public Text? ResourceRequirement;
    [Runtime] private int _curentCount;

    public int PaidCount => _curentCount;

    public void Init(PlayerResourceType neadedResource, int currentRemainingCount)
    {
        var views = DataManager.BaseDataSO?.ResourceViewData?.ResourceViews;
        // A view entry whose sprite is not among the loaded resources clears the image; a type
        // without any entry leaves the image unchanged.
        if (ResourceImage != null && views != null && views.TryGetValue(neadedResource.Type, out var view))
            ResourceImage.Sprite = World.Resources.Contains<Sprite>(view.SptriteName) ? World.Resources.Find<Sprite>(view.SptriteName) : null;
        // The caller passes what is still owed, not what was paid: 50 needed with 20 remaining
        // gives 30, shown as 30 and /50.
        _curentCount = neadedResource.Count - currentRemainingCount;
        if (ResourceRequirement != null) ResourceRequirement.Value = "/" + CommonUtils.ToHumanizeString(neadedResource.Count);
        ShowPaid();
    }

    /// <summary>
    /// Takes an increment, not a new total: adding 5 to 30 shows 35. The requirement text is
    /// written only by Init.
    /// </summary>
    public void AddValue(int value)
    {
        _curentCount += value;
        ShowPaid();
    }

    private void ShowPaid()
    {
        if (ResourceCurrent != null) ResourceCurrent.Value = CommonUtils.ToHumanizeString(_curentCount);
    }
}
