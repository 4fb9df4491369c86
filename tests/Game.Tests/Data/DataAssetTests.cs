/*
 * Tests loading, checking and preparing the game's data assets, against both the shipped content
 * and small data built in memory. Loading reads Data.json and the files it links to; PrepareData
 * then builds the keyed lookups and the working copies that game code reads, so lookups are used
 * only after it. Failure tests break one thing at a time and require a message that names the
 * list, field or file at fault.
 */
using Thessarine.Data;
using Thessarine.Engine.Resources;
using Thessarine.Player;
using Thessarine.Economy;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Game.Tests.Data;

public class DataAssetTests
{
    /// <summary>
    /// Throws when the folder is not found, so a wrong setup fails with a clear reason instead of a
    /// later load error.
    /// </summary>
    private static string ContentRoot => ContentLocator.Find() ?? throw new InvalidOperationException("content/ not found above the test folder");

    [Fact]
    public void ShippedDataLoadsPreparesAndCoversEveryResourceType()
    {
        var data = DataAssetLoader.Load(ContentRoot);
        data.PrepareData();

        Assert.Empty(DataAssetLoader.Check(data));
        foreach (var t in Enum.GetValues<ResourceType>())
            Assert.False(string.IsNullOrEmpty(data.ResourceViewData.ResourceViews[t].SptriteName), t.ToString());
        // Equal counts mean that each list entry ended up under its own key in the lookup.
        Assert.Equal(data.ResourceViewData.ResourceViewList.Count, data.ResourceViewData.ResourceViews.Count);
        Assert.Contains(0, data.ResourceExchangeData.ResourceExchanges.Keys); // the changers use entry 0
        foreach (var w in Enum.GetValues<RangeWeaponType>()) Assert.True(data.RangeWeaponData.RangeWeapons.ContainsKey(w), w.ToString());
        Assert.True(data.PlayerBaseData.PlayerWeaponDamages.ContainsKey(1));
        // Distinct types are counted, so this requires at least one default item per equipment
        // type but allows several of the same type.
        Assert.Equal(Enum.GetValues<EquipmentType>().Length, data.PlayerBaseData.DefaultPlayerEquipment.Select(e => e.Type).Distinct().Count());
        // Every crystal a level counts has a view.
        foreach (var level in data.LevelInfoList)
            foreach (var crystal in level.ProgressResourceList)
                Assert.True(data.CrystalProgressionViewData.CrystalProgressionViews.ContainsKey(crystal), $"{level.Name}: {crystal}");
        Assert.False(string.IsNullOrEmpty(data.TutorialInfo.Prefab));
    }

    [Fact]
    public void TheSaveLayerFindsDataThroughTheWorldsResources()
    {
        using var f = new SaveFixture();
        var world = new Thessarine.Engine.World();
        world.Resources.ContentRoot = ContentRoot;
        var previous = Thessarine.Framework.GameWorld.Current;
        // DataManager finds its data through this static world, so it must be set before Init. The
        // previous world is restored in the finally block so that later tests do not inherit this
        // one.
        Thessarine.Framework.GameWorld.Current = world;
        try
        {
            DataManager.Configure(f.Store);
            DataManager.Init();
            // Same instance, not merely equal data: DataManager uses the asset held by the world's
            // resources.
            Assert.Same(world.Resources.Find<BaseDataAsset>("Data"), DataManager.BaseDataSO);
            Assert.Equal("Palm Reef", DataManager.BaseDataSO!.LevelInfoList[0].Name);
            // A new game starts with the shipped default equipment.
            Assert.Equal(DataManager.BaseDataSO.PlayerBaseData.DefaultPlayerEquipment.Count, DataManager.PlayerData.Equipments.Count);
        }
        finally { Thessarine.Framework.GameWorld.Current = previous; }
    }

    [Fact]
    public void RuntimeCopiesLeaveTheStoredAssetAlone()
    {
        var data = SaveFixture.SmallData();
        data.PrepareData();
        // Stored returns the asset as it was linked, while the plain properties return the working
        // copies made by PrepareData.
        var stored = data.Stored<EnemyData>()!;

        data.EnemyData.Enemies[1].Damage = 99;
        data.PlayerBaseData.DefaultPlayerEquipment.Clear();

        // The stored enemy keeps damage 5 after the copy was set to 99, so the copy must be deep
        // enough to hold its own entries.
        Assert.Equal(5, stored.EnemyList[0].Damage);
        Assert.Equal(2, data.Stored<PlayerBaseData>()!.DefaultPlayerEquipment.Count);
        Assert.Same(data.EnemyData.EnemyList[0], data.EnemyData.Enemies[1]); // the lookup holds the copy's entries
        Assert.NotSame(stored, data.EnemyData);
    }

