/*
 * Checks the later islands' shipped levels at three depths: a short live start, an opening order
 * worked out on paper, and a live run of the finale. The paper check takes a bare tree from
 * LevelTemplate and lets LevelEconomy move the cell states, so no game runs in it. The finale test
 * plays in a LiveGame: OpenGroundUnder raises the ground first, PayInPlay then pays through the
 * unlock spot, and the Journal's entries are compared with the sequence in Finales. That order
 * matters, because PayInPlay demands an unlock spot that is already active.
 */
using System.Numerics;
using Thessarine.Areas;
using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Engine.Graphics;
using Thessarine.Engine.Hosting;
using Thessarine.Engine.Resources;
using Thessarine.Flow;
using Thessarine.Framework;
using Thessarine.Game.Tests.Pieces;
using static Thessarine.Areas.UnlockBase;
using ResourceType = Thessarine.Economy.ResourceManager.ResourceType;

namespace Thessarine.Game.Tests.Levels;

/// <summary>The desert and mountain islands that follow the first level, on the shipped content.</summary>
public sealed class IslandLevelTests
{
    /// <summary>
    /// Pairs each level with the prefix that its stored hashes must start with; a new level needs
    /// its own prefix here.
    /// </summary>
    public static TheoryData<string, string> Levels() => new() { { "Level_2", "level2-" }, { "Level_3", "level3-" }, { "Level_4", "level4-" } };
    public static TheoryData<string> Prefabs() => new() { "Level_2", "Level_3" };

    /// <summary>The finale's bus traffic in arrival order.</summary>
    private sealed class Journal : List<string>, IAnimationEvent, IGateOpen, ITreasureReachCamera, IPlayerCompleteLevel
    {
        /// <summary>
        /// Only completed environment events are kept; other animation events pass unrecorded, so
        /// they cannot upset the exact comparison with the expected sequence.
        /// </summary>
        public void I_AnimationEvent(object? data)
        {
            if (data is AnimationEvent_Message m && m.AnimationEvent == AnimationEvents.EnviromentEventComplete) Add("event " + m.AnimationId);
        }
        public void I_GateOpen(object? data) => Add("gate open");
        public void I_TreasureReachCamera(object? data) => Add("treasure at camera");
        public void I_PlayerCompleteLevel(object? data) => Add("level complete");
    }

    /// <summary>The level's template tree as the game loads it, built in a throw-away world.</summary>
    private static SceneObject LevelTemplate(string prefab)
    {
        // The data folder is needed only while the host loads. The returned tree is used from
        // memory after the folder is deleted, and template errors fail here, before a caller can
        // draw conclusions from a half-built level.
        var dir = Directory.CreateTempSubdirectory("thessarine-levels");
        try
        {
            var host = new HeadlessHost(new HeadlessHostOptions { DataFolder = dir.FullName, LogSink = new RecordingLogSink() });
            GameBootstrap.Prepare(host.World);
            var t = host.World.Resources.TryGetTemplate(prefab);
            Assert.True(t != null, prefab + " did not load");
            Assert.True(t!.Errors.Count == 0, string.Join("\n", t.Errors));
            return t.Root;
        }
        finally { dir.Delete(true); }
    }

