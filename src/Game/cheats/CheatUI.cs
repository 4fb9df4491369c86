using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Engine.UI;
using Thessarine.Framework;

namespace Thessarine.Cheats;

/// <summary>The developer panel's switches: hide the game's UI, hide the sun rays, open the panel.
/// Everything it changes lives in memory only.</summary>
public class CheatUI : Component
{
    public Button? HideUiButton;
    public Button? HideRayButton;
    public Button? ActivateButton;
    public SceneObject? NormalUIParent;
    public SceneObject? CheatUIParent;

    [Runtime] private bool _gameUIIsActive = true;
    [Runtime] private bool _cheatUIIsActive;
    [Runtime] private bool _raysIsActive = true;

    public bool GameUIIsActive => _gameUIIsActive;
    public bool CheatUIIsActive => _cheatUIIsActive;
    public bool RaysIsActive => _raysIsActive;

    protected override void OnStart()
    {
        HideUiButton?.AddClickListener(ToggleGameUI);
        HideRayButton?.AddClickListener(ToggleRays);
        ActivateButton?.AddClickListener(ToggleCheatUI);
        // A player's run never shows the panel or the button that opens it.
        ActivateButton?.Object.SetActive(CheatSettings.Enabled);
        CheatUIParent?.SetActive(_cheatUIIsActive);
    }

    protected override void OnDestroyed()
    {
        HideUiButton?.RemoveClickListener(ToggleGameUI);
        HideRayButton?.RemoveClickListener(ToggleRays);
        ActivateButton?.RemoveClickListener(ToggleCheatUI);
    }

    public void ToggleGameUI()
    {
        _gameUIIsActive = !_gameUIIsActive;
        NormalUIParent?.SetActive(_gameUIIsActive);
    }

    public void ToggleCheatUI()
    {
        _cheatUIIsActive = !_cheatUIIsActive;
        CheatUIParent?.SetActive(_cheatUIIsActive);
    }

    public void ToggleRays()
    {
        _raysIsActive = !_raysIsActive;
        TolvekWrapper.SetActive(TOLVEK.Entity.GOEntitySunRays, _raysIsActive);
    }

    /// <summary>Sets the first helmet level's health to <paramref name="count"/> and the first armour
    /// level's to 0; the hero's total follows when its health component is next created.</summary>
    public static void ChangePlayerHP(int count)
    {
        var player = DataManager.BaseDataSO?.PlayerBaseData;
        if (player == null || player.PlayerHelmetHealthList.Count < 2 || player.PlayerArmorHealthList.Count < 2) return;
        player.PlayerHelmetHealthList[1].Value = count;
        player.PlayerArmorHealthList[1].Value = 0;
    }
}
