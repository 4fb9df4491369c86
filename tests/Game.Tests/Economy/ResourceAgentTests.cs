/*
 * Follows single flying views made by GameUtils.CreateResourceView from take-off to landing. The
 * fourth argument picks the kind of flight: true flies towards the target in one second, false
 * jumps outward first and then chases it. The tests step a FlightFixture world, note the time at
 * which the landing callback runs and read the view's transform from the fixture. They also cover
 * the sound played on landing and a target that disappears during the flight.
 */
using System.Numerics;
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Feedback;
using Thessarine.Framework;
using Thessarine.Player;
using Thessarine.Utils;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Game.Tests.Economy;

public class ResourceAgentTests
{
    /// <summary>An actor with a chosen relation; the rest of the protocol is not used by flights.</summary>
    public sealed class StandInActor : Component, IEntityMediator
    {
        /// <summary>
        /// Friend unless a test changes it; the sound test sets Enemy to get a destination that is
        /// not the player.
        /// </summary>
        public EntityRelation.EntityRelationType Relation = EntityRelation.EntityRelationType.Friend;
#pragma warning disable IDE1006
        public Transform transform => Transform;
#pragma warning restore IDE1006
        public EquipmentData CurrentEquipment => new(EquipmentType.Hand, 1);
        public EntityRelation.EntityRelationType RelationType => Relation;
        /// <summary>
        /// Keeps what was handed over, in order, so that pick-up tests can check both the amount
        /// and that it came only once.
        /// </summary>
        public readonly List<PlayerResourceType> Collected = new();
        public void Collect(PlayerResourceType resource) => Collected.Add(resource);
        public void Punch(EquipmentType equipmentType) { }
        public void ClearHand() { }
        public void TakeDamage(float damage) { }
        public void Atack(IEntityMediator target) { }
        public void Kill() { }
        public void Fall() { }
    }

    /// <summary>
    /// Listens on the bus and keeps the sound requests, so the test can check their content without
    /// playing audio.
    /// </summary>
    private sealed class SoundEar : ISoundPlay
    {
        public readonly List<SoundPlay_Message> Heard = new();
        public void I_SoundPlay(object? data) { if (data is SoundPlay_Message m) Heard.Add(m); }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // another actor
    public void LandingOnThePlayerPlaysTheResourceSound(bool sounds)
    {
        using var f = new FlightFixture();
        var ear = new SoundEar();
        TOLVEK.AddAllInterfaceListeners(ear);
        var to = f.Target(new Vector3(1, 0, 0));
        if (sounds) to.Object.Add<PlayerMediator>();
        else to.Object.Add<StandInActor>().Relation = EntityRelation.EntityRelationType.Enemy;
        f.Host.Step();
        int landed = 0;
        GameUtils.CreateResourceView(Vector3.Zero, to, ResourceType.WOOD, true, () => landed++, 1, 0.5f);
        f.Host.RunUntilOrThrow(() => landed == 1, 100, "the view lands");

        // The view has landed by now, so an empty list means no sound was asked for, not that it
        // is still to come.
        if (!sounds) { Assert.Empty(ear.Heard); return; }
        var m = Assert.Single(ear.Heard);
        // The request names the destination object, not the flying view, as the one that sounds.
        Assert.Equal((to.Object.InstanceId, AudioData.SoundEffect.GET_RESOURCE, SFXEntity.SoundEventType.PlayWithCustomVolume, -1, 1f, 1, false),
            (m.ObjectId, m.SoundEffect, m.SoundEventType, m.TrackNumber, m.Volume, m.LoopCount, m.IsMusic));
    }

