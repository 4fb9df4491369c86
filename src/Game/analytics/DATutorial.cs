using Thessarine.Data;

namespace Thessarine.Analytics;

/// <summary>A tutorial step: "Tutorial:TreeChop:Complete". Each step is reported once per player; the
/// reported names are kept in the progress record, so they survive restarts once the progress is saved.</summary>
public sealed class DATutorial : IAnalyticMessage
{
    public enum TutorialSubcategory
    {
        TreeChop = 0,
        ResourceExchange = 1,
        CellUnlock = 2,
        SawmillUsed = 3,
        BoatBuilt = 4,
        Level = 5,
    }

    public enum TutorialOutcome
    {
        Start = 0,
        Complete = 1,
    }

    private readonly TutorialSubcategory _subcategory;
    private readonly TutorialOutcome _outcome;

    public DATutorial(TutorialSubcategory subcategory, TutorialOutcome outcome)
    {
        _subcategory = subcategory;
        _outcome = outcome;
    }

    public string EventName => "Tutorial:" + _subcategory + ":" + _outcome;

    public void SendAnalytic()
    {
        var progress = DataManager.PlayerData;
        if (progress == null) return;
        var name = EventName;
        if (progress.SendedTutorialAnalyticMessageList.Contains(name)) return;
        progress.SendedTutorialAnalyticMessageList.Add(name);
        AnalyticsOutlet.Design(name);
    }
}
