/*
 * Fills a changer's bubble with the cost and reward icons found through ResourceSprites.For, and
 * shows or hides it through CanvasParent. Unlinked images are skipped, and a type without a
 * resource view leaves its image with a null sprite.
 */
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Engine.UI;

namespace Thessarine.UI;

/// <summary>A world bubble over a changer: what it costs and what it gives.</summary>
public class ChangerBubbleUI : Component
{
    public SceneObject? CanvasParent;
    public Image? CostResourceImage;
    public Image? RewardResourceImage;

    public void UpdateBubbleInfo(ResourceManager.ResourceType costType, ResourceManager.ResourceType rewardType, bool updateLayout)
    {
        if (CostResourceImage != null) CostResourceImage.Sprite = ResourceSprites.For(World, costType);
        if (RewardResourceImage != null) RewardResourceImage.Sprite = ResourceSprites.For(World, rewardType);
    }

    public void SetActive(bool active) => CanvasParent?.SetActive(active);
}
