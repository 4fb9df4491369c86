/*
 * Tests how areas react to actors and to shapes entering and leaving their triggers. AreaWorld
 * builds a world with a hand-driven clock and makes areas, actors and players in it; tests then
 * call an area directly or move objects and run frames so that contacts do it. ActorStub,
 * ProbeArea and ProbeView record what reaches them, and the asserts compare those records. The
 * bus, the pause flag and the timer source are static, so each AreaWorld must be disposed before
 * the next test relies on them.
 */
using System.Numerics;
using Thessarine.Areas;
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Engine.Physics;
using Thessarine.Flow;
using Thessarine.Framework;
using Thessarine.Game.Tests.Data;
using Thessarine.Player;
using Thessarine.Timers;

namespace Thessarine.Game.Tests.Areas;

/// <summary>An actor that records the strikes areas ask of it.</summary>
public sealed class ActorStub : Component, IEntityMediator
{
    public EquipmentData Equipment = new(EquipmentType.Axe, 1);
    [Runtime] public readonly List<EquipmentType> Punches = new();

    public Transform transform => Transform;
    public EquipmentData CurrentEquipment => Equipment;
    public EntityRelation.EntityRelationType RelationType => EntityRelation.EntityRelationType.Friend;
    public void Collect(PlayerResourceType resource) { }
    public void Punch(EquipmentType equipmentType) => Punches.Add(equipmentType);
    public void ClearHand() { }
    public void TakeDamage(float damage) { }
    public void Atack(IEntityMediator target) { }
    public void Kill() { }
    public void Fall() { }
}

/// <summary>Exposes the collider switch and records the parent-side protocol calls.</summary>
public sealed class ProbeArea : InteractableAreaBase
{
    [Runtime] public int Tries, Completes;
    /// <summary>
    /// Counts an attempt before the base decides, so refused ones are included.
    /// </summary>
    protected override bool TryInteract() { Tries++; return base.TryInteract(); }
    /// <summary>
    /// Frees the area itself, without calling the base, so a probe can be worked again right after
    /// completion.
    /// </summary>
    public override void CompleteInteract() { Completes++; _interacting = false; }
    public void Colliders(bool on) => SetActiveAllColliders(on);
    public void Configure(EquipmentType mask, int level) { _interactingMask = mask; _equipmentLevel = level; }
}

public sealed class ProbeView : InteractableAreaViewBase
{
    [Runtime] public readonly List<string> Log = new();
    protected override void SetActive() => Log.Add("active");
    protected override void SetInactive() => Log.Add("inactive");
}

public sealed class AreaWorld : IDisposable
{
    public readonly SaveFixture Save = new(SaveFixture.SmallData);
    public readonly ManualClock Clock = new(new DateTime(2026, 6, 1, 9, 0, 0, DateTimeKind.Utc));
    public readonly Thessarine.Engine.World World;

    public AreaWorld()
    {
        // Statics left by an earlier test are cleared first, because the data and the components
        // created below work with the same bus and pause flag.
        TOLVEK.ResetForTests();
        GameManager.GamePause = false;
        DataManager.Init();
        World = new Thessarine.Engine.World(new WorldOptions { Clock = Clock });
        World.CreateObject("Ticks").Add<CustomUpdate>();
    }

    public int Vibrations => World.Services.RecordedVibration!.Requests.Count;

    /// <summary>
    /// Builds a trigger box of unit size with an area on it. The mask holds the equipment kinds let
    /// in, the level is the lowest accepted, and "give" is the kind the actor is told to strike
    /// with, which may differ from what it holds.
    /// </summary>
    public T Area<T>(string name, Vector3 at, EquipmentType mask, int level = 0, EquipmentType give = EquipmentType.Axe, SceneObject? parent = null)
        where T : InteractableAreaBase, new()
    {
        var o = World.CreateObject(name, parent?.Transform);
        o.Transform.Position = at;
        var box = o.Add<BoxCollider>();
        box.IsTrigger = true;
        box.Size = Vector3.One;
        var area = o.Add<T>();
        Set(area, "_interactingMask", mask);
        Set(area, "_equipmentLevel", level);
        Set(area, "_interactableEquipment", give);
        return area;
    }

    public static void Set(object target, string field, object? value)
    {
        // Reflection on a derived type does not return private fields of its base classes, so the
        // search climbs one type at a time. A name found nowhere throws, so a renamed field shows
        // up as an error and not as a setting that is silently skipped.
        for (var t = target.GetType(); t != null; t = t.BaseType)
        {
            var f = t.GetField(field, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance);
            if (f != null) { f.SetValue(target, value); return; }
        }
        throw new InvalidOperationException($"no field {field}");
    }

