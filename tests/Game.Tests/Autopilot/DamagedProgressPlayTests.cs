using CsCheck;
using Thessarine.Autopilot;
using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Player;

namespace Thessarine.Game.Tests.Autopilot;

/// <summary>A progress file holding values the game cannot use is repaired at start, and the level it
/// leads to then plays: the bot taps to play and walks for a while, no component fails, and the hero
/// has health and a weapon that hurts.</summary>
public sealed class DamagedProgressPlayTests : IDisposable
{
    private readonly AutopilotFixture _f = new();

    public void Dispose() => _f.Dispose();

    // Equipment damaged as the files met in the wild were: entries gone, without a type, levels off the tables.
    private static readonly string[] EquipmentLists =
    {
        "[]", "null", """[{"Level":3}]""", """[{"Type":8,"Level":99},{"Type":16,"Level":-4},{"Type":32,"Level":50}]""",
        """[{"Type":1,"Level":1},{"Type":128,"Level":1},{"Type":8,"Level":0}]""",
    };

    [Fact]
    public void ARepairedProgressFilePlaysItsLevelWithoutAComponentFault()
    {
        _f.PlaceOn("TestIsland");
        var placed = File.ReadAllText(Path.Combine(_f.DataFolder, "pp.dat"));
        int testIsland = DataManager.PlayerPrefsDataObject.Parse(AES.Decrypt(placed, AES.PassPhrase)).CurrentLevelId;
        int tried = 0;
        Gen.Select(Gen.Int[0, EquipmentLists.Length - 1], Gen.Int[0, 3], Gen.Int[-9, 40]).Sample((equipment, level, count) =>
        {
            // Most samples stay on the small test island; one level id is off the list and goes to the first level.
            int levelId = level == 0 ? 99 : testIsland;
            var json = $$"""
                {"TutorialLevel":1,"CurrentLevel":-2,"CurrentLevelId":{{levelId}},"CrystalCollectCount":-1,
                 "Resources":[{"Type":2,"Count":{{count}}},{"Type":77,"Count":5}],
                 "EntityDataList":[{"Hash":"nothing here","State":9}],
                 "EquipmentList":{{EquipmentLists[equipment]}}}
                """;
            File.WriteAllText(Path.Combine(_f.DataFolder, "pp.dat"), AES.Encrypt(json, AES.PassPhrase));
            _f.Start(new AutopilotOptions { NoProgressSeconds = 60f });
            var started = _f.Bot.Starts;
            var outcome = _f.Play(() => _f.Bot.Starts > started && _f.World.Time.Now > 14f, 30 * 40);
            tried++;

            Assert.True(outcome.Reached, $"{json}\n{outcome}\n{_f.Story()}");
            Assert.True(_f.Log.Lines.Exists(l => l.Level == LogLevel.Warning && l.Message.Contains("repaired", StringComparison.Ordinal)), json);
            // A failing component is logged as "… of <type> on '<object>' threw …" (headless runs have no audio clips: not a fault).
            var faults = _f.Log.Lines.Where(l => l.Level == LogLevel.Error && !l.Message.StartsWith("Audio clips", StringComparison.Ordinal)).Select(l => l.Message).ToList();
            Assert.True(faults.Count == 0, $"{json}\n{string.Join("\n", faults)}");
            var hero = _f.World.FindFirst<PlayerHealth>();
            Assert.NotNull(hero);
            Assert.True(hero!.TotalHealth > 0, json);
            Assert.True(_f.World.FindFirst<PlayerEquipment>()!.CurrentDamage > 0, json);
            _f.Host.Quit();
        }, iter: 5, threads: 1);
        Assert.Equal(5, tried);
    }
}
