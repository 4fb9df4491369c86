using Thessarine.Areas;
using Thessarine.Engine;
using Thessarine.Engine.Particles;

namespace Thessarine.Economy;

/// <summary>A one-time pick-up: the first actor allowed to take it receives its amount. It is not
/// saved, so it is back when the level is built again.</summary>
public class ResourceItem : InteractableAreaBase
{
    public SceneObject? Item;
    [Designer] private ResourceManager.ResourceType _resourceType = ResourceManager.ResourceType.COINS;
    [Designer] private int _resourceCount = 0;
    [Designer] private ParticleSystem? _collectVfx = null;
    [Runtime] private bool _taken;

    public ResourceManager.ResourceType ResourceType => _resourceType;
    public int ResourceCount => _resourceCount;
    public bool IsTaken => _taken;

    protected override bool TryInteract()
    {
        if (!base.TryInteract() || _entityMediator == null) return false;
        _entityMediator.Collect(new PlayerResourceType(_resourceType, _resourceCount));
        Item?.SetActive(false);
        _collectVfx?.Play(true);
        SetActiveAllColliders(false);
        _taken = true;
        return true;
    }
}
