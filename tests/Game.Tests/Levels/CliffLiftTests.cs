using Thessarine.Areas;
using Thessarine.Autopilot;
using Thessarine.Engine;
using Thessarine.Game.Tests.Autopilot;

namespace Thessarine.Game.Tests.Levels;

/// <summary>The lift up Copperleaf Cliffs, ridden by the bot on the shipped level: a rider who stays
/// on the cabin at the top gets the entry's whole delay to step off before it goes down again.</summary>
public sealed class CliffLiftTests : IDisposable
{
    private readonly AutopilotFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void ARiderArrivingAtTheTopHasTheWholeDelayToStepOffAndStayingSendsTheCabinDown()
    {
        _f.PlaceOn("Level_4");
        _f.Start(new AutopilotOptions { NoProgressSeconds = 90f });
        Elevator? lift = null;
        bool rodeUp = false;
        var outcome = _f.Play(() =>
        {
            if (_f.Bot.View.Level == null) return false;
            lift ??= _f.Bot.View.Level.FindChild("Mechanisms/Lift")!.Find<Elevator>()!;
            if (lift.IsTravelling && lift.CurrentState == PlatformController.PlatformStateEnum.Up && _f.Bot.View.PlayerPosition.Y > 2f) rodeUp = true;
            return rodeUp && !lift.IsTravelling;
        }, 30 * 60 * 3);
        Assert.True(outcome.Reached, outcome + "\n" + _f.Story(40));

        // The bot lets go of the stick while it rides; the character now stands still on the cabin.
        float arrived = _f.World.Time.Now;
        _f.Host.RunUntil(() => lift!.IsTravelling, 30 * 5);
        float stayed = _f.World.Time.Now - arrived;
        Assert.True(lift!.IsTravelling, "standing on the cabin at the top never sends it down");
        Assert.True(stayed >= 2.8f, $"the cabin left the top {stayed:0.00} s after it arrived");
        Assert.Equal(PlatformController.PlatformStateEnum.Down, lift.CurrentState);
    }
}
