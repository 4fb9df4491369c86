/*
 * Runs levers, platforms, spinners, a rope, an elevator and entry pads in a small simulated world
 * and checks when they trigger, move and come to rest. A test builds its objects through Build,
 * moves the player with Walk or fires a HandTrigger, steps frames and asserts on the resulting
 * state. A frame lasts 0.02 s unless a test passes its own time, so frame counts stand for travel
 * times and delays. Where a platform has no animator, the test plays the animation's part by
 * calling OnAnimationEvent: 1 brings it to rest up, 2 down. Loading progress and level completion
 * travel over the static TOLVEK bus.
 */
using System.Numerics;
using Thessarine.Areas;
using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Engine.Animation;
using Thessarine.Engine.Paths;
using Thessarine.Engine.Physics;
using Thessarine.Engine.Resources;
using Thessarine.Flow;
using Thessarine.Framework;
using static Thessarine.Areas.PlatformController;
using static Thessarine.Areas.UnlockBase;

namespace Thessarine.Game.Tests.Areas;

/// <summary>A trigger source the test switches by hand.</summary>
public sealed class HandTrigger : Component, ITrigger
{
    public event Action? OnTrigger;
    public event Action? OffTrigger;
    public void On() => OnTrigger?.Invoke();
    public void Off() => OffTrigger?.Invoke();
}

public class MechanismTests
{
    /// <summary>
    /// Parses an animator controller from the game's content folder, so a test using it depends on
    /// the real animation lengths and its frame counts must leave them time to finish. The folder
    /// has to be found: Path.Combine throws on null.
    /// </summary>
    private static AnimatorController Shipped(string name) =>
        AnimatorControllerJson.Parse(File.ReadAllText(Path.Combine(ContentLocator.Find()!, "animations", name + ".json")), name + ".json");

    /// <summary>Builds an object inactive, lets the test fill its fields, then switches it on.</summary>
    private static SceneObject Build(AreaWorld w, string name, Vector3 at, Action<SceneObject> fill)
    {
        // Components added by fill are first switched on with their references in place. Anything
        // a component reads on activation must therefore be set inside fill, not after Build
        // returns.
        var o = w.World.CreateObject(name);
        o.SetActive(false);
        o.Transform.Position = at;
        fill(o);
        o.SetActive(true);
        return o;
    }

    private static BoxCollider Trigger(SceneObject o, float size = 2f)
    {
        var box = o.Add<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(size, size, size);
        return box;
    }

    /// <summary>
    /// Sits at y = −50, well below where the tests using it walk the player. Without a controller
    /// no Animator is added, so nothing plays and the test has to report the rests itself through
    /// AnimationEventListener.
    /// </summary>
    private static PlatformController Platform(AreaWorld w, string name, AnimatorController? controller = null)
    {
        PlatformController p = null!;
        Build(w, name, new Vector3(0, -50, 0), o =>
        {
            w.World.CreateObject("Deck", o.Transform);
            p = o.Add<PlatformController>();
            p.AnimationEventListener = o.Add<AnimationEventListener>();
            if (controller != null) { p.PlatformAnimator = o.Add<Animator>(); p.PlatformAnimator.Controller = controller; }
        });
        return p;
    }

    /// <summary>
    /// Sets the position directly, so triggers between the old place and the new are not crossed.
    /// The two frames let the world notice the new overlap before the caller asserts, and they add
    /// 0.04 s to any running timer.
    /// </summary>
    private static void Walk(AreaWorld w, SceneObject player, Vector3 to)
    {
        player.Transform.Position = to;
        w.Frames(2);
    }

    /// <summary>
    /// When contact triggers, the count reads 1 at contact, still 1 after the animation event, then
    /// 2 at the second entry and 2 after its event. When the animation triggers, it reads 0, 1, 1,
    /// 2. One pull counts once either way, so 1 + atContact fits the second entry in both cases.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]  // triggers on contact
    [InlineData(true, 0)]   // waits for the pull's animation to complete
    public void ALeverTriggersOnContactOrOnItsAnimationAndCanBePulledAgainUntilSwitchedOff(bool onComplete, int atContact)
    {
        using var w = new AreaWorld();
        LeverArea lever = null!;
        Build(w, "Lever", Vector3.Zero, o =>
        {
            Trigger(o);
            lever = o.Add<LeverArea>();
            lever.AnimationEventListener = o.Add<AnimationEventListener>();
            lever.EmitLeverEndOnCompleteAnimation = onComplete;
        });
        int pulls = 0;
        lever.OnTrigger += () => pulls++;
        var player = w.Player();
        w.Frame();

        Walk(w, player, Vector3.Zero);
        Assert.Equal(atContact, pulls);
        lever.AnimationEventListener!.OnAnimationEvent(1);
        Assert.Equal(1, pulls);

        // Out and in again: a second pull counts like the first.
        Walk(w, player, new Vector3(-100, 0, 0));
        Walk(w, player, Vector3.Zero);
        Assert.Equal(1 + atContact, pulls);
        lever.AnimationEventListener.OnAnimationEvent(1);
        Assert.Equal(2, pulls);

        // Switched off, walking in does nothing.
        lever.SetLeverActive(false);
        Walk(w, player, new Vector3(-100, 0, 0));
        Walk(w, player, Vector3.Zero);
        Assert.Equal(2, pulls);
    }

