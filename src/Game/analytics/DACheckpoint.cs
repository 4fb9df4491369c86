using Thessarine.Data;
using Thessarine.Framework;

namespace Thessarine.Analytics;

/// <summary>A checkpoint reached in the current level: "Checkpoint:PalmBay:Bridge" (the level name without spaces).</summary>
public sealed class DACheckpoint : IAnalyticMessage
{
    private readonly string _checkpointName;

    public DACheckpoint(string checkpointName) { _checkpointName = checkpointName; }

    public void SendAnalytic()
    {
        var levels = DataManager.BaseDataSO?.LevelInfoList;
        var progress = DataManager.PlayerData;
        if (levels == null || progress == null) return;
        int id = progress.CurrentLevelId;
        if (id < 0 || id >= levels.Count)
        {
            LogSystem.Log($"Checkpoint \"{_checkpointName}\" was not reported: the level id {id} is outside LevelInfoList (0..{levels.Count - 1}).",
                LogSystem.LogImportance.important, LogSystem.NotificationType.Warning);
            return;
        }
        AnalyticsOutlet.Design("Checkpoint:" + levels[id].Name.Replace(" ", "") + ":" + _checkpointName);
    }
}
