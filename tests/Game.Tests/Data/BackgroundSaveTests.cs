using Thessarine.Data;

namespace Thessarine.Game.Tests.Data;

public class BackgroundSaveTests
{
    private static int SavedLevel(SaveFixture f) => DataManager.PlayerPrefsDataObject.Parse(f.ReadProgressJson()).CurrentLevelId;

    [Fact]
    public void SavesInPlayLandNewestLastAndAFailureIsHeardOnTheCallersSide()
    {
        using var f = new SaveFixture();
        DataManager.Init();
        DataManager.WriteInBackground(f.Store);
        Assert.True(DataManager.WritesInBackground);

        for (int i = 1; i <= 30; i++)
        {
            DataManager.PlayerData.CurrentLevelId = i;
            DataManager.SaveProgressInPlay();
        }
        DataManager.FlushSaves();
        Assert.Equal(30, SavedLevel(f));
        Assert.False(DataManager.ProgressSaveFailed);

        // A save made at once waits for those still on their way, so it is never overwritten by an older one.
        DataManager.PlayerData.CurrentLevelId = 31;
        DataManager.SaveProgressInPlay();
        DataManager.PlayerData.CurrentLevelId = 32;
        DataManager.SavePlayerPrefs();
        Assert.Equal(32, SavedLevel(f));

        // A folder where the file goes: the worker's write fails, and flushing reports it.
        File.Delete(f.ProgressPath);
        Directory.CreateDirectory(f.ProgressPath);
        DataManager.SaveProgressInPlay();
        DataManager.FlushSaves();
        Assert.True(DataManager.ProgressSaveFailed);
        Assert.Contains(f.Log.Lines, l => l.Message.StartsWith("Could not write", StringComparison.Ordinal));

        // The next save that succeeds clears it.
        Directory.Delete(f.ProgressPath);
        DataManager.PlayerData.CurrentLevelId = 33;
        DataManager.SaveProgressInPlay();
        DataManager.FlushSaves();
        Assert.False(DataManager.ProgressSaveFailed);
        Assert.Equal(33, SavedLevel(f));

        // A save made at once that fails stays failed when a later look finds nothing new written
        // (a level load would otherwise read the old file over the progress kept in memory).
        File.Delete(f.ProgressPath);
        Directory.CreateDirectory(f.ProgressPath);
        DataManager.SavePlayerPrefs();
        DataManager.FlushSaves();
        Assert.True(DataManager.ProgressSaveFailed);
    }

    [Fact]
    public void WithoutTheHostAskingASaveInPlayIsOnDiskWhenItReturns()
    {
        using var f = new SaveFixture();
        DataManager.Init();
        DataManager.PlayerData.CurrentLevelId = 7;
        DataManager.SaveProgressInPlay();
        Assert.Equal(7, SavedLevel(f));

        // Another store (a new world) turns background writing off again.
        DataManager.WriteInBackground(new Thessarine.Engine.Storage.FileStore(Path.Combine(f.Folder, "elsewhere")));
        DataManager.Configure(f.Store, SaveFixture.SmallData);
        Assert.False(DataManager.WritesInBackground);
        DataManager.PlayerData.CurrentLevelId = 8;
        DataManager.SaveProgressInPlay();
        Assert.Equal(8, SavedLevel(f));
    }
}