    [Fact]
    public void APlatformWhoseSourcesDisagreeEndsWhereItsLastTriggerSendsItAndAnInactiveOneOnlyReports()
    {
        using var w = new AreaWorld();
        var platform = Platform(w, "Stone", Shipped("RisingPlatform"));
        var up = w.World.CreateObject("Plate A").Add<HandTrigger>();
        var down = w.World.CreateObject("Plate B").Add<HandTrigger>();
        platform.ControlableTriggerList.Add(up);
        platform.ControlableTriggerList.Add(down);
        var seen = new List<PlatformStateEnum>();
        // The event carries no value, so the handler reads CurrentState as it fires. The list thus
        // holds notifications, not only differing states: Moving appears twice before Up, and Down
        // follows Up without another Moving.
        platform.OnChangeState += () => seen.Add(platform.CurrentState);
        w.Frame();

        // One plate lifts it, the other asks again while it is still rising: it comes to rest up, then
        // the queued trigger takes it straight down again.
        up.On();
        // Ten frames are 0.2 s, short enough that the platform is still rising when the second
        // trigger comes. The later 200 frames leave 4 s for the rest of the rise and the queued
        // descent.
        w.Frames(10);
        down.On();
        Assert.Equal(PlatformStateEnum.Moving, platform.CurrentState);
        w.Frames(200);
        Assert.Equal(new[] { PlatformStateEnum.Moving, PlatformStateEnum.Moving, PlatformStateEnum.Up, PlatformStateEnum.Down }, seen);
        Assert.Equal(-4f, platform.Object.FindChild("Deck")!.Transform.LocalPosition.Y, 2);

        // Switched off it ignores its plates, yet still tells where its animation brings it to rest.
        platform.SetPlatformActive(false);   // not up: it is sent on once more
        w.Frames(200);
        Assert.Equal(PlatformStateEnum.Up, platform.CurrentState);
        seen.Clear();
        up.On();
        down.On();
        w.Frames(200);
        Assert.Empty(seen);
        platform.AnimationEventListener!.OnAnimationEvent(2);
        Assert.Equal(new[] { PlatformStateEnum.Down }, seen);
    }

    [Fact]
    public void ThePlatformCellOpensOnceWhenEveryPlatformHasRestedAndThenSilencesItsLevers()
    {
        using var w = new AreaWorld();
        var a = Platform(w, "A");
        var b = Platform(w, "B");
        LeverArea lever = null!;
        Build(w, "Lever", new Vector3(0, -80, 0), o => { Trigger(o); lever = o.Add<LeverArea>(); });
        EntityData record = null!;
        var opens = 0;
        Build(w, "Steps", new Vector3(0, -60, 0), o =>
        {
            record = o.Add<EntityData>();
            record.CurrentData.Hash = "steps";
            record.CurrentData.State = UnlockState.Unlocked;
            var cell = o.Add<PlatformCell>();
            cell.CellData = record;
            cell.Platforms.AddRange(new[] { a, b });
            cell.LeverAreas.Add(lever);
        });
        record.OnChangeState += s => { if (s == UnlockState.Open) opens++; };

        // A rest counts whether it is up or down: a reports 1 and b reports 2. The first report
        // leaves the record Unlocked and the lever active; the second opens the record and
        // switches the lever off.
        a.AnimationEventListener!.OnAnimationEvent(1);
        Assert.Equal(UnlockState.Unlocked, record.CurrentData.State); // b has never rested
        Assert.True(lever.IsActive);
        b.AnimationEventListener!.OnAnimationEvent(2);
        Assert.Equal(UnlockState.Open, record.CurrentData.State);
        Assert.False(lever.IsActive);

        // Later moves and rests leave it open, and it is not opened again.
        a.ControlableTriggerList.Add(w.World.CreateObject("Plate").Add<HandTrigger>());
        a.SetPlatformState(PlatformStateEnum.Moving);
        a.AnimationEventListener.OnAnimationEvent(2);
        b.AnimationEventListener.OnAnimationEvent(1);
        Assert.Equal(1, opens);
        Assert.Equal(UnlockState.Open, record.CurrentData.State);
    }

