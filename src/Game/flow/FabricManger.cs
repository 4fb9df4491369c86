/*
 * Turns requests on the bus into scene objects. A handler checks the type of its message, takes a
 * template name from a constant or from the designer data, and builds the object through Create,
 * for things kept under a fixed container, or CreateAt, for things placed at a position.
 * Requesters read the OUT_ field as soon as Emit returns, so the handlers that fill one must
 * finish their work within the call. A failed lookup is logged and leaves that field unset, so
 * requesters have to cope with null. Requests that depend on designer data are dropped until
 * DataManager has loaded it.
 */
using System.Numerics;
using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Framework;

namespace Thessarine.Flow;

/// <summary>The scene's one object factory: builds managers, screens, level worlds and transient views
/// from named templates when asked on the bus, under fixed containers, and writes what it built back
/// into the request.</summary>
public class FabricManger : Component,
    IUISimpleLoadingScreen, IUITitleScreen, IUIGameScreen, IUIStartScreen, IUIFinishScreen, IUICrystalScreen, IUIChangeResourceButtons,
    ICreateTutorialManager, ICreateAnalyticsManager, ICreateTimerManager, ICreateInputManager, ICreateLevel,
    ICreateLevelPrefab, ICreateTutorialLevel, ITutorialLevel_StartCutScene, ICreateFlyResourceView, ICreateResourcePopUP,
    ICreateProjectile, ICreateDiePoof
{
    /// <summary>
    /// Templates are looked up by these strings, so a constant and the name of its template file
    /// have to change together; a mismatch shows up only at run time, as the error from LogMissing.
    /// </summary>
    public const string PreLoadScreenName = "PreLoadScreen";
    public const string TitleScreenName = "TitleScreen";
    public const string GameScreenName = "GameScreen";
    public const string StartScreenName = "StartScreen";
    public const string FinishScreenName = "FinishScreen";
    public const string CrystalScreenName = "CrystalScreen";
    public const string BubblesButtonsName = "BubblesButtons";
    public const string TutorialManagerName = "TutorialManager";
    public const string AnalyticsManagerName = "AnalyticsManager";
    public const string TimerManagerName = "TimerManager";
    public const string InputManagerName = "InputManager";
    public const string LevelManagerName = "LevelManager";
    public const string TimePopUpCanvasName = "TimePopUPCanvas";
    public const string DiePoofName = "DiePoof";

    /// <summary>How long a resource pop-up and a death puff stay, whatever they show.</summary>
    public const float TransientLifetime = 2f;

    public Transform? Managers;
    public Transform? Entitys;
    public Transform? Actors;
    public Transform? UserInterface;

    /// <summary>
    /// Subscribes through the interfaces in the class's base list, so a handler for a new request
    /// also needs its interface added there.
    /// </summary>
    protected override void OnCreated() => TOLVEK.AddAllInterfaceListeners(this);

    protected override void OnDestroyed() => TOLVEK.RemoveAllInterfaceListeners(this);

    // ---- creators ------------------------------------------------------------------------------

    /// <summary>A screen under <see cref="UserInterface"/> with every entity in it initialised, hidden ones included.</summary>
    public SceneObject? CreateUserInterface(string prefabName)
    {
        var created = Create(prefabName, UserInterface, nameof(UserInterface));
        // Runs once the whole screen exists, so an entity's Init can find its neighbours. The
        // generic overload comes through here too, which keeps it to one initialisation per
        // screen.
        if (created != null) InitEntities(created);
        return created;
    }

    /// <summary>
    /// Unlike screens and entities, managers and actors get no Init call on their TOLVEKEntity
    /// components here; a caller that needs it has to make it.
    /// </summary>
    public T? CreateManager<T>(string prefabName) where T : class => FirstOf<T>(Create(prefabName, Managers, nameof(Managers)), prefabName);

    public T? CreateActor<T>(string prefabName) where T : class => FirstOf<T>(Create(prefabName, Actors, nameof(Actors)), prefabName);

    /// <summary>
    /// A null result does not prove that nothing was built: when the template exists but holds no
    /// T, the object stays in the scene and only the warning from FirstOf tells of it.
    /// </summary>
    public T? CreateEntity<T>(string prefabName) where T : class
    {
        var created = Create(prefabName, Entitys, nameof(Entitys));
        if (created != null) InitEntities(created);
        return FirstOf<T>(created, prefabName);
    }

    public T? CreateUserInterface<T>(string prefabName) where T : class => FirstOf<T>(CreateUserInterface(prefabName), prefabName);

    private SceneObject? Create(string prefabName, Transform? container, string containerField)
    {
        // An unset container is only a warning: creation goes on with a null parent, so the object
        // still works but sits outside its usual branch of the scene.
        if (container == null)
            LogSystem.Log($"FabricManger on '{Name}': the container field '{containerField}' is not set; '{prefabName}' is created at the scene root.",
                LogSystem.LogImportance.veryImportant, LogSystem.NotificationType.Warning);
        var template = World.Resources.TryGetTemplate(prefabName);
        if (template == null)
        {
            LogMissing(prefabName);
            return null;
        }
        return template.Instantiate(container);
    }

    /// <summary>
    /// Unlike Create, this takes the parent from the caller and treats null as a normal choice, so
    /// it gives no container warning. Pass pooled only for short-lived objects whose Init or
    /// activation can set up a reused copy again.
    /// </summary>
    private SceneObject? CreateAt(string prefabName, Vector3 position, Transform? parent, bool pooled = false)
    {
        // Names from the designer data can be blank. Without this separate check the message would
        // come from LogMissing and ask for a file called just ".json".
        if (string.IsNullOrEmpty(prefabName))
        {
            LogSystem.Log($"FabricManger on '{Name}': a template name in the designer data is empty; nothing was created.",
                LogSystem.LogImportance.veryImportant, LogSystem.NotificationType.Error);
            return null;
        }
        var template = World.Resources.TryGetTemplate(prefabName);
        if (template == null)
        {
            LogMissing(prefabName);
            return null;
        }
        // Views, pop-ups, projectiles and puffs come and go all through play: their copies are reused.
        return pooled ? template.Spawn(position, Quaternion.Identity, parent) : template.Instantiate(position, Quaternion.Identity, parent);
    }

    private void LogMissing(string prefabName) =>
        LogSystem.Log($"FabricManger on '{Name}': no template named '{prefabName}'; add {prefabName}.json under content/templates or content/levels.",
            LogSystem.LogImportance.veryImportant, LogSystem.NotificationType.Error);

    /// <summary>
    /// The root object wins over its children, and inactive children count, so a component on a
    /// hidden panel is still found. A null object passes silently because its creation has already
    /// logged the reason.
    /// </summary>
    private static T? FirstOf<T>(SceneObject? created, string prefabName) where T : class
    {
        if (created == null) return null;
        var found = created.Find<T>() ?? created.FindInChildren<T>(includeInactive: true);
        if (found == null)
            LogSystem.Log($"FabricManger: template '{prefabName}' has no {typeof(T).Name}.", LogSystem.LogImportance.important, LogSystem.NotificationType.Warning);
        return found;
    }

    private static void InitEntities(SceneObject created)
    {
        foreach (var entity in created.FindAllInChildren<TOLVEKEntity>(includeInactive: true)) entity.Init();
    }

    /// <summary>
    /// Read afresh for each request, so data loaded after this component was created is picked up.
    /// Handlers test the message type before they touch it, which keeps a foreign payload from
    /// logging an error about missing data.
    /// </summary>
    private static BaseDataAsset? Data
    {
        get
        {
            var data = DataManager.BaseDataSO;
            if (data == null)
                LogSystem.Log("FabricManger: the designer data is not loaded yet; DataManager.Init must run before levels and views are created.",
                    LogSystem.LogImportance.veryImportant, LogSystem.NotificationType.Error);
            return data;
        }
    }

    // ---- screens and managers --------------------------------------------------------------------

    public void I_UISimpleLoadingScreen(object? data) => CreateUserInterface(PreLoadScreenName);
    /// <summary>
    /// The payload is ignored and no reference is kept, so each emission builds a further copy of
    /// the screen; whoever emits must see to it that the old one is gone.
    /// </summary>
    public void I_UITitleScreen(object? data) => CreateUserInterface(TitleScreenName);
    public void I_UIGameScreen(object? data) => CreateUserInterface(GameScreenName);
    public void I_UIStartScreen(object? data) => CreateUserInterface(StartScreenName);
    public void I_UIFinishScreen(object? data) => CreateUserInterface(FinishScreenName);
    public void I_UICrystalScreen(object? data) => CreateUserInterface(CrystalScreenName);
    public void I_UIChangeResourceButtons(object? data) => CreateUserInterface(BubblesButtonsName);

    /// <summary>
    /// These five call Create directly because nobody waits for a component: the new manager is
    /// expected to announce itself by its own bus listeners.
    /// </summary>
    public void I_CreateTutorialManager(object? data) => Create(TutorialManagerName, Managers, nameof(Managers));
    public void I_CreateAnalyticsManager(object? data) => Create(AnalyticsManagerName, Managers, nameof(Managers));
    public void I_CreateTimerManager(object? data) => Create(TimerManagerName, Managers, nameof(Managers));
    public void I_CreateInputManager(object? data) => Create(InputManagerName, Managers, nameof(Managers));
    /// <summary>
    /// Builds the level manager, not a level. LevelManager puts a world into the scene from its own
    /// OnStart.
    /// </summary>
    public void I_CreateLevel(object? data) => Create(LevelManagerName, Managers, nameof(Managers));

    // ---- answers to requests ---------------------------------------------------------------------

    public void I_CreateLevelPrefab(object? data)
    {
        if (data is not CreateLevel_Message m || Data is not { } asset) return;
        // The index may lie past the end of LevelInfoList, where the test levels are found, so
        // comparing it with the list's Count would wrongly reject those.
        var info = asset.LevelAt(m.LevelIndex);
        if (info == null)
        {
            LogSystem.Log($"FabricManger: level index {m.LevelIndex} is outside LevelInfoList (0..{asset.LevelInfoList.Count - 1}) and the test levels of Data.json; no level was created.",
                LogSystem.LogImportance.veryImportant, LogSystem.NotificationType.Error);
            return;
        }
        m.OUT_LevelGameobject = CreateAt(info.Prefab, Vector3.Zero, null);
        // A level without treasure data, or with a blank prefab, is valid and simply gets no
        // display copy. Calling CreateAt regardless would log an error for it.
        if (info.TreasureData != null && info.TreasureData.Prefab.Length > 0)
            m.OUT_TreasureGameobjectForRender = CreateAt(info.TreasureData.Prefab, Vector3.Zero, null);
        // Done even when the level's template was missing, since the pools depend on the designer
        // data and not on the level object.
        WarmPools(asset);
        if (m.OUT_LevelGameobject != null) LevelWarmUp.Warm(m.OUT_LevelGameobject);
    }

    // Copies kept ready when a level is built, about the most a level has in use at once: building
    // them there keeps the first flights, pop-ups, shots and puffs of play from building them mid-frame.
    public const int FlyingViewCopies = 16;
    /// <summary>
    /// A pop-up lives for one TransientLifetime, so six copies cover six pop-ups begun within that
    /// span; the seventh in the same span finds none of them free.
    /// </summary>
    public const int PopUpCopies = 6;
    public const int ProjectileCopies = 2;
    public const int DiePoofCopies = 3;

    private void WarmPools(BaseDataAsset asset)
    {
        // The count applies to each entry, not to the list: with three resource views, 3 x 16 = 48
        // flying copies are asked for.
        foreach (var view in asset.ResourceViewData.ResourceViewList) Warm(view.Prefab, FlyingViewCopies);
        foreach (var weapon in asset.RangeWeaponData.RangeWeaponList) Warm(weapon.ProjectileAgent, ProjectileCopies);
        Warm(TimePopUpCanvasName, PopUpCopies);
        Warm(DiePoofName, DiePoofCopies);
    }

    private void Warm(string prefabName, int copies)
    {
        // Skips blank and unknown names silently, because CreateAt reports them when such an
        // object is really requested.
        if (string.IsNullOrEmpty(prefabName) || World.Resources.TryGetTemplate(prefabName) is not { } template) return;
        World.PoolOf(template.Root).Prewarm(copies);
    }

    public void I_CreateTutorialLevel(object? data)
    {
        if (data is not CreateTutorialLevel_Message m || Data is not { } asset) return;
        m.OUT_LevelGameobject = CreateAt(asset.TutorialInfo.Prefab, Vector3.Zero, null);
    }

    public void I_TutorialLevel_StartCutScene(object? data)
    {
        if (data is not TutorialLevel_StartCutScene_Message m || Data is not { } asset) return;
        m.OUT_CutSceneGameobject = CreateAt(asset.TutorialLevelCutScenePrefab, Vector3.Zero, null);
    }

    public void I_CreateFlyResourceView(object? data)
    {
        if (data is not CreateFlyResourceView_Message m || Data is not { } asset) return;
        if (!asset.ResourceViewData.ResourceViews.TryGetValue(m.ResourceType, out var view))
        {
            LogSystem.Log($"FabricManger: no resource view for {m.ResourceType} in ResourceViewData; add one to content/data/ResourceViewData.json.",
                LogSystem.LogImportance.veryImportant, LogSystem.NotificationType.Error);
            return;
        }
        // Parented to the factory rather than to the level, so destroying a level does not take
        // flying views along; LevelManager emits DestroyFlyPbject for that before it moves on.
        m.OUT_Gameobject = CreateAt(view.Prefab, m.Start, Transform, pooled: true);
    }

    public void I_CreateResourcePopUP(object? data)
    {
        if (data is not CreateResourcePopUP_Message m) return;
        // The template name is a constant, so pop-ups and puffs need no designer data and work
        // before it is loaded.
        var popUp = CreateAt(TimePopUpCanvasName, m.Position, null, pooled: true);
        if (popUp == null) return;
        // The pop-up's own view (its resource, count and "Pop" trigger) reads the record when it is initialised.
        if (m.ResourceType != null) popUp.Find<IResourcePopUpView>()?.Init(m.ResourceType);
        // Comes after Init so that a copy which spawned inactive wakes with its resource already
        // set.
        popUp.SetActive(true);
        World.Destroy(popUp, TransientLifetime);
    }

    public void I_CreateProjectile(object? data)
    {
        if (data is not CreateProjectile_Message m || Data is not { } asset) return;
        if (!asset.RangeWeaponData.RangeWeapons.TryGetValue(m.Type, out var weapon))
        {
            LogSystem.Log($"FabricManger: no range weapon {m.Type} in RangeWeaponData; add one to content/data/RangeWeaponData.json.",
                LogSystem.LogImportance.veryImportant, LogSystem.NotificationType.Error);
            return;
        }
        // The message gets no object back, and no timed destroy is set here as it is for pop-ups
        // and puffs, so ending the flight is up to the projectile's own components. If the
        // template is missing, the null checks end the request after the log line.
        var projectile = CreateAt(weapon.ProjectileAgent, m.Origin, null, pooled: true);
        projectile?.Find<IProjectileView>()?.Init(weapon, m.Creator, m.Direction);
    }

    public void I_CreateDiePoof(object? data)
    {
        if (data is not CreateDiePoof_Message m) return;
        var poof = CreateAt(DiePoofName, m.Position, null, pooled: true);
        if (poof != null) World.Destroy(poof, TransientLifetime);
    }
}