    /// <summary>
    /// Each case adds an entry whose key SmallData already holds, and pairs it with the list name
    /// the error must contain. The entry goes into the stored asset before preparation, since that
    /// is what PrepareData reads.
    /// </summary>
    public static TheoryData<string, Action<BaseDataAsset>> Duplicates => new()
    {
        { "ResourceViewList", d => { var v = d.Stored<ResourceViewData>()!; v.ResourceViewList.Add(new ResourceViewData.ResourceView { ResourceType = ResourceType.WOOD }); } },
        { "EnemyList", d => d.Stored<EnemyData>()!.EnemyList.Add(new EnemyData.EnemyDataType { Id = 1 }) },
        { "PlayerWeaponDamageList", d => d.Stored<PlayerBaseData>()!.PlayerWeaponDamageList.Add(new PlayerBaseData.EquipmentData { Level = 1 }) },
    };

    [Theory]
    [MemberData(nameof(Duplicates))]
    public void ADuplicateKeyFailsPreparationNamingTheList(string list, Action<BaseDataAsset> addDuplicate)
    {
        var data = SaveFixture.SmallData();
        addDuplicate(data);
        var e = Assert.Throws<DataAssetException>(data.PrepareData);
        Assert.Contains(list, e.Message);
        Assert.Contains("repeats the key", e.Message);
    }

    [Fact]
    public void AMissingLinkFailsPreparationNamingTheField()
    {
        // Nothing is linked here, so the error names the first link that preparation finds
        // missing, by its field name.
        var data = new BaseDataAsset { Name = "Data" };
        var e = Assert.Throws<DataAssetException>(data.PrepareData);
        Assert.Contains("_collectableResourceData", e.Message);
    }

    [Fact]
    public void ContentErrorsNameTheFileAndField()
    {
        var root = Path.Combine(Path.GetTempPath(), "thessarine-content-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "data"));
            // Works on a copy of the content so that the shipped files are never edited. Only the
            // data folder's top-level files are needed.
            foreach (var f in Directory.GetFiles(Path.Combine(ContentRoot, "data")))
                File.Copy(f, Path.Combine(root, "data", Path.GetFileName(f)));
            var main = File.ReadAllText(Path.Combine(ContentRoot, "Data.json"));

            // A misspelled property must be an error rather than be ignored. If the quoted name
            // ever leaves Data.json, Replace changes nothing and this case stops testing the typo.
            File.WriteAllText(Path.Combine(root, "Data.json"), main.Replace("\"PlayerSpeed\"", "\"PlayerSped\""));
            var e = Assert.Throws<DataAssetException>(() => DataAssetLoader.Load(root));
            Assert.Contains("Data.json", e.Message);
            Assert.Contains("PlayerSped", e.Message);

            // A link holds a file name without its extension, so the value "Enemies" is reported
            // as the missing Enemies.json.
            File.WriteAllText(Path.Combine(root, "Data.json"), main.Replace("\"_enemyData\": \"EnemyData\"", "\"_enemyData\": \"Enemies\""));
            e = Assert.Throws<DataAssetException>(() => DataAssetLoader.Load(root));
            Assert.Contains("Enemies.json", e.Message);

            // The intact main file is put back first, so that the unknown GOLD value is the one
            // error left and the message must name the linked file.
            File.WriteAllText(Path.Combine(root, "Data.json"), main);
            File.WriteAllText(Path.Combine(root, "data", "ResourceViewData.json"), """{ "ResourceViewList": [ { "ResourceType": "GOLD" } ] }""");
            e = Assert.Throws<DataAssetException>(() => DataAssetLoader.Load(root));
            Assert.Contains("ResourceViewData.json", e.Message);
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void CheckReportsAResourceTypeWithoutAView()
    {
        var data = SaveFixture.SmallData();
        data.Stored<ResourceViewData>()!.ResourceViewList.RemoveAll(v => v.ResourceType == ResourceType.ROPE);
        // Check returns its problems as a list instead of throwing, and works on data that has not
        // been prepared.
        Assert.Contains(DataAssetLoader.Check(data), p => p.Contains("ROPE"));
    }
}
