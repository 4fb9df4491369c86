using Thessarine.Engine;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Data;

/// <summary>How each resource type looks: its flying view and its icon.</summary>
public sealed class ResourceViewData : DataAsset
{
    public sealed class ResourceView
    {
        public ResourceType ResourceType;
        /// <summary>Template of the flying view.</summary>
        public string Prefab = "";
        /// <summary>Sprite name of the icon.</summary>
        public string SptriteName = "";
    }

    public List<ResourceView> ResourceViewList = new();
    [Runtime] public Dictionary<ResourceType, ResourceView> ResourceViews = new();
    public Color HasResourceTextColor = Color.White;
    public Color NotEnoughtResourceTextColor = Color.Red;

    public void PrepareData() => ResourceViews = BuildMap(ResourceViewList, v => v.ResourceType, nameof(ResourceViewList));
}