    /// <summary>
    /// The first row turns 0.6° a frame, too little to step over a window of 4° either side. The
    /// second turns 10°, and from −85° its angles go on ending in 5, so no later turn lands in
    /// range either.
    /// </summary>
    public static TheoryData<float, float, bool> SpinSteps() => new()
    {
        // degrees per second, frame time, stops on the frame that lands within range
        { 30f, 0.02f, true },
        { 100f, 0.1f, false },   // 10° a frame from −85°: −5° then +5°, both outside a 4° range
    };

    [Theory]
    [MemberData(nameof(SpinSteps))]
    public void ASpinnerInterruptedMidTurnKeepsItsAngleAndStopsOnlyOnAFrameThatEndsInLine(float speed, float frame, bool stops)
    {
        using var w = new AreaWorld();
        SpinnerController spinner = null!;
        HandTrigger plate = null!;
        EntityData padRecord = null!;
        Transform column = null!;
        Build(w, "Spinner", new Vector3(0, -30, 0), o =>
        {
            column = w.World.CreateObject("Column", o.Transform).Transform;
            column.LocalEulerAngles = new Vector3(0, -85, 0);
            var pad = w.World.CreateObject("Pad", o.Transform);
            padRecord = pad.Add<EntityData>();
            padRecord.CurrentData.Hash = "pad";
            padRecord.CurrentData.State = UnlockState.Unlocked;
            var cell = pad.Add<Cell>();
            cell.CellData = padRecord;
            plate = pad.Add<HandTrigger>();
            spinner = o.Add<SpinnerController>();
            // AreaWorld.Set takes the field's name as text, so a field renamed in the component
            // has to be renamed here too, and the build will not point it out.
            AreaWorld.Set(spinner, "_column", column);
            AreaWorld.Set(spinner, "_triggerCell", cell);
            AreaWorld.Set(spinner, "_spinnAngle", speed);
            AreaWorld.Set(spinner, "_range", 4f);
            spinner.ControlableTriggerList.Add(plate);
        });
        w.Frame();
        Assert.False(spinner.InCorrectRange);

        // Stepping off half-way leaves the column where it got to.
        plate.On();
        for (int i = 0; i < 3; i++) w.Frame(frame);
        plate.Off();
        // The rotation is compared exactly, so even a small drift or a snap back over the 20 idle
        // frames fails the test. The pad's record stays Unlocked because the turn was interrupted,
        // not finished.
        var halted = column.LocalRotation;
        w.Frames(20);
        Assert.Equal(halted, column.LocalRotation);
        Assert.Equal(UnlockState.Unlocked, padRecord.CurrentData.State);
        Assert.True(w.Vibrations >= 3);

        plate.On();
        // The limit ends the loop for the second row, whose column never comes into range. It is
        // ample for the first: 200 frames at 0.6° make 120°, and fewer than 81° remain to the edge
        // of the range.
        for (int i = 0; i < 200 && spinner.IsTriggered; i++) w.Frame(frame);
        Assert.Equal(!stops, spinner.IsTriggered);
        Assert.Equal(stops, spinner.InCorrectRange);
        Assert.Equal(stops ? UnlockState.Locked : UnlockState.Unlocked, padRecord.CurrentData.State);
    }

