/*
 * Checks what the HUD shows after ledger changes, bus events and button clicks, by looking up
 * elements of the real screen templates by entity id and custom id. The constructor points
 * DataManager at a temporary save folder, sets the player's state, empties the resource ledger,
 * and only then builds the four screens and steps the host once. That order matters, since the
 * tests take an empty ledger and started screens as given. The last two tests replace the game
 * screen with one that has not started.
 */
using System.Numerics;
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Engine.Storage;
using Thessarine.Engine.UI;
using Thessarine.Framework;
using Thessarine.Player;
using Thessarine.UI;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Game.Tests.UI;

/// <summary>Records the pause requests the HUD makes.</summary>
public sealed class PauseLog : IGamePause
{
    public readonly List<bool> Requests = new();
    /// <summary>
    /// Called through the bus once the object is registered with AddAllInterfaceListeners. A
    /// payload of another type, or null, is ignored.
    /// </summary>
    public void I_GamePause(object? data) { if (data is GamePause_Message m) Requests.Add(m.IsPaused); }
}

/// <summary>The game, start, finish and crystal screens built from their templates, over the real designer
/// data with a past-tutorial player on the first level (3 crystals to find there).</summary>
public class HudTests : IDisposable
{
    private readonly ScreenFixture _f = new();
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "thessarine-hud-" + Guid.NewGuid().ToString("N"));
    private readonly SceneObject _game, _start, _finish, _crystal;

    public HudTests()
    {
        Directory.CreateDirectory(_folder);
        var root = _f.World.Resources.ContentRoot!;
        // Configure must come before Init, which then works with this store and loader. The loader
        // overwrites the first level's progress list with three crystals, so the expected "2/3"
        // does not hang on the designer data.
        DataManager.Configure(new FileStore(_folder), () =>
        {
            var data = DataAssetLoader.Load(root);
            data.LevelInfoList[0].ProgressResourceList = new() { ResourceType.REDCRYSTAL, ResourceType.BLUECRYSTAL, ResourceType.WHITECRYSTAL };
            return data;
        });
        DataManager.Init();
        DataManager.PlayerData.TutorialLevel = 1;
        DataManager.PlayerData.CurrentLevelId = 0;
        // Empties the saved resources; the refresh test later asserts that this list is still
        // empty.
        DataManager.PlayerData.Resources.Clear();
        ResourceManager.Init();
        // Brings each type to zero by adding the negative of what is held: a count of 20 gets -20.
        // This has to follow ResourceManager.Init and precede the screens, which are expected to
        // open with no resource row showing.
        foreach (var t in Enum.GetValues<ResourceType>()) AddResourceByType(t, -GetResourceCountByType(t, false), false);

        _game = _f.Screen("GameScreen");
        _start = _f.Screen("StartScreen");
        _finish = _f.Screen("FinishScreen");
        _crystal = _f.Screen("CrystalScreen");
        // Gives the screens a frame to start before a test sends events. The last two tests build
        // a game screen and hide it before it has had one.
        _f.Host.Step(1);
    }

    public void Dispose()
    {
        _f.Dispose();
        // A save folder that cannot be removed must not turn a passed test into a failure.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Resource rows share one entity id and are told apart by the custom id, which is the numeric
    /// value of the resource type.
    /// </summary>
    private SceneObject Row(ResourceType t) => ScreenFixture.Entity<TOLVEKUIEntity>(_game, TOLVEK.Entity.UIResourceHUDElement, (int)t).Object;
    private SceneObject Of(SceneObject screen, TOLVEK.Entity id, int customId = -1) => ScreenFixture.Entity<TOLVEKEntity>(screen, id, customId).Object;
    private string TextOf(SceneObject screen, TOLVEK.Entity id) => Of(screen, id).Find<Text>()!.Value;
    /// <summary>
    /// Looks at each slot's own active flag, not its parents', and returns the types in ascending
    /// numeric order.
    /// </summary>
    private int[] VisibleSlots() => Enum.GetValues<EquipmentType>().Where(t => Of(_game, TOLVEK.Entity.UIEquipmentHUDElement, (int)t).ActiveSelf).Select(t => (int)t).ToArray();

    [Fact]
    public void ResourceRowsFollowTheLedgerAndTheListHidesWhenNothingIsLeft()
    {
        var list = Of(_game, TOLVEK.Entity.UIResourceList);
        Assert.False(list.ActiveSelf);
        // Asks for a row for each resource type, so a new enum value also needs a row in the game
        // screen template.
        Assert.All(Enum.GetValues<ResourceType>(), t => Assert.False(Row(t).ActiveSelf));
        Assert.Equal("icon_red_crystal", Row(ResourceType.REDCRYSTAL).FindChild("Icon")!.Find<Image>()!.Sprite!.Name);

        AddResourceByType(ResourceType.WOOD, 1500, false);
        AddResourceByType(ResourceType.STONE, 2, false);
        Assert.True(list.ActiveSelf);
        Assert.True(Row(ResourceType.WOOD).ActiveSelf);
        // Counts are shortened for display: 1500 reads "1.5K".
        Assert.Equal("1.5K", Row(ResourceType.WOOD).FindChild("Count")!.Find<Text>()!.Value);
        Assert.False(Row(ResourceType.COINS).ActiveSelf);

        // Wood falls back to zero and loses its row, but two stones are still held, so the list
        // stays. It hides only when those are gone as well.
        AddResourceByType(ResourceType.WOOD, -1500, false);
        Assert.False(Row(ResourceType.WOOD).ActiveSelf);
        Assert.True(list.ActiveSelf);
        AddResourceByType(ResourceType.STONE, -2, false);
        Assert.False(list.ActiveSelf);
    }

    [Fact]
    public void RefreshShowsTheRowsOfEveryResourceHeldBeforeAnySave()
    {
        AddResourceByType(ResourceType.COINS, 20, false);
        // Puts the view in the wrong state both ways, with the list hidden and the rows all shown,
        // so the refresh has to show the one and hide the others.
        TolvekWrapper.SetActive(TOLVEK.Entity.UIResourceList, false);
        TolvekWrapper.SetActive(TOLVEK.Entity.UIResourceHUDElement, true);
        // The saved list knows nothing of the 20 coins, so the refresh can only find them in the
        // ResourceManager ledger.
        Assert.Empty(DataManager.PlayerData.Resources);

        TOLVEK.Emit(TOLVEK.Events.RefreshResourceViewUIList, null);
        Assert.True(Of(_game, TOLVEK.Entity.UIResourceList).ActiveSelf);
        Assert.Equal(new[] { ResourceType.COINS }, Enum.GetValues<ResourceType>().Where(t => Row(t).ActiveSelf));
    }

    [Fact]
    public void FoldingShowsOnlyTheLastTakenToolAndTurnsThePointer()
    {
        var pointer = Of(_game, TOLVEK.Entity.UISpriteEquipmentHUDPointer).Transform;
        Assert.Equal(7, VisibleSlots().Length);

        TOLVEK.Emit(new HandEquipmentChange_Message(new EquipmentData(EquipmentType.Pick, 1)));
        // Taking the bare hand does not count as taking a tool: after Pick and then Hand, the
        // folded list still shows Pick.
        TOLVEK.Emit(new HandEquipmentChange_Message(new EquipmentData(EquipmentType.Hand, 1)));
        TOLVEK.Emit(TOLVEK.Events.EquipmentList_ButtonClicked, new EntityCustomData());
        Assert.Equal(new[] { (int)EquipmentType.Pick }, VisibleSlots());
        // Folded, the pointer is half a turn from its rest position; Abs accepts either sign of
        // the angle.
        Assert.Equal(180f, MathF.Abs(Maths.Angle(Quaternion.Identity, pointer.Rotation)), 1);

        // A tool taken while the list is folded replaces the visible slot at once. The next click
        // unfolds all seven slots and turns the pointer back.
        TOLVEK.Emit(new HandEquipmentChange_Message(new EquipmentData(EquipmentType.Axe, 1)));
        Assert.Equal(new[] { (int)EquipmentType.Axe }, VisibleSlots());

        TOLVEK.Emit(TOLVEK.Events.EquipmentList_ButtonClicked, new EntityCustomData());
        Assert.Equal(7, VisibleSlots().Length);
        Assert.Equal(0f, Maths.Angle(Quaternion.Identity, pointer.Rotation), 1);
    }

    [Fact]
    public void TapToPlayShowsTheGameAndTheHintUntilTheFirstJoystickInput()
    {
        var pauses = new PauseLog();
        // The log has to be registered before the click, since the request to unpause is made
        // while the click is handled.
        TOLVEK.AddAllInterfaceListeners(pauses);
        TolvekWrapper.ChangeUIStateWithoutPreloadScreen(TOLVEK.Entity.UIStartScreen);
        // Hidden first, so that finding the game screen active afterwards proves the click showed
        // it.
        _game.SetActive(false);
        var hint = Of(_game, TOLVEK.Entity.UIEntityTutorialInfinity);

        ScreenFixture.Entity<TOLVEKUIEntityButton>(_start, TOLVEK.Entity.UIButtonTapToPlay).Object.Find<Button>()!.Click();

        Assert.True(_game.ActiveSelf);
        Assert.False(_start.ActiveSelf);
        Assert.Equal(new[] { false }, pauses.Requests);
        // Thirty frames without input show that the hint does not go away with time; the
        // joystick's Start message removes it.
        _f.Host.Step(30);
        Assert.True(hint.ActiveSelf);
        TOLVEK.Emit(new JoystickInput_Message(JoystickInputType.Start, Vector2.UnitX));
        Assert.False(hint.ActiveSelf);
    }

    [Fact]
    public void CrystalCounterAndScreenCountTheLevelsCrystals()
    {
        // Different numbers keep the two displays apart. With 1 invested and 2 collected, the HUD
        // counter reads "1/4" and the crystal screen "2/3", so their totals differ as well.
        DataManager.PlayerData.CrystalInvestCount = 1;
        DataManager.PlayerData.CrystalCollectCount = 2;
        TolvekWrapper.ChangeUIStateWithoutPreloadScreen(TOLVEK.Entity.UIGameScreen);
        _crystal.SetActive(false);

        TOLVEK.Emit(TOLVEK.Events.UpdateCrystalProgression, null);
        Assert.True(Of(_game, TOLVEK.Entity.UIEntityCrystalProgression).ActiveSelf);
        Assert.Equal("1/4", TextOf(_game, TOLVEK.Entity.UITextNumberCrystalProgression));

        TOLVEK.Emit(new ActivateCrystalScreen_Message(ResourceType.BLUECRYSTAL));
        Assert.Equal("You have found 2/3 magic crystals in this area:", TextOf(_crystal, TOLVEK.Entity.UITextCrystalProgression));
        // Name and picture are compared with the designer data for the crystal type carried in the
        // message, so changes to that data do not break the test.
        var view = DataManager.BaseDataSO!.CrystalProgressionViewData.CrystalProgressionViews[ResourceType.BLUECRYSTAL];
        Assert.Equal(view.Name, TextOf(_crystal, TOLVEK.Entity.UITextCrystalName));
        Assert.Equal(view.SpriteName, Of(_crystal, TOLVEK.Entity.UISpriteCrystalView).Find<Image>()!.Sprite!.Name);
        Assert.True(_crystal.ActiveSelf);
        Assert.False(_game.ActiveSelf);

        ScreenFixture.Entity<TOLVEKUIEntityButton>(_crystal, TOLVEK.Entity.UIButtonCrystalAccept).Object.Find<Button>()!.Click();
        Assert.True(_game.ActiveSelf);
        Assert.False(_crystal.ActiveSelf);
    }

    /// <summary>
    /// One update event must fill the start and finish screens alike. The praise phrase is only
    /// checked for membership in the list, as the test does not fix which one is picked.
    /// </summary>
    [Fact]
    public void StartAndFinishScreensShowTheCurrentLevel()
    {
        var data = DataManager.BaseDataSO!;
        var level = data.LevelInfoList[0];
        TOLVEK.Emit(TOLVEK.Events.UpdateStartScreenInfo, null);

        Assert.Equal(level.Name, TextOf(_start, TOLVEK.Entity.UITextLevelName));
        Assert.Equal(data.LevelDescription, TextOf(_start, TOLVEK.Entity.UITextLevelDescription));
        Assert.Equal(level.TreasureData!.Name, TextOf(_start, TOLVEK.Entity.UITextTreasureToFindName));
        Assert.Equal(level.TreasureData.Name, TextOf(_finish, TOLVEK.Entity.UITextTreasureToFindName));
        Assert.Contains(TextOf(_finish, TOLVEK.Entity.UITextPraisePhrase), data.PraisePhraseList);
        var picture = Of(_start, TOLVEK.Entity.UISpriteTreasureToFind).Find<Image>()!;
        Assert.Equal(level.TreasureData.PreviewSprite, picture.Sprite!.Name);
        // The picture has to take the native size of its sprite, otherwise treasures of other
        // proportions would appear stretched.
        Assert.Equal(picture.Sprite.NativeSize, picture.RectLayout.Size);

        // With the counter back at 0 the player is in the tutorial again, so the next-level click
        // must show the tutorial's name and description although CurrentLevelId still points at
        // level 0.
        DataManager.PlayerData.TutorialLevel = 0;
        TOLVEK.Emit(TOLVEK.Events.StartNextLevel_ButtonClicked, new EntityCustomData());
        Assert.Equal(data.TutorialInfo.Name, TextOf(_start, TOLVEK.Entity.UITextLevelName));
        Assert.Equal(data.TutorialDescription, TextOf(_start, TOLVEK.Entity.UITextLevelDescription));
    }

    /// <summary>
    /// Each row lists the expected pulses in milliseconds. Press and release add one pulse of 25
    /// each if their own flag is set, so both flags give two; with vibration off in the settings
    /// the flags do not matter and the list is empty.
    /// </summary>
    [Theory]
    [InlineData(false, true, true, new long[] { 25 })]
    [InlineData(true, true, true, new long[] { 25, 25 })]
    [InlineData(true, false, true, new long[] { 25 })]
    [InlineData(true, true, false, new long[0])]
    public void ButtonsVibrateOnPressAndReleaseAsSetAndOnlyWhenVibrationIsOn(bool onPush, bool onUp, bool enabled, long[] expected)
    {
        // Makes the fixture's world the current one, since its recorded vibration service is what
        // the assertion reads.
        GameWorld.Current = _f.World;
        DataManager.GameSettings.EnableVibration = enabled;
        var button = ScreenFixture.Entity<TOLVEKUIEntityButton>(_start, TOLVEK.Entity.UIButtonTapToPlay);
        button.VibrateOnPush = onPush;
        button.VibrateOnUp = onUp;

        button.OnPointerDown();
        button.OnPointerUp();

        Assert.Equal(expected, _f.World.Services.RecordedVibration!.Requests.Select(r => r.Milliseconds));
    }

    [Fact]
    public void TheFirstStartScreenShowsTheLevelAlthoughTheGameScreenHasNotStarted()
    {
        // The constructor's game screen has already started, so it is destroyed and replaced by
        // one that is hidden before its first frame.
        _game.Destroy();
        _f.Host.Step(1);
        var hidden = _f.Screen("GameScreen");
        hidden.SetActive(false);
        // A placeholder that must survive two frames. It shows that the level name arrives with
        // LoadingComplete and not from a screen starting, and that no started game screen is
        // needed for it.
        TolvekWrapper.SetText(TOLVEK.Entity.UITextLevelName, "Level");
        _f.Host.Step(2);
        Assert.Equal("Level", TextOf(_start, TOLVEK.Entity.UITextLevelName));

        TOLVEK.Emit(TOLVEK.Events.LoadingComplete, null);

        Assert.Equal(DataManager.BaseDataSO!.LevelInfoList[0].Name, TextOf(_start, TOLVEK.Entity.UITextLevelName));
    }

    [Fact]
    public void TheFirstTapToPlayKeepsTheHintAndCounterAlthoughTheGameScreenStartsAfterIt()
    {
        _game.Destroy();
        _f.Host.Step(1);
        var game = _f.Screen("GameScreen");
        game.SetActive(false);
        DataManager.PlayerData.CrystalInvestCount = 1;
        TolvekWrapper.ChangeUIStateWithoutPreloadScreen(TOLVEK.Entity.UIStartScreen);

        // The tap arrives while the game screen has yet to start. The frames after it let the
        // screen start, and that start must not undo the hint and crystal counter the tap has
        // switched on.
        TOLVEK.Emit(TOLVEK.Events.TapToPlay_ButtonClicked, new EntityCustomData());
        _f.Host.Step(3);

        Assert.True(Of(game, TOLVEK.Entity.UIEntityTutorialInfinity).ActiveSelf);
        Assert.True(Of(game, TOLVEK.Entity.UIEntityCrystalProgression).ActiveSelf);
    }
}
