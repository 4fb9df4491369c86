/*
 * Listens for game messages and answers them by writing texts, pictures and active states to HUD
 * entities addressed by id. OnCreated joins the bus, so handlers can run before OnStart, which
 * sets up the first view. Level texts go through CurrentLevel and UpdateCornerScreens, resource
 * rows follow the resource counts, and crystal figures come from the progress record. Four runtime
 * fields carry state between messages: whether the strip is unfolded, its last used slot, whether
 * the hint shows, and whether play has begun.
 */
using System.Globalization;
using System.Numerics;
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Flow;
using Thessarine.Framework;
using Thessarine.Player;
using Thessarine.Utils;

namespace Thessarine.UI;

/// <summary>
/// Keeps the HUD and the start, finish and crystal screens in step with the game, only through entity
/// messages by id: the resource rows, the equipment strip, the level texts, the crystal counter and
/// screen, the movement hint, and the switch from the start screen to play.
/// </summary>
public class GameHUDHandler : Component, IRefreshResourceViewUIList, IUpdateResource, IEquipmentList_ButtonClicked, IHandEquipmentChange,
    IStartNextLevel_ButtonClicked, ITapToPlay_ButtonClicked, IUpdateCrystalProgression, IJoystickInput, IUpdateStartScreenInfo,
    ICrystalAccept_ButtonClicked, IActivateCrystalScreen, ILoadingComplete
{
    public const string CrystalScreenSentence = "You have found {0}/{1} magic crystals in this area:";
    public const string CrystalCounterFormat = "{0}/{1}";

    private static readonly EquipmentType[] s_slots = Enum.GetValues<EquipmentType>().OrderBy(t => (int)t).ToArray();

    /// <summary>
    /// Starts true to match OnStart, which shows the whole strip; EquipmentViewExpand keeps flag
    /// and view together from then on.
    /// </summary>
    [Runtime] private bool _equipmentListDeployed = true;
    [Runtime] private int _lastUsedEquipmentId = (int)EquipmentType.Axe;
    [Runtime] private bool _hintIsActive;
    /// <summary>
    /// Set by a tap to play and not cleared here; OnStart reads it to tell whether the tap came
    /// before it.
    /// </summary>
    [Runtime] private bool _played;

    public bool EquipmentListDeployed => _equipmentListDeployed;
    public bool HintIsActive => _hintIsActive;

    protected override void OnCreated() => TOLVEK.AddAllInterfaceListeners(this);

    protected override void OnDestroyed() => TOLVEK.RemoveAllInterfaceListeners(this);

    protected override void OnStart()
    {
        ShowAllEquipmentView();
        UpdateCornerScreens();
        RefreshResourceList();
        TOLVEK.Emit(TOLVEK.Events.UpdateLayout, null);
        TolvekWrapper.SetActive(TOLVEK.Entity.UIEntityBublesButton, false);
        TolvekWrapper.SetActive(TOLVEK.Entity.UIButtonChangeResource, false);
        // Hidden first; if a tap came earlier, UpdateCrystalCounter below shows it again when
        // crystals were invested, so the order matters.
        TolvekWrapper.SetActive(TOLVEK.Entity.UIEntityCrystalProgression, false);
        // The game screen is hidden until the first tap to play, so this start runs just after that tap:
        // keep the hint and the counter it showed.
        if (_played) UpdateCrystalCounter();
        if (!_hintIsActive) TolvekWrapper.SetActive(TOLVEK.Entity.UIEntityTutorialInfinity, false);
    }

    // ---- resource list ---------------------------------------------------------------------------

    public void I_RefreshResourceViewUIList(object? data) => RefreshResourceList();

    private void RefreshResourceList()
    {
        // Without an id the call addresses the rows together; those with stock are then switched
        // back on one by one, so a type that ran out stays hidden.
        TolvekWrapper.SetActive(TOLVEK.Entity.UIResourceHUDElement, false);
        // By the ledger, as on every change: the file's list is empty until the first save, which would
        // hide the starting resources of a new game until the first pick-up.
        TolvekWrapper.SetActive(TOLVEK.Entity.UIResourceList, DataManager.HasPlayerData && GameUtils.PlayerHasSomeResource());
        var views = DataManager.BaseDataSO?.ResourceViewData?.ResourceViewList;
        if (views == null) return;
        foreach (var view in views)
        {
            int id = (int)view.ResourceType;
            // The picture is set even for a row that stays hidden, because I_UpdateResource later
            // shows a row without touching its sprite.
            TolvekWrapper.SetUISprite(TOLVEK.Entity.UIResourceHUDImage, view.SptriteName, id);
            if (ResourceManager.GetResourceCountByType(view.ResourceType, false) > 0)
                TolvekWrapper.SetActive(TOLVEK.Entity.UIResourceHUDElement, true, id);
        }
    }

    public void I_UpdateResource(object? data)
    {
        if (data is not UpdateResource_Message m) return;
        bool has = ResourceManager.GetResourceCountByType(m.Type, false) != 0;
        TolvekWrapper.SetActive(TOLVEK.Entity.UIResourceHUDElement, has, (int)m.Type);
        TolvekWrapper.SetActive(TOLVEK.Entity.UIResourceList, DataManager.HasPlayerData && GameUtils.PlayerHasSomeResource());
    }

    // ---- equipment strip ---------------------------------------------------------------------------

    public void ShowAllEquipmentView()
    {
        TolvekWrapper.SetActive(TOLVEK.Entity.UIEquipmentHUDElement, false);
        foreach (var slot in s_slots) TolvekWrapper.SetActive(TOLVEK.Entity.UIEquipmentHUDElement, true, (int)slot);
    }

    /// <summary>
    /// Toggles the strip. The view follows the old flag value, then the flag flips: from true it
    /// shows the last used slot alone and becomes false, from false it shows the full strip and
    /// becomes true.
    /// </summary>
    public void EquipmentViewExpand()
    {
        if (_equipmentListDeployed) ShowOnlyLastUsedSlot();
        else ShowAllEquipmentView();
        _equipmentListDeployed = !_equipmentListDeployed;
    }

    private void ShowOnlyLastUsedSlot()
    {
        TolvekWrapper.SetActive(TOLVEK.Entity.UIEquipmentHUDElement, false);
        TolvekWrapper.SetActive(TOLVEK.Entity.UIEquipmentHUDElement, true, _lastUsedEquipmentId);
    }

    public void I_EquipmentList_ButtonClicked(object? data)
    {
        // The pointer must turn before EquipmentViewExpand flips the flag: folding an open strip
        // gives 180 degrees, unfolding gives 0. Swapping the two lines would reverse the pointer.
        TolvekWrapper.SetRotation(TOLVEK.Entity.UISpriteEquipmentHUDPointer, new Vector3(_equipmentListDeployed ? 180f : 0f, 0f, 0f));
        EquipmentViewExpand();
    }

    public void I_HandEquipmentChange(object? data)
    {
        if (data is not HandEquipmentChange_Message { Equipment: { } equipment }) return;
        int type = (int)equipment.Type;
        // Types numbered below Axe are ignored, so the folded strip keeps the slot remembered
        // before.
        if (type < (int)EquipmentType.Axe) return;
        _lastUsedEquipmentId = type;
        if (!_equipmentListDeployed) ShowOnlyLastUsedSlot();
    }

    // ---- start and finish screens ------------------------------------------------------------------

    /// <summary>The level shown: the tutorial's on the tutorial level, else the current level's entry.</summary>
    private static LevelInfo? CurrentLevel
    {
        // Looked up anew at each read, so it follows the progress record. On null,
        // UpdateCornerScreens leaves the old texts and the crystal methods count zero listed
        // crystals.
        get
        {
            var data = DataManager.BaseDataSO;
            if (data == null) return null;
            if (GameManager.IsTutorialLevel) return data.TutorialInfo;
            int id = DataManager.HasPlayerData ? DataManager.PlayerData.CurrentLevelId : 0;
            if (data.LevelAt(id) is { } level) return level;
            LogSystem.Log($"GameHUDHandler: level {id} is not in the designer's LevelInfoList ({data.LevelInfoList.Count} entries); add it to content/Data.json.",
                LogSystem.LogImportance.veryImportant, LogSystem.NotificationType.Error);
            return null;
        }
    }

    public void UpdateCornerScreens()
    {
        var info = CurrentLevel;
        if (info == null) return;
        UpdateStartScreenInfo(info);
        UpdateEndScreenInfo(info);
    }

    public void UpdateStartScreenInfo(LevelInfo info)
    {
        var data = DataManager.BaseDataSO;
        // Missing texts are written as empty, so words from the previous level do not stay on the
        // screen.
        TolvekWrapper.SetText(TOLVEK.Entity.UITextLevelDescription, (GameManager.IsTutorialLevel ? data?.TutorialDescription : data?.LevelDescription) ?? "");
        TolvekWrapper.SetText(TOLVEK.Entity.UITextLevelName, info.Name);
        TolvekWrapper.SetText(TOLVEK.Entity.UITextTreasureToFindName, info.TreasureData?.Name ?? "");
        TolvekWrapper.SetUISprite(TOLVEK.Entity.UISpriteTreasureToFind, info.TreasureData?.PreviewSprite ?? "");
        // The size is taken from the sprite, so this has to follow the line that sets it.
        TolvekWrapper.SetNativeSize(TOLVEK.Entity.UISpriteTreasureToFind);
    }

    public void UpdateEndScreenInfo(LevelInfo info)
    {
        var phrases = DataManager.BaseDataSO?.PraisePhraseList;
        // Drawn afresh on each call, so refreshing the start screen through UpdateCornerScreens
        // also picks a phrase again.
        TolvekWrapper.SetText(TOLVEK.Entity.UITextPraisePhrase, phrases == null ? "" : CommonUtils.SelectRandomElement(phrases) ?? "");
        TolvekWrapper.SetText(TOLVEK.Entity.UITextTreasureToFindName, info.TreasureData?.Name ?? "");
    }

    public void I_UpdateStartScreenInfo(object? data) => UpdateCornerScreens();

    // The game screen is hidden from creation until the first tap to play, so its start comes too late
    // for the first start screen; the end of loading is the first moment the level data is there.
    public void I_LoadingComplete(object? data) => UpdateCornerScreens();

    public void I_StartNextLevel_ButtonClicked(object? data)
    {
        // The texts come from the level id in the progress record at this moment; if the id
        // changes afterwards, I_UpdateStartScreenInfo has to be raised to catch up.
        UpdateCornerScreens();
        TolvekWrapper.SetActive(TOLVEK.Entity.UIEntityCrystalProgression, false);
    }

    // ---- play, hint and crystals -------------------------------------------------------------------

    public void I_TapToPlay_ButtonClicked(object? data)
    {
        TolvekWrapper.ChangeUIStateWithoutPreloadScreen(TOLVEK.Entity.UIGameScreen);
        TolvekWrapper.SetActive(TOLVEK.Entity.UIEntityBublesButton, false);
        TolvekWrapper.SetActive(TOLVEK.Entity.UIEntityTutorialInfinity, true);
        // Both flags are set before the game screen's first OnStart, which reads them to leave the
        // hint visible and refresh the counter.
        _hintIsActive = true;
        _played = true;
        UpdateCrystalCounter();
        TolvekWrapper.GamePause(false);
    }

    public void I_JoystickInput(object? data)
    {
        if (!_hintIsActive) return;
        TolvekWrapper.SetActive(TOLVEK.Entity.UIEntityTutorialInfinity, false);
        _hintIsActive = false;
    }

    public void I_UpdateCrystalProgression(object? data) => UpdateCrystalCounter();

    private void UpdateCrystalCounter()
    {
        int invested = DataManager.HasPlayerData ? DataManager.PlayerData.CrystalInvestCount : 0;
        // This shows the counter but does not hide it at zero; hiding is left to OnStart and
        // I_StartNextLevel_ButtonClicked.
        if (invested > 0) TolvekWrapper.SetActive(TOLVEK.Entity.UIEntityCrystalProgression, true);
        // Islands hold one crystal target more than they list crystals: the counter ends full.
        int total = (CurrentLevel?.ProgressResourceList.Count ?? 0) + 1;
        // With 3 listed crystals and 2 invested the text reads 2/4; with no level found the total
        // is 1.
        TolvekWrapper.SetText(TOLVEK.Entity.UITextNumberCrystalProgression,
            string.Format(CultureInfo.InvariantCulture, CrystalCounterFormat, invested, total));
    }

    public void I_ActivateCrystalScreen(object? data)
    {
        if (data is not ActivateCrystalScreen_Message m) return;
        int collected = DataManager.HasPlayerData ? DataManager.PlayerData.CrystalCollectCount : 0;
        // The listed count is used here without the extra one, next to the collected rather than
        // the invested count: 3 listed and 2 collected read as 2/3.
        int inLevel = CurrentLevel?.ProgressResourceList.Count ?? 0;
        TolvekWrapper.SetText(TOLVEK.Entity.UITextCrystalProgression,
            string.Format(CultureInfo.InvariantCulture, CrystalScreenSentence, collected, inLevel));
        var views = DataManager.BaseDataSO?.CrystalProgressionViewData?.CrystalProgressionViews;
        if (views != null && views.TryGetValue(m.Type, out var view))
        {
            TolvekWrapper.SetText(TOLVEK.Entity.UITextCrystalName, view.Name);
            TolvekWrapper.SetUISprite(TOLVEK.Entity.UISpriteCrystalView, view.SpriteName);
        }
        else
        {
            // The name and picture stay as they were when no view is found, and the screen still
            // opens below.
            LogSystem.Log($"GameHUDHandler: no crystal view for {m.Type}; add one to content/data/CrystalProgressionViewData.json.",
                LogSystem.LogImportance.veryImportant, LogSystem.NotificationType.Error);
        }
        TolvekWrapper.ChangeUIStateWithoutPreloadScreen(TOLVEK.Entity.UICrystalScreen);
    }

    public void I_CrystalAccept_ButtonClicked(object? data)
    {
        TolvekWrapper.ChangeUIStateWithoutPreloadScreen(TOLVEK.Entity.UIGameScreen);
        // Sent after the switch back to the game screen, so that ChangerButtonsLayoutUpdater
        // rebuilds the buttons' parent on the screen now shown.
        TOLVEK.Emit(TOLVEK.Events.UpdateChangeButtonsLayout, null);
    }
}
