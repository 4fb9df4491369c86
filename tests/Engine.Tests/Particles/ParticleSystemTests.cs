/*
 * Exercises ParticleSystem and Trail by advancing a world by hand and reading back the particles
 * or points that are alive. Particle tests build their systems with Make, start them with Play or
 * Emit, then call World.Step or, in the steady-state test, Particles.Advance. Time moves only
 * through those calls, so the expected numbers follow from rate, lifetime and step lengths. Two
 * tests also compare the thread's allocated-byte counter before and after stepping, so whatever is
 * created between the two readings counts against them.
 */
using System.Numerics;
using Thessarine.Engine.Animation;
using Thessarine.Engine.Particles;

namespace Thessarine.Engine.Tests.Particles;

public class ParticleSystemTests
{
    /// <summary>A stopped system, configured before its object comes alive.</summary>
    private static ParticleSystem Make(World w, Action<ParticleSystem> setup, string name = "Fx", Transform? parent = null)
    {
        var o = w.CreateObject(name, parent);
        o.SetActive(false);
        var p = o.Add<ParticleSystem>();
        // These values come before setup so that setup can override them. With rate 0 and a 10 s
        // lifetime, a test sees only the particles it asks for, and none expire unless it shortens
        // the lifetime.
        p.PlayOnEnable = false;
        p.EmissionRate = 0f;
        p.StartLifetimeMin = p.StartLifetimeMax = 10f;
        setup(p);
        o.SetActive(true);
        return p;
    }

    [Fact]
    public void EmitPlacesParticlesAtTheObjectAndTheyDieAfterTheirLifetime()
    {
        var w = new World();
        var p = Make(w, p =>
        {
            p.StartLifetimeMin = p.StartLifetimeMax = 0.5f;
            p.StartSpeedMin = p.StartSpeedMax = 2f;
            p.SpreadAngle = 0f;
        });
        p.Transform.Position = new Vector3(1, 2, 3);
        p.Transform.Rotation = Maths.Euler(0, 90, 0);   // forward becomes +x
        p.Emit(3);
        // Emit does not start the system, yet its particles still move and age in the steps below.
        Assert.False(p.IsPlaying);
        Assert.Equal(3, p.ParticleCount);
        Assert.All(p.Positions.ToArray(), q => Assert.Equal(new Vector3(1, 2, 3), q));
        // At 2 m/s for 0.25 s each particle travels 0.5 m along +x, from x = 1 to 1.5. The next
        // step brings the age to 0.55 s, past the 0.5 s lifetime.
        w.Step(0.25f);
        Assert.All(p.Positions.ToArray(), q => Assert.True(Maths.Same(new Vector3(1.5f, 2, 3), q), q.ToString()));
        w.Step(0.3f);
        Assert.Equal(0, p.ParticleCount);
        Assert.Equal(0, w.Particles.BusySystems);
    }

    [Fact]
    public void RateAndBurstsEmitTheRightCountsAcrossLoops()
    {
        var w = new World();
        var p = Make(w, p =>
        {
            p.Duration = 1f;
            p.Bursts.Add(new ParticleBurst(0f, 5));
            p.Bursts.Add(new ParticleBurst(0.5f, 3));
        });
        p.Play();
        Assert.Equal(5, p.ParticleCount);        // the burst at 0 goes out with Play
        w.Step(0.6f);
        Assert.Equal(8, p.ParticleCount);
        w.Step(1f);                              // (0.6, 1.6]: next cycle's 0 and 0.5
        Assert.Equal(16, p.ParticleCount);

        var r = Make(w, p => p.EmissionRate = 10f);
        r.Play();
        // Uneven steps adding up to 1 s. Their shares are 1, 3.7, 0.1 and 5.2 particles, so
        // dropping each fraction would give 9; reaching 10 needs the remainder carried from step
        // to step.
        foreach (var dt in new[] { 0.1f, 0.37f, 0.01f, 0.52f }) w.Step(dt);
        Assert.Equal(10, r.ParticleCount);
    }

