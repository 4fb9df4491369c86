/*
 * Times saving and loading one progress file in a temporary folder unique to the run. Setup points
 * the static DataManager at that folder, fills its player data and saves once, so a file exists
 * whichever benchmark runs first. SaveProgress writes the data held in memory, while LoadProgress
 * calls Forget and Init before it counts the records. Both work on the same static DataManager
 * state, so they must not run side by side.
 */
using BenchmarkDotNet.Attributes;
using Thessarine.Areas;
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Engine.Storage;
using Thessarine.Framework;
using Thessarine.Player;

namespace Thessarine.Bench;

/// <summary>Writing and reading a progress file that holds 500 entity records (with investments,
/// exchanges and quests beside them), through the real save layer and files.</summary>
[MemoryDiagnoser]
public class SaveBench
{
    private string _folder = "";

    [Params(500)]
    public int Records;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "thessarine-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        LogSystem.Output = new EngineLog { Sink = new RecordingLogSink() };
        DataManager.Configure(new FileStore(_folder), Data);
        DataManager.Init();
        var d = DataManager.PlayerData;
        // With 500 records the remainder tests add 125 investments, 50 exchanges and 20 quests;
        // records 0, 100, 200, 300 and 400 get all three.
        for (int i = 0; i < Records; i++)
        {
            var hash = "cell_" + i.ToString("D4");
            d.EntityDataList.Add(new EntityDataType { Hash = hash, State = (UnlockBase.UnlockState)(i % 3) });
            if (i % 4 == 0)
                d.UnlockEntityDataList.Add(new InvestResourceEntityDataBase { Hash = hash, RemainingInvestList = { new(ResourceManager.ResourceType.WOOD, i), new(ResourceManager.ResourceType.STONE, 3) } });
            if (i % 10 == 0) d.ExchangeEntityDataList.Add(new ExchangeEntityDataType { Hash = hash, RemainingCountForExchange = 5 });
            if (i % 25 == 0) d.QuestInvestResourceEntityDataList.Add(new QuestInvestResourceEntityDataType { Hash = hash, RemainingInvestList = { new(ResourceManager.ResourceType.IRON, 2) } });
        }
        // The loop adds to the lists directly, so the lookups are rebuilt from them before the
        // first save.
        d.RebuildLookups();
        DataManager.SavePlayerPrefs();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, true);

    [Benchmark]
    public void SaveProgress() => DataManager.SavePlayerPrefs();

    /// <summary>
    /// Returning the count hands BenchmarkDotNet a result to consume, so the load can't be
    /// optimised away.
    /// </summary>
    [Benchmark]
    public int LoadProgress()
    {
        DataManager.Forget();
        DataManager.Init();
        return DataManager.PlayerData.EntityDataList.Count;
    }

    private static BaseDataAsset Data()
    {
        var asset = new BaseDataAsset { Name = "Data" };
        var player = new PlayerBaseData { DefaultPlayerEquipment = { new EquipmentData(EquipmentType.Axe, 1) } };
        asset.Link(new CollectableResourceData(), new ResourceExchangeData(), new DroppingResourceData(), new ResourceViewData(),
            new EnemyData(), player, new RangeWeaponData(), new CrystalProgressionViewData());
        return asset;
    }
}
