using Thessarine.Engine;
using Thessarine.Engine.Physics;
using Thessarine.Flow;
using Thessarine.Framework;

namespace Thessarine.Player;

/// <summary>
/// Relays this object's trigger contacts to subscribers, holding back entries until the level has
/// finished loading; held entries are then replayed as enter or exit by whether their object is
/// still active.
/// </summary>
public class OnTriggerEntryListener : Component, ILoadingComplete
{
    public event Action<Collider>? OnTriggerEnterEvent;
    public event Action<Collider>? OnTriggerStayEvent;
    public event Action<Collider>? OnTriggerExitEvent;

    [Runtime] private readonly List<Collider> _preloadingDetectedList = new();
    [Runtime] private bool _loadingComplete;

    // The name the sensors read the flag by.
#pragma warning disable IDE1006
    public bool _canFindTargets => _loadingComplete;
#pragma warning restore IDE1006

    /// <summary>Contacts held back while the level loads, in order of entry.</summary>
    public IReadOnlyList<Collider> PreloadingDetected => _preloadingDetectedList;

    protected override void OnCreated()
    {
        TOLVEK.AddAllInterfaceListeners(this);
        _loadingComplete = GameManager.GameLoaded;
    }

    protected override void OnDestroyed() => TOLVEK.RemoveAllInterfaceListeners(this);

    protected override void OnTriggerEnter(Collider other)
    {
        if (_loadingComplete) OnTriggerEnterEvent?.Invoke(other);
        else _preloadingDetectedList.Add(other);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (_loadingComplete) OnTriggerStayEvent?.Invoke(other);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (_loadingComplete) OnTriggerExitEvent?.Invoke(other);
        else _preloadingDetectedList.Remove(other);
    }

    public void I_LoadingComplete(object? data)
    {
        _loadingComplete = true;
        // A subscriber may react by changing the scene; replay from a copy.
        var held = _preloadingDetectedList.ToArray();
        _preloadingDetectedList.Clear();
        foreach (var collider in held)
        {
            if (collider.IsAlive && collider.Object.ActiveInHierarchy) OnTriggerEnterEvent?.Invoke(collider);
            else OnTriggerExitEvent?.Invoke(collider);
        }
    }
}
