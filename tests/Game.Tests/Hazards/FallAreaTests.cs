/*
 * Checks that a fall area makes an actor fall at each contact if its equipment is allowed, and
 * that a player's death is reported as a fall only by an area flagged for it. Area and Actor build
 * the two sides, and Faller counts the falls. The static GameWorld.Current points at this test's
 * world until Dispose puts the former one back, so tests that rely on it must not run at the same
 * time.
 */
using Thessarine.Areas;
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Framework;
using Thessarine.Game.Tests.Cameras;
using Thessarine.Game.Tests.Framework;
using Thessarine.Player;

namespace Thessarine.Game.Tests.Hazards;

public class FallAreaTests : BusFixture
{
    private readonly World _world = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this still reads the world that was
    /// current before the test replaced it.
    /// </summary>
    private readonly World? _previousWorld = GameWorld.Current;

    /// <summary>An actor that counts the falls it is asked to take.</summary>
    private sealed class Faller(Transform transform, EquipmentData equipment) : IEntityMediator
    {
        public int Falls;
        public Transform transform { get; } = transform;
        public EquipmentData CurrentEquipment { get; set; } = equipment;
        public EntityRelation.EntityRelationType RelationType => EntityRelation.EntityRelationType.Friend;
        public void Collect(PlayerResourceType resource) { }
        public void Punch(EquipmentType equipmentType) { }
        public void ClearHand() { }
        public void TakeDamage(float damage) { }
        public void Atack(IEntityMediator target) { }
        public void Kill() { }
        public void Fall() => Falls++;
    }

    public FallAreaTests() => GameWorld.Current = _world;

    public override void Dispose()
    {
        GameWorld.Current = _previousWorld;
        base.Dispose();
    }

    /// <summary>
    /// The mask is a set of flags, and the level is the lowest one that may work the area.
    /// </summary>
    private FallArea Area(EquipmentType mask = EquipmentType.Hand | EquipmentType.Axe, int level = 1) =>
        _world.CreateObject("Water").Add<FallArea>().Set("_interactingMask", mask).Set("_equipmentLevel", level);

    private Faller Actor(EquipmentType type, int level) => new(_world.CreateObject("Actor").Transform, new EquipmentData(type, level));

    [Fact]
    public void EveryContactOfAnAllowedActorMakesItFall()
    {
        var area = Area();
        var actor = Actor(EquipmentType.Axe, 1);
        area.Interact(actor);
        area.Interact(actor); // never busy, so no CompleteInteract is needed in between
        area.Interact(actor);
        Assert.Equal(3, actor.Falls);
        // Completing changes nothing for this area: the next contact counts as before, 3 + 1 = 4.
        area.CompleteInteract();
        area.Interact(actor);
        Assert.Equal(4, actor.Falls);
    }

    /// <summary>
    /// Each row fails one condition only: Pick has more than enough level, and Hand is in the mask.
    /// </summary>
    [Theory]
    [InlineData(EquipmentType.Pick, 5)]  // kind not in the mask
    [InlineData(EquipmentType.Hand, 0)]  // level one below the area's
    public void AnActorThatMayNotWorkTheAreaDoesNotFall(EquipmentType type, int level)
    {
        var actor = Actor(type, level);
        Area().Interact(actor);
        Assert.Equal(0, actor.Falls);
    }

    [Fact]
    public void DeathsAreReportedAsFallsOnlyWhenFlaggedAndOnlyOnce()
    {
        var analytics = _world.Services.RecordedAnalytics!;
        // An unflagged area hears the same deaths. If it reported them too, the list would hold
        // more than one entry.
        Area();
        var flagged = Area().Set("_killPlayer", true);
        TOLVEK.Emit(TOLVEK.Events.PlayerDied, null);
        TOLVEK.Emit(TOLVEK.Events.PlayerDied, null);
        Assert.Equal(new[] { "Death:Falling" }, analytics.DesignEvents);

        // Flagged once more, so that only its destruction can keep this area from reporting the
        // next death.
        flagged.Set("_killPlayer", true);
        flagged.Object.Destroy();
        // Destruction is carried out in the step, so the next death must come after it.
        _world.Step(1f / 60f);
        TOLVEK.Emit(TOLVEK.Events.PlayerDied, null);
        Assert.Single(analytics.DesignEvents); // a destroyed area no longer listens
    }
}
