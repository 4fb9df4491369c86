/*
 * Checks ray and sphere queries on a world's physics against small scenes whose distances can be
 * worked out by hand. Each test builds its own World through the Box and Sphere helpers, sets
 * layers, transforms or enabled state, then queries and compares names, distances or counts. Names
 * wraps RaycastAll for checks that need only the objects hit and their order. Only the last test
 * steps the world; the others query straight after building, so a query must see the scene as it
 * stands at the call.
 */
using System.Numerics;
using Thessarine.Engine.Physics;
using static Thessarine.Engine.Tests.Physics.PhysicsFixture;

namespace Thessarine.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// Length 2 shows that distance is measured in world units: the near face of b2 at x = 1.5 must
    /// be reported as 1.5, not 0.75.
    /// </summary>
    private static readonly Ray AlongX = new(Vector3.Zero, new Vector3(2, 0, 0)); // not unit on purpose

    [Fact]
    public void RaycastAllReturnsSolidsAndTriggersNearestFirstWithinMaskAndDistance()
    {
        var w = new World();
        var unit = Vector3.One;
        // Box takes full sizes, so a unit box at x = 6 has its near face at 5.5. It is created
        // before b2, so creation order cannot pass for nearest-first order.
        Box(w, "b6", new Vector3(6, 0, 0), unit).Layer = 8;
        Box(w, "b2", new Vector3(2, 0, 0), unit).Layer = 8;
        Box(w, "t4", new Vector3(4, 0, 0), unit, trigger: true).Layer = 9;
        // The layer matches, but the near face at 19.5 lies past the limit of 10.
        Box(w, "b20", new Vector3(20, 0, 0), unit).Layer = 8;
        Box(w, "off", new Vector3(3, 0, 0), unit).Find<BoxCollider>()!.Enabled = false;
        Box(w, "hidden", new Vector3(5, 0, 0), unit).SetActive(false);
        // Spans y from 2.5 to 3.5, so a ray along y = 0 misses it although its layer and x fit.
        Box(w, "aside", new Vector3(4, 3, 0), unit).Layer = 8;

        var hits = new List<RaycastHit> { default }; // stale content is replaced
        int n = w.Physics.RaycastAll(AlongX, 10f, (1 << 8) | (1 << 9), hits);
        Assert.Equal(3, n);
        Assert.Equal(new[] { "b2", "t4", "b6" }, hits.Select(h => h.Object.Name));
        Assert.Equal(new[] { 1.5f, 3.5f, 5.5f }, hits.Select(h => MathF.Round(h.Distance, 3)));
        Assert.True(Maths.Same(new Vector3(1.5f, 0, 0), hits[0].Point));
        Assert.True(Maths.Same(-Vector3.UnitX, hits[0].Normal));

        Assert.Equal(new[] { "b2", "b6" }, Names(w, AlongX, 10f, 1 << 8));
        // A limit of 2 keeps b2 at 1.5 and drops t4 at 3.5, with no help from the mask.
        Assert.Equal(new[] { "b2" }, Names(w, AlongX, 2f, PhysicsWorld.AllLayers));
        Assert.Empty(Names(w, AlongX, 10f, 1 << 4));
    }

    private static string[] Names(World w, Ray ray, float max, int mask)
    {
        var hits = new List<RaycastHit>();
        w.Physics.RaycastAll(ray, max, mask, hits);
        return hits.Select(h => h.Object.Name).ToArray();
    }

    [Fact]
    public void ShapesFollowRotationAndScale()
    {
        var w = new World();
        var turned = Box(w, "turned", new Vector3(0, 0, 5), Vector3.One);
        // Turned by 45 degrees, the box points an edge at the origin. Half its diagonal is
        // sqrt(0.5), about 0.707, so the hit comes at about 4.293 instead of 4.5.
        turned.Transform.EulerAngles = new Vector3(0, 45, 0);
        var big = Sphere(w, "big", new Vector3(0, 5, 0), 0.5f);
        big.Transform.LocalScale = new Vector3(1, 2, 1); // round shapes take the largest axis
        var capsule = w.CreateObject("capsule");
        capsule.Transform.Position = new Vector3(5, 0, 0);
        capsule.Transform.EulerAngles = new Vector3(0, 0, 90); // lying along x
        // Height includes the round ends: 3 gives 1.5 on each side of the centre, hence a hit at 5
        // - 1.5 = 3.5 and an x extent of 1.5.
        var cap = capsule.Add<CapsuleCollider>(); cap.Radius = 0.5f; cap.Height = 3f;

        Assert.True(w.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), 10f, PhysicsWorld.AllLayers, out var h1));
        Assert.Equal(5f - MathF.Sqrt(0.5f), h1.Distance, 3);
        Assert.True(w.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitY), 10f, PhysicsWorld.AllLayers, out var h2));
        Assert.Equal(4f, h2.Distance, 3);
        Assert.True(w.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), 10f, PhysicsWorld.AllLayers, out var h3));
        Assert.Equal(3.5f, h3.Distance, 3);
        // The x scale is 1, yet the extent is 0.5 * 2 = 1, because the y scale sets the radius in
        // all directions.
        Assert.Equal(1f, big.Find<SphereCollider>()!.Bounds.Extents.X, 4);
        Assert.Equal(1.5f, cap.Bounds.Extents.X, 3);
    }

    [Fact]
    public void RaycastEdgeCases()
    {
        var w = new World();
        Assert.False(w.Physics.Raycast(AlongX, 10f, PhysicsWorld.AllLayers, out _)); // empty world
        Box(w, "ground", new Vector3(0, -0.5f, 0), new Vector3(2000, 1, 2000)); // spans many cells
        Sphere(w, "around", new Vector3(50, 0, 0), 1f);

        Assert.True(w.Physics.Raycast(new Ray(new Vector3(0, 100, 0), -Vector3.UnitY), float.PositiveInfinity, PhysicsWorld.AllLayers, out var down));
        Assert.Equal("ground", down.Object.Name);
        Assert.Equal(100f, down.Distance, 3);
        // A ray starting inside a collider does not report it.
        Assert.False(w.Physics.Raycast(new Ray(new Vector3(50, 0, 0), Vector3.UnitZ), 0.5f, PhysicsWorld.AllLayers, out _));
        // A zero direction is a plain miss, while the NaN origin below throws.
        Assert.False(w.Physics.Raycast(new Ray(Vector3.One, Vector3.Zero), 10f, PhysicsWorld.AllLayers, out _));
        Assert.False(w.Physics.Raycast(new Ray(new Vector3(0, 1, 0), -Vector3.UnitY), 0f, PhysicsWorld.AllLayers, out _));
        Assert.Throws<ArgumentException>(() => w.Physics.Raycast(new Ray(new Vector3(float.NaN, 0, 0), Vector3.UnitX), 1f, PhysicsWorld.AllLayers, out _));
        // Far along the ground plane: the grid walk must reach it.
        Assert.True(w.Physics.Raycast(new Ray(new Vector3(-900, 0, 0), Vector3.UnitX), 1000f, PhysicsWorld.AllLayers, out var far));
        Assert.Equal("around", far.Object.Name);
        // The sphere's near side is at x = 49, and 49 + 900 = 949. The ray runs along the ground's
        // top face at y = 0 without reporting it.
        Assert.Equal(949f, far.Distance, 3);
    }

    [Fact]
    public void OverlapSphereFindsLiveCollidersOnMaskedLayers()
    {
        var w = new World();
        Sphere(w, "near", new Vector3(1.4f, 0, 0), 0.5f);
        Sphere(w, "trigger", new Vector3(0, 1.4f, 0), 0.5f, trigger: true);
        // Moved after creation; at either place its centre is 1.6 away, more than the radii 1 +
        // 0.5.
        Sphere(w, "far", new Vector3(1.6f, 0, 0), 0.5f).Transform.Position = new Vector3(0, 0, 1.6f);
        Sphere(w, "masked", new Vector3(-1, 0, 0), 0.5f).Layer = 5;
        // The top face is at -1.2 + 0.25 = -0.95, just inside the query radius of 1.
        Box(w, "box", new Vector3(0, -1.2f, 0), new Vector3(4, 0.5f, 4));

        var found = new List<Collider>();
        int n = w.Physics.OverlapSphere(Vector3.Zero, 1f, ~(1 << 5), found);
        Assert.Equal(3, n);
        Assert.Equal(new[] { "box", "near", "trigger" }, found.Select(c => c.Object.Name).OrderBy(x => x));
        Assert.Throws<ArgumentOutOfRangeException>(() => w.Physics.OverlapSphere(Vector3.Zero, -1f, PhysicsWorld.AllLayers, found));
    }

    [Fact]
    public void CollidersStayFindableWhileOthersComeAndGo()
    {
        var w = new World();
        var row = Enumerable.Range(0, 10).Select(i => Sphere(w, "s" + i, new Vector3(3 * i + 3, 0, 0), 1f)).ToArray();
        // With s3 switched back on and s4 destroyed below, s1, s2, s3, s6 and s8 remain.
        foreach (int i in new[] { 0, 7, 3, 9, 5 }) row[i].Find<SphereCollider>()!.Enabled = false;
        row[3].Find<SphereCollider>()!.Enabled = true;
        row[4].Destroy();
        w.Step(0.02f);
        var ray = new Ray(Vector3.Zero, Vector3.UnitX);
        Assert.Equal(new[] { "s1", "s2", "s3", "s6", "s8" }, Names(w, ray, 100f, PhysicsWorld.AllLayers));
        // No step follows, so the next query has to notice the move by itself. The sphere leaves
        // the ray but still counts among the 5 colliders.
        row[2].Transform.Position = new Vector3(3, 5, 0); // moved after the shuffle: still tracked
        Assert.Equal(new[] { "s1", "s3", "s6", "s8" }, Names(w, ray, 100f, PhysicsWorld.AllLayers));
        Assert.Equal(5, w.Physics.ColliderCount);
    }
}