    [Fact]
    public void ARopeCarriesForItsWholeTimeIgnoresBoardingsWhileBusyOrCoolingAndSetsTheCharacterDownAtTheFarEnd()
    {
        using var w = new AreaWorld();
        // GameLoaded is static and can keep its value from an earlier test, so it is cleared here
        // to make the first boarding fall before the load.
        GameManager.GameLoaded = false;
        RopeMove rope = null!;
        RopeArea nearEnd = null!, farEnd = null!;
        Transform farGround = null!;
        Build(w, "Rope", Vector3.Zero, o =>
        {
            var path = w.World.CreateObject("Path", o.Transform).Add<BezierPath>();
            // The control point makes the path sag: half-way it lies at z = 0.5 · 5 + 0.25 · 10 =
            // 5 and y = 0.5 · −1 = −0.5, with its tangent along z. The half-way checks below rest
            // on these numbers.
            path.Add(BezierSegment.Quadratic(Vector3.Zero, new Vector3(0, -1, 5), new Vector3(0, 0, 10)));
            var a = w.World.CreateObject("EndA", o.Transform);
            a.Transform.LocalPosition = new Vector3(0, 0, -1);
            Trigger(a, 1f);
            nearEnd = a.Add<RopeArea>();
            var b = w.World.CreateObject("EndB", o.Transform);
            b.Transform.LocalPosition = new Vector3(0, 0, 11);
            Trigger(b, 1f);
            farEnd = b.Add<RopeArea>();
            AreaWorld.Set(farEnd, "_moveDirection", -1);
            var groundA = w.World.CreateObject("GroundA", o.Transform).Transform;
            groundA.LocalPosition = new Vector3(0, 0, -3);
            farGround = w.World.CreateObject("GroundB", o.Transform).Transform;
            farGround.LocalPosition = new Vector3(0, 0, 13);
            rope = o.Add<RopeMove>();
            AreaWorld.Set(rope, "_path", path);
            AreaWorld.Set(rope, "_pathTime", 2f);
            rope.RopePivots.Add(new RopeMove.RopePivot { Ground = groundA });
            rope.RopePivots.Add(new RopeMove.RopePivot { Ground = farGround });
        });
        var player = w.Player();
        var body = player.Add<CharacterController>();
        w.Frame();

        // Before loading completes, boarding does nothing.
        Walk(w, player, new Vector3(0, 0, -1));
        Assert.False(rope.PlayerMoving);
        TOLVEK.Emit(new LoadingComplete_Message());
        Walk(w, player, new Vector3(0, 0, -20));
        Walk(w, player, new Vector3(0, 0, -1));
        Assert.True(rope.PlayerMoving);
        Assert.False(body.Enabled);

        // Half-way it hangs on the path, facing along it; the far end cannot call it back meanwhile.
        w.Frames(48);
        Assert.InRange(player.Transform.Position.Z, 4f, 6f);
        Assert.True(player.Transform.Position.Y < -0.3f);
        Assert.True(player.Transform.Forward.Z > 0.99f);
        Assert.True(rope.PlayerMoving);

        // With the 50 frames since boarding this makes 110, or 2.2 s, which is past the 2 s ride.
        // The player is then put on the far pivot's Ground at z = 13, not left at the path's end
        // at z = 10, and the CharacterController is enabled again.
        w.Frames(60);
        Assert.False(rope.PlayerMoving);
        Assert.Equal(farGround.Position, player.Transform.Position);
        Assert.True(body.Enabled);
        Assert.Equal(1f, rope.LerpValue);

        // Walking straight into the far end during the cool-down does nothing; after it, it carries back.
        Walk(w, player, new Vector3(0, 0, 11));
        Assert.False(rope.PlayerMoving);
        w.Frames(30);
        // The player already stands in the far end from the refused boarding, so the test steps
        // out to z = 20 and back to make a fresh entry.
        Walk(w, player, new Vector3(0, 0, 20));
        Walk(w, player, new Vector3(0, 0, 11));
        Assert.True(rope.PlayerMoving);
        w.Frames(110);
        Assert.Equal(0f, rope.LerpValue);
        Assert.Equal(new Vector3(0, 0, -3), player.Transform.Position);
    }

