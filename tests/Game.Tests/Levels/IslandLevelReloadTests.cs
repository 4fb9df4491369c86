/*
 * Checks what a later island looks like after the game quits half-way and loads its save again.
 * PlayThenRestart lets the bot play until a chosen cell is open, quits, starts the same fixture
 * again and waits for the load. The tests then read states, visibility and the finale's pieces
 * from the reloaded level. Objects must be looked up after the restart, which is why Level and
 * StateOf search anew on each call.
 */
using Thessarine.Areas;
using Thessarine.Autopilot;
using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Engine.Animation;
using Thessarine.Flow;
using Thessarine.Game.Tests.Autopilot;
using static Thessarine.Areas.UnlockBase;

namespace Thessarine.Game.Tests.Levels;

/// <summary>The later islands quit mid-way and started again from the progress file: what was opened
/// stands again, the next payment is offered, and nothing of the finale happens by itself.</summary>
public sealed class IslandLevelReloadTests : IDisposable
{
    private readonly AutopilotFixture _f = new();

    public void Dispose() => _f.Dispose();

    private SceneObject Level => _f.Bot.View.Level!;

    /// <summary>
    /// The path is relative to the level's root. A path that leads nowhere, or to an object without
    /// a record, throws rather than giving a default state.
    /// </summary>
    private UnlockState StateOf(string path) => Level.FindChild(path)!.Find<EntityData>()!.CurrentData.State;

    /// <summary>The bot plays until the condition holds, then the game quits and starts again on the same save.</summary>
    private void PlayThenRestart(string prefab, Func<bool> until)
    {
        _f.PlaceOn(prefab);
        _f.Start(new AutopilotOptions { NoProgressSeconds = 90f });
        // The null check comes first because the condition looks into the level, which may not be
        // loaded yet. The bot has at most 27,000 steps (30 * 60 * 15) to meet it.
        var outcome = _f.Play(() => _f.Bot.View.Level != null && until(), 30 * 60 * 15);
        Assert.True(outcome.Reached, outcome + "\n" + _f.Story(40));
        _f.Host.Quit();
        _f.Start();
        // Refresh is part of the condition, so the view is brought up to date on each check before
        // GameLoaded is asked.
        _f.Host.RunUntilOrThrow(() => _f.Bot.View.Refresh() && GameManager.GameLoaded, 900, "the game loads again");
        // The restored pieces get 120 more steps to settle before a test looks at them.
        _f.Host.Step(120);
    }

    [Fact]
    public void TheDunesTotemComesBackWithItsFirstStageAndOffersTheSecond()
    {
        PlayThenRestart("Level_2", () => StateOf("Cells/Skull Rock/Contents/Totem/Stage1") == UnlockState.Open);
        // Taken straight after the reload and compared again at the end, 60 steps later, to show
        // that no crystal is invested without a payment.
        int crystals = DataManager.PlayerData.CrystalInvestCount;

        Assert.Equal(UnlockState.Open, StateOf("Cells/Skull Rock"));
        var totem = Level.FindChild("Cells/Skull Rock/Contents/Totem")!;
        Assert.True(totem.ActiveInHierarchy, "Skull Rock did not rise again");
        Assert.Equal(1, totem.Find<TotemBuilder>()!.BuildState);
        // One built stage means the footing shows and the pole does not.
        Assert.True(totem.FindChild("Footing")!.ActiveInHierarchy && !totem.FindChild("Pole")!.ActiveInHierarchy, "the totem does not show one stage");
        Assert.Equal(UnlockState.Unlocked, StateOf("Cells/Skull Rock/Contents/Totem/Stage2"));
        Assert.True(totem.FindChild("Stage2/Area")!.ActiveInHierarchy, "the second stage is not offered");
        Assert.False(totem.FindChild("Stage3/Area")!.ActiveInHierarchy, "the third stage is offered early");
        var gate = Level.FindInChildren<FinalMountain>(true)!.Object;
        Assert.Equal(UnlockState.Locked, gate.Find<EntityData>()!.CurrentData.State);
        Assert.Equal(0, gate.Find<Animator>()!.GetInteger("State"));
        // The pattern also fails when there is no treasure, so a missing one cannot pass as one
        // that stayed.
        Assert.True(Level.FindInChildren<TreasureAgent>(true) is { IsFlying: false }, "the treasure left by itself");
        _f.Host.Step(60);
        Assert.Equal(crystals, DataManager.PlayerData.CrystalInvestCount);
    }

    [Fact]
    public void ThePeaksTreasuryStaysShutWhenTwoOfItsCrystalsWereSetBeforeTheQuit()
    {
        PlayThenRestart("Level_3", () => StateOf("Cells/Iron Ridge/Contents/Blue Monument") == UnlockState.Open);
        // Play stopped as the blue monument opened. The count of two, with the red monument open
        // below, shows that both crystals came back from the save.
        Assert.Equal(2, DataManager.PlayerData.CrystalInvestCount);
        Assert.Equal(UnlockState.Open, StateOf("Cells/Red Monument"));
        // Unlocked is the state between shut and paid: the terrace's unlock spot shows, but its
        // contents stay hidden.
        Assert.Equal(UnlockState.Unlocked, StateOf("Cells/Moon Terrace"));
        Assert.True(Level.FindChild("Cells/Moon Terrace/Area")!.ActiveInHierarchy, "the terrace is not offered");
        Assert.False(Level.FindChild("Cells/Moon Terrace/Contents")!.ActiveInHierarchy, "the terrace stands before it is paid");
        var treasury = Level.FindInChildren<FinalTreasuryAnimationHandler>(true)!;
        Assert.False(treasury.AllCrystalsInvested);
        Assert.True(Level.FindInChildren<TreasureAgent>(true) is { IsFlying: false }, "the treasure left by itself");
    }
}
