/*
 * Drives the level flow through bus messages and host steps, then checks what they leave in the
 * world, the saved progress, the screens and the analytics. Every test begins with the tutorial
 * level loaded by the constructor; tests that need a numbered level set the progress fields
 * themselves or go through LeaveTutorial. A level switch is requested with
 * StartNextLevel_ButtonClicked_Message and normally finishes only after RunThroughLoadingScreen.
 * Progress, DataManager and ResourceManager are shared by the code under test and the assertions,
 * so tests that repeat a scenario reset the counters and recorded lists before each round.
 */
using System.Numerics;
using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Flow;
using Thessarine.Framework;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Game.Tests.Flow;

public class LevelManagerTests : IDisposable
{
    private readonly FlowFixture _fx = new();
    private readonly FlowJournal _journal;

    public LevelManagerTests()
    {
        _fx.StartAndLoad();
        // Created only after the load, so it cannot have heard what was announced during start-up.
        _journal = new FlowJournal(_fx.World);
    }

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Looked up on each access, and valid only once StartAndLoad has run in the constructor.
    /// </summary>
    private LevelObjectCreator Creator => _fx.LevelManager.Creator!;
    private List<string> DesignEvents => _fx.World.Services.RecordedAnalytics!.DesignEvents;
    private int LevelCount => DataManager.BaseDataSO!.LevelInfoList.Count;

    /// <summary>
    /// Skips the boat and the cut scene by writing the progress directly. The level id is left as
    /// it is, so a fresh game lands on id 0, which is Level_1.
    /// </summary>
    private void LeaveTutorial()
    {
        _fx.Progress.TutorialLevel = 1;
        TOLVEK.Emit(new StartNextLevel_ButtonClicked_Message());
        _fx.RunThroughLoadingScreen();
    }

    [Fact]
    public void TheTutorialLevelIsBuiltWithoutATreasureCopyAndLeavesTheFogAlone()
    {
        var fogBefore = _fx.World.Render.FogColor;
        Assert.Equal("Level_Tutorial", Creator.LevelGameobject!.Name);
        Assert.Null(Creator.CreatedTreasureForRender);
        Assert.Empty(_fx.LevelManager.TreasureForRenderParent!.Children);
        Assert.Equal(fogBefore, _fx.World.Render.FogColor);
    }

    [Fact]
    public void FinishingALevelAdvancesTheIdWithWrapAroundAndTheNumberByOne()
    {
        // The first pair is a plain step, 0 to 1; the second starts on the last listed id and must
        // wrap to 0. The displayed number does not wrap: it goes from 5 to 6 in both rounds.
        foreach (var (id, next) in new[] { (0, 1), (LevelCount - 1, 0) })
        {
            _fx.Progress.CurrentLevelId = id;
            _fx.Progress.CurrentLevel = 5;
            _fx.Progress.CrystalCollectCount = 2;
            // The event list is compared as a whole below, so entries from loading or the previous
            // round would break the match. Completion is reported under the old number and the
            // start under the new one.
            DesignEvents.Clear();
            TOLVEK.Emit(TOLVEK.Events.PlayerCompleteLevel, null);
            Assert.Equal(next, _fx.Progress.CurrentLevelId);
            Assert.Equal(6, _fx.Progress.CurrentLevel);
            Assert.Equal(0, _fx.Progress.CrystalCollectCount); // the per-level progress is reset
            Assert.Equal(new[] { "Level:5:Complete", "Level:6:Start" }, DesignEvents);
        }
    }

    [Fact]
    public void TheNextLevelReplacesTheOldOneAndShowsTheStartScreen()
    {
        LeaveTutorial();
        Assert.Equal("Level_1", Creator.LevelGameobject!.Name);
        // Kept because Creator points at the new objects after the switch, and the old ones must
        // then be shown to be dead.
        var firstLevel = Creator.LevelGameobject;
        var firstTreasure = Creator.CreatedTreasureForRender!;
        // Completing the level moves the id from 0 to 1, which is why the next start request
        // builds Level_2.
        TOLVEK.Emit(TOLVEK.Events.PlayerCompleteLevel, null);
        TOLVEK.Emit(new TapToPlay_ButtonClicked_Message()); // playing, then finished: start screen hidden
        TOLVEK.Emit(new StartNextLevel_ButtonClicked_Message());
        _fx.RunThroughLoadingScreen();

        Assert.False(firstLevel.IsAlive);
        Assert.False(firstTreasure.IsAlive);
        Assert.Equal("Level_2", Creator.LevelGameobject!.Name);
        Assert.True(_fx.Screen("StartScreen").ActiveSelf);
        Assert.True(Color.TryParseHex("#F2D6A9", out var fog));
        Assert.Equal(fog, _fx.World.Render.FogColor);

        // The display copy sits on the render parent's layer, at its origin, stripped of its running parts.
        var parent = _fx.LevelManager.TreasureForRenderParent!;
        var copy = Creator.CreatedTreasureForRender!;
        Assert.Same(parent, copy.Transform.Parent);
        Assert.Equal((Vector3.Zero, Quaternion.Identity), (copy.Transform.LocalPosition, copy.Transform.LocalRotation));
        Assert.All(copy.SelfAndDescendants(), o => Assert.Equal(parent.Object.Layer, o.Layer));
        // Without this, the layer comparison above would also pass if the parent and the copy both
        // sat on layer 0.
        Assert.NotEqual(0, parent.Object.Layer);
        Assert.Null(copy.FindChild("Runner"));
        Assert.NotNull(copy.FindChild("Looks/Gem"));
        Assert.Equal("Treasure_Mask", copy.Name);

        // Only the treasure camera draws that layer, and the main camera leaves it out.
        var layerBit = 1 << parent.Object.Layer;
        var treasureCamera = _fx.LevelManager.Object.FindInChildren<Engine.Graphics.Camera>()!;
        // Equality demands exactly one layer in the mask: on layer 5, for example, the bit and the
        // whole mask are both 32.
        Assert.Equal(layerBit, treasureCamera.CullingMask);
        Assert.Equal("TreasurePreview", treasureCamera.TargetTexture!.Name);
        Assert.Equal(0, Engine.Graphics.Camera.Main(_fx.World)!.CullingMask & layerBit);
    }

