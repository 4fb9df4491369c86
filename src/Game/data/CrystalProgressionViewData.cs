/*
 * Holds a sprite name and a display name per resource type. PrepareData indexes the list by Type;
 * until then the dictionary is empty, and two entries of one type make it throw.
 */
using Thessarine.Engine;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Data;

public sealed class CrystalProgressionViewData : DataAsset
{
    public sealed class CrystalProgressionView
    {
        public ResourceType Type;
        public string SpriteName = "";
        public string Name = "";
    }

    public List<CrystalProgressionView> CrystalProgressionViewList = new();
    [Runtime] public Dictionary<ResourceType, CrystalProgressionView> CrystalProgressionViews = new();

    public void PrepareData() => CrystalProgressionViews = BuildMap(CrystalProgressionViewList, v => v.Type, nameof(CrystalProgressionViewList));
}
