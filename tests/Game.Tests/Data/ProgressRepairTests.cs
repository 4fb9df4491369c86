/*
 * Pins down how the data layer starts when its files are damaged, missing or not files at all.
 * Each test prepares the fixture's folder, runs DataManager.Init and then looks at three things:
 * the values in memory, the warnings logged and the files left on disk. Tests that start a second
 * time call Forget on both managers and clear the log first, so that the second start reads from
 * disk and its warnings stand alone. The expected values depend on the designer data built by
 * Designer, so a change there can shift them.
 */
using Thessarine.Areas;
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Player;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Game.Tests.Data;

/// <summary>A progress file that parses but holds values the game cannot play with is repaired to the
/// nearest sound value, says which field, keeps the file as it was, and loses nothing else.</summary>
public class ProgressRepairTests
{
    /// <summary>The small designer data with three levels and health lists for two helmet and armour levels.</summary>
    private static BaseDataAsset Designer()
    {
        var data = SaveFixture.SmallData();
        for (int i = 0; i < 3; i++) data.LevelInfoList.Add(new LevelInfo { Prefab = "L" + i });
        // The entries below are added to the object that Stored hands back, which the cases rely
        // on being the one the loader consults.
        var player = data.Stored<PlayerBaseData>()!;
        // Level 4 is added while level 3 stays absent, leaving a gap: a saved weapon at level 3 is
        // expected to drop to 2, while one at level 4 is sound.
        player.PlayerWeaponDamageList.Add(new PlayerBaseData.EquipmentData { Level = 4, Value = 30 });
        // Helmet and armour get levels 0 and 1 with values 0 and 10, so a saved helmet at level 7
        // is expected to come down to 1.
        foreach (var list in new[] { player.PlayerHelmetHealthList, player.PlayerArmorHealthList })
            for (int l = 0; l < 2; l++) list.Add(new PlayerBaseData.EquipmentData { Level = l, Value = 10 * l });
        // Joins the axe at level 1 and the weapon at level 2 as defaults, which is why an empty
        // equipment list is expected to come back with three entries.
        player.DefaultPlayerEquipment.Add(new EquipmentData(EquipmentType.Helmet, 1));
        return data;
    }

