/*
 * Tests the strike cycle of PlayerInteractor. Contact with a start area asks the actor for a
 * punch, the swing start event opens a sweep of rays that works areas on the swing layer, and the
 * end event completes them. No animation plays here: the tests send its events through the relay
 * and count frames with Steps, so they decide when a swing begins and ends. Pause, a won level,
 * death and Reset each interrupt this cycle at a different point.
 */
using System.Numerics;
using Thessarine.Areas;
using Thessarine.Flow;
using Thessarine.Framework;
using Thessarine.Player;

namespace Thessarine.Game.Tests.Strike;

public sealed class PlayerInteractorTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so every test gets its own world. The range of 3
    /// is what the distances below are chosen against.
    /// </summary>
    private readonly StrikeWorld _w = new(interactRange: 3f);

    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_start_area_asks_for_the_strike_and_the_swing_works_each_swing_target_once_then_completes_it()
    {
        var tree = _w.Place("Tree", new Vector3(0, 0, 1.8f));
        var area = tree.Find<ResourceArea>()!;
        var side = _w.Area<CountingArea>("Side", new Vector3(1.2f, 0, 1.2f), _w.SwingLayer);
        int starts = 0, ends = 0;
        _w.Interactor.OnInteractStart += () => starts++;
        _w.Interactor.OnInteractEnd += () => ends++;

        _w.Steps(2);
        // The request is repeated on every step of contact: two steps, two punches.
        Assert.Equal(new[] { EquipmentType.Axe, EquipmentType.Axe }, _w.Actor.Punches);
        Assert.True(_w.Interactor.IsInteracting);
        Assert.False(_w.Interactor.IsSwinging);
        Assert.Equal(0, area.HittedTimes); // touching is not hitting: only the swing hits

        _w.Relay.OnAnimationEvent(PlayerInteractor.SwingStartEvent);
        Assert.True(_w.Interactor.IsSwinging);
        // Twelve steps outlast the eight-frame sweep, so every ray has been cast before the counts
        // are read.
        _w.Steps(12);
        Assert.Equal(1, area.HittedTimes);
        Assert.True(area.IsInteracting);
        Assert.Equal(1, side.Interacts); // met by several rays of the sweep, worked once
        Assert.Equal(0, side.Completes);

        // The end event does all the cleaning up at once: it completes the worked areas, clears
        // both flags, sets the frame counter to 0 and empties the hands.
        _w.Relay.OnAnimationEvent(PlayerInteractor.SwingEndEvent);
        Assert.False(area.IsInteracting);
        Assert.Equal(1, side.Completes);
        Assert.False(_w.Interactor.IsInteracting);
        Assert.False(_w.Interactor.IsSwinging);
        Assert.Equal(0, _w.Interactor.CurrentAnimationFrame);
        Assert.Equal(1, _w.Actor.ClearHands);
        Assert.Equal((1, 1), (starts, ends));

        // The next swing may work the same areas again.
        _w.Swing();
        // A count of 2 shows that the record of worked areas lasts for one swing only.
        Assert.Equal(2, side.Interacts);
        Assert.Equal(2, area.HittedTimes);
    }

    [Fact]
    public void The_sweep_only_meets_swing_targets_within_range_along_the_curve()
    {
        var near = _w.Area<CountingArea>("Near", new Vector3(0, 0, 2.2f), _w.SwingLayer);
        // About 2.66 away, so within range; only its layer keeps it from being worked.
        var otherLayer = _w.Area<CountingArea>("OtherLayer", new Vector3(-2.2f, 0, 1.5f), 0);
        // About 4.5 away, beyond the range of 3, although its layer is right.
        var far = _w.Area<CountingArea>("Far", new Vector3(0.3f, 0, 4.5f), _w.SwingLayer);
        // Only 2 away and on the right layer, but the curve runs in front of the character.
        var behind = _w.Area<CountingArea>("Behind", new Vector3(0, 0, -2f), _w.SwingLayer);

        _w.Swing(framesBetween: 12);

        Assert.Equal((1, 0, 0, 0), (near.Interacts, otherLayer.Interacts, far.Interacts, behind.Interacts));
    }

    [Fact]
    public void The_sweep_runs_from_the_curve_end_to_its_start_in_eight_frames_and_then_holds()
    {
        // One area at the curve's start side (x > 0), one at its end side (x < 0).
        var atStart = _w.Area<CountingArea>("AtStart", new Vector3(2.2f, 0, 1.4f), _w.SwingLayer);
        var atEnd = _w.Area<CountingArea>("AtEnd", new Vector3(-2.2f, 0, 1.4f), _w.SwingLayer);
        _w.Relay.OnAnimationEvent(PlayerInteractor.SwingStartEvent);
        _w.Steps(1);
        // The first frame already reaches the end side, which shows the sweep runs backwards along
        // the curve.
        Assert.Equal((0, 1), (atStart.Interacts, atEnd.Interacts));
        _w.Steps(5);
        // Six frames in, the start side is still untouched.
        Assert.Equal(0, atStart.Interacts);
        _w.Steps(4);
        Assert.Equal(1, atStart.Interacts);
        // The counter goes on past the eighth frame, to 1 + 5 + 4 = 10, while the sweep itself
        // stays at its last position.
        Assert.Equal(10, _w.Interactor.CurrentAnimationFrame);
    }

    [Fact]
    public void Pause_stops_the_sweep_and_a_won_level_starts_no_strike()
    {
        var area = _w.Area<CountingArea>("Front", new Vector3(0, 0, 2.2f), _w.SwingLayer);
        // This flag stops the sweep even though both swing events still arrive. Strike requests
        // are blocked further down through the pause message.
        GameManager.GamePause = true;
        _w.Swing();
        Assert.Equal(0, area.Interacts);
        GameManager.GamePause = false;

        // Placed behind the character, where the sweep does not reach: contact alone asks for a
        // strike.
        var tree = _w.Place("Tree", new Vector3(0, 0, -1.8f));
        TOLVEK.Emit(new GamePause_Message(true));
        _w.Steps(2);
        Assert.Empty(_w.Actor.Punches);
        TOLVEK.Emit(new GamePause_Message(false));
        _w.Steps(1);
        // The tree has been touching all along, so one step after the unpause is enough for a
        // request.
        Assert.Single(_w.Actor.Punches);

        TOLVEK.Emit(new PlayerCompleteLevel_Message());
        TOLVEK.Emit(new GamePause_Message(false)); // a later unpause does not undo the win
        _w.Steps(3);
        // Still the single punch from before the win; three more steps of contact added none.
        Assert.Single(_w.Actor.Punches);
        Assert.Equal(0, tree.Find<ResourceArea>()!.HittedTimes);
    }

    [Fact]
    public void Death_freezes_the_sweep_and_ignores_contacts_until_respawn()
    {
        var atStart = _w.Area<CountingArea>("AtStart", new Vector3(2.2f, 0, 1.4f), _w.SwingLayer);
        _w.Relay.OnAnimationEvent(PlayerInteractor.SwingStartEvent);
        _w.Steps(3);
        _w.Health.Kill();
        _w.Steps(10);
        // Three frames ran before death, and the ten steps after it leave the counter at 3 instead
        // of clearing it.
        Assert.Equal(3, _w.Interactor.CurrentAnimationFrame);
        Assert.Equal(0, atStart.Interacts);
        _w.Place("Tree", new Vector3(0, 0, -1.8f));
        _w.Steps(2);
        Assert.Empty(_w.Actor.Punches);

        _w.Health.Respawn();
        Assert.False(_w.Interactor.IsSwinging);
        // The tree arrived while the character was dead and has not moved. Its continuing contact
        // is enough for a request on the first step after respawn.
        _w.Steps(1);
        Assert.Single(_w.Actor.Punches);
    }

    [Fact]
    public void Reset_ends_the_swing_state_only()
    {
        var area = _w.Area<CountingArea>("AtStart", new Vector3(2.2f, 0, 1.4f), _w.SwingLayer);
        // Marks an interaction as running without needing a start area, so the test can show that
        // Reset leaves this flag alone.
        TOLVEK.Emit(new PlayerPunchAnimation_Start_Message());
        _w.Relay.OnAnimationEvent(PlayerInteractor.SwingStartEvent);
        _w.Steps(3);
        _w.Interactor.Reset();
        Assert.False(_w.Interactor.IsSwinging);
        Assert.Equal(0, _w.Interactor.CurrentAnimationFrame);
        Assert.True(_w.Interactor.IsInteracting); // only the end event clears it
        _w.Steps(10);
        Assert.Equal(0, area.Interacts); // the sweep would reach it at its eighth frame
    }
}
