/*
 * Checks how DataManager creates, writes, reads back and replaces the enciphered progress file and
 * the plain JSON settings file. Apart from the cipher padding theory, each test opens its own
 * SaveFixture, which clears the static state and supplies a fresh folder. DataManager.Init then
 * loads the files, or creates them with defaults. A restart is played by calling
 * DataManager.Forget and then Init again, with ResourceManager.Forget in between where the ledger
 * must also come from the file. File contents are mostly checked through the fixture's own
 * deciphering, so they do not depend on the game's cipher class.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Thessarine.Areas;
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Player;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Game.Tests.Data;

public class SaveFileTests
{
    [Fact]
    public void FirstStartCreatesBothFilesWithDefaults()
    {
        using var f = new SaveFixture();
        DataManager.Init();

        Assert.True(File.Exists(f.ProgressPath));
        Assert.True(File.Exists(f.SettingsPath));
        Assert.Empty(Directory.GetFiles(f.Folder, "*.unreadable*")); // nothing to keep on a first start

        var saved = DataManager.PlayerPrefsDataObject.Parse(f.ReadProgressJson());
        Assert.Equal((1, 0, 0, 0), (saved.CurrentLevel, saved.CurrentLevelId, saved.TutorialLevel, saved.TutorialStage));
        Assert.Empty(saved.EntityDataList);
        Assert.Empty(saved.UnlockEntityDataList);
        Assert.Equal(Vector3.Zero, saved.PlayerPosition);
        Assert.Equal(Vector3.Zero, saved.PlayerSpawnPosition);
        Assert.Equal(new[] { (EquipmentType.Axe, 1), (EquipmentType.Weapon, 2) }, saved.EquipmentList.Select(e => (e.Type, e.Level)));
        // The tutorial's starting wood went through the ledger into the file.
        Assert.Equal(new[] { (ResourceType.WOOD, 4) }, saved.Resources.Select(r => (r.Type, r.Count)));

        // The settings are not enciphered, so the file text parses as JSON directly.
        var settings = JsonDocument.Parse(File.ReadAllText(f.SettingsPath)).RootElement;
        Assert.Equal(new[] { "EnableMusic", "EnableSounds", "EnableVibration" }, settings.EnumerateObject().Select(p => p.Name));
        Assert.All(settings.EnumerateObject(), p => Assert.Equal(JsonValueKind.True, p.Value.ValueKind));
    }

    [Fact]
    public void DefaultRecordRefersToTheDesignerEquipmentListItself()
    {
        using var f = new SaveFixture();
        DataManager.Init();
        // The default record shares the list with the designer asset instead of copying it, so a
        // change made to the list in place shows in the asset too. A test that wants other
        // equipment should assign a new list.
        Assert.Same(DataManager.BaseDataSO!.PlayerBaseData.DefaultPlayerEquipment, DataManager.PlayerData.EquipmentList);
        Assert.Same(DataManager.PlayerData.EquipmentList[1], DataManager.PlayerData.Equipments[EquipmentType.Weapon]);
    }

    [Fact]
    public void FileDecryptedWithStandardPrimitivesHasTheDocumentedLayout()
    {
        using var f = new SaveFixture();
        DataManager.Init();
        var data = DataManager.PlayerData;
        data.PlayerPosition = new Vector3(1.5f, -2f, 3.25f);
        data.EntityDataList.Add(new EntityDataType { Hash = "cell_a", State = UnlockBase.UnlockState.Open });
        data.QuestInvestResourceEntityDataList.Add(new QuestInvestResourceEntityDataType { Hash = "q", LocalQuestId = 2 });
        DataManager.SavePlayerPrefs();

        var root = JsonDocument.Parse(f.ReadProgressJson()).RootElement;
        // The comparison is ordered, so adding, renaming or moving a saved field fails here.
        // Change the list only together with a deliberate change of the file layout.
        Assert.Equal(new[]
        {
            "TutorialLevel", "TutorialStage", "CurrentLevel", "CurrentLevelId", "CrystalInvestCount", "CrystalCollectCount",
            "SendedTutorialAnalyticMessageList", "Resources", "EntityDataList", "ResourceChangeProgressList",
            "CellUnlockProgressInfoList", "ExchangeEntityDataList", "UnlockEntityDataList", "QuestInvestResourceEntityDataList",
            "EquipmentList", "PlayerPosition", "PlayerSpawnPosition", "UniqueNpcPositionList",
        }, root.EnumerateObject().Select(p => p.Name));
        Assert.Equal(JsonValueKind.Array, root.GetProperty("ResourceChangeProgressList").ValueKind);
        // A list with no entries is written as an empty array; it is neither left out nor written
        // as null.
        Assert.Equal(0, root.GetProperty("CellUnlockProgressInfoList").GetArrayLength());
        Assert.Equal(0, root.GetProperty("UniqueNpcPositionList").GetArrayLength());

        var pos = root.GetProperty("PlayerPosition");
        Assert.Equal(new[] { "x", "y", "z" }, pos.EnumerateObject().Select(p => p.Name));
        // 3.25 has an exact binary form, so the float survives the trip through text and double
        // without a tolerance.
        Assert.Equal(3.25, pos.GetProperty("z").GetDouble());

        var cell = root.GetProperty("EntityDataList")[0];
        Assert.Equal("cell_a", cell.GetProperty("Hash").GetString());
        Assert.Equal(2, cell.GetProperty("State").GetInt32()); // enumerations as numbers

        // A derived record writes its base fields first.
        var quest = root.GetProperty("QuestInvestResourceEntityDataList")[0];
        Assert.Equal(new[] { "Hash", "RemainingInvestList", "LocalQuestId", "DisposableCompleteList" }, quest.EnumerateObject().Select(p => p.Name));
        Assert.Equal(new[] { "Type", "Level" }, root.GetProperty("EquipmentList")[0].EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void SavedRecordReadsBackInOrderWithLookupsHoldingTheListEntries()
    {
        using var f = new SaveFixture();
        DataManager.Init();
        var d = DataManager.PlayerData;
        d.TutorialLevel = 3; d.TutorialStage = 4; d.CurrentLevel = 9; d.CurrentLevelId = 2; d.CrystalInvestCount = 1; d.CrystalCollectCount = 2;
        d.SendedTutorialAnalyticMessageList.AddRange(new[] { "first", "second" });
        // The hashes are deliberately unsorted, so that loading through a sorted collection or
        // rebuilding the list from its lookup could not pass unnoticed.
        foreach (var h in new[] { "z", "a", "m" }) d.EntityDataList.Add(new EntityDataType { Hash = h, State = UnlockBase.UnlockState.Unlocked });
        d.ExchangeEntityDataList.Add(new ExchangeEntityDataType { Hash = "saw", RemainingCountForExchange = -1 });
        d.UnlockEntityDataList.Add(new InvestResourceEntityDataBase { Hash = "bridge", RemainingInvestList = { new(ResourceType.WOOD, 7), new(ResourceType.ROPE, 1) } });
        d.QuestInvestResourceEntityDataList.Add(new QuestInvestResourceEntityDataType { Hash = "giver", LocalQuestId = 1, DisposableCompleteList = { 0, 3 }, RemainingInvestList = { new(ResourceType.STONE, 2) } });
        // A new list is assigned here because the default one belongs to the designer asset. Its
        // four entries differ from the defaults in order and number, so falling back to the
        // defaults would show.
        d.EquipmentList = new() { new EquipmentData(EquipmentType.Pick, 3), new EquipmentData(EquipmentType.Helmet, 1), new EquipmentData(EquipmentType.Axe, 2), new EquipmentData(EquipmentType.Weapon, 1) };
        d.UniqueNpcPositionList.Add(new UniqueNpcPosition { Hash = "parrot", Position = new Vector3(4, 5, 6) });
        // These values have no exact binary form, so they test that the float text is precise
        // enough to give the same value back.
        d.PlayerSpawnPosition = new Vector3(0.1f, 0.2f, 0.3f);
        ResourceManager.AddResourceByType(ResourceType.IRON, 2, false);
        DataManager.SavePlayerPrefs();
        var written = f.ReadProgressJson();
        // Clearing the log here makes the last assertion speak of the second load alone.
        f.Log.Lines.Clear();

        // Both statics must drop their state. If the ledger kept its balances, the resource check
        // below could pass without the file having been read.
        DataManager.Forget();
        ResourceManager.Forget();
        DataManager.Init();
        var r = DataManager.PlayerData;

        Assert.NotSame(d, r);
        // Comparing the serialized text covers the whole record at once, including fields that
        // have no assertion of their own below.
        Assert.Equal(written, SaveJsonText(r)); // every field, every list, in the same order
        Assert.Equal(new[] { "z", "a", "m" }, r.EntityDataList.Select(e => e.Hash));
        // The lookup must hold the very object in the list. Saving writes the lists, so a change
        // made through a lookup that held copies would never reach the file.
        foreach (var e in r.EntityDataList) Assert.Same(e, r.EntityData[e.Hash]);
        Assert.Same(r.ExchangeEntityDataList[0], r.ExchangeEntityData["saw"]);
        Assert.Same(r.UnlockEntityDataList[0], r.UnlockEntityData["bridge"]);
        Assert.Same(r.QuestInvestResourceEntityDataList[0], r.QuestInvestResourceEntityData["giver"]);
        Assert.Same(r.UniqueNpcPositionList[0], r.UniqueNpcPositions["parrot"]);
        Assert.Same(r.EquipmentList[0], r.Equipments[EquipmentType.Pick]);
        Assert.Equal(4, r.Equipments.Count);
        Assert.Equal(new Vector3(4, 5, 6), r.UniqueNpcPositions["parrot"].Position);
        // WOOD is the tutorial's starting 4 and IRON the 2 added above. The starting wood is not
        // granted a second time on load, which would give 8.
        Assert.Equal(new[] { (ResourceType.WOOD, 4), (ResourceType.IRON, 2) }, r.Resources.Select(x => (x.Type, x.Count)));
        Assert.False(f.WarnedAbout("pp.dat"));
    }

    private static string SaveJsonText(DataManager.PlayerPrefsDataObject d) => SaveJson.Serialize(d);

    /// <summary>
    /// Each entry pairs a label for the failure message with a function that builds the file text.
    /// The functions run inside the test, after the fixture is set up, so AES.PassPhrase is read at
    /// that point and not when the data is listed. The cases fail at different stages: Base64,
    /// block length, JSON, and the building of values and lookups.
    /// </summary>
    public static TheoryData<string, Func<SaveFixture, string>> UnreadableProgress => new()
    {
        { "damaged Base64", f => "@@not*base64@@" },
        { "cipher length not a multiple of 16", f => Convert.ToBase64String(new byte[20]) },
        { "empty file", f => "" },
        { "deciphers to garbage", f => Convert.ToBase64String(new byte[64]) },
        { "same Hash twice", f => AES.Encrypt("""{"CurrentLevel":5,"EntityDataList":[{"Hash":"c1","State":2},{"Hash":"c1","State":0}]}""", AES.PassPhrase) },
        { "vector out of float range", f => AES.Encrypt("""{"PlayerPosition":{"x":1e40,"y":0,"z":0}}""", AES.PassPhrase) },
        { "same equipment type twice", f => AES.Encrypt("""{"EquipmentList":[{"Type":2,"Level":1},{"Type":2,"Level":4}]}""", AES.PassPhrase) },
    };

    [Theory]
    [MemberData(nameof(UnreadableProgress))]
    public void UnreadableProgressIsKeptAsideAndReplacedByDefaults(string what, Func<SaveFixture, string> content)
    {
        using var f = new SaveFixture();
        var bad = content(f);
        // The file has to be in place before Init, which would otherwise take this for a first
        // start.
        File.WriteAllText(f.ProgressPath, bad);

        DataManager.Init();

        Assert.True(f.WarnedAbout("pp.dat"), what);
        Assert.Equal(1, DataManager.PlayerData.CurrentLevel);
        Assert.Empty(DataManager.PlayerData.EntityDataList);
        // The kept copy must match the text exactly, so that the player's progress could still be
        // examined or recovered.
        Assert.Equal(bad, File.ReadAllText(f.ProgressPath + ".unreadable"));
        // The replacement is a readable default record.
        Assert.Equal(1, DataManager.PlayerPrefsDataObject.Parse(f.ReadProgressJson()).CurrentLevel);
    }

    [Fact]
    public void DuplicateHashWarningNamesTheListAndHash()
    {
        using var f = new SaveFixture();
        // The JSON is well formed and names no State, so the repeated Hash is what makes the load
        // fail.
        f.WriteProgressJson("""{"UnlockEntityDataList":[{"Hash":"gate"},{"Hash":"gate"}]}""");
        DataManager.Init();
        Assert.True(f.Log.Contains("UnlockEntityDataList holds the Hash 'gate' twice"));
    }

    [Fact]
    public void AnEarlierKeptFileIsNotOverwritten()
    {
        using var f = new SaveFixture();
        File.WriteAllText(f.ProgressPath, "first bad");
        DataManager.Init();
        // The first Init has already put a default record in this place. Overwriting it and
        // loading again forces a second file to be kept, which must take the numbered name because
        // the plain one is in use.
        File.WriteAllText(f.ProgressPath, "second bad");
        DataManager.Forget();
        DataManager.Init();
        Assert.Equal("first bad", File.ReadAllText(f.ProgressPath + ".unreadable"));
        Assert.Equal("second bad", File.ReadAllText(f.ProgressPath + ".unreadable.1"));
    }

    [Fact]
    public void UnreadableSettingsAreKeptAsideAndReplacedByDefaults()
    {
        using var f = new SaveFixture();
        // The text breaks off in the middle of a value, as after an interrupted write. The flag it
        // was about to turn off must come back as true, the default.
        File.WriteAllText(f.SettingsPath, "{ \"EnableMusic\": fals");
        DataManager.Init();
        Assert.True(f.WarnedAbout("gs.dat"));
        Assert.True(DataManager.GameSettings.EnableMusic);
        Assert.Equal("{ \"EnableMusic\": fals", File.ReadAllText(f.SettingsPath + ".unreadable"));
        Assert.True(DataManager.GameSettingsDataObject.Parse(File.ReadAllText(f.SettingsPath)).EnableSounds);
    }

    [Fact]
    public void SettingsRoundTrip()
    {
        using var f = new SaveFixture();
        DataManager.Init();
        DataManager.GameSettings.EnableSounds = false;
        DataManager.SaveGameSettings();
        DataManager.Forget();
        DataManager.Init();
        // Only the middle flag differs from its default, so both a load that falls back to
        // defaults and one that mixes up the flags would fail.
        Assert.Equal((true, false, true), (DataManager.GameSettings.EnableMusic, DataManager.GameSettings.EnableSounds, DataManager.GameSettings.EnableVibration));
    }

    [Fact]
    public void JsonOfWholeBlocksIsEncipheredWithoutPadding()
    {
        using var f = new SaveFixture();
        DataManager.Init();
        var d = DataManager.PlayerData;
        d.SendedTutorialAnalyticMessageList.Add("Tutorial:");
        while (Encoding.UTF8.GetByteCount(SaveJsonText(d)) % 16 != 0) d.SendedTutorialAnalyticMessageList[0] += "a";
        var json = SaveJsonText(d);
        Assert.Equal(0, Encoding.UTF8.GetByteCount(json) % 16);

        DataManager.SavePlayerPrefs();

        // Equal lengths show that a text which already fills its blocks gets no extra one, unlike
        // PKCS#7 padding, which would add 16 bytes.
        Assert.Equal(Encoding.UTF8.GetByteCount(json), Convert.FromBase64String(File.ReadAllText(f.ProgressPath)).Length);
        Assert.Equal(json, f.ReadProgressJson());
        DataManager.Forget();
        DataManager.Init();
        Assert.Equal(d.SendedTutorialAnalyticMessageList, DataManager.PlayerData.SendedTutorialAnalyticMessageList);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 16)]
    [InlineData(15, 16)]
    [InlineData(17, 32)]
    [InlineData(32, 32)]
    public void CipherPadsWithZerosToWholeBlocks(int plainBytes, int cipherBytes)
    {
        // The letter takes one byte in UTF-8, so the character count is also the byte count. With
        // 17 bytes, the second block holds one letter and 15 zeros, and deciphering must drop
        // those zeros again.
        var text = new string('k', plainBytes);
        var b64 = AES.Encrypt(text, AES.PassPhrase);
        Assert.Equal(cipherBytes, Convert.FromBase64String(b64).Length);
        Assert.Equal(text, AES.Decrypt(b64, AES.PassPhrase));
    }

    [Fact]
    public void OlderFileWithMissingKeysTakesDefaultsAndUnknownKeysAreIgnored()
    {
        using var f = new SaveFixture();
        // The text mixes several kinds of mismatch: keys that are absent, unknown keys at the top
        // level and inside entries, and a list given as null. None of them may make the file count
        // as unreadable.
        f.WriteProgressJson("""
            { "CurrentLevel": 7, "RetiredField": { "a": [1, 2] },
              "EntityDataList": [ { "Hash": "old", "State": 1, "Colour": "red" } ],
              "CellUnlockProgressInfoList": [ { "CellId": 3 } ], "Resources": null }
            """);
        DataManager.Init();
        var d = DataManager.PlayerData;
        Assert.False(f.WarnedAbout("pp.dat"));
        Assert.Equal((7, 0, 0), (d.CurrentLevel, d.CurrentLevelId, d.TutorialStage));
        Assert.Equal(UnlockBase.UnlockState.Unlocked, d.EntityData["old"].State);
        Assert.Empty(d.ExchangeEntityDataList);
        // Defaults also apply inside list entries: this one has only an unknown key, yet its own
        // list is not null.
        Assert.NotNull(d.CellUnlockProgressInfoList[0].RemainingResources);
        Assert.Equal(new[] { EquipmentType.Axe, EquipmentType.Weapon }, d.EquipmentList.Select(e => e.Type));
        // Lookups are built for defaulted lists too, not only for lists found in the file.
        Assert.Same(d.EquipmentList[0], d.Equipments[EquipmentType.Axe]);
    }

    [Fact]
    public void ResetDataEmptiesTheLevelAndKeepsTheInstallation()
    {
        using var f = new SaveFixture();
        DataManager.Init();
        var d = DataManager.PlayerData;
        d.TutorialLevel = 1; d.TutorialStage = 5; d.CurrentLevel = 4; d.CurrentLevelId = 2;
        d.CrystalInvestCount = 2; d.CrystalCollectCount = 3;
        d.PlayerPosition = Vector3.One; d.PlayerSpawnPosition = Vector3.UnitX;
        d.SendedTutorialAnalyticMessageList.Add("Tutorial:Start");
        var equipment = d.EquipmentList;
        // Each entry is put in both the list and its lookup, because the reset has to empty both;
        // one left in a lookup would still be found by its Hash.
        d.EntityDataList.Add(new EntityDataType { Hash = "a" }); d.EntityData["a"] = d.EntityDataList[0];
        d.ExchangeEntityDataList.Add(new ExchangeEntityDataType { Hash = "b" }); d.ExchangeEntityData["b"] = d.ExchangeEntityDataList[0];
        d.UnlockEntityDataList.Add(new InvestResourceEntityDataBase { Hash = "c" }); d.UnlockEntityData["c"] = d.UnlockEntityDataList[0];
        d.QuestInvestResourceEntityDataList.Add(new QuestInvestResourceEntityDataType { Hash = "d" }); d.QuestInvestResourceEntityData["d"] = d.QuestInvestResourceEntityDataList[0];
        d.UniqueNpcPositionList.Add(new UniqueNpcPosition { Hash = "e" }); d.UniqueNpcPositions["e"] = d.UniqueNpcPositionList[0];
        ResourceManager.AddResourceByType(ResourceType.LEVER, 3, false);
        DataManager.SavePlayerPrefs();
        // The file is captured after a save that includes the changes above, so it differs from
        // what the reset record would write.
        var before = File.ReadAllText(f.ProgressPath);

        DataManager.PlayerPrefsDataObject.ResetData();

        // The assertions use the reference taken before the reset, so they also show that the
        // record is emptied in place. Code that holds the record sees the reset.
        Assert.Equal((1, 5, 4, 2), (d.TutorialLevel, d.TutorialStage, d.CurrentLevel, d.CurrentLevelId));
        Assert.Equal(new[] { "Tutorial:Start" }, d.SendedTutorialAnalyticMessageList);
        Assert.Same(equipment, d.EquipmentList);
        Assert.Empty(d.EntityDataList); Assert.Empty(d.EntityData);
        Assert.Empty(d.ExchangeEntityDataList); Assert.Empty(d.ExchangeEntityData);
        Assert.Empty(d.UnlockEntityDataList); Assert.Empty(d.UnlockEntityData);
        Assert.Empty(d.QuestInvestResourceEntityDataList); Assert.Empty(d.QuestInvestResourceEntityData);
        Assert.Empty(d.UniqueNpcPositionList); Assert.Empty(d.UniqueNpcPositions);
        Assert.Equal((0, 0), (d.CrystalInvestCount, d.CrystalCollectCount));
        Assert.Equal((Vector3.Zero, Vector3.Zero), (d.PlayerPosition, d.PlayerSpawnPosition));
        // Past the tutorial, the ledger starts again from the new-game list.
        Assert.Equal(0, ResourceManager.GetResourceCountByType(ResourceType.LEVER, false));
        Assert.Equal(20, ResourceManager.GetResourceCountByType(ResourceType.COINS, false));
        // The reset changes memory only. The file keeps the old progress until the next save.
        Assert.Equal(before, File.ReadAllText(f.ProgressPath));
    }

    [Fact]
    public void APositionThatIsNotFiniteIsSavedAsUnknown()
    {
        using var f = new SaveFixture();
        DataManager.Init();
        // JSON numbers cannot express NaN or infinity. The components are treated one by one: x
        // and z become 0 while the finite y stays 1.
        DataManager.PlayerData.PlayerPosition = new Vector3(float.NaN, 1, float.PositiveInfinity);
        DataManager.SavePlayerPrefs();
        Assert.Equal(new Vector3(0, 1, 0), DataManager.PlayerPrefsDataObject.Parse(f.ReadProgressJson()).PlayerPosition);
    }

    [Fact]
    public void TheSKeySavesInTheFrameItGoesDown()
    {
        using var f = new SaveFixture();
        DataManager.Init();
        var world = new Thessarine.Engine.World();
        world.CreateObject("Saver").Add<KeyDataSaver>();
        // Init has already written the file, so it is deleted to make its presence a sign of a new
        // save.
        File.Delete(f.ProgressPath);

        world.Input.SetKey(Thessarine.Engine.Input.Key.S, true);
        world.Step(0.02f);
        Assert.True(File.Exists(f.ProgressPath));

        File.Delete(f.ProgressPath);
        world.Step(0.02f); // still held: not a new press
        // S is still down while A is pressed, so a new press of another key must not count as a
        // press of S.
        world.Input.SetKey(Thessarine.Engine.Input.Key.A, true);
        world.Step(0.02f);
        Assert.False(File.Exists(f.ProgressPath));
    }

    [Fact]
    public void RecordsBeforeInitLogDataIsNull()
    {
        using var f = new SaveFixture();
        Assert.Null(DataManager.PlayerData);
        Assert.Null(DataManager.GameSettings);
        // The fixture configures the save layer but does not call Init. Each of the two reads
        // above returns null and logs one message, hence 2.
        Assert.Equal(2, f.Log.Lines.Count(l => l.Message == "Data is null"));
    }

    [Fact]
    public void CustomCipherSettingsMakeDefaultFilesUnreadable()
    {
        using var f = new SaveFixture();
        DataManager.Init();
        DataManager.PlayerData.CurrentLevel = 12;
        DataManager.SavePlayerPrefs();
        var json = f.ReadProgressJson();

        DataManager.Forget();
        // The new phrase has to be set before Init, which deciphers the file. The file written
        // with the default phrase then counts as unreadable, and the level falls from 12 to the
        // default 1.
        DataManager.Configure(f.Store, SaveFixture.SmallData, new SaveSettings { PassPhrase = "another-phrase!!" });
        f.Log.Lines.Clear();
        DataManager.Init();
        Assert.True(f.WarnedAbout("pp.dat"));
        Assert.Equal(1, DataManager.PlayerData.CurrentLevel);
        Assert.Contains("\"CurrentLevel\": 12", json);
        // Configuring again without SaveSettings, as the fixture does, keeps the custom phrase
        // from staying in the static save layer.
        DataManager.Configure(f.Store, SaveFixture.SmallData);
    }
}