    /// <summary>An actor with a body and an interaction trigger child, far from everything.</summary>
    public (ActorStub actor, SceneObject trigger, Collider body) Actor()
    {
        var o = World.CreateObject("Actor");
        // At x = 100 the actor touches none of the areas near the origin. A test starts the
        // contact by moving it, after a first frame if it needs one.
        o.Transform.Position = new Vector3(100, 0, 0);
        var body = o.Add<SphereCollider>();
        var actor = o.Add<ActorStub>();
        var t = World.CreateObject("Interact", o.Transform);
        var sphere = t.Add<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 1f;
        var trigger = t.Add<InteractTrigger>();
        // Tells the trigger which collider is the actor's own, so that it is not treated as an
        // area to work.
        Set(trigger, "_selfInteractorColider", body);
        return (actor, t, body);
    }

    /// <summary>A body carrying the player's mediator (nothing else), far from everything.</summary>
    public SceneObject Player()
    {
        var o = World.CreateObject("Player");
        o.Transform.Position = new Vector3(-100, 0, 0);
        o.Add<SphereCollider>().Radius = 0.3f;
        o.Add<PlayerMediator>();
        return o;
    }

    public void Frame(float dt = 0.02f)
    {
        // The clock moves before the step and by the same amount, so code reading the clock during
        // the frame sees the time at its end.
        Clock.Advance(dt);
        World.Step(dt);
    }

    public void Frames(int n) { for (int i = 0; i < n; i++) Frame(); }

    public void Dispose()
    {
        TOLVEK.ResetForTests();
        GameManager.GamePause = false;
        // The timer source is static as well; left set, it would outlive this world and be seen by
        // the next test.
        TimerClock.Source = null;
        ResourceManager.Forget();
        Save.Dispose();
    }
}

public class AreaTests
{
    [Theory]
    [InlineData(EquipmentType.Axe, 1, EquipmentType.Axe | EquipmentType.Pick, 1, true)]   // level equal to the minimum
    [InlineData(EquipmentType.Axe, 0, EquipmentType.Axe | EquipmentType.Pick, 1, false)]  // one level below
    [InlineData(EquipmentType.Weapon, 5, EquipmentType.Axe | EquipmentType.Pick, 0, false)] // kind not in the mask
    [InlineData(EquipmentType.Hand, 0, EquipmentType.Hand, 0, true)]
    public void TheEquipmentCheckNeedsTheKindInTheMaskAndTheLevel(EquipmentType kind, int level, EquipmentType mask, int minLevel, bool punched)
    {
        using var w = new AreaWorld();
        var area = w.Area<StartInteractingArea>("Tree", Vector3.Zero, mask, minLevel, EquipmentType.Pick);
        var (actor, _, _) = w.Actor();
        actor.Equipment = new EquipmentData(kind, level);
        area.Interact(actor);
        area.Interact(actor);
        // Two calls are made, so an accepted actor is told to strike twice, with the area's Pick
        // and not its own Axe. A refused one gets no strike at all.
        Assert.Equal(punched ? new[] { EquipmentType.Pick, EquipmentType.Pick } : Array.Empty<EquipmentType>(), actor.Punches);
        Assert.False(area.IsInteracting); // a start area never becomes busy through an interaction
    }

    [Fact]
    public void ABusyAreaIgnoresActorsWithoutVibratingAndAnIdleOneVibratesOnEveryAttempt()
    {
        using var w = new AreaWorld();
        var area = w.Area<StartInteractingArea>("Rock", Vector3.Zero, EquipmentType.Pick);
        area.VibroOnInteract = true;
        var (first, _, _) = w.Actor();
        var (second, _, _) = w.Actor();
        area.Interact(first);  // refused (axe), still vibrates
        area.Interact(first);
        Assert.Equal(2, w.Vibrations);
        Assert.Empty(first.Punches);

        // This marks the area as busy. The next attempt neither vibrates nor replaces the
        // remembered actor, which is still the first one although its own attempts were refused.
        area.DisableInteracting();
        second.Equipment = new EquipmentData(EquipmentType.Pick, 0);
        area.Interact(second);
        Assert.Equal(2, w.Vibrations);
        Assert.Same(first, area.EntityMediator);
        Assert.Empty(second.Punches);

        area.CompleteInteract();
        area.Interact(second);
        // The strike is an Axe although only a Pick is let in, because the helper's default for
        // the given kind was not changed.
        Assert.Equal(new[] { EquipmentType.Axe }, second.Punches);
        GameManager.GamePause = true;
        area.Interact(second);
        // The third vibration comes from the accepted attempt after completion; the one made
        // during the pause adds none.
        Assert.Equal(3, w.Vibrations); // gameplay vibrations wait while the game is paused
    }

