using System.Numerics;
using BenchmarkDotNet.Attributes;
using Thessarine.Engine;
using Thessarine.Engine.Physics;

namespace Thessarine.Bench;

/// <summary>Queries in the scene of <see cref="PhysicsStepBenchmark"/> (2,000 colliders, nothing moving):
/// a 50 m ray collecting every hit, and one character-controller move with gravity over a floor.</summary>
[MemoryDiagnoser]
[InProcess] // the published figures were taken in process; keep runs comparable
public class PhysicsQueryBenchmark
{
    private World _world = null!;
    private CharacterController _controller = null!;
    private readonly List<RaycastHit> _hits = new(256);
    private int _tick;

    [GlobalSetup]
    public void Setup()
    {
        (_world, _, _) = PhysicsStepBenchmark.BuildScene();
        var floor = _world.CreateObject("floor");
        floor.Transform.Position = new Vector3(80, -0.5f, 80);
        floor.Add<BoxCollider>().Size = new Vector3(200, 1, 200);
        var hero = _world.CreateObject("hero");
        hero.Transform.Position = new Vector3(80, 0.05f, 80);
        _controller = hero.Add<CharacterController>();
        _controller.Center = new Vector3(0, 1, 0);
        _world.Physics.PhysicsStep(0.02f);
        for (int i = 0; i < 200; i++) { RaycastAll(); Move(); }
    }

    [Benchmark]
    public int RaycastAll()
    {
        float z = 20f + (_tick++ % 120);
        return _world.Physics.RaycastAll(new Ray(new Vector3(10, 1, z), Vector3.UnitX), 50f, PhysicsWorld.AllLayers, _hits);
    }

    [Benchmark]
    public CollisionFlags Move()
    {
        // Walks a 6 m circle near the middle of the scene, pressed down by gravity.
        float a = _tick++ * 0.05f;
        return _controller.Move(new Vector3(MathF.Cos(a) * 0.15f, -0.2f, MathF.Sin(a) * 0.15f));
    }
}
