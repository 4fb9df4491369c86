using System.Numerics;
using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Feedback;
using Thessarine.Framework;
using Thessarine.Utils;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Economy;

/// <summary>
/// Turns requests to move a resource amount into a paced stream of flying portions. Each portion is
/// paid (spend callback) when it leaves and announced when it lands; landings are matched to
/// portions first in, first out, since every towards flight takes the same time.
/// </summary>
public class FlyingResourceController : Component, IDestroyFlyPbject
{
    [Runtime] public int FlyObjectsCount;
    [Runtime] private readonly Dictionary<ResourceType, float> _nextResourceViewCreateTime = new();
    [Runtime] public Dictionary<ResourceType, List<int>> ResourceCosts = new();
    [Runtime] private List<ResourceType> _createdResourcesType = new();

    public event Action<ResourceType, int>? ValueResourceReachTarget;
    public event Action? LastNeadedResourceReachedGoal;
    public event Action? ResourceReachTarget;

    public int FlyObjectParabolaHeight = 1;
    public float FlyObjectFlyTime = 0.5f;

    [Runtime] private int _currentCreateResourceView;
    [Runtime] private int _emissionResourceListIndex;
    [Runtime] private EmissionResource _emissionResourceInfo = new();
    [Runtime] private bool _started;
    [Runtime] private Action<object?>? _portionLanded;

    /// <summary>Portions made since the pacing was last reset.</summary>
    public int CreatedSinceReset => _currentCreateResourceView;
    /// <summary>The pacing step in force.</summary>
    public int EmissionStep => _emissionResourceListIndex;

    protected override void OnCreated() => TOLVEK.AddAllInterfaceListeners(this);

    protected override void OnStart() => EnsureStarted();

    protected override void OnDestroyed() => TOLVEK.RemoveAllInterfaceListeners(this);

    // A request can arrive in the frame the controller was made, before its start.
    private void EnsureStarted()
    {
        if (_started) return;
        _started = true;
        ResourceCosts = new Dictionary<ResourceType, List<int>>();
        _createdResourcesType = new List<ResourceType>();
        TakeStep(0);
    }

    /// <summary>Makes at most one counted portion; false (and no callback) when the type's pacing refuses.</summary>
    public bool CreateResourceView(Vector3 from, Transform to, PlayerResourceType resource,
        Action<PlayerResourceType>? spendCallback, Action? callbackReachdestination, bool force)
    {
        EnsureStarted();
        var type = resource.Type;
        if (!_nextResourceViewCreateTime.TryGetValue(type, out var next)) _nextResourceViewCreateTime[type] = next = 0f;
        if (next >= Time.Now) return false;

        var view = GameUtils.CreateResourceView(from, to, type, true, _portionLanded ??= PortionLanded, callbackReachdestination,
            FlyObjectParabolaHeight, FlyObjectFlyTime);

        int cost = force ? resource.Count : _emissionResourceInfo.SingleResourceCost;
        cost = Math.Clamp(cost, 0, Math.Max(0, resource.Count));
        spendCallback?.Invoke(new PlayerResourceType(type, cost));

        if (!ResourceCosts.TryGetValue(type, out var costs)) ResourceCosts[type] = costs = new List<int>();
        costs.Add(cost);
        _createdResourcesType.Add(type);
        FlyObjectsCount++;

        if (_currentCreateResourceView == _emissionResourceInfo.NeedEmissionCountToIncrease) TakeStep(_emissionResourceListIndex + 1);
        _nextResourceViewCreateTime[type] = Time.Now + _emissionResourceInfo.SpendResourceDelay;
        _currentCreateResourceView++;
        // Without a view (a content error, already logged) the portion lands at once, so that what
        // was paid still arrives and the in-flight count cannot stay up for good.
        if (view == null) PortionLanded(callbackReachdestination);
        return true;
    }

    /// <summary>createCount − 1 decorative flights, then one forced counted portion with the whole amount.</summary>
    public void CreateMultipleResourceView(Vector3 from, Transform to, PlayerResourceType resource, int createCount,
        Action<PlayerResourceType>? spendCallback, Action? callbackReachdestination)
    {
        for (int i = 0; i < createCount - 1; i++)
            GameUtils.CreateResourceView(from, to, resource.Type, true, null, FlyObjectParabolaHeight, FlyObjectFlyTime);
        CreateResourceView(from, to, resource, spendCallback, callbackReachdestination, true);
    }

    public void ResetCreatedCount()
    {
        _currentCreateResourceView = 0;
        TakeStep(0);
    }

    protected void InvokeLastNeadedResourceCollected() => LastNeadedResourceReachedGoal?.Invoke();

    public virtual void I_DestroyFlyPbject(object? data)
    {
        // Flights already in the air keep their callbacks and land as usual.
        if (data is DestroyFlyPbject_Message or null) World.Destroy(this);
    }

    public virtual void UpdateResource(ResourceType type, int change) { }

    public virtual void CheckComplete() { }

    // The landing callback of every portion; its state is the caller's own landing callback.
    private void PortionLanded(object? then)
    {
        OnPortionLanded();
        (then as Action)?.Invoke();
    }

    private void OnPortionLanded()
    {
        GameUtils.TryVibrate(false, VibrationUtils.VibrationType.Small);
        FlyObjectsCount--;
        if (_createdResourcesType.Count > 0)
        {
            var type = _createdResourcesType[0];
            var costs = ResourceCosts[type];
            var amount = costs[0];
            ValueResourceReachTarget?.Invoke(type, Math.Abs(amount));
            ResourceReachTarget?.Invoke();
            _createdResourcesType.RemoveAt(0);
            costs.RemoveAt(0);
        }
        if (FlyObjectsCount <= 0) ResetCreatedCount();
    }

    private void TakeStep(int index)
    {
        var list = DataManager.BaseDataSO?.EmissionResourceList;
        if (list == null || list.Count == 0)
        {
            _emissionResourceListIndex = 0;
            _emissionResourceInfo = new EmissionResource();
            return;
        }
        _emissionResourceListIndex = Math.Clamp(index, 0, list.Count - 1);
        _emissionResourceInfo = list[_emissionResourceListIndex];
    }
}
