using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Engine.UI;
using Thessarine.UI;

namespace Thessarine.Cheats;

/// <summary>A row of the panel's resource list: the resource's icon and count, and buttons that give or
/// take a fixed amount of it from the committed balance.</summary>
public class ResourceChangeButtonCheat : Component
{
    public TOLVEKUIEntityTextResource? ResourceText;
    public Image? ResourceImage;
    [Runtime] private ResourceManager.ResourceType _resourceType;
    [Designer] private int _changeValue = 100;
    public Button? AddButton;
    public Button? RemoveButton;
    [Runtime] private PlayerResourceType? _changerResource;
    [Runtime] private bool _listening;

    public ResourceManager.ResourceType ResourceType => _resourceType;
    public int ChangeValue => _changeValue;

    public void Init(ResourceManager.ResourceType type)
    {
        _resourceType = type;
        if (ResourceText != null)
        {
            ResourceText.ResourceType = type;
            ResourceText.StringResourceType = type.ToString();
            ResourceText.Init();
            ResourceText.SetNumber(ResourceManager.GetResourceCountByType(type, false));
        }
        _changerResource = new PlayerResourceType(type, _changeValue);
        if (ResourceImage != null) ResourceImage.Sprite = ResourceSprites.For(World, type);
        if (_listening) return;
        AddButton?.AddClickListener(Give);
        RemoveButton?.AddClickListener(Take);
        _listening = true;
    }

    protected override void OnDestroyed()
    {
        AddButton?.RemoveClickListener(Give);
        RemoveButton?.RemoveClickListener(Take);
    }

    public void Give()
    {
        if (_changerResource != null) ResourceManager.AddResourceByType(_changerResource, false);
    }

    /// <summary>Never below zero: a balance smaller than the step drops to 0.</summary>
    public void Take()
    {
        if (_changerResource != null) ResourceManager.SpendResourceByType(_changerResource, true, false);
    }
}
