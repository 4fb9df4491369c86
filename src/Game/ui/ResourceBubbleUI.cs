using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Engine.UI;

namespace Thessarine.UI;

/// <summary>A world bubble showing the icon of the resource a quest asks for.</summary>
public class ResourceBubbleUI : Component
{
    public Image? ResourceImage;

    public void UpdateBubbleInfo(ResourceManager.ResourceType type)
    {
        if (ResourceImage != null) ResourceImage.Sprite = ResourceSprites.For(World, type);
    }

    public void Hide() => ResourceImage?.Object.SetActive(false);

    public void SetActive(bool active) => ResourceImage?.Object.SetActive(active);
}
