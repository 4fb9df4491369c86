namespace Thessarine.Engine.Services;

public enum ResourceFlow { Source, Sink }

/// <summary>A resource-flow report: what entered (source) or left (sink) the player's economy.</summary>
public sealed record ResourceEvent(ResourceFlow Flow, string Currency, float Amount, string ItemType, string ItemId);

/// <summary>The analytics back end.</summary>
public interface IAnalyticsService
{
    void Initialize();
    /// <summary>A design event; the name is colon-separated ("Level:Start:3").</summary>
    void DesignEvent(string eventName);
    void ResourceEvent(ResourceFlow flow, string currency, float amount, string itemType, string itemId);
}
