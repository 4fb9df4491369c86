/*
 * Builds an event name from a level number and an outcome, then sends it as a design event.
 */
using System.Globalization;

namespace Thessarine.Analytics;

/// <summary>A level started or completed: "Level:3:Complete".</summary>
public sealed class DALevel : IAnalyticMessage
{
    public enum LevelOutcome
    {
        Start = 0,
        Complete = 1,
    }

    private readonly string _levelNumber;
    private readonly LevelOutcome _state;

    public DALevel(int levelNumber, LevelOutcome state)
    {
        // Invariant formatting keeps the event name independent of the device's culture settings.
        _levelNumber = levelNumber.ToString(CultureInfo.InvariantCulture);
        _state = state;
    }

    public string EventName => "Level:" + _levelNumber + ":" + _state;

    public void SendAnalytic() => AnalyticsOutlet.Design(EventName);
}
