using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Flow;
using Thessarine.Framework;

namespace Thessarine.Desktop.Hosting;

/// <summary>--screen: once the game has loaded, shows one screen through the game's own bus, as its
/// buttons would, so a screenshot shows it laid out with the game's real data.</summary>
public sealed class ScreenShowcase : Component
{
    /// <summary>After loading the loading screen still uncovers the start screen; the switch waits for that.</summary>
    public const float SettleSeconds = 1f;

    public string ScreenName = "start";
    [Runtime] private float _loadedFor = -1f;
    [Runtime] private bool _shown;

    public bool Shown => _shown;

    public static ScreenShowcase Add(World world, string screen)
    {
        var showcase = world.CreateObject("ScreenShowcase").Add<ScreenShowcase>();
        showcase.ScreenName = screen;
        return showcase;
    }

    protected override void OnFrame()
    {
        if (_shown || !GameManager.GameLoaded) return;
        _loadedFor = _loadedFor < 0f ? 0f : _loadedFor + Time.FrameTime;
        if (_loadedFor < SettleSeconds) return;
        _shown = true;
        Show(ScreenName);
    }

    private void Show(string screen)
    {
        switch (screen)
        {
            case "title": TolvekWrapper.ChangeUIStateWithoutPreloadScreen(TOLVEK.Entity.UITitleScreen); break;
            case "start": break;
            case "game": TOLVEK.Emit(new TapToPlay_ButtonClicked_Message()); break;
            case "settings": TOLVEK.Emit(new SettingsMenu_Show_ButtonClicked_Message()); break;
            // As when the treasure lands: the level manager opens the finish screen, which bursts into sparks.
            case "finish": TOLVEK.Emit(new TreasureReachCamera_Message()); break;
            case "crystal":
                var views = DataManager.BaseDataSO?.CrystalProgressionViewData?.CrystalProgressionViews;
                if (views == null || views.Count == 0)
                {
                    World.Log.Error("--screen crystal: content/data/CrystalProgressionViewData.json has no crystal view to show.");
                    break;
                }
                TOLVEK.Emit(new TapToPlay_ButtonClicked_Message());
                TOLVEK.Emit(new ActivateCrystalScreen_Message(views.Keys.First()));
                break;
            case "cheats":
                TOLVEK.Emit(new TapToPlay_ButtonClicked_Message());
                foreach (var root in World.Roots.ToList())
                    foreach (var panel in root.FindAllInChildren<Cheats.CheatUI>(includeInactive: true))
                        if (!panel.CheatUIIsActive) panel.ToggleCheatUI();
                break;
            case "collection":
                foreach (var root in World.Roots.ToList())
                    foreach (var collection in root.FindAllInChildren<UI.TreasureCollection>(includeInactive: true)) collection.Open();
                break;
            default: World.Log.Error($"--screen: no screen named '{screen}'."); break;
        }
    }
}
