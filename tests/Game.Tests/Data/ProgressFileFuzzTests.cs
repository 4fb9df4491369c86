/*
 * Draws progress files from six generators, writes each as the saved progress and starts the data
 * layer on it. A round forgets the static state, runs DataManager.Init, checks the record with
 * AssertUsable, saves it and checks what was written. The copies left beside the file then tell
 * whether it was refused, repaired or taken as it was, and the counts at the end prove that all
 * three outcomes were reached. Rounds share one folder and static managers, so they run on a
 * single thread and delete their copies.
 */
using System.Numerics;
using System.Text;
using CsCheck;
using Thessarine.Areas;
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Player;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Game.Tests.Data;

/// <summary>Random and damaged progress files never stop the game: loading never throws and always
/// ends with a record the game can use and save again.</summary>
public class ProgressFileFuzzTests
{
    private static readonly string ValidJson = BuildValidJson();

    private static string BuildValidJson()
    {
        // Many lists get an entry so that damage can land in each of those shapes. Braces without
        // new() add to the list the record made for itself, so those lists must not start as null;
        // EquipmentList is given a new list instead.
        var d = new DataManager.PlayerPrefsDataObject
        {
            CurrentLevel = 3, TutorialLevel = 1, CrystalCollectCount = 2,
            PlayerPosition = new Vector3(1.5f, 2, -3),
            Resources = { new(ResourceType.WOOD, 12), new(ResourceType.COINS, 40) },
            EntityDataList = { new EntityDataType { Hash = "a", State = UnlockBase.UnlockState.Open }, new EntityDataType { Hash = "b" } },
            ExchangeEntityDataList = { new ExchangeEntityDataType { Hash = "a", RemainingCountForExchange = 2 } },
            UnlockEntityDataList = { new InvestResourceEntityDataBase { Hash = "b", RemainingInvestList = { new(ResourceType.STONE, 4) } } },
            QuestInvestResourceEntityDataList = { new QuestInvestResourceEntityDataType { Hash = "q", DisposableCompleteList = { 1 } } },
            EquipmentList = new() { new EquipmentData(EquipmentType.Axe, 2), new EquipmentData(EquipmentType.Pick, 1), new EquipmentData(EquipmentType.Weapon, 1) },
            UniqueNpcPositionList = { new UniqueNpcPosition { Hash = "n", Position = Vector3.One } },
        };
        d.CellUnlockProgressInfoList.Add(new CellUnlockProgress { CellId = 1, RemainingResources = { new(ResourceType.ROPE, 1) } });
        return SaveJson.Serialize(d);
    }

    /// <summary>
    /// Each entry is valid JSON on its own, so a replaced value gets past the syntax and tests the
    /// conversion. 2147483648 is one more than an int holds, and 1e40 is beyond the range of a
    /// float.
    /// </summary>
    private static readonly string[] Replacements = { "null", "\"x\"", "1e40", "-1", "[]", "{}", "2147483648", "[null]", "true", "0.5", "[{}]" };

    /// <summary>
    /// Start and length are both clamped so Remove cannot throw: in a text of 10 characters,
    /// position 8 with length 5 removes 2, and position 12 removes none.
    /// </summary>
    private static string Cut(string s, int pos, int len) => s.Remove(Math.Min(pos, s.Length), Math.Min(len, s.Length - Math.Min(pos, s.Length)));

    private static string MutateText(string s, int kind, int pos, int len, char c)
    {
        // The drawn position reaches 100,000 and is wrapped into the text: 205 in a text of 100
        // becomes 5. An empty text takes 0, because a remainder by zero throws.
        pos = s.Length == 0 ? 0 : pos % s.Length;
        // Kind 1 inserts one to four characters, so a len of 7 gives 7 % 4 + 1 = 4. Kind 2 leaves
        // an empty text alone, as there is nothing to remove. The last arm repeats the tail:
        // "abcd" at position 1 becomes "abcdbcd".
        return kind switch
        {
            0 => Cut(s, pos, len),                                  // a torn or shortened file
            1 => s.Insert(pos, new string(c, len % 4 + 1)),
            2 => s.Length == 0 ? s : s.Remove(pos, 1).Insert(pos, c.ToString()),
            3 => s[..pos],                                          // written only in part
            _ => s + s[pos..],                                      // junk after the end
        };
    }

