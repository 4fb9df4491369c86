/*
 * Composes a checkpoint event when it is sent, not when it is constructed, so the level is the one
 * current at that moment, and passes it to AnalyticsOutlet.
 */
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
        var data = DataManager.BaseDataSO;
        var progress = DataManager.PlayerData;
        // Without base data or player progress the report is dropped silently; a bad level id is
        // logged instead.
        if (data == null || progress == null) return;
        int id = progress.CurrentLevelId;
        var level = data.LevelAt(id);
        if (level == null)
        {
            LogSystem.Log($"Checkpoint \"{_checkpointName}\" was not reported: the level id {id} is outside LevelInfoList (0..{data.LevelInfoList.Count - 1}).",
                LogSystem.LogImportance.important, LogSystem.NotificationType.Warning);
            return;
        }
        // Spaces are stripped from the level name only; the checkpoint name goes out as given.
        AnalyticsOutlet.Design("Checkpoint:" + level.Name.Replace(" ", "") + ":" + _checkpointName);
    }
}