    [Fact]
    public void NonLoopingSystemPlaysUntilItsLastParticleDies()
    {
        var w = new World();
        var p = Make(w, p =>
        {
            p.Looping = false;
            p.Duration = 0.5f;
            p.EmissionRate = 10f;
            p.StartLifetimeMin = p.StartLifetimeMax = 0.3f;
        });
        p.Play();
        w.Step(0.4f);
        // All five can be alive at 0.6 s only if age starts at the step that emits a particle: the
        // first step's batch is then 0.2 s old, under the 0.3 s lifetime. Births back-dated to
        // about 0.1 s would already have expired.
        w.Step(0.2f);                            // the cycle ends at 0.5
        Assert.False(p.IsEmitting);
        Assert.True(p.IsPlaying);
        Assert.Equal(5, p.ParticleCount);        // 10/s for the 0.5 s cycle, none old enough to die yet
        w.Step(0.3f);
        Assert.Equal(0, p.ParticleCount);
        Assert.False(p.IsPlaying);
    }

    [Fact]
    public void GravityColourAndSizeOverLife()
    {
        var w = new World();
        var p = Make(w, p =>
        {
            p.StartSpeedMin = p.StartSpeedMax = 0f;
            p.GravityScale = 1f;
            p.StartLifetimeMin = p.StartLifetimeMax = 2f;
            p.StartColor = new Color(1f, 0.5f, 0f, 1f);
            p.ColorOverLife = ColorGradient.Between(Color.White, Color.White.WithAlpha(0f));
            p.StartSizeMin = p.StartSizeMax = 2f;
            p.SizeOverLife = Curve.Linear(0, 1, 1, 0);
        });
        p.Emit(1);
        // Ten steps make 1 s, half of the 2 s lifetime, so both over-life curves stand at 0.5.
        // They multiply the start values: alpha 1 × 0.5, size 2 × 0.5 = 1, and green stays 0.5
        // because the gradient is white throughout.
        for (int i = 0; i < 10; i++) w.Step(0.1f);
        Assert.Equal(-9.81f, p.Velocities[0].Y, 3);
        Assert.Equal(0.5f, p.Colors[0].G, 5);
        Assert.Equal(0.5f, p.Colors[0].A, 5);
        Assert.Equal(1f, p.Sizes[0], 4);
    }

    [Fact]
    public void LocalParticlesMoveWithTheSystemAndWorldParticlesStayBehind()
    {
        var w = new World();
        ParticleSystem Still(SimulationSpace space) => Make(w, p =>
        {
            p.StartSpeedMin = p.StartSpeedMax = 0f;
            p.SimulationSpace = space;
        }, space.ToString());
        var local = Still(SimulationSpace.Local);
        var world = Still(SimulationSpace.World);
        local.Emit(1);
        world.Emit(1);
        local.Transform.Position = world.Transform.Position = new Vector3(5, 0, 0);
        w.Step(0.1f);
        // Positions are in the system's own space: local ones stay at zero and follow the object
        // through TransformPoint, while world ones stay where they were emitted.
        Assert.Equal(Vector3.Zero, local.Positions[0]);
        Assert.Equal(new Vector3(5, 0, 0), local.Transform.TransformPoint(local.Positions[0]));
        Assert.Equal(Vector3.Zero, world.Positions[0]);
    }

    [Fact]
    public void SpreadKeepsDirectionsInsideTheConeAroundForward()
    {
        var w = new World();
        var p = Make(w, p => { p.SpreadAngle = 30f; p.StartSpeedMin = p.StartSpeedMax = 1f; });
        p.Transform.Rotation = Maths.Euler(-90, 0, 0);   // forward points up
        p.Emit(200);
        float widest = 0f;
        foreach (var v in p.Velocities) widest = MathF.Max(widest, Maths.Angle(Vector3.UnitY, v));
        // SpreadAngle is measured from the axis, not across the whole cone. The lower bound
        // catches a cone that is far too narrow, and the extra 0.01 allows for rounding.
        Assert.InRange(widest, 15f, 30.01f);
    }

    [Fact]
    public void PlayAndStopReachChildSystemsOnlyWhenAsked()
    {
        var w = new World();
        var parent = Make(w, p => p.EmissionRate = 10f);
        var child = Make(w, p => p.EmissionRate = 10f, "Child", parent.Transform);
        parent.Play(withChildren: false);
        Assert.False(child.IsPlaying);
        // The parent is already playing here, and the call must still reach the child.
        parent.Play();
        Assert.True(child.IsPlaying);
        w.Step(0.5f);
        parent.Stop();
        Assert.False(parent.IsPlaying);
        Assert.False(child.IsPlaying);
        int left = child.ParticleCount;
        Assert.True(left > 0);
        w.Step(0.5f);
        Assert.Equal(left, child.ParticleCount);  // no new ones, the old ones still live
    }

