/*
 * Tests how trees, rocks and veins are mined: hits, yields, sounds, depletion, regrowth and
 * refused attempts. Each test places a template in front of the actor in a StrikeWorld and, in
 * most cases, mines it with Strike, which drives the swing's animation events as the game would. A
 * FactoryProbe on the same world records the views and sounds that the hits ask for. A yield is
 * credited only when its view arrives, so tests that check balances step the world first, unless
 * views are turned off.
 */
using System.Numerics;
using Thessarine.Areas;
using Thessarine.Engine.Animation;
using Thessarine.Engine.Physics;
using Thessarine.Engine.Services;
using Thessarine.Feedback;
using Thessarine.Game.Tests.Strike;
using Thessarine.Player;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Game.Tests.Mining;

public sealed class ResourceAreaTests : IDisposable
{
    private readonly StrikeWorld _w = new();
    private readonly FactoryProbe _factory;

    public ResourceAreaTests() => _factory = new FactoryProbe(_w.World);

    public void Dispose() => _w.Dispose();

    private RecordingVibrationService Vibration => (RecordingVibrationService)_w.World.Services.Vibration;

    /// <summary>A strike as the game plays it: the start area asks, then the swing hits and ends.</summary>
    private void Strike(Action? beforeSwingEnds = null)
    {
        // The first step lets the area ask for a strike; the swing then starts and runs ten steps
        // before it ends. The callback runs just before the end event, when the hit is already
        // counted but a last hit has not yet depleted the area.
        _w.Steps(1);
        _w.Relay.OnAnimationEvent(PlayerInteractor.SwingStartEvent);
        _w.Steps(10);
        beforeSwingEnds?.Invoke();
        _w.Relay.OnAnimationEvent(PlayerInteractor.SwingEndEvent);
    }

    [Fact]
    public void A_tree_yields_on_each_hit_depletes_on_the_fourth_and_regrows_after_five_seconds()
    {
        var tree = _w.Place("Tree", new Vector3(0, 0, 1.8f));
        var area = tree.Find<ResourceArea>()!;
        var animator = tree.Find<Animator>()!;
        var box = tree.Find<BoxCollider>()!;
        int wood = _w.Balance(ResourceType.WOOD);
        var states = new List<int>();

        // Each hit is read before its swing ends, giving 1 to 4. The fifth reading, after the last
        // swing ended, is 2, the value for a depleted tree.
        for (int hit = 1; hit <= 4; hit++) Strike(() => states.Add(animator.GetInteger("State")));
        states.Add(animator.GetInteger("State"));
        Assert.Equal(new[] { 1, 2, 3, 4, 2 }, states);
        Assert.False(box.Enabled);
        Assert.True(area.IsInteracting);

        // Yields arrive when their views reach the character.
        _w.Steps(100);
        Assert.Equal(wood + 4 * area.ResourceByHit.Count, _w.Balance(ResourceType.WOOD));

        // Used up: for the rest of the five seconds nothing starts a strike or yields.
        int punches = _w.Actor.Punches.Count;
        // This strike is tried while the tree is used up, so punches, hits and views must all stay
        // as they were.
        Strike();
        _w.Steps(40);
        Assert.Equal(punches, _w.Actor.Punches.Count);
        Assert.Equal(4, area.HittedTimes);
        Assert.Equal(4, _factory.Views.Count);
        Assert.Equal(2, animator.GetInteger("State"));

        // Since the fourth swing ended, 100 + 11 + 40 + 96 = 247 steps have run, which is 4.94 s
        // at 50 steps a second. Six more make 253, or 5.06 s, so the regrowth is caught between
        // the two checks. Adding steps earlier in the test would shift this window.
        _w.Steps(96); // 4.94 s after the fourth swing ended
        Assert.Equal(2, animator.GetInteger("State"));
        Assert.False(box.Enabled);
        _w.Steps(6);
        Assert.Equal(0, animator.GetInteger("State"));
        Assert.Equal(0, area.HittedTimes);
        Assert.True(box.Enabled);
        Assert.False(area.IsInteracting);
        Strike();
        // The count starts again from one, so a regrown tree takes the full number of hits.
        Assert.Equal(1, area.HittedTimes);
        Assert.Equal(1, animator.GetInteger("State"));
    }

    [Fact]
    public void The_animator_shows_the_hits_the_fall_and_the_regrowth()
    {
        var tree = _w.Place("Tree", new Vector3(0, 0, 1.8f));
        var animator = tree.Find<Animator>()!;
        var seen = new List<string?>();
        for (int hit = 1; hit <= 4; hit++)
        {
            Strike();
            // The animator needs one more step to move to the state that the hit asked for.
            _w.Steps(1);
            seen.Add(animator.CurrentStateName);
        }
        _w.Steps(30);
        seen.Add(animator.CurrentStateName);
        // 300 steps are six seconds, enough to pass the five of the regrowth.
        _w.Steps(300);
        seen.Add(animator.CurrentStateName);
        // The second hit's "State" 2 is a hit; only the 2 that follows the fourth hit is the fall.
        Assert.Equal(new[] { "Hit", "Hit", "Hit", "Depleted", "Depleted", "Idle" }, seen);
        Assert.True(tree.FindChild("Model")!.ActiveSelf);
    }

