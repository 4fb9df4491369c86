/*
 * Writes a change button's two amounts and icons in one call to UpdateData. The caller supplies
 * the sprites and the text colour, so nothing is looked up or judged here, and unlinked parts are
 * skipped.
 */
using Thessarine.Engine;
using Thessarine.Engine.Graphics;
using Thessarine.Engine.UI;
using Thessarine.Utils;

namespace Thessarine.UI;

/// <summary>A change button: the amount needed and the amount given, each with its icon.</summary>
public class ResourceChangeButtonUI : Component
{
    public Image? NeedResourceImage;
    public Text? NeedResourceText;
    public Image? RewardResourceImage;
    public Text? RewardResourceText;

    public void UpdateData(int needResource, Sprite? needResourceSprite, int rewardResource, Sprite? rewardResourceSprite, Color textColor)
    {
        // A null sprite is assigned as well, so an icon from earlier data does not stay behind.
        if (NeedResourceImage != null) NeedResourceImage.Sprite = needResourceSprite;
        if (RewardResourceImage != null) RewardResourceImage.Sprite = rewardResourceSprite;
        if (NeedResourceText != null)
        {
            NeedResourceText.Value = CommonUtils.ToStringHumanize(needResource);
            // Only the needed amount takes the caller's colour; the reward text keeps its own.
            NeedResourceText.Color = textColor;
        }
        if (RewardResourceText != null) RewardResourceText.Value = CommonUtils.ToStringHumanize(rewardResource);
    }

    public void SetActive(bool active) => Object.SetActive(active);
}