    [Fact]
    public void SteadySimulationAllocatesNothing()
    {
        var w = new World();
        var p = Make(w, p => { p.EmissionRate = 200f; p.StartLifetimeMin = p.StartLifetimeMax = 0.5f; p.GravityScale = 1f; p.ColorOverLife = ColorGradient.Between(Color.White, Color.Clear); });
        var trailObj = w.CreateObject("Blade");
        trailObj.Add<Trail>();
        p.Play();
        // Two seconds is four lifetimes, so the count has levelled off at about 200 × 0.5 = 100
        // before measuring starts.
        for (int i = 0; i < 60; i++) w.Particles.Advance(1f / 30f);   // warm up: arrays grow
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            // Moving the object on every measured step brings the trail's work into the count too.
            trailObj.Transform.Position = new Vector3(i * 0.1f, 0, 0);
            w.Particles.Advance(1f / 30f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the zero above came from a busy system, not an idle one.
        Assert.True(p.ParticleCount > 50);
    }

    [Fact]
    public void TrailLaysPointsOnlyWhileEmittingAndLetsThemFade()
    {
        var w = new World();
        var o = w.CreateObject("Blade");
        var t = o.Add<Trail>();
        t.Lifetime = 0.32f;
        t.Emitting = false;
        for (int i = 0; i < 3; i++) { o.Transform.Position = new Vector3(i, 0, 0); w.Step(0.1f); }
        Assert.Equal(0, t.PointCount);
        t.Emitting = true;
        for (int i = 0; i < 3; i++) { o.Transform.Position = new Vector3(i, 0, 0); w.Step(0.1f); }
        Assert.Equal(new[] { Vector3.Zero, Vector3.UnitX, new Vector3(2, 0, 0) }, t.Points.ToArray());
        w.Step(0.1f);                         // standing still adds nothing
        Assert.Equal(3, t.PointCount);
        t.Emitting = false;
        // The points were laid 0.1 s apart and are now about 0.45, 0.35 and 0.25 s old, so with a
        // 0.32 s lifetime only the newest is left. They keep ageing after Emitting is turned off.
        w.Step(0.15f);
        Assert.Equal(new[] { new Vector3(2, 0, 0) }, t.Points.ToArray());
        w.Step(0.2f);
        Assert.Equal(0, t.PointCount);
    }

    // The same scene runs once unmeasured (JIT, first uses), then beside an already playing system so
    // that only what the new system itself allocates is counted.
    [Theory]
    [InlineData(40f, 0, 0)]      // 40 a second living 2 s: about 40 alive after a second
    [InlineData(0f, 30, 0)]      // two bursts a cycle outliving the cycle
    [InlineData(0f, 0, 50)]      // on demand, after a reservation
    public void ASystemThatComesAliveHasRoomForWhatItsSettingsKeepAlive(float rate, int burst, int emit)
    {
        // Returns the bytes allocated from the start of emission through one second of steps. Make
        // has already activated the object by then, so room set aside on activation is not
        // counted, but any later growth is.
        long Run(World w)
        {
            var p = Make(w, p =>
            {
                p.EmissionRate = rate;
                p.StartLifetimeMin = p.StartLifetimeMax = 2f;
                p.Duration = 1f;
                if (burst > 0) { p.Bursts.Add(new ParticleBurst(0f, burst)); p.Bursts.Add(new ParticleBurst(0.5f, burst)); }
            });
            // The settings say nothing about particles emitted on demand, so this case announces
            // its number before the measurement begins.
            if (emit > 0) p.Reserve(emit);
            long before = GC.GetAllocatedBytesForCurrentThread();
            if (emit > 0) p.Emit(emit); else p.Play();
            for (int i = 0; i < 30; i++) w.Step(1f / 30f);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // A low byte count proves nothing unless many particles were really alive.
            Assert.True(p.ParticleCount > 16, $"{p.ParticleCount} alive");
            return bytes;
        }
        Run(new World());
        var world = new World();
        Make(world, p => { p.EmissionRate = 5f; p.Looping = true; }).Play();
        world.Step(0.1f);
        // Only its random source is made at its first particle (about 600 B); growing buffers cost kilobytes.
        Assert.InRange(Run(world), 0, 1024);
    }
}
