/*
 * Drives the game from launch through play to shutdown, mostly by sending bus messages and
 * switching screens. OnCreated has the screens built, then OnStart subscribes the handlers and
 * starts the Loading routine, which prepares saved data, resources, audio and the managers in that
 * order before it moves to the start screen. The I_ methods are the bus handlers; a restart
 * request runs the Restart routine, which tears the level down and announces loading again. The
 * static flags are shared with other code, while _playerFail links the fail handler to the way
 * Restart settles the resource transaction.
 */
using System.Collections;
using Thessarine.Analytics;
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Engine.Services;
using Thessarine.Feedback;
using Thessarine.Framework;

namespace Thessarine.Flow;

/// <summary>Runs the game from launch to exit: screens and managers, loading, the global pause flag,
/// failing, finishing and restarting a level, the settings toggles, and saving with the comeback
/// notification when the application goes to the background.</summary>
public partial class GameManager : Component,
    IPlayerFail, IGamePause, IRestartGame, IPlayerCompleteLevel, IContinueGameAfterFail, ISaveDataButtonClick,
    ISettingsMenu_Show_ButtonClicked, ISettingsMenu_Close_ButtonClicked, ISettingsMenu_Music_ButtonClicked,
    ISettingsMenu_SFX_ButtonClicked, ISettingsMenu_Vibration_ButtonClicked, ILoadingComplete
{
    public const int FrameRate = 30;
    /// <summary>
    /// Used both to register the channel and to schedule the reminder, so the two must keep naming
    /// the same id.
    /// </summary>
    public const string NotificationChannelId = "Corvalune";
    public const string NotificationChannelName = "Default Channel";
    public const string NotificationChannelDescription = "Generic notifications";
    public const int NotificationImportanceHigh = 4;
    public const string NotificationTitle = "Corvalune - Thessarine";
    public const string NotificationText = "Clean the trash and restore harmony!";
    public const string NotificationSmallIcon = "icon_0";
    public const float LoadingCompleteWait = 2f;

    /// <summary>A screen created at start: the event that has the factory build it, its entity id,
    /// and whether it is shown right away.</summary>
    public sealed class UIInstantiate
    {
        public TOLVEK.Events Event;
        public TOLVEK.Entity Entity;
        public bool Active;

        public UIInstantiate() { }

        public UIInstantiate(TOLVEK.Events @event, TOLVEK.Entity entity, bool active)
        {
            Event = @event;
            Entity = entity;
            Active = active;
        }
    }

    /// <summary>The global pause flag that gameplay consults every frame.</summary>
    public static bool GamePause;
    /// <summary>Set once loading has completed.</summary>
    public static bool GameLoaded;
    /// <summary>The user-interface root's instance id, the sound target of some sound messages.</summary>
    public static int AudioSFXId;

    /// <summary>The first level is the tutorial while the saved tutorial counter is 0.</summary>
    public static bool IsTutorialLevel => DataManager.HasPlayerData && DataManager.PlayerData.TutorialLevel == 0;

    /// <summary>
    /// Its instance id is copied into AudioSFXId once, in OnCreated; assigning another root later
    /// leaves that id as it was. Null gives 0.
    /// </summary>
    public SceneObject? UserInterface;

    /// <summary>
    /// Counts the stage messages sent by both Loading and Restart, one per frame. With 10 stages at
    /// the 30 frames per second set here, they take at least about a third of a second; 0 skips
    /// them.
    /// </summary>
    [Designer] private int _loadingStageCount = 10;

    [Designer] private List<UIInstantiate> _UIToInstantiate = new()
    {
        new(TOLVEK.Events.UIGameScreen, TOLVEK.Entity.UIGameScreen, false),
        new(TOLVEK.Events.UIStartScreen, TOLVEK.Entity.UIStartScreen, false),
        new(TOLVEK.Events.UIFinishScreen, TOLVEK.Entity.UIFinishScreen, false),
        new(TOLVEK.Events.UICrystalScreen, TOLVEK.Entity.UICrystalScreen, false),
        new(TOLVEK.Events.UITitleScreen, TOLVEK.Entity.UITitleScreen, true),
        new(TOLVEK.Events.UISimpleLoadingScreen, TOLVEK.Entity.UISimpleLoadingScreen, true),
    };

    /// <summary>
    /// Emitted in list order, one per frame, so CreateLevel comes after the input, timer and
    /// analytics managers have been requested.
    /// </summary>
    [Designer] private List<TOLVEK.Events> _managersToInstantiate = new()
    {
        TOLVEK.Events.CreateInputManager,
        TOLVEK.Events.CreateTimerManager,
        TOLVEK.Events.CreateAnalyticsManager,
        TOLVEK.Events.CreateLevel,
    };

    /// <summary>
    /// Set by a failure, and cleared by a continue or at the end of Restart, which reads it to
    /// choose between discarding and completing the transaction.
    /// </summary>
    private bool _playerFail;

    internal bool PlayerFailed => _playerFail;

    /// <summary>Back to the state of a fresh process (tests start several games in one).</summary>
    internal static void ResetStatics()
    {
        // These statics outlive the component, so a new static flag needs its reset here too, or
        // it carries over into the next game in the same process.
        GamePause = false;
        GameLoaded = false;
        AudioSFXId = 0;
    }

    protected override void OnCreated()
    {
        AudioSFXId = UserInterface != null ? UserInterface.InstanceId : 0;
        Time.TargetFrameRate = FrameRate;
        var notifications = World.Services.Notifications;
        notifications.RegisterChannel(new NotificationChannel(NotificationChannelId, NotificationChannelName, NotificationChannelDescription, NotificationImportanceHigh));
        // Clears a comeback reminder left by an earlier run, since the player is back.
        notifications.CancelAll();
        // Each screen is requested before its active state is set, because SetActive addresses it
        // by entity id and needs it to exist.
        foreach (var entry in _UIToInstantiate)
        {
            TOLVEK.Emit(entry.Event, null);
            TolvekWrapper.SetActive(entry.Entity, entry.Active, -1);
        }
    }

    protected override void OnStart()
    {
        // Subscribing comes before the routine starts, so messages sent during loading already
        // reach these handlers.
        TOLVEK.AddAllInterfaceListeners(this);
        StartRoutine(Loading());
    }

    protected override void OnDestroyed() => TOLVEK.RemoveAllInterfaceListeners(this);

    private IEnumerator Loading()
    {
        GamePause = true;
        TolvekWrapper.ChangeUIStateWithoutPreloadScreen(TOLVEK.Entity.UITitleScreen);
        DataManager.Init();
        // Checks once per frame with no time limit; the steps below need the progress record, so
        // loading holds here until there is one.
        while (!DataManager.HasPlayerData)
        {
            _ = DataManager.PlayerData; // logs the data manager's "Data is null" on every check
            yield return null;
        }
        ResourceManager.Init();
        yield return null;
        AudioData.Initialize();
        yield return null;
        // The tutorial manager keeps no start-up state of its own yet; its counter lives in the progress record.
        yield return null;
        foreach (var request in _managersToInstantiate)
        {
            TOLVEK.Emit(request, null);
            yield return null;
        }
        World.Services.Analytics.Initialize();
        for (var i = 0; i < _loadingStageCount; i++)
        {
            TOLVEK.Emit(new LoadingStage_Message(i));
            // The cast keeps the division fractional: with 10 stages the bar goes 0, 0.1 and so on
            // up to 0.9. The full 1 is sent after the wait below.
            TOLVEK.Emit(TOLVEK.Events.UpdateLoadingProgress, new UpdateLoadingProgress_Message((float)i / _loadingStageCount));
            yield return null;
        }
        yield return Wait.Seconds(LoadingCompleteWait);
        TOLVEK.Emit(TOLVEK.Events.UpdateLoadingProgress, new UpdateLoadingProgress_Message(1f));
        // The completion message is handed to the screen change here, whereas Restart emits it
        // directly.
        TolvekWrapper.ChangeUIState(TOLVEK.Entity.UIStartScreen, new LoadingComplete_Message());
    }

    /// <summary>
    /// Pauses first, then gives listeners a frame on each side of GlobalDestroy, so the old objects
    /// are told to go before the transaction is settled and the restart stages begin.
    /// </summary>
    private IEnumerator Restart()
    {
        GamePause = true;
        TolvekWrapper.ChangeUIState(TOLVEK.Entity.UITitleScreen);
        yield return null;
        TOLVEK.Emit(TOLVEK.Events.GlobalDestroy, null);
        yield return null;
        // A fail followed by a continue has already cleared the flag, so a later restart takes the
        // completing branch.
        if (_playerFail) ResourceManager.DiscardTransaction();
        else ResourceManager.CompleteTransaction();
        yield return null;
        for (var i = 0; i < _loadingStageCount; i++)
        {
            TOLVEK.Emit(new RestartStage_Message(i));
            TOLVEK.Emit(TOLVEK.Events.UpdateLoadingProgress, new UpdateLoadingProgress_Message((float)i / _loadingStageCount));
            yield return null;
        }
        TOLVEK.Emit(new LoadingComplete_Message());
        yield return null;
        TolvekWrapper.ChangeUIState(TOLVEK.Entity.UIMainScreen);
        // Cleared after the choice above has read it; clearing it earlier would make a failed run
        // complete its transaction.
        _playerFail = false;
        TOLVEK.Emit(new AnalyticsSend_Message(GAAnalyticsType.LevelStart, DataManager.PlayerData?.CurrentLevel, null, null));
    }

    /// <summary>The tutorial runs while the saved tutorial counter has not passed the designer's last tutorial level.</summary>
    private static bool TutorialIsRunning =>
        DataManager.HasPlayerData && DataManager.PlayerData.TutorialLevel <= (DataManager.BaseDataSO?.MaxTutorialLevel ?? 0);

    public void I_PlayerCompleteLevel(object? data)
    {
        TOLVEK.Emit(new GamePause_Message(true));
        ResourceManager.DiscardTransaction();
    }

    /// <summary>
    /// The flag is set before anything is emitted, so the immediate tutorial restart finds it and
    /// discards the transaction. Outside the tutorial the fail screen opens instead and no restart
    /// is requested here.
    /// </summary>
    public void I_PlayerFail(object? data)
    {
        _playerFail = true;
        TOLVEK.Emit(new GamePause_Message(true));
        if (TutorialIsRunning)
        {
            TOLVEK.Emit(TOLVEK.Events.RestartGame, null);
            return;
        }
        TolvekWrapper.ChangeUIState(TOLVEK.Entity.UIFailScreen);
    }

    public void I_ContinueGameAfterFail(object? data) => _playerFail = false;

    public void I_RestartGame(object? data) => StartRoutine(Restart());

    public void I_GamePause(object? data)
    {
        // A null or different payload leaves the flag unchanged.
        if (data is GamePause_Message m) GamePause = m.IsPaused;
    }

    /// <summary>
    /// Reached after restarts as well as after the first load, because Restart emits the same
    /// message, so the music call must tolerate being repeated.
    /// </summary>
    public void I_LoadingComplete(object? data)
    {
        GameLoaded = true;
        AudioData.PlayBackgroundMusic();
    }

    public void I_SaveDataButtonClick(object? data) => DataManager.SavePlayerPrefs();

    public void I_SettingsMenu_Show_ButtonClicked(object? data)
    {
        TolvekWrapper.SetActive(TOLVEK.Entity.UIEntitySettingsMenu, true, -1);
        RefreshCheckMarks();
    }

    public void I_SettingsMenu_Close_ButtonClicked(object? data) =>
        TolvekWrapper.SetActive(TOLVEK.Entity.UIEntitySettingsMenu, false, -1);

    /// <summary>
    /// The order matters in the three toggles: change the setting, save it, then redraw the check
    /// marks from the changed value.
    /// </summary>
    public void I_SettingsMenu_Music_ButtonClicked(object? data)
    {
        AudioData.EnableMusic();
        DataManager.SaveGameSettings();
        RefreshCheckMarks();
    }

    public void I_SettingsMenu_SFX_ButtonClicked(object? data)
    {
        AudioData.EnableSFX();
        DataManager.SaveGameSettings();
        RefreshCheckMarks();
    }

    public void I_SettingsMenu_Vibration_ButtonClicked(object? data)
    {
        var settings = DataManager.GameSettings;
        if (settings == null) return;
        settings.EnableVibration = !settings.EnableVibration;
        DataManager.SaveGameSettings();
        RefreshCheckMarks();
    }

    /// <summary>
    /// Copies the three saved switches onto the check boxes, so the marks follow the settings and
    /// hold no state of their own. Without settings they stay as they are.
    /// </summary>
    private static void RefreshCheckMarks()
    {
        var settings = DataManager.GameSettings;
        if (settings == null) return;
        TolvekWrapper.SetActive(TOLVEK.Entity.UIEntitySettingsMenuCheckBoxMusic, settings.EnableMusic, -1);
        TolvekWrapper.SetActive(TOLVEK.Entity.UIEntitySettingsMenuCheckBoxSFX, settings.EnableSounds, -1);
        TolvekWrapper.SetActive(TOLVEK.Entity.UIEntitySettingsMenuCheckBoxVibration, settings.EnableVibration, -1);
    }

    /// <summary>
    /// Going to the background saves progress and schedules a reminder: a pause at 18:00 local time
    /// sets it for 18:00 the next day. Coming back cancels it, so a returning player is not
    /// reminded.
    /// </summary>
    protected override void OnAppPause(bool paused)
    {
        var notifications = World.Services.Notifications;
        if (!paused)
        {
            notifications.CancelAll();
            return;
        }
        DataManager.SavePlayerPrefs();
        notifications.Schedule(new ScheduledNotification(NotificationChannelId, NotificationTitle, NotificationText, NotificationSmallIcon,
            Color.White, Time.LocalNow.AddHours(24)));
    }

    protected override void OnAppQuit() => DataManager.SavePlayerPrefs();
}
