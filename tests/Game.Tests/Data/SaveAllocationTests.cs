/*
 * Measures how much managed memory a save allocates once it has warmed up, then checks that the
 * file still holds what serializing and enciphering strings would give. SaveFixture points the
 * static DataManager and ResourceManager at a temporary folder. The file is read back only after
 * the measured loop, so the reading does not count.
 */
using Thessarine.Areas;
using Thessarine.Data;
using Thessarine.Economy;

namespace Thessarine.Game.Tests.Data;

public class SaveAllocationTests
{
    [Fact]
    public void RepeatedSavesReuseTheirBuffersAndWriteTheSameFileAsTheStringPath()
    {
        using var f = new SaveFixture();
        DataManager.Init();
        var d = DataManager.PlayerData;
        for (int i = 0; i < 200; i++) d.EntityDataList.Add(new EntityDataType { Hash = "cell" + i, State = UnlockBase.UnlockState.Unlocked });
        ResourceManager.AddResourceByType(ResourceManager.ResourceType.IRON, 2, false);
        // Two saves run before the measurement, so that one-time buffer growth stays out of it.
        DataManager.SavePlayerPrefs();
        DataManager.SavePlayerPrefs();

        // The balances change between saves, as they do in play; the counts must reach the file.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            ResourceManager.AddResourceByType(ResourceManager.ResourceType.WOOD, 1, false);
            DataManager.SavePlayerPrefs();
        }
        // The counter covers this thread only, and the average includes the ledger change as well
        // as the save.
        long perSave = (GC.GetAllocatedBytesForCurrentThread() - before) / 10;

        // A file handle and the announcements of the balance remain; the 200-record text (~20 KB) must not.
        Assert.True(perSave < 2048, $"a save allocated {perSave} B");
        var json = f.ReadProgressJson();
        Assert.Equal(SaveJson.Serialize(d), json);
        int wood = ResourceManager.GetResourceCountByType(ResourceManager.ResourceType.WOOD, false);
        // The search starts at the WOOD entry, so the count of an earlier resource cannot match.
        // The tutorial's 4 plus ten additions make 14.
        Assert.Contains($"\"Count\": {wood}", json.Substring(json.IndexOf("\"Type\": " + (int)ResourceManager.ResourceType.WOOD, StringComparison.Ordinal)));
        Assert.Equal(AES.Encrypt(json, AES.PassPhrase), File.ReadAllText(f.ProgressPath));
        Assert.Empty(Directory.GetFiles(f.Folder, "*.tmp", SearchOption.AllDirectories).Concat(Directory.GetFiles(f.Folder, ".*tmp")));
    }
}