    /// <summary>
    /// Reads a private field by its name, so renaming _entityDataList still compiles but makes
    /// GetField return null and this call throw.
    /// </summary>
    private static List<EntityData> TreasuryCells(FinalTreasuryAnimationHandler treasury) =>
        (List<EntityData>)typeof(FinalTreasuryAnimationHandler)
            .GetField("_entityDataList", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(treasury)!;

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheLevelStartsWithoutADefectAndEveryStoredPieceHasItsOwnRecord(string prefab, string hashPrefix)
    {
        using var game = new LiveGame().Play(prefab);
        // Gives start-up work 120 steps to run, so that errors raised after loading are collected
        // as well.
        game.Host.Step(120);
        // Sound clips are synthesised by the desktop host; a headless run has none, and says so.
        var defects = game.Errors.Where(e => !e.Contains("AudioClip named", StringComparison.Ordinal) && !e.StartsWith("Audio clips of", StringComparison.Ordinal)).ToList();
        Assert.True(defects.Count == 0, string.Join("\n", defects));

        var hashes = game.Level.FindAllInChildren<EntityData>(true).Select(d => d.CurrentData.Hash).ToList();
        // Guards the checks below: Assert.All passes on an empty list, so a level that lost its
        // records would otherwise go unnoticed.
        Assert.True(hashes.Count > 10, $"{hashes.Count} records");
        Assert.All(hashes, h => Assert.StartsWith(hashPrefix, h));
        // Groups equal hashes and keeps the keys met more than once, so the failure message names
        // each shared hash a single time.
        var twice = hashes.GroupBy(h => h).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.True(twice.Count == 0, "shared hashes: " + string.Join(", ", twice));
        // The sea catches a fall (the bot's run shows no seam drops the character into it).
        Assert.NotEmpty(game.Level.FindAllInChildren<FallArea>(true));
    }

    [Theory]
    [MemberData(nameof(Prefabs))]
    public void EveryCellCanBePaidFromTheLevelsOwnSourcesBeforeItIsReached(string prefab)
    {
        var root = LevelTemplate(prefab);
        var starting = DataAssetLoader.Load(ContentLocator.Find()!).ResourceAvailableAtNewGame.Select(r => r.Type);
        // Starting resources count as available without limit in LevelEconomy, apart from the
        // one-shot crystals, which must be found as pick-ups on open ground.
        var economy = new LevelEconomy(root, starting);
        var closed = economy.Run();
        Assert.True(closed.Count == 0, "opened " + string.Join(" → ", economy.Order) + "\nleft closed:\n" + string.Join("\n", closed));
        // An empty closed list would also come from a level with few or no paid cells, so at least
        // six openings are required. Beaten guards are in this count too, since Run adds them to
        // Order.
        Assert.True(economy.Order.Count >= 6, "opened only " + string.Join(" → ", economy.Order));

        // The openings reach the finale: the mountain gate wakes, or every cell of the treasury is open.
        foreach (var gate in root.FindAllInChildren<FinalMountain>(true))
            if (gate.Object.Find<EntityData>() is { } mirror) Assert.Equal(UnlockState.Open, economy.StateOf(mirror));
        // These loops demand nothing of a level that has no lever or totem; where one exists, each
        // of its records must have ended up open.
        foreach (var lever in root.FindAllInChildren<LeverBuilder>(true))
            Assert.All(lever.Records, s => Assert.Equal(UnlockState.Open, economy.StateOf(s)));
        foreach (var totem in root.FindAllInChildren<TotemBuilder>(true))
            Assert.All(totem.EntityDataSaveList, s => Assert.Equal(UnlockState.Open, economy.StateOf(s)));
        var treasuries = root.FindAllInChildren<FinalTreasuryAnimationHandler>(true).ToList();
        foreach (var treasury in treasuries)
            Assert.All(TreasuryCells(treasury), s => Assert.Equal(UnlockState.Open, economy.StateOf(s)));
        // Exactly one finale of these two kinds must exist. This also keeps the loops above from
        // passing merely because both lists were empty.
        Assert.Equal(1, root.FindAllInChildren<FinalMountain>(true).Count() + treasuries.Count);
        // Each radar watches a cell that is paid for, and points at something in the level.
        foreach (var radar in root.FindAllInChildren<RadarArea>(true))
        {
            // Private fields again, looked up by name; both names must follow any renaming in
            // RadarArea.
            var f = typeof(RadarArea).GetField("_investData", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
            var t = typeof(RadarArea).GetField("_targetObject", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
            // The pattern fails on null, on another type of data and on an empty price list alike,
            // so a radar aimed at a free cell is reported as watching nothing.
            Assert.True(f.GetValue(radar) is InvestEntityData { Data.RemainingInvestList.Count: > 0 }, radar.Object.Name + " watches nothing");
            Assert.True(t.GetValue(radar) != null, radar.Object.Name + " points at nothing");
        }
    }

    /// <summary>
    /// The exact order of Journal entries for each level. The sequences differ because each kind of
    /// finale ends the level at a different moment relative to event 101 and the gate.
    /// </summary>
    public static TheoryData<string, string[]> Finales() => new()
    {
        // The gate answers 103 inside its delivery, so its opening is heard before the journal hears 103.
        { "Level_2", new[] { "level complete", "event 101", "gate open", "event 103", "treasure at camera" } },
        // The treasury ends the level 0.3 s after its door starts to swing, once the swing has begun.
        { "Level_3", new[] { "event 101", "level complete", "gate open", "event 103", "treasure at camera" } },
        // The sluice's lever ends the level; the flood it lets in then opens the basin.
        { "Level_4", new[] { "level complete", "event 101", "gate open", "event 103", "treasure at camera" } },
    };

    /// <summary>Gives the character what a cell asks for and stands it in the cell's unlock spot until the cell opens.</summary>
    private static void PayInPlay(LiveGame game, SceneObject cell)
    {
        // The cell must be waiting for payment already. A locked one would never take the
        // resources, and an open one would satisfy the wait below without any payment.
        var record = cell.Find<EntityData>()!;
        Assert.Equal(UnlockState.Unlocked, record.CurrentData.State);
        // Sets the balance for each type still asked for, working on a copy of the list so that
        // the loop does not depend on the live one staying unchanged.
        foreach (var need in cell.FindInChildren<InvestEntityData>(true)!.RemainingInvestList.ToList())
            LiveGame.SetBalance(need.Type, need.Count);
        var area = cell.FindChild("Area")!;
        Assert.True(area.ActiveInHierarchy, $"{cell.Name}'s unlock spot is hidden");
        // The small lift places the character just above the spot rather than level with its
        // origin.
        game.StandAt(area.Transform.Position + new Vector3(0, 0.1f, 0));
        // Payment happens over game steps, so the state is polled; a cell still closed after 900
        // steps fails the test with its name.
        game.Host.RunUntilOrThrow(() => record.CurrentData.State == UnlockState.Open, 900, $"{cell.Name} is paid");
    }

    /// <summary>Opens, as if paid, every cell the object stands on.</summary>
    private static void OpenGroundUnder(LiveGame game, SceneObject o)
    {
        // The walk begins at the parent, so a cell on the object itself keeps its state and can
        // still be paid for. Cells are opened from the innermost outwards, and ancestors without
        // cell data are passed over.
        for (var t = o.Transform.Parent; t != null; t = t.Parent)
            if (t.Object.Find<Cell>() is { CellData: { } ground }) ground.ChangeState(UnlockState.Open);
        // Opening changes the record at once, but the ground gets 120 steps to become active
        // before the check.
        game.Host.Step(120);
        Assert.True(o.ActiveInHierarchy, $"the ground under {o.Name} did not rise");
    }

    [Theory]
    [MemberData(nameof(Finales))]
    public void TheLastPaymentOpensTheGateAndTheTreasureFliesToTheCamera(string prefab, string[] expected)
    {
        using var game = new LiveGame().Play(prefab);
        var journal = new Journal();
        // The listener is registered through a static call and so is not tied to this game; the
        // finally block removes it even after a failed assertion, so that it cannot hear later
        // tests.
        TOLVEK.AddAllInterfaceListeners(journal);
        try
        {
            // The finale is chosen by what the level contains, not by its name: a totem first,
            // then a lever, and otherwise a treasury, which must then exist.
            if (game.Level.FindInChildren<TotemBuilder>(true) is { } totem)
            {
                OpenGroundUnder(game, totem.Object);
                // The stages are paid in order. After stages 1 and 2 the level must not be
                // complete; after stage 3 it may be, since the wait in PayInPlay can run past that
                // moment.
                for (int stage = 1; stage <= 3; stage++)
                {
                    PayInPlay(game, totem.Object.FindChild($"Stage{stage}")!);
                    if (stage < 3) Assert.DoesNotContain("level complete", journal);
                }
            }
            else if (game.Level.FindInChildren<LeverBuilder>(true) is { } sluice)
            {
                OpenGroundUnder(game, sluice.Object);
                var cells = sluice.Records.ToList();
                // All cells but the last are opened directly, which leaves one real payment to be
                // tested through play.
                foreach (var other in cells.SkipLast(1)) other.ChangeState(UnlockState.Open);
                PayInPlay(game, cells[^1].Object);
                game.Host.Step(30);
                // Paying for the last cell must not start the finale by itself; only standing at
                // the lever may.
                Assert.Empty(journal);
                game.StandAt(sluice.Lever!.Transform.Position + new Vector3(0, 0.1f, 0));
            }
            else
            {
                var treasury = game.Level.FindInChildren<FinalTreasuryAnimationHandler>(true)!;
                OpenGroundUnder(game, treasury.Object);
                var cells = TreasuryCells(treasury);
                foreach (var other in cells.SkipLast(1)) other.ChangeState(UnlockState.Open);
                game.Host.Step(30);
                // With one cell still closed, nothing may have been recorded. Without this check,
                // a finale that started too early could still produce the expected sequence.
                Assert.Empty(journal);
                PayInPlay(game, cells[^1].Object);
            }

            var treasure = game.Level.FindInChildren<TreasureAgent>(true)!;
            var camera = Camera.Main(game.World)!;
            // Taken after the last payment, as the yardstick for the flight: a treasure starting
            // 20 away must end less than 8 from the camera.
            float startDistance = Vector3.Distance(treasure.Transform.Position, camera.Transform.Position);
            var last = treasure.Transform.Position;
            game.Host.RunUntilOrThrow(() =>
            {
                // The position is stored at each poll while the treasure lives, because it may be
                // gone by the time its arrival is heard.
                if (treasure.IsAlive) last = treasure.Transform.Position;
                return journal.Contains("treasure at camera");
            }, 900, "the treasure reaches the camera");

            // Compares the whole list, so a repeated, missing or additional entry fails just as a
            // wrong order does.
            Assert.Equal(expected, journal.ToArray());
            Assert.True(Vector3.Distance(last, camera.Transform.Position) < startDistance * 0.4f,
                $"the treasure ended at {last}, {Vector3.Distance(last, camera.Transform.Position):0.0} from the camera (started {startDistance:0.0} away)");
            // Leaves 30 steps for the treasure's removal, which need not fall in the same step as
            // its arrival.
            game.Host.Step(30);
            Assert.False(treasure.IsAlive);
        }
        finally { TOLVEK.RemoveAllInterfaceListeners(journal); }
    }
}