    // Replaces the value after one of the keys with a value of another kind.
    private static string ReplaceValue(string json, int which, int replacement)
    {
        var colons = new List<int>();
        for (int i = 0; i < json.Length; i++) if (json[i] == ':') colons.Add(i);
        // The choice wraps around the colons found, so the text must hold at least one.
        int at = colons[which % colons.Count] + 1;
        int end = at;
        int depth = 0;
        // Finds the end of the value by bracket depth. A comma or closing bracket at depth 0
        // belongs to the surrounding object and stays; the bracket that closes the value's own
        // opening one is taken along. In {"a":[1,2],"b":3}, which 0 and replacement 3 give {"a":
        // -1,"b":3}.
        for (; end < json.Length; end++)
        {
            char ch = json[end];
            if (ch is '[' or '{') depth++;
            else if (ch is ']' or '}') { if (depth == 0) break; depth--; if (depth == 0) { end++; break; } }
            else if (ch == ',' && depth == 0) break;
        }
        return json[..at] + " " + Replacements[replacement % Replacements.Length] + json[end..];
    }

    // A file that decrypts and parses but whose values may lie outside what the game can use.
    private static string OddValues(int levelId, int tutorial, int resourceType, int count, int equipType, int equipLevel, int state) =>
        $$"""
        {"TutorialLevel":{{tutorial}},"CurrentLevel":{{tutorial + 1}},"CurrentLevelId":{{levelId}},
         "Resources":[{"Type":{{resourceType}},"Count":{{count}}},{"Type":2,"Count":3}],
         "EntityDataList":[{"Hash":"c","State":{{state}}}],
         "UnlockEntityDataList":[{"Hash":"u","RemainingInvestList":[{"Type":{{resourceType}},"Count":{{count}}}]}],
         "EquipmentList":[{"Type":{{equipType}},"Level":{{equipLevel}}},{"Type":2,"Level":1}]}
        """;

    /// <summary>
    /// Three sources are encrypted after the damage (odd values, mutated text, a replaced value),
    /// so they get through decryption and test parsing and repair. The other three, arbitrary
    /// strings, base64-like characters and mutated cipher text, test decryption itself. The small
    /// array turns a drawn index into an equipment type: index 5 gives 16.
    /// </summary>
    private static readonly Gen<string> Files = Gen.OneOf(
        Gen.Select(Gen.Int[-3, 4], Gen.Int[-2, 3], Gen.Int[-1, 13], Gen.Int[-5, 40], Gen.Int[0, 8].Select(i => new[] { 0, 1, 2, 3, 8, 16, 24, 64, 128 }[i]), Gen.Int[-2, 4], Gen.Int[-1, 4])
            .Select((l, t, r, c, et, el, st) => AES.Encrypt(OddValues(l, t, r, c, et, el, st), AES.PassPhrase)),
        Gen.String,
        Gen.Char["ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789+/="].Array[0, 120].Select(a => new string(a)),
        Gen.Select(Gen.Int[0, 4], Gen.Int[0, 100_000], Gen.Int[1, 24], Gen.Char,
            (k, p, l, c) => AES.Encrypt(MutateText(ValidJson, k, p, l, c), AES.PassPhrase)),
        Gen.Select(Gen.Int[0, 1000], Gen.Int[0, 100],
            (w, r) => AES.Encrypt(ReplaceValue(ValidJson, w, r), AES.PassPhrase)),
        Gen.Select(Gen.Int[0, 4], Gen.Int[0, 100_000], Gen.Int[1, 24], Gen.Char["A-Za-z0-9+/=!"],
            (k, p, l, c) => MutateText(AES.Encrypt(ValidJson, AES.PassPhrase), k, p, l, c)));