    /// <summary>
    /// The frame times run from 20 to 144 frames a second, to show that the length of a flight does
    /// not depend on the frame rate.
    /// </summary>
    [Theory]
    [InlineData(1f / 20)]
    [InlineData(1f / 30)]
    [InlineData(1f / 60)]
    [InlineData(1f / 144)]
    public void ATowardsFlightTakesOneSecondAndEndsOnItsMovingDestination(float frameTime)
    {
        using var f = new FlightFixture(frameTime);
        var to = f.Target(new Vector3(6, 0, 0));
        f.Host.Step();
        float start = f.World.Time.Now;
        // Null until the landing callback has run, so it serves both as the landing time and as
        // the signal to stop waiting.
        float? landedAt = null;
        Vector3 landedPosition = default;
        // Fly time 0.5 is passed and must not shorten the flight.
        var agent = GameUtils.CreateResourceView(Vector3.Zero, to, ResourceType.WOOD, true, () =>
        {
            landedAt = f.World.Time.Now;
            landedPosition = f.Views[0].Transform.Position;
        }, 3, 0.5f)!;

        bool roseAboveLine = false;
        f.Host.RunUntilOrThrow(() =>
        {
            to.Position += new Vector3(0, 0, 2f * f.World.Time.FrameTime); // the destination walks away
            // Start and destination both lie at height 0, so a height above 0.5 in the middle of
            // the flight can only come from the arc.
            if (agent.Progress is > 0.3f and < 0.7f && f.Views[0].Transform.Position.Y > 0.5f) roseAboveLine = true;
            return landedAt != null;
        }, 1000, "the view lands");

        // One frame of slack either way, as landing falls on a frame: at 20 frames a second the
        // range is 0.95 to 1.05 s.
        Assert.InRange(landedAt!.Value - start, 1f - frameTime - 1e-4f, 1f + frameTime + 1e-4f);
        // The check that notices the landing moves the destination once more before it returns, so
        // one frame of walking at 2 units a second is allowed: 0.1 units at 20 frames a second.
        Assert.True(Vector3.Distance(landedPosition, to.Position) < 2f * frameTime + 1e-3f, $"landed at {landedPosition}, destination {to.Position}");
        Assert.True(roseAboveLine, "the flight arcs above the straight line");
        Assert.Equal(1f, f.Views[0].Transform.LocalScale.X, 3);
        // The view is still readable at landing and has to be gone one frame later.
        f.Host.Step();
        Assert.False(f.Views[0].IsAlive);
    }

    [Fact]
    public void AFlightWhoseDestinationGoesAwayIsRemovedWithoutLanding()
    {
        using var f = new FlightFixture();
        var to = f.Target(new Vector3(4, 0, 0));
        f.Host.Step();
        bool landed = false;
        GameUtils.CreateResourceView(Vector3.Zero, to, ResourceType.STONE, true, () => landed = true, 1, 0.5f);
        f.Host.Step(10);
        to.Object.Destroy();
        // At 50 frames a second this is 1.6 s, longer than the whole one-second flight, so a
        // landing that was still going to happen would have happened.
        f.Host.Step(80);
        Assert.False(landed);
        Assert.False(f.Views[0].IsAlive);
    }

    [Fact]
    public void ABurstFlightJumpsOutThenChasesThePointAboveTheDestination()
    {
        using var f = new FlightFixture(0.02f);
        var to = f.Target(new Vector3(10, 0, 0));
        f.Host.Step();
        float start = f.World.Time.Now;
        float? landedAt = null;
        // In this kind of flight the last argument counts: 0.6 s is the length of the outward
        // jump.
        var agent = GameUtils.CreateResourceView(Vector3.Zero, to, ResourceType.COINS, false, () => landedAt = f.World.Time.Now, 1, 0.6f)!;

        f.Host.Step(25); // 0.5 s: still in the outward jump, within 2 units of the start
        Assert.False(agent.IsChasing);
        var p = f.Views[0].Transform.Position;
        // Height is left out, because the limit of 2 units applies to the ground plane only.
        Assert.True(new Vector2(p.X, p.Z).Length() <= 2.001f, $"outward position {p}");

        f.Host.RunUntilOrThrow(() => landedAt != null, 500, "the chase ends");
        // Chasing at 9 units a second over roughly 10 units after 0.6 s outward.
        Assert.InRange(landedAt!.Value - start, 0.6f + 8f / 9f, 0.6f + 13f / 9f + 0.1f);
    }
}
