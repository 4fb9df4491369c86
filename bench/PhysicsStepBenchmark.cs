using System.Numerics;
using BenchmarkDotNet.Attributes;
using Thessarine.Engine;
using Thessarine.Engine.Physics;

namespace Thessarine.Bench;

/// <summary>Counts trigger callbacks so that delivery is part of what is measured.</summary>
public sealed class TriggerCounter : Component
{
    [Runtime] public long Calls;
    protected internal override void OnTriggerEnter(Collider other) => Calls++;
    protected internal override void OnTriggerStay(Collider other) => Calls++;
    protected internal override void OnTriggerExit(Collider other) => Calls++;
}

/// <summary>
/// One fixed physics step of a level-sized scene: 2,000 colliders (spheres, boxes, capsules) over
/// 160 m × 160 m, 300 of them triggers, 500 of them moved by transform before every step.
/// </summary>
[MemoryDiagnoser]
[InProcess] // the published figures were taken in process; keep runs comparable
public class PhysicsStepBenchmark
{
    public const int Colliders = 2000, Triggers = 300, Moving = 500;

    private World _world = null!;
    private Transform[] _moving = null!;
    private Vector3[] _home = null!;
    private int _tick;

    /// <summary>Builds the scene; <paramref name="seed"/> fixes the layout.</summary>
    public static (World World, Transform[] Moving, Vector3[] Home) BuildScene(int seed = 7) => BuildScene(seed, Colliders);

    /// <summary>The same mix at another size: <paramref name="colliders"/> over an area grown with it, so
    /// that what is near each collider stays the same (15 % triggers, a quarter of them moving).</summary>
    public static (World World, Transform[] Moving, Vector3[] Home) BuildScene(int seed, int colliders)
    {
        int Triggers = colliders * PhysicsStepBenchmark.Triggers / PhysicsStepBenchmark.Colliders;
        int Moving = colliders * PhysicsStepBenchmark.Moving / PhysicsStepBenchmark.Colliders;
        float side = 160f * MathF.Sqrt(colliders / (float)PhysicsStepBenchmark.Colliders);
        var w = new World(new WorldOptions { Seed = seed });
        var rnd = new Random(seed);
        var moving = new Transform[Moving];
        var home = new Vector3[Moving];
        for (int i = 0; i < colliders; i++)
        {
            var o = w.CreateObject("c" + i);
            var p = new Vector3((float)rnd.NextDouble() * side, (float)rnd.NextDouble() * 4f, (float)rnd.NextDouble() * side);
            o.Transform.Position = p;
            bool trigger = i < Triggers;
            Collider c = (i % 3) switch
            {
                0 => o.Add<SphereCollider>(),
                1 => o.Add<BoxCollider>(),
                _ => o.Add<CapsuleCollider>(),
            };
            if (c is SphereCollider s) s.Radius = 0.5f + (float)rnd.NextDouble();
            if (c is BoxCollider b) b.Size = new Vector3(1f + (float)rnd.NextDouble() * 2f);
            c.IsTrigger = trigger;
            if (trigger) { o.Add<TriggerCounter>(); if (c is SphereCollider ts) ts.Radius = 2.5f; }
            // Triggers 0..149 and solids 300..649 move: sensors and projectiles pass through the rest.
            int m = i < Triggers / 2 ? i : i >= Triggers && i < Triggers + Moving - Triggers / 2 ? i - Triggers + Triggers / 2 : -1;
            if (m >= 0) { moving[m] = o.Transform; home[m] = p; }
        }
        return (w, moving, home);
    }

    /// <summary>Moves the moving colliders on small circles (a few metres, so they cross cells), one lap
    /// every 120 steps so that the scene repeats exactly.</summary>
    public static void MoveAll(Transform[] moving, Vector3[] home, int tick)
    {
        float t = (tick % 120) * (MathF.Tau / 120f);
        for (int i = 0; i < moving.Length; i++)
        {
            float a = t + i;
            moving[i].Position = home[i] + new Vector3(MathF.Cos(a) * 3f, 0f, MathF.Sin(a) * 3f);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        (_world, _moving, _home) = BuildScene();
        // Settle contacts, grid cells and list capacities (the loose grid needs a few thousand steps to
        // reach its largest set of occupied cells), so that what is measured is the steady state.
        for (int i = 0; i < 6000; i++) Step();
    }

    [Benchmark]
    public void Step()
    {
        MoveAll(_moving, _home, _tick++);
        _world.Physics.PhysicsStep(0.02f);
    }
}

/// <summary>The step at 2,000 and 8,000 colliders of the same density (the area grows with the count).</summary>
[MemoryDiagnoser]
public class PhysicsScalingBenchmark
{
    [Params(2000, 8000)] public int Colliders;

    private World _world = null!;
    private Transform[] _moving = null!;
    private Vector3[] _home = null!;
    private int _tick;

    [GlobalSetup]
    public void Setup()
    {
        (_world, _moving, _home) = PhysicsStepBenchmark.BuildScene(7, Colliders);
        for (int i = 0; i < 6000; i++) Step();
    }

    [Benchmark]
    public void Step()
    {
        PhysicsStepBenchmark.MoveAll(_moving, _home, _tick++);
        _world.Physics.PhysicsStep(0.02f);
    }

    /// <summary>Without BenchmarkDotNet: each size settled, then 3,000 timed steps; median, p99 and the
    /// bytes a step allocates on this thread. <c>dotnet run -c Release --project bench -- physics-scale</c></summary>
    public static void Probe()
    {
        foreach (int n in new[] { 500, 2000, 8000 })
        {
            var b = new PhysicsScalingBenchmark { Colliders = n };
            b.Setup();
            var us = new double[3000];
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < us.Length; i++)
            {
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                b.Step();
                us[i] = (System.Diagnostics.Stopwatch.GetTimestamp() - t0) * 1e6 / System.Diagnostics.Stopwatch.Frequency;
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
            Array.Sort(us);
            Console.WriteLine($"{n,5} colliders: median {us[us.Length / 2],7:0.0} µs, p99 {us[(int)(us.Length * 0.99)],7:0.0} µs, mean {us.Average(),7:0.0} µs, {bytes / (double)us.Length:0.0} B a step, {b._world.Physics.ContactCount} contacts");
        }
    }
}