    [Fact]
    public void ATestIslandIsBuiltByAnIdPastTheLevelListAndFinishingItStartsTheRotationAgain()
    {
        var data = DataManager.BaseDataSO!;
        // Read before the append below, so it is the id that the new entry takes; id + 1 then has
        // no level.
        int id = data.LevelIdCount;
        // Reuses the Level_3 prefab under another name and fog, so the checks can tell prefab data
        // from entry data: the built object is called Level_3, while the fog comes from this
        // entry.
        data.TestLevelInfoList.Add(new LevelInfo { Prefab = "Level_3", Name = "Proving Ground", FogColor = new Color(0.1f, 0.2f, 0.3f, 1f) });
        Assert.Equal("Proving Ground", data.LevelAt(id)!.Name);
        Assert.Null(data.LevelAt(id + 1));
        Assert.Null(data.LevelAt(-1));

        _fx.Progress.TutorialLevel = 1;
        _fx.Progress.CurrentLevelId = id;
        TOLVEK.Emit(new StartNextLevel_ButtonClicked_Message());
        _fx.RunThroughLoadingScreen();
        Assert.Equal("Level_3", Creator.LevelGameobject!.Name);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 1f), _fx.World.Render.FogColor);

        TOLVEK.Emit(TOLVEK.Events.PlayerCompleteLevel, null);
        Assert.Equal(0, _fx.Progress.CurrentLevelId);   // a test island never leads into another
    }

    [Fact]
    public void TheNextLevelIsBuiltEvenWhenTheOldLevelIsAlreadyGone()
    {
        LeaveTutorial();
        var oldTreasure = Creator.CreatedTreasureForRender!;
        Creator.LevelGameobject!.Destroy();
        _fx.Host.Step();
        Assert.False(Creator.HasCreatedLevel);
        TOLVEK.Emit(new StartNextLevel_ButtonClicked_Message());
        // A single step is enough here, without running through the loading screen, because no old
        // level is standing.
        _fx.Host.Step();
        Assert.True(Creator.HasCreatedLevel);
        Assert.Equal("Level_1", Creator.LevelGameobject!.Name);
        Assert.False(oldTreasure.IsAlive);
        // The orphaned copy must be removed although its level went first; otherwise two treasures
        // would share the render parent.
        Assert.Single(_fx.LevelManager.TreasureForRenderParent!.Children);
    }

    [Fact]
    public void OnlyAProgressCrystalOfTheLevelWithACountOutsideTheTutorialOpensTheCrystalScreen()
    {
        // The first row meets every condition, and each later row breaks one of them: the count,
        // the level's crystal list, the resource type or the tutorial state.
        var cases = new[]
        {
            (Tutorial: false, Type: ResourceType.REDCRYSTAL, Count: 1, Opens: true),
            (Tutorial: false, Type: ResourceType.REDCRYSTAL, Count: 0, Opens: false),
            (Tutorial: false, Type: ResourceType.BLUECRYSTAL, Count: 1, Opens: false), // not listed for level 1
            (Tutorial: false, Type: ResourceType.WOOD, Count: 3, Opens: false),
            (Tutorial: true, Type: ResourceType.REDCRYSTAL, Count: 1, Opens: false),
        };
        foreach (var c in cases)
        {
            _fx.Progress.TutorialLevel = c.Tutorial ? 0 : 1;
            _fx.Progress.CurrentLevelId = 0;
            _fx.Progress.CrystalCollectCount = 0;
            _journal.CrystalScreens.Clear();
            _journal.Events.Clear();
            // Emitted straight onto the bus, bypassing the ledger, so that a count of zero can be
            // tried as well.
            TOLVEK.Emit(TOLVEK.Events.UpdateResource, new UpdateResource_Message(c.Type, c.Count, false, true));
            Assert.Equal(c.Opens ? new[] { c.Type } : Array.Empty<ResourceType>(), _journal.CrystalScreens);
            Assert.Equal(c.Opens ? 1 : 0, _fx.Progress.CrystalCollectCount);
            Assert.Equal(c.Opens ? new[] { "ReleaseJoystick" } : Array.Empty<string>(), _journal.Events);
        }
    }

    [Fact]
    public void OnlyANewlyGainedCrystalCountsAsFound()
    {
        _fx.Progress.TutorialLevel = 1;
        _fx.Progress.CurrentLevelId = 0;
        _fx.Progress.CrystalCollectCount = 0;
        _fx.Progress.Resources.Clear();
        Thessarine.Economy.ResourceManager.Init();
        // Cleared after Init, so anything announced while the balances are set up stays out of the
        // comparison.
        _journal.CrystalScreens.Clear();

        // A pickup credits the balance and its pending copy: one find each.
        for (int i = 0; i < 2; i++)
        {
            Thessarine.Economy.ResourceManager.AddResourceByType(ResourceType.REDCRYSTAL, 1, false);
            Thessarine.Economy.ResourceManager.AddResourceByType(ResourceType.REDCRYSTAL, 1, true);
        }
        // Four credits were made but only two finds are counted, one for each pickup.
        Assert.Equal(2, _fx.Progress.CrystalCollectCount);

        // Paying one in, crediting the finished transaction and restating a saved crystal find nothing.
        Assert.True(Thessarine.Economy.ResourceManager.SpendResourceByType(ResourceType.REDCRYSTAL, 1, false, false));
        Thessarine.Economy.ResourceManager.CompleteTransaction();
        // Imitates a restart with one crystal already saved: Init reads the balance again, and the
        // count must stay at 2.
        _fx.Progress.Resources.Clear();
        _fx.Progress.Resources.Add(new Thessarine.Economy.PlayerResourceType(ResourceType.REDCRYSTAL, 1));
        Thessarine.Economy.ResourceManager.Init();
        Assert.Equal(2, _fx.Progress.CrystalCollectCount);
        Assert.Equal(new[] { ResourceType.REDCRYSTAL, ResourceType.REDCRYSTAL }, _journal.CrystalScreens);

        // After the restart a further pickup is found again.
        Thessarine.Economy.ResourceManager.AddResourceByType(ResourceType.REDCRYSTAL, 1, false);
        Assert.Equal(3, _fx.Progress.CrystalCollectCount);
    }

    [Fact]
    public void TheTutorialHandsOverToTheFirstLevelThroughTheCutScene()
    {
        var tutorialLevel = Creator.LevelGameobject!;
        TOLVEK.Emit(new TutorialLevel_BoatBuild_Message());
        Assert.Equal(1, _fx.Progress.TutorialLevel);
        Assert.False(GameManager.IsTutorialLevel);
        Assert.Equal(new[] { "Level:1:Start" }, DesignEvents);

        TOLVEK.Emit(new TapToPlay_ButtonClicked_Message());
        // Carries the same index, 0, as the event that really ends the tutorial, so a handler that
        // looked only at the index would fail here. The step after it gives a wrong reaction time
        // to show.
        TOLVEK.Emit(TOLVEK.Events.AnimationEvent, new AnimationEvent_Message(AnimationEvents.EnviromentEventComplete, 0)); // another family
        _fx.Host.Step();
        Assert.True(tutorialLevel.IsAlive);

        // Index 0 swaps the level for the cut scene; index 1, further down, ends the cut scene.
        TOLVEK.Emit(TOLVEK.Events.AnimationEvent, new AnimationEvent_Message(AnimationEvents.TutorialLevelAnimation, 0));
        _fx.Host.Step();
        Assert.False(tutorialLevel.IsAlive);
        var cutScene = _fx.LevelManager.CutScene!;
        Assert.Equal("TutorialCutScene", cutScene.Name);
        Assert.False(_fx.World.Render.FogEnabled);
        Assert.False(_fx.Screen("GameScreen").ActiveSelf);

        TOLVEK.Emit(TOLVEK.Events.AnimationEvent, new AnimationEvent_Message(AnimationEvents.TutorialLevelAnimation, 1));
        Assert.True(cutScene.IsAlive); // the switch waits for the loading screen to cover it
        _fx.RunThroughLoadingScreen();
        Assert.False(cutScene.IsAlive);
        Assert.Equal("Level_1", Creator.LevelGameobject!.Name);
        Assert.True(_fx.World.Render.FogEnabled);
        Assert.True(_fx.Screen("StartScreen").ActiveSelf);
    }

    [Fact]
    public void TheTreasureReachingTheCameraShowsTheFinishScreenAtOnce()
    {
        var parent = _fx.LevelManager.TreasureForRenderParent!;
        // Turned away first, so that the reset to identity can be seen.
        parent.LocalRotation = Maths.Euler(new Vector3(0, 70, 0));
        TOLVEK.Emit(new TreasureReachCamera_Message());
        Assert.Equal(Quaternion.Identity, parent.LocalRotation);
        // No frame is stepped after the message, so the screen has to open during delivery itself.
        Assert.True(_fx.Screen("FinishScreen").ActiveSelf);
        Assert.False(_fx.Screen("StartScreen").ActiveSelf);
    }
}
