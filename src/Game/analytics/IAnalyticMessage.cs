namespace Thessarine.Analytics;

/// <summary>A report that knows its event and sends itself to the analytics service.</summary>
public interface IAnalyticMessage
{
    void SendAnalytic();
}
