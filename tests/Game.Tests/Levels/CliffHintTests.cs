using Thessarine.Areas;
using Thessarine.Autopilot;
using Thessarine.Engine;
using Thessarine.Engine.Audio;
using Thessarine.Engine.Graphics;
using Thessarine.Game.Tests.Autopilot;

namespace Thessarine.Game.Tests.Levels;

/// <summary>What a lever or a timer plate on Copperleaf Cliffs will move, shown as the bot uses them:
/// a gold arrow over the gate as the lever is thrown, and over the beam while the bot stands on its
/// plate, which clicks as it is stepped on.</summary>
public sealed class CliffHintTests : IDisposable
{
    private readonly AutopilotFixture _f = new();

    public void Dispose() => _f.Dispose();

    private SceneObject Level => _f.Bot.View.Level!;

    [Fact]
    public void TheLeverAndThePlateShowWhatTheyMoveAndThePlateClicks()
    {
        _f.PlaceOn("Level_4");
        _f.Start(new AutopilotOptions { NoProgressSeconds = 90f });
        // Headless runs synthesise no sounds; a short stand-in lets the click be heard.
        _f.World.Resources.Register(new AudioClip("lever", 4410, 1, 44100, false));
        _f.Host.RunUntilOrThrow(() => _f.Bot.View.Refresh() && _f.Bot.View.Level != null, 900, "the level loads");
        var leverHint = Level.FindChild("Mechanisms/North Lever")!.Find<MechanismHint>()!;
        var lever = Level.FindChild("Mechanisms/North Lever")!.Find<LeverArea>()!;
        var padHint = Level.FindChild("Cells/Column 1/Pad")!.Find<MechanismHint>()!;
        var pad = padHint.Object.Find<TriggerOverTimeArea>()!;
        var spinner = Level.FindChild("Cells/Column 1")!.Find<SpinnerController>()!;
        Assert.False(leverHint.IsShowing || padHint.IsShowing, "a hint shows before anyone stepped on its lever or plate");

        bool shownAtThrow = false;
        var thrown = _f.Play(() =>
        {
            if (lever.IsActive) return false;
            shownAtThrow = leverHint.IsShowing;
            return true;
        }, 30 * 60 * 2);
        Assert.True(thrown.Reached, thrown + "\n" + _f.Story(40));
        Assert.True(shownAtThrow, "no arrow showed what the lever moves as it was thrown");
        var gate = Level.FindChild("Cells/North Gate")!;
        var over = gate.FindAllInChildren<MeshRenderer>(true).Where(r => r.MeshName == "ground_arrow").ToList();
        Assert.Single(over);
        Assert.True(over[0].Object.Transform.Position.Y > gate.Transform.Position.Y + 2.6f, "the arrow is not over the gate");

        bool clicked = false, shownOnPlate = false;
        var onPlate = _f.Play(() =>
        {
            clicked |= _f.World.Audio.Voices().Any(v => v.Clip.Name == "lever" && ReferenceEquals(v.Source.Object, pad.Object));
            if (!spinner.IsTriggered) return false;
            shownOnPlate = padHint.IsShowing;
            return true;
        }, 30 * 60 * 2);
        Assert.True(onPlate.Reached, onPlate + "\n" + _f.Story(40));
        _f.Host.Step(2);
        clicked |= _f.World.Audio.Voices().Any(v => v.Clip.Name == "lever" && ReferenceEquals(v.Source.Object, pad.Object));
        Assert.True(shownOnPlate, "no arrow showed what the plate turns");
        Assert.True(clicked, "the plate made no sound as it was stepped on");

        // Gone again once the bot has walked on.
        var gone = _f.Play(() => !padHint.IsShowing && !leverHint.IsShowing, 30 * 60);
        Assert.True(gone.Reached, "an arrow stayed up after the bot walked on");
    }
}
