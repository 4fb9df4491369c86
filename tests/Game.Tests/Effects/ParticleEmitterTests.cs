/*
 * Checks that a ParticleEmitter on a trigger volume bursts when the player comes in, and not for
 * other shapes. The constructor builds the trigger box, a particle system that emits nothing by
 * itself and a separate origin transform. Tests place an actor outside the box, teleport it with
 * WalkIn and WalkOut, and read ParticleCount after the host has stepped.
 */
using System.Numerics;
using Thessarine.Engine;
using Thessarine.Engine.Hosting;
using Thessarine.Engine.Particles;
using Thessarine.Engine.Physics;
using Thessarine.Feedback;
using Thessarine.Game.Tests.Framework;
using Thessarine.Player;

namespace Thessarine.Game.Tests.Effects;

public class ParticleEmitterTests : BusFixture
{
    /// <summary>
    /// The box is 2 units wide and is entered at zero, so 50 units along X is well outside it.
    /// </summary>
    private static readonly Vector3 Away = new(50, 0, 0);
    private static readonly Vector3 OriginPoint = new(0, 3, 2);

    private readonly HeadlessHost _host = new(new HeadlessHostOptions { DefaultFrameTime = 0.02f });
    private readonly ParticleSystem _system;

    public ParticleEmitterTests()
    {
        var volume = World.CreateObject("Puddle");
        var box = volume.Add<BoxCollider>();
        box.Size = new Vector3(2, 2, 2);
        box.IsTrigger = true;
        var fx = World.CreateObject("Splash", volume.Transform);
        _system = fx.Add<ParticleSystem>();
        // With no looping, no play on enable and a zero rate, particles can come only from the
        // emitter's bursts.
        _system.Looping = false;
        _system.PlayOnEnable = false;
        _system.EmissionRate = 0f;
        // A 100 s lifetime far outlasts the few 0.02 s frames of a test, so no particle expires
        // and ParticleCount works as a running total.
        _system.StartLifetimeMin = _system.StartLifetimeMax = 100f;
        _system.StartSpeedMin = _system.StartSpeedMax = 0f;
        var origin = World.CreateObject("Origin", volume.Transform);
        origin.Transform.Position = OriginPoint;
        var emitter = volume.Add<ParticleEmitter>();
        emitter.ParticleCount = 7;
        emitter.ParticleSystem = _system;
        emitter.Origin = origin.Transform;
    }

    private World World => _host.World;

    /// <summary>An actor whose collider sits on a child of <paramref name="root"/>, away from the volume.</summary>
    private SceneObject Actor(string name, bool player)
    {
        var root = World.CreateObject(name);
        if (player) root.Add<PlayerMediator>();
        var body = World.CreateObject("Body", root.Transform);
        body.Add<SphereCollider>().Radius = 0.5f;
        root.Transform.Position = Away;
        return root;
    }

    /// <summary>
    /// The step after the move lets physics notice the new overlap; without it no enter or exit
    /// would be reported before the assertions.
    /// </summary>
    private void WalkIn(SceneObject actor) { actor.Transform.Position = Vector3.Zero; _host.Step(); }
    private void WalkOut(SceneObject actor) { actor.Transform.Position = Away; _host.Step(); }

    [Fact]
    public void Each_entry_of_the_player_gives_one_burst_at_the_origin()
    {
        var player = Actor("Player", player: true);
        _host.Step();
        Assert.Equal(0, _system.ParticleCount);

        WalkIn(player);
        Assert.Equal(7, _system.ParticleCount);
        Assert.Equal(OriginPoint, _system.Transform.Position);

        _host.Step(3); // staying inside emits nothing more
        Assert.Equal(7, _system.ParticleCount);

        WalkOut(player);
        WalkIn(player);
        // Two entries of 7 particles each make 14; leaving adds none.
        Assert.Equal(14, _system.ParticleCount);
    }

    [Fact]
    public void Other_shapes_entering_give_no_burst()
    {
        var crate = Actor("Crate", player: false);
        _host.Step();
        WalkIn(crate);
        _host.Step(2);
        Assert.Equal(0, _system.ParticleCount);
    }
}