    [Fact]
    public void AnElevatorIgnoresACallToWhereItIsAndTakesItsTravelTimeToTheOtherEnd()
    {
        using var w = new AreaWorld();
        Elevator lift = null!;
        Transform cabin = null!;
        var areas = new Dictionary<string, PlayerEnterArea>();
        Build(w, "Lift", new Vector3(0, -40, 0), o =>
        {
            cabin = w.World.CreateObject("Cabin", o.Transform).Transform;
            var bottom = w.World.CreateObject("Bottom", o.Transform).Transform;
            var top = w.World.CreateObject("Top", o.Transform).Transform;
            top.LocalPosition = new Vector3(0, 4, 0);
            foreach (var (name, state, x) in new[] { ("CallDown", PlatformStateEnum.Down, 10f), ("CallUp", PlatformStateEnum.Up, 20f) })
            {
                var a = w.World.CreateObject(name, o.Transform);
                a.Transform.LocalPosition = new Vector3(x, 0, 0);
                Trigger(a, 1f);
                var enter = a.Add<PlayerEnterArea>();
                AreaWorld.Set(enter, "_state", state);
                areas[name] = enter;
            }
            lift = o.Add<Elevator>();
            AreaWorld.Set(lift, "_elevatorTransform", cabin);
            AreaWorld.Set(lift, "_changeStateTime", 2f);
            AreaWorld.Set(lift, "_elevatorTargetList", new List<Elevator.ElevatorTarget> { new() { Pivot = bottom }, new() { Pivot = top } });
            AreaWorld.Set(lift, "_elevatorCallList", new List<PlayerEnterArea> { areas["CallDown"], areas["CallUp"] });
        });
        var player = w.Player();
        w.Frame();
        Assert.Equal(new Vector3(0, -40, 0), cabin.Position);

        Walk(w, player, new Vector3(10, -40, 0));
        Assert.False(lift.IsTravelling);
        Walk(w, player, new Vector3(20, -40, 0));
        Assert.True(lift.IsTravelling);
        w.Frames(90);   // 1.8 s of the 2 s
        Assert.True(lift.IsTravelling);
        // Covering 4 units in 2 s, the cabin has risen about 3.6 after 1.8 s, to y = −36.4, the
        // middle of this band. The 12 frames that follow take it past 2 s, where it must stop at
        // −36 without overshooting.
        Assert.InRange(cabin.Position.Y, -36.6f, -36.2f);
        w.Frames(12);
        Assert.False(lift.IsTravelling);
        Assert.Equal(-36f, cabin.Position.Y, 3);
        Assert.Equal(PlatformStateEnum.Up, lift.CurrentState);
    }

    private sealed class Completions : IPlayerCompleteLevel
    {
        /// <summary>
        /// A count, not a flag, so that a second completion caused by the second pull would show.
        /// </summary>
        public int Count;
        public void I_PlayerCompleteLevel(object? data) => Count++;
    }

    [Fact]
    public void TheFinaleLeverDoesNothingUntilItsCellsAreOpenThenEndsTheLevelOnce()
    {
        using var w = new AreaWorld();
        var done = new Completions();
        TOLVEK.AddAllInterfaceListeners(done);
        var cells = new[] { "a", "b" }.Select(h =>
        {
            var r = w.World.CreateObject("Cell " + h).Add<EntityData>();
            r.CurrentData.Hash = h;
            r.CurrentData.State = UnlockState.Unlocked;
            return r;
        }).ToList();
        LeverArea lever = null!;
        SceneObject water = null!;
        Build(w, "Final Lever", Vector3.Zero, o =>
        {
            Trigger(o);
            lever = o.Add<LeverArea>();
            lever.Animator = o.Add<Animator>();
            lever.Animator.Controller = Shipped("Lever");
            water = w.World.CreateObject("Water");
            water.SetActive(false);
            var builder = o.Add<LeverBuilder>();
            AreaWorld.Set(builder, "_leverArea", lever);
            AreaWorld.Set(builder, "_entityDataList", cells);
            AreaWorld.Set(builder, "_waterObject", water);
        });
        var player = w.Player();
        w.Frame();

        // Neither cell is open at this entry, and the pull must not be remembered: opening both
        // later lights the lever but leaves the count at 0 and the water off, although the player
        // still stands there.
        Walk(w, player, Vector3.Zero);                       // one cell still shut
        cells[0].ChangeState(UnlockState.Open);
        Assert.Equal(0, lever.Animator!.GetInteger(LeverBuilder.LightState));
        cells[1].ChangeState(UnlockState.Open);
        Assert.Equal(1, lever.Animator.GetInteger(LeverBuilder.LightState));
        Assert.Equal(0, done.Count);
        Assert.False(water.ActiveSelf);

        // Each pass steps out first, because the player is still in the lever from the earlier
        // entry. Both are pulls with the cells open, yet only one completion may result.
        for (int pull = 0; pull < 2; pull++)
        {
            Walk(w, player, new Vector3(-100, 0, 0));
            Walk(w, player, Vector3.Zero);
        }
        Assert.Equal(1, done.Count);
        Assert.True(water.ActiveSelf);
        // The listener was put on the static bus by hand, so it is taken off by hand and does not
        // hear messages from later tests.
        TOLVEK.RemoveAllInterfaceListeners(done);
    }

