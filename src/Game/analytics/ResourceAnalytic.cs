/*
 * Holds the item type, currency and amount of a resource flow and forwards them to the analytics
 * service. The subclasses differ only in the direction they hand to Send: RASource reports a
 * Source, RASink a Sink.
 */
using Thessarine.Engine.Services;

namespace Thessarine.Analytics;

/// <summary>A resource flow for the service's resource events. No component sends these yet.</summary>
public abstract class ResourceAnalytic : IAnalyticMessage
{
    protected readonly string _itemType;
    protected readonly string _resourceCurrency;
    protected readonly float _amount;

    protected ResourceAnalytic(string itemType, string resourceCurrency, float amount)
    {
        _itemType = itemType;
        _resourceCurrency = resourceCurrency;
        _amount = amount;
    }

    public abstract void SendAnalytic();

    /// <summary>
    /// The argument order changes here: the constructor takes item type, currency, amount, while
    /// the service takes currency, amount, item type. With no running world, Service logs the drop
    /// and returns null, so the call is skipped.
    /// </summary>
    protected void Send(ResourceFlow flow) => AnalyticsOutlet.Service?.ResourceEvent(flow, _resourceCurrency, _amount, _itemType, "");
}

/// <summary>Resources entering the player's economy.</summary>
public sealed class RASource : ResourceAnalytic
{
    public RASource(string itemType, string resourceCurrency, float amount) : base(itemType, resourceCurrency, amount) { }
    public override void SendAnalytic() => Send(ResourceFlow.Source);
}

/// <summary>Resources leaving the player's economy.</summary>
public sealed class RASink : ResourceAnalytic
{
    public RASink(string itemType, string resourceCurrency, float amount) : base(itemType, resourceCurrency, amount) { }
    public override void SendAnalytic() => Send(ResourceFlow.Sink);
}
