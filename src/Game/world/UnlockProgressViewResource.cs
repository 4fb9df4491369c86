/*
 * Shows how much of an investment has been paid, with one element per required resource. OnStart
 * spawns the elements from the template and hooks the flying-resource controller; from then on
 * each landing it reports goes through OnLanded to the element of that resource type. The
 * dictionary keyed by type links the two halves. WarmElements is separate: it runs over a whole
 * level and fills the pools those spawns can draw on.
 */
using System.Numerics;
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Engine.Resources;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Areas;

/// <summary>One paid-so-far element per required resource of an investment, advanced by every
/// portion that lands.</summary>
public class UnlockProgressViewResource : Component
{
    public InvestEntityData? InvestEntityData;
    [Runtime] private List<PlayerResourceType> _defaultNeadedResource = new();
    public FlyingResourceController? FlyingResourceController;
    public Transform? ResourceExchangeElementParent;
    public Template? ExchangeElement;
    [Runtime] private Dictionary<ResourceType, ResourceExchangeElement> _resourceExchangeElements = new();

    public IReadOnlyDictionary<ResourceType, ResourceExchangeElement> Elements => _resourceExchangeElements;

    protected override void OnStart()
    {
        if (InvestEntityData == null) return;
        // Data holds the list that decides which elements exist; the list read from the entity
        // itself below only tells how much of each is still owed.
        _defaultNeadedResource = InvestEntityData.Data.RemainingInvestList;
        _resourceExchangeElements = new Dictionary<ResourceType, ResourceExchangeElement>();
        // Hooked before the template check, so a view without a template still listens; its
        // dictionary is empty and OnLanded then ignores the landing.
        if (FlyingResourceController != null) FlyingResourceController.ValueResourceReachTarget += OnLanded;
        if (ExchangeElement == null) return;
        var remaining = InvestEntityData.RemainingInvestList;
        foreach (var need in _defaultNeadedResource)
        {
            var o = ExchangeElement.Spawn(Vector3.Zero, Quaternion.Identity, ResourceExchangeElementParent ?? Transform);
            o.Transform.LocalPosition = Vector3.Zero;
            o.Transform.LocalScale = Vector3.One;
            o.Transform.LocalRotation = Quaternion.Identity;
            var element = o.FindInChildren<ResourceExchangeElement>(includeInactive: true);
            if (element == null) continue;
            // A type missing from the remaining list counts as 0 owed. With 10 needed and 4
            // remaining, the element gets the need of 10 and the 4.
            if (remaining.Count > 0) element.Init(need, remaining.Find(r => r.Type == need.Type)?.Count ?? 0);
            _resourceExchangeElements[need.Type] = element;
        }
    }

    /// <summary>Builds, when a level is built, the elements its cells will show when they appear, so
    /// that a cell coming into view mid-play takes ready copies.</summary>
    public static void WarmElements(SceneObject level)
    {
        var need = new Dictionary<Template, int>();
        foreach (var view in level.FindAllInChildren<UnlockProgressViewResource>(includeInactive: true))
        {
            if (view.ExchangeElement == null || view.InvestEntityData == null) continue;
            // Adds up per template, because views can share one: two views needing 2 and 3
            // resources prewarm 5 copies. The count comes from the same list OnStart loops over.
            need[view.ExchangeElement] = need.GetValueOrDefault(view.ExchangeElement) + view.InvestEntityData.Data.RemainingInvestList.Count;
        }
        foreach (var (template, count) in need) level.World.PoolOf(template.Root).Prewarm(count);
    }

    protected override void OnDestroyed()
    {
        if (FlyingResourceController != null) FlyingResourceController.ValueResourceReachTarget -= OnLanded;
    }

    private void OnLanded(ResourceType type, int amount)
    {
        if (_resourceExchangeElements.TryGetValue(type, out var element)) element.AddValue(amount);
    }
}