    /// <summary>
    /// Each row gives a label, the saved JSON, a word the warning must contain and a check of the
    /// repaired record. Numbers go to the nearest bound: state 7 becomes Open, -2 Locked, and level
    /// 0 becomes 1. A level id outside the list goes to 0. Equipment without a type is dropped and
    /// missing types come from the defaults, so an axe at 5 stays and weapon 2 and helmet 1 join
    /// it. A negative count held by the player becomes 0, but a negative amount owed is removed, as
    /// nothing is left to pay.
    /// </summary>
    public static TheoryData<string, string, string, Action<DataManager.PlayerPrefsDataObject>> Damaged => new()
    {
        { "level id past the list", """{"TutorialLevel":1,"CurrentLevel":6,"CurrentLevelId":99}""", "CurrentLevelId",
            d => Assert.Equal((0, 6, 1), (d.CurrentLevelId, d.CurrentLevel, d.TutorialLevel)) },
        { "negative level id", """{"TutorialLevel":1,"CurrentLevelId":-5}""", "CurrentLevelId", d => Assert.Equal(0, d.CurrentLevelId) },
        { "empty equipment list", """{"EquipmentList":[]}""", "EquipmentList",
            d => Assert.Equal(new[] { (EquipmentType.Axe, 1), (EquipmentType.Weapon, 2), (EquipmentType.Helmet, 1) }, d.EquipmentList.Select(e => (e.Type, e.Level))) },
        { "null equipment list", """{"EquipmentList":null}""", "EquipmentList", d => Assert.Equal(3, d.Equipments.Count) },
        { "equipment entry without a Type", """{"EquipmentList":[{"Level":3},{"Type":2,"Level":5}]}""", "EquipmentList",
            d => Assert.Equal(new[] { (EquipmentType.Axe, 5), (EquipmentType.Weapon, 2), (EquipmentType.Helmet, 1) }, d.EquipmentList.Select(e => (e.Type, e.Level))) },
        { "weapon level the damage list lacks", """{"EquipmentList":[{"Type":8,"Level":3},{"Type":2,"Level":1},{"Type":16,"Level":1}]}""", "Weapon level 3",
            d => Assert.Equal(2, d.Equipments[EquipmentType.Weapon].Level) },
        { "helmet level past its health list", """{"EquipmentList":[{"Type":16,"Level":7},{"Type":2,"Level":1},{"Type":8,"Level":4}]}""", "Helmet level 7",
            d => Assert.Equal((1, 4), (d.Equipments[EquipmentType.Helmet].Level, d.Equipments[EquipmentType.Weapon].Level)) },
        { "negative counts and unknown resources", """{"Resources":[{"Type":2,"Count":-4},{"Type":42,"Count":3},null,{"Type":1,"Count":9}]}""", "Resources",
            d => Assert.Equal(new[] { (ResourceType.WOOD, 0), (ResourceType.COINS, 9) }, d.Resources.Select(r => (r.Type, r.Count))) },
        { "state outside the enumeration", """{"EntityDataList":[{"Hash":"a","State":7},{"Hash":"b","State":-2},{"Hash":"c","State":1}]}""", "State",
            d => Assert.Equal(new[] { UnlockBase.UnlockState.Open, UnlockBase.UnlockState.Locked, UnlockBase.UnlockState.Unlocked }, d.EntityDataList.Select(e => e.State)) },
        { "negative counters", """{"TutorialLevel":-1,"CurrentLevel":0,"CrystalCollectCount":-3}""", "TutorialLevel",
            d => Assert.Equal((0, 1, 0), (d.TutorialLevel, d.CurrentLevel, d.CrystalCollectCount)) },
        { "owed amounts that are paid or unknown", """{"UnlockEntityDataList":[{"Hash":"gate","RemainingInvestList":[{"Type":3,"Count":-1},{"Type":99,"Count":2},{"Type":2,"Count":6}]}]}""", "RemainingInvestList",
            d => Assert.Equal(new[] { (ResourceType.WOOD, 6) }, d.UnlockEntityData["gate"].RemainingInvestList.Select(r => (r.Type, r.Count))) },
        { "null entries and entries without a hash", """{"EntityDataList":[null,{"State":2},{"Hash":"k","State":2}],"SendedTutorialAnalyticMessageList":[null,"x"]}""", "EntityDataList",
            d => Assert.Equal(("k", "x"), (d.EntityDataList.Single().Hash, d.SendedTutorialAnalyticMessageList.Single())) },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void UnusableValuesAreRepairedNamedAndTheOriginalKept(string what, string json, string field, Action<DataManager.PlayerPrefsDataObject> check)
    {
        using var f = new SaveFixture(Designer);
        f.WriteProgressJson(json);
        // Taken as it stands on disk, since the kept copy must match the file itself and not the
        // JSON given to the fixture.
        var original = File.ReadAllText(f.ProgressPath);

        DataManager.Init();

        var d = DataManager.PlayerData;
        check(d);
        var warnings = f.Log.Lines.Where(l => l.Level == Engine.LogLevel.Warning).ToList();
        // One warning covers the whole file, even for rows with several bad values such as the
        // three negative counters.
        Assert.True(warnings.Count == 1, $"{what}: {string.Join(" | ", warnings.Select(w => w.Message))}");
        Assert.Contains(field, warnings[0].Message);
        Assert.Equal(original, File.ReadAllText(f.ProgressPath + DataManager.BeforeRepairSuffix));
        // The repaired record is on disk at once, so the next start finds it sound and says nothing.
        DataManager.Forget();
        ResourceManager.Forget();
        f.Log.Lines.Clear();
        DataManager.Init();
        Assert.False(f.Warned, what);
        // The same check runs on the record read back from disk, so a repair made only in memory
        // would fail here.
        check(DataManager.PlayerData);
    }

    [Fact]
    public void RepairKeepsEveryValueThatWasSound()
    {
        using var f = new SaveFixture(Designer);
        // Only CurrentLevelId is out of range: the three levels allow 0 to 2, so 77 becomes 0.
        // Everything else asserted below has to come through unchanged.
        f.WriteProgressJson("""
            {"TutorialLevel":1,"TutorialStage":4,"CurrentLevel":12,"CurrentLevelId":77,"CrystalInvestCount":2,
             "Resources":[{"Type":2,"Count":30}],"EntityDataList":[{"Hash":"a","State":2}],
             "QuestInvestResourceEntityDataList":[{"Hash":"q","LocalQuestId":3,"DisposableCompleteList":[1,2]}],
             "EquipmentList":[{"Type":2,"Level":4},{"Type":8,"Level":4},{"Type":16,"Level":1}],
             "PlayerPosition":{"x":1,"y":2,"z":3}}
            """);
        DataManager.Init();
        var d = DataManager.PlayerData;
        Assert.Equal((1, 4, 12, 0, 2), (d.TutorialLevel, d.TutorialStage, d.CurrentLevel, d.CurrentLevelId, d.CrystalInvestCount));
        Assert.Equal(UnlockBase.UnlockState.Open, d.EntityData["a"].State);
        Assert.Equal(new[] { 1, 2 }, d.QuestInvestResourceEntityData["q"].DisposableCompleteList);
        Assert.Equal(new[] { (EquipmentType.Axe, 4), (EquipmentType.Weapon, 4), (EquipmentType.Helmet, 1) }, d.EquipmentList.Select(e => (e.Type, e.Level)));
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), d.PlayerPosition);
        // Contains leaves room for further resource entries in the repaired record.
        Assert.Contains((ResourceType.WOOD, 30), d.Resources.Select(r => (r.Type, r.Count)));
    }

    [Fact]
    public void AnUnreadableFileFallsBackToTheBackupOfTheLastGoodOneSayingSoOnce()
    {
        using var f = new SaveFixture(Designer);
        f.WriteProgressJson("""{"TutorialLevel":1,"CurrentLevel":5,"CurrentLevelId":2}""");
        // This first start on a good file is what creates the backup that the second start falls
        // back on.
        DataManager.Init();
        Assert.True(File.Exists(f.ProgressPath + DataManager.BackupSuffix));

        // Plain words are not encrypted progress, so the file fails before any value could be
        // repaired.
        File.WriteAllText(f.ProgressPath, "torn by a crash");
        DataManager.Forget();
        ResourceManager.Forget();
        f.Log.Lines.Clear();
        DataManager.Init();

        Assert.Equal((5, 2), (DataManager.PlayerData.CurrentLevel, DataManager.PlayerData.CurrentLevelId));
        var warnings = f.Log.Lines.Where(l => l.Level == Engine.LogLevel.Warning).ToList();
        Assert.Single(warnings);
        Assert.Contains("backup", warnings[0].Message);
        Assert.Equal("torn by a crash", File.ReadAllText(f.ProgressPath + DataManager.UnreadableSuffix));
        // The progress file has been written anew from the backup, so the next start no longer
        // depends on it.
        Assert.Equal(5, DataManager.PlayerPrefsDataObject.Parse(f.ReadProgressJson()).CurrentLevel);
    }

    [Fact]
    public void ASettingsSwitchThatIsNotTrueOrFalseGoesBackOnAndTheOthersAreKept()
    {
        using var f = new SaveFixture(Designer);
        // The settings are plain JSON, written without encryption. Music holds a real false and
        // must stay off; null and 3 are no booleans, so both switches return to true, and a single
        // warning has to name the two of them.
        File.WriteAllText(f.SettingsPath, """{"EnableMusic": false, "EnableSounds": null, "EnableVibration": 3}""");
        DataManager.Init();
        var s = DataManager.GameSettings;
        Assert.Equal((false, true, true), (s.EnableMusic, s.EnableSounds, s.EnableVibration));
        var warning = Assert.Single(f.Log.Lines, l => l.Level == Engine.LogLevel.Warning);
        Assert.Contains("EnableSounds", warning.Message);
        Assert.Contains("EnableVibration", warning.Message);
        Assert.True(File.Exists(f.SettingsPath + DataManager.BeforeRepairSuffix));
    }

    [Fact]
    public void AFirstStartSaysNewProgressWasCreatedWithoutWarningsOrErrors()
    {
        using var f = new SaveFixture(Designer);
        DataManager.Init();
        // A missing progress file is the normal first start, so it must be reported without
        // raising an alarm.
        Assert.DoesNotContain(f.Log.Lines, l => l.Level is Engine.LogLevel.Warning or Engine.LogLevel.Error);
        Assert.Contains(f.Log.Lines, l => l.Message.Contains("New progress created", StringComparison.Ordinal));
    }

    public static TheoryData<string> SpecialFiles => new() { "folder", "fifo" };

    [Theory]
    [MemberData(nameof(SpecialFiles))]
    public async Task AFolderOrPipeInThePlaceOfTheProgressFileIsRefusedAtOnceAndMovedAside(string kind)
    {
        using var f = new SaveFixture(Designer);
        // The 0 here stands for mkfifo having ended within five seconds, not for its exit code.
        // The command has to be on the path.
        if (kind == "folder") Directory.CreateDirectory(f.ProgressPath);
        else Assert.Equal(0, System.Diagnostics.Process.Start("mkfifo", f.ProgressPath)!.WaitForExit(5000) ? 0 : 1);

        // Opening a pipe for reading blocks until something opens it for writing, so Init runs on
        // another thread and races a ten-second delay; a hang then fails the test and does not
        // stall the run.
        var init = Task.Run(DataManager.Init);
        Assert.Same(init, await Task.WhenAny(init, Task.Delay(TimeSpan.FromSeconds(10)))); // a pipe would hang the read
        // WhenAny does not pass on an exception thrown by Init; awaiting the task does.
        await init;

        Assert.True(f.Log.Lines.Exists(l => l.Level == Engine.LogLevel.Warning && l.Message.Contains("not a file", StringComparison.Ordinal)), kind);
        Assert.Equal(1, DataManager.PlayerPrefsDataObject.Parse(f.ReadProgressJson()).CurrentLevel); // saving works again
        // Whatever stood there is moved as it is, so a folder is found only by Directory.Exists
        // and a pipe by File.Exists.
        Assert.True(File.Exists(f.ProgressPath + DataManager.UnreadableSuffix) || Directory.Exists(f.ProgressPath + DataManager.UnreadableSuffix));
    }

    [Fact]
    public void StaleTemporariesOfInterruptedSavesAreRemovedAtStart()
    {
        using var f = new SaveFixture(Designer);
        // The names follow the pattern of a leading dot, the target file, a 32-digit id and .tmp.
        // The file keep.tmp shares only the ending and must survive, so the clean-up may not go by
        // extension alone.
        var stale = new[] { $".pp.dat.{Guid.NewGuid():N}.tmp", $".notifications.json.{Guid.NewGuid():N}.tmp" };
        foreach (var s in stale) File.WriteAllText(Path.Combine(f.Folder, s), "");
        File.WriteAllText(Path.Combine(f.Folder, "keep.tmp"), "not ours");
        DataManager.Init();
        Assert.All(stale, s => Assert.False(File.Exists(Path.Combine(f.Folder, s))));
        Assert.True(File.Exists(Path.Combine(f.Folder, "keep.tmp")));
    }
}
