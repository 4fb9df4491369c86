/*
 * Drives the start-up flow without a window and checks what a player would find: screen order and
 * visibility, staged loading, the switch into play, saved settings and progress, and content files
 * that load without errors. Tests prepare the game through the fixture, either with Start, which
 * leaves loading still to run, or with StartAndLoad, on which the tests of play, settings and
 * pausing build. Button presses are simulated by emitting messages on the static bus, and results
 * are read from screens, static managers, recorded services and files. The last test takes only
 * the data folder and frame time from the fixture and boots its own host.
 */
using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Flow;
using Thessarine.Framework;

namespace Thessarine.Game.Tests.Flow;

public class StartupTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance of the class for each test and disposes it afterwards, so files
    /// and recorded services come from a fixture no other test has used.
    /// </summary>
    private readonly FlowFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    [Fact]
    public void TheStartUpSceneBuildsItsScreensInOrderAndShowsOnlyTitleAndLoading()
    {
        _fx.Start();
        var screens = _fx.CreatedScreens();
        Assert.Equal(new[] { "GameScreen", "BubblesButtons", "StartScreen", "FinishScreen", "CrystalScreen", "TitleScreen", "PreLoadScreen" }, screens.Select(s => s.Name));
        // Matched by position with the names above: only the last two, TitleScreen and
        // PreLoadScreen, are active. Adding or moving a screen means changing both arrays
        // together.
        Assert.Equal(new[] { false, false, false, false, false, true, true }, screens.Select(s => s.ActiveSelf));
        // Entities of created screens are on the bus even while hidden.
        Assert.All(screens, s => Assert.True(s.Find<TOLVEKEntity>()!.IsInited));
        // The scene's own fail and main screens joined the bus before hiding.
        Assert.False(_fx.Screen("FailScreen").ActiveSelf);
        Assert.True(_fx.Screen("FailScreen").Find<TOLVEKEntity>()!.IsInited);
        Assert.Equal(_fx.UserInterface.InstanceId, GameManager.AudioSFXId);
        Assert.Equal(30, _fx.World.Time.TargetFrameRate);
        Assert.Same(_fx.UserInterface, _fx.World.FindWithTag("MainCanvas"));
        Assert.NotNull(Engine.Graphics.Camera.Main(_fx.World));
        var channel = Assert.Single(_fx.Notifications.Channels);
        Assert.Equal(new Engine.Services.NotificationChannel("Corvalune", "Default Channel", "Generic notifications", 4), channel);
        Assert.Equal(1, _fx.Notifications.CancelAllCount);
    }

    [Fact]
    public void LoadingRunsItsStagesThenWaitsTwoSecondsAndOpensTheStartScreenAtTheLoadingScreensEvent()
    {
        _fx.Start();
        // The journal must be attached before the first frame is run, or the early stages would be
        // missing from it.
        var journal = new FlowJournal(_fx.World);
        _fx.Host.RunUntilOrThrow(() => GameManager.GameLoaded, 600, "loading completes");

        Assert.Equal(Enumerable.Range(0, 10), journal.Stages.Select(s => s.Stage));
        var progress = journal.Progress.Select(p => p.Progress).ToArray();
        Assert.Equal(11, progress.Length);
        // Ten stages report the share finished before them, so stage 0 gives 0.0 and stage 9 gives
        // 0.9. The eleventh report is the only one to reach 1.
        for (var i = 0; i < 10; i++) Assert.Equal(i / 10f, progress[i], 5);
        Assert.Equal(1f, progress[10]);
        // One stage a frame, each with its progress in the same frame.
        for (var i = 1; i < 10; i++) Assert.Equal(journal.Stages[i - 1].Frame + 1, journal.Stages[i].Frame);
        Assert.Equal(journal.Stages.Select(s => s.Frame), journal.Progress.Take(10).Select(p => p.Frame));
        // 1.0 only after two seconds of game time, and not a frame before.
        var wait = journal.Progress[10].Time - journal.Progress[9].Time;
        // A wait can only end on a frame boundary, so it may overshoot two seconds by up to one
        // frame; the extra millionth absorbs rounding in the time sums.
        Assert.InRange(wait, 2.0, 2.0 + FlowFixture.FrameTime + 1e-6);

        // LoadingComplete waits for the loading screen's event; the start screen shows then.
        Assert.True(journal.LoadingCompleteTime > journal.Progress[10].Time);
        Assert.True(_fx.Screen("StartScreen").ActiveSelf);
        Assert.False(_fx.Screen("TitleScreen").ActiveSelf);
        Assert.True(GameManager.GamePause);
        Assert.Equal(1, _fx.World.Services.RecordedAnalytics!.InitializeCount);
        Assert.Equal(new[] { "InputManager", "TimerManager", "AnalyticsManager", "LevelManager" }, _fx.Managers.Transform.Children.Select(c => c.Object.Name));
        // The real scene and manager templates load and every template the flow asks for exists
        // (headless, the audio layer rightly reports that no clips were synthesised).
        string[] flowProblems = { "Content error", "FabricManger", "LevelObjectCreator", "GameBootstrap", "no Template named" };
        // Joining the matching lines lets one assertion serve both ends: an empty string means no
        // problem, and otherwise the failure text lists them all.
        var problems = string.Join("\n", _fx.Log.Lines.Where(l => flowProblems.Any(p => l.Message.Contains(p))).Select(l => l.Message));
        Assert.True(problems.Length == 0, problems);
    }

    [Fact]
    public void TapToPlaySwitchesToTheGameScreenAndClearsThePause()
    {
        _fx.StartAndLoad();
        // No frame is stepped between this emission and the assertions, so the pause flag and both
        // screens have to change inside the handlers, before Emit returns.
        TOLVEK.Emit(new TapToPlay_ButtonClicked_Message());
        Assert.False(GameManager.GamePause);
        Assert.True(_fx.Screen("GameScreen").ActiveSelf);
        Assert.False(_fx.Screen("StartScreen").ActiveSelf);
        Assert.True(_fx.Screen("GameScreen").FindChild("InteractView")!.ActiveSelf);
    }

    [Fact]
    public void SettingsTogglesAreWrittenAtOnceAndRestoredByTheNextStart()
    {
        _fx.StartAndLoad();
        Assert.True(DataManager.GameSettings.EnableVibration);
        TOLVEK.Emit(new SettingsMenu_Vibration_ButtonClicked_Message());
        // Read back from disk rather than from memory, with no pause, quit or frame in between, so
        // the toggle itself has to write the file.
        Assert.False(DataManager.GameSettingsDataObject.Parse(File.ReadAllText(_fx.SettingsPath)).EnableVibration);
        TOLVEK.Emit(new SettingsMenu_Vibration_ButtonClicked_Message());
        Assert.True(DataManager.GameSettingsDataObject.Parse(File.ReadAllText(_fx.SettingsPath)).EnableVibration);
        TOLVEK.Emit(new SettingsMenu_Music_ButtonClicked_Message());
        TOLVEK.Emit(new SettingsMenu_SFX_ButtonClicked_Message());
        // The third vibration toggle: on, off, on and now off. Music and sounds are toggled once
        // from on, so all three end up off.
        TOLVEK.Emit(new SettingsMenu_Vibration_ButtonClicked_Message());
        var saved = DataManager.GameSettingsDataObject.Parse(File.ReadAllText(_fx.SettingsPath));
        Assert.Equal((false, false, false), (saved.EnableMusic, saved.EnableSounds, saved.EnableVibration));

        // Starting the same fixture again must bring back the saved values. A first start has all
        // three settings on, so falling back to defaults would fail here.
        _fx.StartAndLoad();
        var restored = DataManager.GameSettings;
        Assert.Equal((false, false, false), (restored.EnableMusic, restored.EnableSounds, restored.EnableVibration));
    }

    [Fact]
    public void PausingSavesProgressAndSchedulesOneNotificationADayAheadAndResumingCancelsIt()
    {
        _fx.StartAndLoad();
        _fx.Progress.CurrentLevel = 7;
        // Taken before the pause so that the fire time can be compared exactly, with no tolerance,
        // to this moment plus 24 hours.
        var pausedAt = _fx.World.Time.LocalNow;
        _fx.Host.Pause();

        Assert.Equal(7, _fx.ReadSavedProgress().CurrentLevel);
        var n = Assert.Single(_fx.Notifications.Pending);
        Assert.Equal(("Corvalune", "Corvalune - Thessarine", "Clean the trash and restore harmony!", "icon_0", Color.White),
            (n.ChannelId, n.Title, n.Text, n.SmallIcon, n.AccentColor));
        Assert.Equal(pausedAt.AddHours(24), n.FireTimeLocal);

        // Start-up already cancels notifications once, so resuming is measured against a baseline
        // instead of a fixed count.
        var cancelsBefore = _fx.Notifications.CancelAllCount;
        _fx.Host.Resume();
        Assert.Empty(_fx.Notifications.Pending);
        Assert.Equal(cancelsBefore + 1, _fx.Notifications.CancelAllCount);

        // A value different from the 7 saved by the pause proves that quitting saves by itself;
        // with 7 again, the older file would pass.
        _fx.Progress.CurrentLevel = 9;
        _fx.Host.Quit();
        Assert.Equal(9, _fx.ReadSavedProgress().CurrentLevel);
    }

    [Fact]
    public void TheSettingsMenuShowsACheckMarkExactlyForEachSettingThatIsOn()
    {
        _fx.StartAndLoad();
        var menu = _fx.Screen("GameScreen").FindChild("SettingsMenu")!;
        // Looks the marks up afresh at each call, in the order music, sounds, vibration.
        // ActiveSelf reads the mark's own flag, whether or not the menu around it is showing.
        bool[] Marks() => new[] { "Music", "SFX", "Vibration" }.Select(n => menu.FindChild(n)!.ActiveSelf).ToArray();

        TOLVEK.Emit(new SettingsMenu_Show_ButtonClicked_Message());
        Assert.True(menu.ActiveSelf);
        Assert.Equal(new[] { true, true, true }, Marks());
        TOLVEK.Emit(new SettingsMenu_SFX_ButtonClicked_Message());
        Assert.Equal(new[] { true, false, true }, Marks());
        TOLVEK.Emit(new SettingsMenu_Vibration_ButtonClicked_Message());
        TOLVEK.Emit(new SettingsMenu_Music_ButtonClicked_Message());
        Assert.Equal(new[] { false, false, false }, Marks());
        TOLVEK.Emit(new SettingsMenu_Close_ButtonClicked_Message());
        Assert.False(menu.ActiveSelf);
    }

    [Fact]
    public void TheGamesOwnSceneManagerAndStandInLevelFilesHaveNoContentErrors()
    {
        _fx.Start();
        // Validation covers the whole data folder, but only errors in these three path groups
        // count; errors in other files are left out of this test's verdict.
        var errors = _fx.World.Resources.Validate()
            .Where(e => e.File.StartsWith("scenes/", StringComparison.Ordinal) || e.File.StartsWith("templates/managers/", StringComparison.Ordinal)
                        || e.File.StartsWith("levels/StandIn", StringComparison.Ordinal))
            .Select(e => e.ToString()).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        // The path reaches through a parent, so this also shows that the template keeps its nested
        // objects and not just its root.
        Assert.NotNull(_fx.World.Resources.TryGetTemplate("StandIn")!.Root.FindChild("Trees/Palm"));
    }

    [Fact]
    public void TheGameAsShippedLoadsToItsStartScreenAndTapToPlayStartsPlay()
    {
        var log = new RecordingLogSink();
        // Shares the fixture's data folder but has its own world and log, so the lines examined
        // below come from this boot alone.
        var host = new Engine.Hosting.HeadlessHost(new Engine.Hosting.HeadlessHostOptions { DataFolder = _fx.DataFolder, LogSink = log, DefaultFrameTime = FlowFixture.FrameTime });
        var scene = GameBootstrap.Start(host.World)!;
        host.RunUntilOrThrow(() => GameManager.GameLoaded, 300, "the shipped game loads");
        var ui = scene.FindChild("UserInterface")!;
        Assert.True(ui.FindChild("StartScreen")!.ActiveSelf);
        Assert.False(ui.FindChild("TitleScreen")!.ActiveSelf);
        TOLVEK.Emit(new TapToPlay_ButtonClicked_Message());
        Assert.False(GameManager.GamePause);
        Assert.True(ui.FindChild("GameScreen")!.ActiveSelf);
        Assert.False(ui.FindChild("StartScreen")!.ActiveSelf);
        // Sprites are painted by the desktop host, so only the flow's own files are held to no content errors here.
        string[] flowFiles = { "Content error in scenes/", "Content error in templates/managers/", "Content error in levels/StandIn" };
        // The prefix includes the folder, so a content error about, say, another template folder
        // does not fail the test, while one in scenes/ does.
        var contentErrors = log.Lines.Where(l => flowFiles.Any(f => l.Message.StartsWith(f, StringComparison.Ordinal))).Select(l => l.Message).ToList();
        Assert.True(contentErrors.Count == 0, string.Join("\n", contentErrors));
    }
}