    [Fact]
    public void AnInteractTriggerWorksAnAreaOnEntryAndEveryStepInsideUntilTheLevelIsComplete()
    {
        using var w = new AreaWorld();
        var area = w.Area<StartInteractingArea>("Tree", Vector3.Zero, EquipmentType.Axe);
        var (actor, trigger, _) = w.Actor();
        w.Frame();
        // The interaction sphere has radius 1, so from x = 0.5 it reaches well into the unit box
        // around the origin.
        actor.Transform.Position = new Vector3(0.5f, 0, 0);
        w.Frames(4);
        Assert.Equal(4, actor.Punches.Count); // enter, then three stays
        TOLVEK.Emit(new PlayerCompleteLevel_Message());
        w.Frames(3);
        // The actor has not moved and still overlaps the area, so the count stays at 4 only
        // because of the level-complete message.
        Assert.Equal(4, actor.Punches.Count);
    }

    [Fact]
    public void ADisabledAreaIsFoundByContactButIgnoresTheActor()
    {
        using var w = new AreaWorld();
        var area = w.Area<StartInteractingArea>("Corpse", Vector3.Zero, EquipmentType.Axe);
        area.Enabled = false;
        area.VibroOnInteract = true;
        var (actor, _, _) = w.Actor();
        w.Frame();
        actor.Transform.Position = Vector3.Zero;
        w.Frames(3);
        Assert.Empty(actor.Punches);
        Assert.Equal(0, w.Vibrations);
        // The actor is already inside, so the single punch comes from the ongoing contact; it need
        // not leave and enter again.
        area.Enabled = true;
        w.Frame();
        Assert.Single(actor.Punches);
    }

    [Fact]
    public void TheActorsOwnColliderIsNotAnArea()
    {
        using var w = new AreaWorld();
        var (actor, trigger, body) = w.Actor();
        // The area is put on the actor's own body, which the interaction sphere overlaps from the
        // first frame. Its equipment check would pass, so zero tries can only mean that the body
        // was skipped.
        var ownArea = body.Object.Add<ProbeArea>();
        ownArea.Configure(EquipmentType.Axe, 0);
        w.Frames(3);
        Assert.Equal(0, ownArea.Tries);
    }

    [Fact]
    public void AnAreaTriggerRelaysOneInteractionInItsLifetimeWhileTheParentStaysWorkable()
    {
        using var w = new AreaWorld();
        var parent = w.Area<ProbeArea>("Mine", new Vector3(0, 0, 10), EquipmentType.Axe);
        // The relay is a child of the mine and passes both the attempt and its completion up to
        // it. After that it stays busy for good, while the mine has been freed and still takes
        // direct attempts.
        var relay = w.Area<AreaTrigger>("Entrance", new Vector3(0, 0, 12), EquipmentType.Axe, parent: parent.Object);
        var orphan = w.Area<AreaTrigger>("Lonely", new Vector3(0, 0, 20), EquipmentType.Axe);
        var (actor, _, _) = w.Actor();
        w.Frame();

        relay.Interact(actor);
        Assert.Equal(1, parent.Tries);
        relay.CompleteInteract();
        Assert.Equal(1, parent.Completes);
        relay.Interact(actor);
        Assert.Equal(1, parent.Tries); // the relay stays busy
        parent.Interact(actor);
        Assert.Equal(2, parent.Tries);

        orphan.Interact(actor);
        // With no parent to pass the attempt to, the relay must not become busy.
        Assert.False(orphan.IsInteracting);
    }

    [Fact]
    public void CollidersOfInactiveChildrenAreLeftAlone()
    {
        using var w = new AreaWorld();
        var area = w.Area<ProbeArea>("Gate", Vector3.Zero, EquipmentType.Hand);
        var shown = w.World.CreateObject("Shown", area.Transform).Add<BoxCollider>();
        var hiddenObject = w.World.CreateObject("Hidden", area.Transform);
        var hidden = hiddenObject.Add<BoxCollider>();
        hiddenObject.SetActive(false);
        area.Colliders(false);
        Assert.False(area.Object.Find<BoxCollider>()!.Enabled);
        Assert.False(shown.Enabled);
        // The hidden child's collider keeps its enabled flag, since the switch only reaches
        // colliders on active objects.
        Assert.True(hidden.Enabled);
        area.Colliders(true);
        Assert.True(shown.Enabled);
    }