    [Theory]
    [InlineData(true)]    // found standing in the ring while the level loads
    [InlineData(false)]   // the first time the player stands in it after the load
    public void TheSpinnerRingLinesUpItsColumnsWhenThePlayerFirstStandsInItAfterALoad(bool inDuringLoad)
    {
        using var w = new AreaWorld();
        var invest = w.World.CreateObject("Invest").Add<InvestEntityData>();
        invest.Data.RemainingInvestList.Add(new Thessarine.Economy.PlayerResourceType(Thessarine.Economy.ResourceManager.ResourceType.WOOD, 4));
        SpinnerController spinner = null!;
        EntityData seen = null!;
        Build(w, "Spinner", new Vector3(0, -30, 0), o =>
        {
            var column = w.World.CreateObject("Column", o.Transform).Transform;
            // At 90° the column is out of line, as the last check of this test shows, so being in
            // range later means the ring has turned it.
            column.LocalEulerAngles = new Vector3(0, 90, 0);
            var pad = w.World.CreateObject("Pad", o.Transform);
            var record = pad.Add<EntityData>();
            record.CurrentData.Hash = "ring-pad";
            record.CurrentData.State = UnlockState.Unlocked;
            var cell = pad.Add<Cell>();
            cell.CellData = record;
            spinner = o.Add<SpinnerController>();
            AreaWorld.Set(spinner, "_column", column);
            AreaWorld.Set(spinner, "_triggerCell", cell);
        });
        Build(w, "Ring", new Vector3(50, 0, 0), o =>
        {
            Trigger(o, 6f);
            seen = w.World.CreateObject("Visited", o.Transform).Add<EntityData>();
            seen.CurrentData.Hash = "ring-visited";
            var ring = o.Add<SpinnCell>();
            AreaWorld.Set(ring, "_spinnObjectList", new List<SpinnerController> { spinner });
            AreaWorld.Set(ring, "_investData", invest);
            AreaWorld.Set(ring, "_analEntityData", seen);
        });
        var player = w.Player();
        w.Frame();

        // In the first case the player enters after stage 0, in time for the remaining stages to
        // find them there, and the column is in line once stage 2 has been sent. In the second the
        // load passes without that walk, so the column stays out of line until the player steps in
        // below.
        TOLVEK.Emit(new LoadingStage_Message(0));
        if (inDuringLoad) Walk(w, player, new Vector3(50, 0, 0));
        TOLVEK.Emit(new LoadingStage_Message(1));
        TOLVEK.Emit(new LoadingStage_Message(2));
        Assert.Equal(inDuringLoad, spinner.InCorrectRange);
        Walk(w, player, new Vector3(50, 0, 0));
        Assert.True(spinner.InCorrectRange);
        Assert.Equal(UnlockState.Open, seen.CurrentData.State);

        // Only once per load: a column turned out of line again stays so when the player comes back.
        spinner.Column!.LocalEulerAngles = new Vector3(0, 90, 0);
        Walk(w, player, new Vector3(-100, 0, 0));
        Walk(w, player, new Vector3(50, 0, 0));
        Assert.False(spinner.InCorrectRange);
    }

    [Fact]
    public void AnEntryAreaSetterHandsItsAreasToTheLinkedPlatformWhichMovesWhenThePlayerLingers()
    {
        using var w = new AreaWorld();
        var platform = Platform(w, "Stone");
        PlayerEnterArea pad = null!;
        Build(w, "Pad", Vector3.Zero, o =>
        {
            Trigger(o);
            pad = o.Add<PlayerEnterArea>();
            AreaWorld.Set(pad, "_activateDelay", 1f);
            var setter = o.Add<PlatformAreaSetter>();
            AreaWorld.Set(setter, "_controller", platform);
            AreaWorld.Set(setter, "_areaList", new List<PlayerEnterArea> { pad });
        });
        // No frame has run yet, so the setter must hand over its areas as soon as Build switches
        // the object on.
        Assert.Contains(pad, platform.ControlableTriggerList);
        platform.AnimationEventListener!.OnAnimationEvent(1);
        var player = w.Player();
        w.Frame();

        Walk(w, player, Vector3.Zero);           // passing through does nothing
        Walk(w, player, new Vector3(-100, 0, 0));
        Assert.Equal(PlatformStateEnum.Up, platform.CurrentState);
        Walk(w, player, Vector3.Zero);           // a second's stand sends it on
        // The stand lasts these 55 frames plus 2 from Walk, or 1.14 s, which passes the 1 s delay;
        // passing through lasted only 0.04 s. With no animator attached nothing reports a rest, so
        // the state stays Moving.
        w.Frames(55);
        Assert.Equal(PlatformStateEnum.Moving, platform.CurrentState);
    }
}
