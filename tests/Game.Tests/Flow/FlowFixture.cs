using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Engine.Hosting;
using Thessarine.Engine.Resources;
using Thessarine.Engine.Services;
using Thessarine.Flow;
using Thessarine.Framework;

namespace Thessarine.Game.Tests.Flow;

/// <summary>A copy of the game's content (start-up scene, templates, designer data, controllers, mixer) in
/// which the screens and level worlds are replaced by small stand-ins that show what the flow relies on;
/// a data folder; and a headless host that starts the game in it. Game statics are reset around each use.</summary>
public sealed class FlowFixture : IDisposable
{
    /// <summary>
    /// Fixed step length that turns frame counts in the tests into game time: Host.Step(30) is one
    /// second.
    /// </summary>
    public const float FrameTime = 1f / 30f;

    /// <summary>
    /// A fresh GUID in each folder name keeps fixtures apart, so one test's files and saved
    /// progress cannot reach another.
    /// </summary>
    public readonly string ContentRoot = Path.Combine(Path.GetTempPath(), "thessarine-flow-content-" + Guid.NewGuid().ToString("N"));
    public readonly string DataFolder = Path.Combine(Path.GetTempPath(), "thessarine-flow-data-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// One sink serves every host this fixture starts, so lines from an earlier start stay in it
    /// after a later one.
    /// </summary>
    public readonly RecordingLogSink Log = new();
    /// <summary>
    /// Null until Start has run. World, Scene and the accessors built on them fail before that,
    /// whereas WriteTemplate and Write need just the content folder.
    /// </summary>
    public HeadlessHost Host { get; private set; } = null!;
    public SceneObject Scene { get; private set; } = null!;

    public FlowFixture()
    {
        // Fails with a clear message here, before any temp folder has been created.
        var real = ContentLocator.Find() ?? throw new InvalidOperationException("The game's content folder was not found above the test program.");
        Directory.CreateDirectory(ContentRoot);
        Directory.CreateDirectory(DataFolder);
        File.Copy(Path.Combine(real, "Data.json"), Path.Combine(ContentRoot, "Data.json"));
        CopyFolder(Path.Combine(real, "data"), Path.Combine(ContentRoot, "data"));
        foreach (var folder in new[] { "scenes", "templates", "levels", "animations", "mixers" })
            CopyFolder(Path.Combine(real, folder), Path.Combine(ContentRoot, folder));
        WriteStandIns();
        ResetStatics();
    }

    /// <summary>Starts the game in a new host on the same content and data folder (a later start of the game).</summary>
    public void Start()
    {
        // Repeated here although the constructor did it, because Start may be called again on the
        // same fixture and must then behave like a new process. The files in DataFolder stay, so
        // saved progress carries over.
        ResetStatics();
        Host = new HeadlessHost(new HeadlessHostOptions { DataFolder = DataFolder, ContentRoot = ContentRoot, LogSink = Log, DefaultFrameTime = FrameTime });
        Host.World.Resources.RegisterComponentAssembly(typeof(FlowFixture).Assembly);
        Scene = GameBootstrap.Start(Host.World) ?? throw new InvalidOperationException("The start-up scene did not load: " + string.Join("\n", Log.Lines));
    }

    /// <summary>Starts the game and runs it until the start screen is up and loading has completed.</summary>
    public void StartAndLoad()
    {
        Start();
        // Allows 600 frames, 20 s of game time, then throws with the given text. The flag is
        // static, so a value left from an earlier start would end the wait at once; that is why
        // Start resets the statics first.
        Host.RunUntilOrThrow(() => GameManager.GameLoaded, 600, "loading completes");
    }

    public World World => Host.World;
    public RecordingNotificationService Notifications => World.Services.RecordedNotifications!;
    public SceneObject UserInterface => Scene.FindChild("UserInterface")!;
    public SceneObject Managers => Scene.FindChild("Managers")!;
    /// <summary>
    /// Inactive objects are searched too, so the manager is found whether or not its object is
    /// switched on.
    /// </summary>
    public LevelManager LevelManager => Managers.FindInChildren<LevelManager>(includeInactive: true)!;
    public DataManager.PlayerPrefsDataObject Progress => DataManager.PlayerData;

    /// <summary>The screens under the UI root that the factory made, in creation order.</summary>
    public List<SceneObject> CreatedScreens() =>
        UserInterface.Transform.Children.Select(t => t.Object).Where(o => o.Name is not ("FailScreen" or "MainScreen")).ToList();

    public SceneObject Screen(string name) => UserInterface.FindChild(name) ?? throw new InvalidOperationException($"No screen '{name}' under the UI root.");

    /// <summary>Steps until the loading screen has covered the switch (its event 1 fired).</summary>
    public void RunThroughLoadingScreen() => Host.Step(30);

    public string SettingsPath => Path.Combine(DataFolder, "gs.dat");
    public string ProgressPath => Path.Combine(DataFolder, "pp.dat");

    /// <summary>
    /// Reads the file on disk, not the live Progress object, so it shows what was really saved. It
    /// throws if no save has been written yet.
    /// </summary>
    public DataManager.PlayerPrefsDataObject ReadSavedProgress() =>
        DataManager.PlayerPrefsDataObject.Parse(AES.Decrypt(File.ReadAllText(ProgressPath), AES.PassPhrase));

    /// <summary>Writes a stand-in template, replacing the game's own template of that name if it has one,
    /// so these tests keep their small fixtures whatever content lands.</summary>
    public void WriteTemplate(string relative, string text)
    {
        // Templates are matched by name across both folders, not by path. Writing
        // templates/screens/GameScreen.json therefore also removes a GameScreen template stored in
        // another subfolder, which would otherwise leave two of the same name.
        var name = Path.GetFileNameWithoutExtension(relative);
        foreach (var folder in new[] { "templates", "levels" })
        {
            var dir = Path.Combine(ContentRoot, folder);
            if (!Directory.Exists(dir)) continue;
            // GetFiles returns a finished array, so deleting files inside the loop does not
            // disturb the walk.
            foreach (var file in Directory.GetFiles(dir, "*.json", SearchOption.AllDirectories))
                if (TemplateNameOf(file) == name) File.Delete(file);
        }
        Write(relative, text);
    }

    /// <summary>
    /// A non-empty "templateName" in the JSON wins over the file name: Foo.json declaring "Level_1"
    /// counts as Level_1. Without one, or with an empty one, the file name without its extension is
    /// used.
    /// </summary>
    private static string TemplateNameOf(string file)
    {
        try
        {
            // Comments and trailing commas are accepted, since the strict defaults would reject
            // such content and its declared name would be missed.
            var options = new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true };
            if (System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file), documentOptions: options)?["templateName"]?.GetValue<string>() is { Length: > 0 } declared)
                return declared;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException) { }
        // Also reached when the JSON is malformed (JsonException) or when the root is not an
        // object or the name not a string (InvalidOperationException).
        return Path.GetFileNameWithoutExtension(file);
    }

    public void Write(string relative, string text)
    {
        var path = Path.Combine(ContentRoot, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    private void WriteStandIns()
    {
        // The loading screen: trigger "Preload" plays a cover clip that fires event 1 half-way.
        Write("animations/PreloadCover.json", """
        {
          "parameters": [ { "name": "Preload", "type": "trigger" } ],
          "clips": [ { "name": "Cover", "length": 0.5, "events": [ { "time": 0.25, "function": "EntityOnAnimationEvent", "value": 1 } ] } ],
          "states": [
            { "name": "Idle", "transitions": [ { "to": "Cover", "conditions": [ { "parameter": "Preload", "op": "trigger" } ] } ] },
            { "name": "Cover", "clip": "Cover", "transitions": [ { "to": "Idle", "exitTime": 1 } ] }
          ]
        }
        """);
        WriteTemplate("templates/screens/PreLoadScreen.json", """
        { "components": [ { "type": "TOLVEKEntity", "fields": { "Entity": "UISimpleLoadingScreen" } }, { "type": "Animator", "fields": { "_controller": "PreloadCover" } } ] }
        """);
        foreach (var (name, entity) in new[] { ("TitleScreen", "UITitleScreen"), ("StartScreen", "UIStartScreen"), ("FinishScreen", "UIFinishScreen"), ("CrystalScreen", "UICrystalScreen"), ("BubblesButtons", "UIEntityBublesButton") })
            WriteTemplate($"templates/screens/{name}.json", $$"""{ "components": [ { "type": "TOLVEKEntity", "fields": { "Entity": "{{entity}}" } } ] }""");
        // The start-up scene places the developer panel (which the flow never opens) and points it at the UI root.
        WriteTemplate("templates/screens/CheatScreen.json", """{ "components": [ { "type": "CheatUI" } ] }""");
        // The game screen's part of tapping to play: switch to it at once, then unpause.
        WriteTemplate("templates/screens/GameScreen.json", """
        { "components": [ { "type": "TOLVEKEntity", "fields": { "Entity": "UIGameScreen" } }, { "type": "TapToPlayStandIn" } ],
          "children": [
            { "name": "InteractView", "components": [ { "type": "TOLVEKEntity", "fields": { "Entity": "UIEntityInvestProgresstion" } } ] },
            { "name": "SettingsMenu", "active": false, "components": [ { "type": "TOLVEKEntity", "fields": { "Entity": "UIEntitySettingsMenu" } } ],
              "children": [
                { "name": "Music", "components": [ { "type": "TOLVEKEntity", "fields": { "Entity": "UIEntitySettingsMenuCheckBoxMusic" } } ] },
                { "name": "SFX", "components": [ { "type": "TOLVEKEntity", "fields": { "Entity": "UIEntitySettingsMenuCheckBoxSFX" } } ] },
                { "name": "Vibration", "components": [ { "type": "TOLVEKEntity", "fields": { "Entity": "UIEntitySettingsMenuCheckBoxVibration" } } ] } ] } ] }
        """);

        foreach (var name in new[] { "Level_Tutorial", "Level_1", "Level_2", "Level_3", "TutorialCutScene" })
            WriteTemplate($"levels/fixture/{name}.json", $$"""{ "name": "{{name}}" }""");
        // A treasure whose display copy must lose its "Runner" part and keep its looks.
        foreach (var name in new[] { "Treasure_Idol", "Treasure_Mask", "Treasure_Crown" })
            WriteTemplate($"levels/fixture/{name}.json", $$"""
            { "name": "{{name}}", "transform": { "position": [3, 4, 5], "rotation": [0, 90, 0] },
              "components": [ { "type": "ComponentKiller", "fields": { "ComponentsToKillList": [ "Runner:CustomBounds" ] } } ],
              "children": [ { "name": "Runner", "components": [ { "type": "CustomBounds" } ] }, { "name": "Looks", "children": [ { "name": "Gem" } ] } ] }
            """);
    }

    /// <summary>
    /// Copies the whole tree, recreating subfolders through each file's relative path, so an empty
    /// folder is not carried over. A missing source folder or an existing target file throws.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>
    /// Called when the fixture is built, at each Start and on disposal, because this state is
    /// process-wide and would otherwise leak from one test into the next.
    /// </summary>
    private static void ResetStatics()
    {
        GameBootstrap.ForgetProcessState();
        LogSystem.LogImportanceParam = LogSystem.LogImportance.unimportant;
    }

    /// <summary>
    /// Statics are restored before the folders go. Each delete has its own try, so a locked file in
    /// the first folder neither fails the test nor keeps the second from being removed.
    /// </summary>
    public void Dispose()
    {
        ResetStatics();
        LogSystem.Output = new EngineLog();
        try { Directory.Delete(ContentRoot, true); } catch (IOException) { }
        try { Directory.Delete(DataFolder, true); } catch (IOException) { }
    }
}

/// <summary>Stands in for the game screen's tap-to-play handler: switch to the game screen at once, then unpause.</summary>
public class TapToPlayStandIn : Component, ITapToPlay_ButtonClicked
{
    /// <summary>
    /// TOLVEK keeps its listeners statically, so the component has to unsubscribe when destroyed or
    /// it would still be called afterwards.
    /// </summary>
    protected override void OnCreated() => TOLVEK.AddAllInterfaceListeners(this);
    protected override void OnDestroyed() => TOLVEK.RemoveAllInterfaceListeners(this);

    public void I_TapToPlay_ButtonClicked(object? data)
    {
        TolvekWrapper.ChangeUIStateWithoutPreloadScreen(TOLVEK.Entity.UIGameScreen);
        TolvekWrapper.GamePause(false);
    }
}

/// <summary>Keeps what the flow announces, with the game time it was announced at.</summary>
public sealed class FlowJournal : ILoadingStage, IUpdateLoadingProgress, ILoadingComplete, IRestartStage, IRestartGame, IGlobalDestroy,
    IActivateCrystalScreen, IReleaseJoystick, IAnalyticsSend, ICreateTutorialManager
{
    private readonly World _world;
    public readonly List<(int Stage, double Time, long Frame)> Stages = new();
    public readonly List<(float Progress, double Time, long Frame)> Progress = new();
    public readonly List<int> RestartStages = new();
    public readonly List<string> Events = new();
    /// <summary>
    /// Kept apart from Events, so a test can compare opened crystal screens and the order of other
    /// announcements separately.
    /// </summary>
    public readonly List<ResourceManager.ResourceType> CrystalScreens = new();
    /// <summary>
    /// Stays -1 until loading completes, because 0 would be a possible game time.
    /// </summary>
    public double LoadingCompleteTime = -1;

    public FlowJournal(World world)
    {
        _world = world;
        TOLVEK.AddAllInterfaceListeners(this);
    }

    /// <summary>
    /// The casts in these handlers throw on a null or wrongly typed payload, so a malformed
    /// announcement is not recorded as if it were fine.
    /// </summary>
    public void I_LoadingStage(object? data) => Stages.Add((((LoadingStage_Message)data!).StageId, _world.Time.NowPrecise, _world.Time.FrameCount));
    public void I_UpdateLoadingProgress(object? data) => Progress.Add((((UpdateLoadingProgress_Message)data!).Progress, _world.Time.NowPrecise, _world.Time.FrameCount));
    public void I_LoadingComplete(object? data) { LoadingCompleteTime = _world.Time.NowPrecise; Events.Add("LoadingComplete"); }
    public void I_RestartStage(object? data) => RestartStages.Add(((RestartStage_Message)data!).StageId);
    public void I_RestartGame(object? data) => Events.Add("RestartGame");
    public void I_GlobalDestroy(object? data) => Events.Add("GlobalDestroy");
    public void I_ActivateCrystalScreen(object? data) => CrystalScreens.Add(((ActivateCrystalScreen_Message)data!).Type);
    public void I_ReleaseJoystick(object? data) => Events.Add("ReleaseJoystick");
    /// <summary>
    /// Flattens the message into one string, such as "AnalyticsSend:LevelStart:1", so it can sit in
    /// order among the other events.
    /// </summary>
    public void I_AnalyticsSend(object? data) => Events.Add("AnalyticsSend:" + ((AnalyticsSend_Message)data!).Type + ":" + ((AnalyticsSend_Message)data).LevelNumber);
    public void I_CreateTutorialManager(object? data) => Events.Add("CreateTutorialManager");
}