    [Fact]
    public void LoadingAnyFileNeverThrowsAndLeavesAUsableRecord()
    {
        // The drawn level ids run from -3 to 4, so some fall outside the level list.
        using var f = new SaveFixture(DataWithLevels);
        int rejected = 0, repaired = 0, kept = 0;
        Files.Sample(text =>
        {
            File.WriteAllText(f.ProgressPath, text);
            File.Delete(f.ProgressPath + DataManager.BackupSuffix); // each file on its own, no backup to fall back on
            DataManager.Forget();
            ResourceManager.Forget();
            f.Log.Lines.Clear();

            DataManager.Init();

            var d = DataManager.PlayerData;
            AssertUsable(d);
            // Follows the order SaveLoopChild uses as well: data, then resources, then a save.
            ResourceManager.Init();
            DataManager.SavePlayerPrefs();
            // Reads the saved text back through Parse alone, without Init, so the written record
            // has to be usable by itself.
            AssertUsable(DataManager.PlayerPrefsDataObject.Parse(AES.Decrypt(File.ReadAllText(f.ProgressPath), AES.PassPhrase)));
            // Whatever was not taken as it was is kept byte for byte beside its replacement.
            var unreadable = f.ProgressPath + DataManager.UnreadableSuffix;
            var beforeRepair = f.ProgressPath + DataManager.BeforeRepairSuffix;
            // A file is either refused or repaired, so the two kinds of copy must not appear
            // together.
            Assert.False(File.Exists(unreadable) && File.Exists(beforeRepair));
            if (File.Exists(unreadable))
            {
                rejected++;
                Assert.Equal(text, File.ReadAllText(unreadable));
                File.Delete(unreadable);
            }
            else if (File.Exists(beforeRepair))
            {
                repaired++;
                Assert.True(f.WarnedAbout("repaired"));
                Assert.Equal(text, File.ReadAllText(beforeRepair));
                File.Delete(beforeRepair);
            }
            else
            {
                kept++;
                // A file taken as it was must not cause a warning that names it.
                Assert.False(f.WarnedAbout("pp.dat"));
            }
        }, iter: 2000, threads: 1);
        Console.WriteLine(DamagedText.Row("progress (pp.dat)", rejected + repaired + kept, repaired, rejected, kept));
        // Every outcome occurs: the generators reach the loader's accepting, repairing and refusing paths.
        // About 5 % of the drawn files are taken as they were (89 to 112 in 2,000 over runs), so that
        // bound sits well below it, or the draw alone fails the test.
        Assert.True(rejected > 100 && repaired > 100 && kept > 40, $"rejected {rejected}, repaired {repaired}, kept {kept}");
    }

    /// <summary>The small designer data with a level list, so a level id can be out of it.</summary>
    private static BaseDataAsset DataWithLevels()
    {
        var data = SaveFixture.SmallData();
        data.LevelInfoList.AddRange(new[] { new LevelInfo { Prefab = "A" }, new LevelInfo { Prefab = "B" } });
        return data;
    }

    /// <summary>
    /// A usable record has lists that agree with their lookups and no null entries where the game's
    /// lists are walked. The invest and quest lists can be checked together because quest entries
    /// derive from the invest entry type.
    /// </summary>
    private static void AssertUsable(DataManager.PlayerPrefsDataObject d)
    {
        Assert.NotNull(d);
        AssertKeyed(d.EntityDataList, d.EntityData, e => e.Hash);
        AssertKeyed(d.ExchangeEntityDataList, d.ExchangeEntityData, e => e.Hash);
        AssertKeyed(d.UnlockEntityDataList, d.UnlockEntityData, e => e.Hash);
        AssertKeyed(d.QuestInvestResourceEntityDataList, d.QuestInvestResourceEntityData, e => e.Hash);
        AssertKeyed(d.UniqueNpcPositionList, d.UniqueNpcPositions, e => e.Hash);
        AssertKeyed(d.EquipmentList, d.Equipments, e => e.Type);
        Assert.All(d.Resources, Assert.NotNull);
        Assert.All(d.SendedTutorialAnalyticMessageList, Assert.NotNull);
        Assert.All(d.UnlockEntityDataList.Concat(d.QuestInvestResourceEntityDataList), e => Assert.All(e.RemainingInvestList, Assert.NotNull));
        Assert.All(d.QuestInvestResourceEntityDataList, q => Assert.NotNull(q.DisposableCompleteList));
        Assert.All(d.CellUnlockProgressInfoList, c => Assert.All(c.RemainingResources, Assert.NotNull));
        Assert.NotNull(d.ResourceChangeProgressList);
    }

    /// <summary>
    /// Equal counts together with a hit for each element rule out repeated keys: two entries with
    /// hash "a" make a list of 2 but a lookup of 1. Same rather than Equal is needed so that a
    /// change made through the lookup is a change to the entry in the list.
    /// </summary>
    private static void AssertKeyed<T, TKey>(List<T> list, Dictionary<TKey, T> lookup, Func<T, TKey> key) where T : class where TKey : notnull
    {
        Assert.NotNull(list);
        Assert.Equal(list.Count, lookup.Count);
        foreach (var e in list) Assert.Same(e, lookup[key(e)]);
    }
}