    [Theory]
    [InlineData("Tree", ResourceType.WOOD, AudioData.SoundEffect.TREE_CHOP)]
    [InlineData("Rock", ResourceType.STONE, AudioData.SoundEffect.STONE_MINING)]
    [InlineData("IronVein", ResourceType.IRON, AudioData.SoundEffect.STONE_MINING)]
    public void Each_hit_plays_the_resource_types_sound_on_the_area(string template, ResourceType type, AudioData.SoundEffect effect)
    {
        // The tool has to suit the template, an axe for the tree and a pick for the others, or the
        // strike would be refused and no sound made.
        _w.Actor.Equipment = new Thessarine.Data.EquipmentData(template == "Tree" ? EquipmentType.Axe : EquipmentType.Pick, 1);
        var area = _w.Place(template, new Vector3(0, 0, 1.8f)).Find<ResourceArea>()!;
        Strike();
        Assert.Equal(type, area.ResourceByHit.Type);
        var sound = Assert.Single(_factory.Sounds);
        // Comparing the fields as one tuple checks the whole request, including that it is
        // addressed to the area's own object.
        Assert.Equal((area.Object.InstanceId, effect, SFXEntity.SoundEventType.PlayWithCustomVolume, -1, 1f, 1, false),
            (sound.ObjectId, sound.SoundEffect, sound.SoundEventType, sound.TrackNumber, sound.Volume, sound.LoopCount, sound.IsMusic));
        Assert.Equal(area.Object.Find<SFXEntity>()!.ObjectId, sound.ObjectId);
    }

    [Fact]
    public void A_resource_without_a_hit_sound_is_silent_and_an_area_without_an_animator_still_works()
    {
        var tree = _w.Place("Tree", new Vector3(0, 0, 1.8f));
        var area = tree.Find<ResourceArea>()!;
        // Coins serve as the type without a hit sound. At 3 a hit, four strikes bring 12, the
        // amount checked at the end.
        area.ResourceByHit = new Thessarine.Economy.PlayerResourceType(ResourceType.COINS, 3);
        area.ResourceAnimator = null;
        int coins = _w.Balance(ResourceType.COINS);
        for (int i = 0; i < 4; i++) Strike();
        // Only sounds addressed to this area are ruled out; others may still be heard.
        Assert.DoesNotContain(_factory.Sounds, m => m.ObjectId == area.Object.InstanceId);
        Assert.False(tree.Find<BoxCollider>()!.Enabled);
        _w.Steps(300);
        Assert.True(tree.Find<BoxCollider>()!.Enabled);
        Assert.Equal(coins + 12, _w.Balance(ResourceType.COINS));
    }

    [Theory]
    [InlineData(EquipmentType.Pick, 1)] // wrong kind
    [InlineData(EquipmentType.Axe, 0)]  // level one below the tree's
    public void An_actor_without_the_right_tool_gets_nothing_but_feels_each_attempt(EquipmentType tool, int level)
    {
        _w.Actor.Equipment = new Thessarine.Data.EquipmentData(tool, level);
        var area = _w.Place("Tree", new Vector3(0, 0, 1.8f)).Find<ResourceArea>()!;
        // Interact is called directly, with no swing around it. Two refused attempts must leave
        // the area untouched, yet ask for one vibration each.
        area.Interact(_w.Actor);
        area.Interact(_w.Actor);
        Assert.Equal(0, area.HittedTimes);
        Assert.False(area.IsInteracting);
        Assert.Empty(_factory.Views);
        Assert.Equal(2, Vibration.Requests.Count);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void A_hit_count_of_zero_or_less_never_depletes(int hitToDestroy)
    {
        var tree = _w.Place("Tree", new Vector3(0, 0, 1.8f));
        var area = tree.Find<ResourceArea>()!;
        area.HitToDestroy = hitToDestroy;
        // Six strikes go past the four that deplete the tree as it is shipped, so a limit still in
        // force would show. The hits go on being counted.
        for (int i = 0; i < 6; i++) Strike();
        Assert.Equal(6, area.HittedTimes);
        Assert.True(tree.Find<BoxCollider>()!.Enabled);
        Assert.False(area.IsInteracting);
    }

    [Fact]
    public void A_hit_with_no_view_to_carry_it_is_credited_at_once()
    {
        // With no view to wait for, the wood must be there as soon as the strike ends, without the
        // extra steps that the first test needs.
        _factory.MakeViews = false;
        var area = _w.Place("Tree", new Vector3(0, 0, 1.8f)).Find<ResourceArea>()!;
        int wood = _w.Balance(ResourceType.WOOD);
        Strike();
        Assert.Equal(wood + area.ResourceByHit.Count, _w.Balance(ResourceType.WOOD));
    }
}
