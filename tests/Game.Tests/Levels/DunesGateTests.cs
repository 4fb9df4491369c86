/*
 * Plays Level_2 until the sky gate opens, restarts, and plays on until the treasure arrives. The
 * first Play's condition is also a watcher: at each poll it notes whether the crystal went or the
 * lamp lit while the gate was still shut. The second start uses the same fixture without placing
 * the save again, so gate, lever and lamp must come back from what the first run left.
 */
using Thessarine.Areas;
using Thessarine.Autopilot;
using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Flow;
using Thessarine.Framework;
using Thessarine.Game.Tests.Autopilot;
using static Thessarine.Areas.UnlockBase;

namespace Thessarine.Game.Tests.Levels;

/// <summary>Sunstone Dunes' sky crystal pen, played by the bot on the shipped level: the crystal the
/// totem wants can only be had by throwing the lever, and the opened pen survives a restart.</summary>
public sealed class DunesGateTests : IDisposable
{
    /// <summary>
    /// Ends in a slash because the piece names are appended to it directly.
    /// </summary>
    private const string Rock = "Cells/Skull Rock/Contents/";
    private readonly AutopilotFixture _f = new();
    private readonly TreasureArrival _arrival = new();

    public void Dispose()
    {
        _arrival.Dispose();
        _f.Dispose();
    }

    private SceneObject Level => _f.Bot.View.Level!;
    private UnlockState StateOf(string path) => Level.FindChild(path)!.Find<EntityData>()!.CurrentData.State;
    private bool Lit => Level.FindChild(Rock + "Sky Gate Lamp/Lit")!.ActiveInHierarchy;

    [Fact]
    public void TheBotThrowsTheLeverToReachTheSkyCrystalAndThePenStaysOpenAfterARestart()
    {
        _f.PlaceOn("Level_2");
        _f.Start(new AutopilotOptions { NoProgressSeconds = 90f });
        bool crystalTakenWhileShut = false, litWhileShut = false;
        var outcome = _f.Play(() =>
        {
            // Polling starts before the level is loaded and before the rock's contents are active,
            // so this returns early until the gate can be looked up.
            if (_f.Bot.View.Level == null || Level.FindChild(Rock + "Sky Gate") is not { ActiveInHierarchy: true }) return false;
            bool open = StateOf(Rock + "Sky Gate") == UnlockState.Open;
            // Open is the crystal's state while it still lies there, so any other state counts as
            // taken. The flag is never cleared, so one bad poll is enough to fail the test.
            if (!open && StateOf(Rock + "Sky Crystal") != UnlockState.Open) crystalTakenWhileShut = true;
            if (!open && Lit) litWhileShut = true;
            return open;
        }, 30 * 60 * 10);
        Assert.True(outcome.Reached, outcome + "\n" + _f.Story(60));
        Assert.False(crystalTakenWhileShut, "the crystal was taken through the shut pen");
        Assert.False(litWhileShut, "the lamp lit before the gate opened");
        // The bot went for the lever because the crystal could not be walked to, and threw it by walking in.
        Assert.True(_f.Log.Lines.Any(l => l.Message.Contains("using Lever 'Sky Lever'", StringComparison.Ordinal)), _f.Story(40));
        _f.Host.Step(60);
        Assert.True(Lit, "the lamp stayed dark over the open gate");
        Assert.False(Level.FindChild(Rock + "Sky Lever")!.Find<LeverArea>()!.IsActive);
        _f.Host.Quit();

        _f.Start(new AutopilotOptions { NoProgressSeconds = 90f });
        _f.Host.RunUntilOrThrow(() => _f.Bot.View.Refresh() && GameManager.GameLoaded, 900, "the game loads again");
        _f.Host.Step(120);
        Assert.Equal(UnlockState.Open, StateOf(Rock + "Sky Gate"));
        // The state above is the entity's data and this is the platform itself: a restored state
        // with the gate still standing in the way would fail here.
        Assert.Equal(PlatformController.PlatformStateEnum.Up, Level.FindChild(Rock + "Sky Gate")!.Find<PlatformController>()!.CurrentState);
        Assert.False(Level.FindChild(Rock + "Sky Lever")!.Find<LeverArea>()!.IsActive, "the lever came back live over an open gate");
        Assert.True(Lit, "the lamp came back dark over the gate opened before");

        // Listening starts only now, so it takes an arrival in the second run to end the Play
        // below.
        _arrival.Listen();
        var rest = _f.Play(() => _arrival.Arrived, 30 * 60 * 10);
        Assert.True(rest.Reached, rest + "\n" + _f.Story(60));
        Console.WriteLine($"Level_2 after the restart: {rest}");
    }
}
