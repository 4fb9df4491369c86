/*
 * Keeps one level world in the scene and swaps it in answer to bus events. Finishing a level only
 * moves the saved progress; the world changes later, when ActivateLevel runs for the next-level
 * button and reads which kind of level is due. The tutorial takes a longer way: animation event 0
 * replaces its island with a cut scene, event 1 leads to the start screen, and
 * I_TutorialLevel_StartNextLevel builds the real level and drops the cut scene. The component also
 * counts crystal finds from changes of the committed balance.
 */
using System.Numerics;
using Thessarine.Analytics;
using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Framework;
using Thessarine.Utils;

namespace Thessarine.Flow;

/// <summary>Decides which level world is in the scene and moves the player from level to level,
/// including the tutorial's hand-over to the first real level through its cut scene.</summary>
public class LevelManager : Component,
    IPlayerCompleteLevel, IStartNextLevel_ButtonClicked, ITreasureReachCamera, ITutorialLevel_BoatBuild, IAnimationEvent,
    ITutorialLevel_StartNextLevel, ITapToPlay_ButtonClicked, IUpdateResource
{
    /// <summary>Where the display copy of the level's treasure goes; its layer is the copy's layer.</summary>
    public Transform? TreasureForRenderParent;

    private LevelObjectCreator? _levelObjectCreator;
    private SceneObject? _cutScene;
    /// <summary>
    /// Last committed balance of each progress resource, indexed by the enum's numeric value, which
    /// must therefore stay within 0 to 15.
    /// </summary>
    [Runtime] private readonly int[] _committedCrystals = new int[16];

    internal LevelObjectCreator? Creator => _levelObjectCreator;
    internal SceneObject? CutScene => _cutScene;

    protected override void OnCreated() => TOLVEK.AddAllInterfaceListeners(this);

    protected override void OnStart()
    {
        _levelObjectCreator = new LevelObjectCreator(World, TreasureForRenderParent);
        ActivateLevel();
    }

    protected override void OnDestroyed() => TOLVEK.RemoveAllInterfaceListeners(this);

    /// <summary>
    /// Listeners are added in OnCreated, so a message can need the creator before OnStart has made
    /// it.
    /// </summary>
    private LevelObjectCreator LevelCreator => _levelObjectCreator ??= new LevelObjectCreator(World, TreasureForRenderParent);

    public void ActivateLevel()
    {
        TOLVEK.Emit(TOLVEK.Events.ReleaseJoystick, null);
        // Also clears a treasure copy whose level went on its own.
        LevelCreator.DestroyCurrentLevelObject();
        if (GameManager.IsTutorialLevel) LevelCreator.CreateTutorialLevel();
        else LevelCreator.CreateLevelGameobject();
        // Interaction stays off behind the start screen until I_TapToPlay_ButtonClicked turns it
        // on again.
        GameUtils.SetActiveInteractView(false);
    }

    public void StartTutorialCutScene()
    {
        World.Render.FogEnabled = false;
        var request = new TutorialLevel_StartCutScene_Message();
        TOLVEK.Emit(request);
        // The factory fills the field during Emit. It stays null if the designer data or the
        // template is missing.
        _cutScene = request.OUT_CutSceneGameobject;
        TolvekWrapper.SetActive(TOLVEK.Entity.UIGameScreen, false, -1);
    }

    public void I_PlayerCompleteLevel(object? data)
    {
        var progress = DataManager.PlayerData;
        if (progress == null) return;
        new DALevel(progress.CurrentLevel, DALevel.LevelOutcome.Complete).SendAnalytic();
        DataManager.PlayerPrefsDataObject.ResetData();
        var count = DataManager.BaseDataSO?.LevelInfoList.Count ?? 0;
        // The id wraps while CurrentLevel keeps rising: with 5 levels, id 3 becomes 4 and id 4
        // becomes 0. An empty list, or a test level's id past the end, also gives 0.
        progress.CurrentLevelId = progress.CurrentLevelId + 1 < count ? progress.CurrentLevelId + 1 : 0;
        progress.CurrentLevel++;
        new DALevel(progress.CurrentLevel, DALevel.LevelOutcome.Start).SendAnalytic();
    }

    public void I_StartNextLevel_ButtonClicked(object? data)
    {
        TOLVEK.Emit(TOLVEK.Events.DestroyFlyPbject, null);
        ActivateLevel();
        TOLVEK.Emit(TOLVEK.Events.RefreshResourceViewUIList, null);
        TolvekWrapper.ChangeUIState(TOLVEK.Entity.UIStartScreen);
    }

    public void I_TreasureReachCamera(object? data)
    {
        if (TreasureForRenderParent != null) TreasureForRenderParent.LocalRotation = Quaternion.Identity;
        TolvekWrapper.ChangeUIStateWithoutPreloadScreen(TOLVEK.Entity.UIFinishScreen);
    }

    public void I_TapToPlay_ButtonClicked(object? data) => GameUtils.SetActiveInteractView(true);

    public void I_UpdateResource(object? data)
    {
        if (data is not UpdateResource_Message m || !DataManager.HasPlayerData) return;
        var progress = DataManager.PlayerData;
        var level = DataManager.BaseDataSO?.LevelAt(progress.CurrentLevelId);
        if (level == null) return;
        if (!level.ProgressResourceList.Contains(m.Type) || GameManager.IsTutorialLevel) return;
        // Only a rise of the committed balance is a find. The pending copy of a pickup, a payment that
        // leaves some crystals in hand and the ledger restating what it already held would otherwise
        // each count again, and the screen would say more were found than the island holds.
        if (m.Transaction) return;
        // The new balance is stored before the checks below, so payments and restatements move the
        // baseline too. From 0 to 3 counts one find, not three; paying down to 1 counts none; the
        // next rise to 2 counts one again.
        int before = _committedCrystals[(int)m.Type];
        _committedCrystals[(int)m.Type] = m.Count;
        if (m.Count <= 0 || m.Count <= before || Economy.ResourceManager.IsRestating) return;
        progress.CrystalCollectCount++;
        TOLVEK.Emit(new ActivateCrystalScreen_Message(m.Type));
        TOLVEK.Emit(TOLVEK.Events.ReleaseJoystick, null);
    }

    public void I_TutorialLevel_BoatBuild(object? data)
    {
        var progress = DataManager.PlayerData;
        if (progress == null) return;
        // Only progress moves here; the island stays until animation event 0 destroys it.
        progress.TutorialLevel++;
        TOLVEK.Emit(TOLVEK.Events.StopChangeResource, null);
        new DALevel(progress.CurrentLevel, DALevel.LevelOutcome.Start).SendAnalytic();
    }

    public void I_AnimationEvent(object? data)
    {
        if (data is not AnimationEvent_Message m || m.AnimationEvent != AnimationEvents.TutorialLevelAnimation) return;
        switch (m.AnimationId)
        {
            case 0:
                LevelCreator.DestroyCurrentLevelObject();
                DataManager.PlayerPrefsDataObject.ResetData();
                StartTutorialCutScene();
                break;
            case 1:
                // Swaps no world itself: the message goes along with the change of screen, and its
                // handler does the swap.
                TolvekWrapper.ChangeUIState(TOLVEK.Entity.UIStartScreen, new TutorialLevel_StartNextLevel_Message());
                break;
        }
    }

    public void I_TutorialLevel_StartNextLevel(object? data)
    {
        // The new level is built before the cut scene is destroyed, so the scene is not left
        // without a world in between. Fog, switched off in StartTutorialCutScene, comes back last.
        ActivateLevel();
        if (SceneObject.Exists(_cutScene)) _cutScene!.Destroy();
        _cutScene = null;
        TOLVEK.Emit(TOLVEK.Events.UpdateStartScreenInfo, null);
        World.Render.FogEnabled = true;
    }
}