    public static TheoryData<float, bool, int, int> EnterDelays => new()
    {
        // delay, leave before it runs out, events right on entry, events in the end
        { -1f, false, 1, 1 },
        { 0f, false, 1, 1 }, // through the timer, which completes on that frame's tick
        { 0.3f, false, 0, 1 },
        { 0.3f, true, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(EnterDelays))]
    public void PlayerEntryTriggersAtOnceOrAfterItsDelayUnlessAnyShapeLeavesFirst(float delay, bool leave, int atEntry, int atEnd)
    {
        using var w = new AreaWorld();
        var o = w.World.CreateObject("Lift call");
        var box = o.Add<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2, 2, 2);
        var enter = o.Add<PlayerEnterArea>();
        AreaWorld.Set(enter, "_activateDelay", delay);
        AreaWorld.Set(enter, "_state", PlatformController.PlatformStateEnum.Up);
        var fired = new List<string>();
        enter.OnTrigger += () => fired.Add("on");
        enter.OnTriggerElevator += s => fired.Add(s.ToString());
        var player = w.Player();
        var crate = w.World.CreateObject("Crate");
        crate.Add<SphereCollider>().Radius = 0.2f;
        crate.Transform.Position = new Vector3(0, 0, 0.5f); // inside from the start: only its leaving matters
        w.Frame();

        player.Transform.Position = Vector3.Zero;
        w.Frame();
        // One trigger raises both events, so the list grows by two each time.
        Assert.Equal(atEntry * 2, fired.Count);
        // The crate is not the player, yet its leaving cancels a delay still running. In the 0.3 s
        // case nothing fires at all, even though the player stays inside.
        if (leave) { crate.Transform.Position = new Vector3(50, 0, 0); }
        // Twenty-five frames of 0.02 s make 0.5 s, enough for the longest delay of 0.3 s to run
        // out.
        w.Frames(25);
        Assert.Equal(atEnd == 0 ? Array.Empty<string>() : new[] { "on", "Up" }, fired);
    }

    [Fact]
    public void TheBlockerTogglesOnEveryEntryOfAnyShape()
    {
        using var w = new AreaWorld();
        var o = w.World.CreateObject("Bridge end");
        var box = o.Add<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2, 2, 2);
        var wall = w.World.CreateObject("Wall");
        wall.SetActive(false);
        AreaWorld.Set(o.Add<InsideAreaBlocker>(), "_blocker", wall);
        var rock = w.World.CreateObject("Rock");
        rock.Add<SphereCollider>().Radius = 0.2f;
        rock.Transform.Position = new Vector3(9, 0, 0);
        var states = new List<bool>();
        for (int i = 0; i < 2; i++)
        {
            rock.Transform.Position = Vector3.Zero; w.Frame();
            // The state is read after the entry and before the exit. If leaving toggled the wall
            // too, the second entry would read true again, so true then false shows that only
            // entries count.
            states.Add(wall.ActiveSelf);
            rock.Transform.Position = new Vector3(9, 0, 0); w.Frame();
        }
        Assert.Equal(new[] { true, false }, states);
    }

    [Fact]
    public void TheViewFollowsThePlayerInAndOutAndIgnoresOtherShapes()
    {
        using var w = new AreaWorld();
        var o = w.World.CreateObject("Stall view");
        var box = o.Add<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2, 2, 2);
        var view = o.Add<ProbeView>();
        var player = w.Player();
        var rock = w.World.CreateObject("Rock");
        rock.Add<SphereCollider>().Radius = 0.2f;
        w.Frame();
        // The rock is at the origin from the first frame, so the single "active" belongs to the
        // player's entry, and the rock's exit in the next frame must not add an "inactive".
        player.Transform.Position = Vector3.Zero; w.Frame();
        rock.Transform.Position = new Vector3(50, 0, 0); w.Frame(); // the rock started inside and leaves
        player.Transform.Position = new Vector3(-50, 0, 0); w.Frame();
        Assert.Equal(new[] { "active", "inactive" }, view.Log);
    }
}
