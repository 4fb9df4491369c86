/*
 * Looks up a resource type's view in the designer data and finds the sprite it names, for the
 * bubbles that show resource icons.
 */
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Engine.Graphics;
using Thessarine.Framework;

namespace Thessarine.UI;

/// <summary>The icon of a resource type, by the sprite name its resource view gives.</summary>
internal static class ResourceSprites
{
    public static Sprite? For(World world, ResourceManager.ResourceType type)
    {
        var views = DataManager.BaseDataSO?.ResourceViewData?.ResourceViews;
        if (views == null || !views.TryGetValue(type, out var view))
        {
            // Also reached when the view data itself is absent; each failed lookup logs again, and
            // callers get null for the icon.
            LogSystem.Log($"No resource view for {type}; add one to content/data/ResourceViewData.json.",
                LogSystem.LogImportance.important, LogSystem.NotificationType.Warning);
            return null;
        }
        return world.Resources.Find<Sprite>(view.SptriteName);
    }
}
