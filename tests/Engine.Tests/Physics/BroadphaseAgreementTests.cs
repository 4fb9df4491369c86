/*
 * Checks the physics world's ray, sphere-overlap and contact answers against ones worked out by
 * looping over a plain list of colliders and calling ShapeQueries on freshly built shapes. Two
 * tests keep that list beside the world, change the scene between queries and steps, and compare
 * after each round of changes; the third checks when cells stay hashed. Random has a fixed seed,
 * so a failure repeats, but adding or removing one draw changes the scene from there on.
 */
using System.Numerics;
using Thessarine.Engine.Physics;

namespace Thessarine.Engine.Tests.Physics;

/// <summary>The grid must never change an answer: rays, overlaps and trigger pairs agree with testing
/// every collider, while colliders move, come and go.</summary>
public class BroadphaseAgreementTests
{
    /// <summary>
    /// Spreads x and z over size, centred on zero, but keeps y between -4 and 4 whatever the size.
    /// A size of 60 gives x and z from -30 to 30.
    /// </summary>
    private static Vector3 RandomPoint(Random rnd, float size) =>
        new((float)rnd.NextDouble() * size - size / 2, (float)rnd.NextDouble() * 8f - 4f, (float)rnd.NextDouble() * size - size / 2);

    private static List<Collider> Scene(World w, Random rnd)
    {
        var all = new List<Collider>();
        for (int i = 0; i < 300; i++)
        {
            var o = w.CreateObject("c" + i);
            o.Transform.Position = RandomPoint(rnd, 60f);
            o.Transform.EulerAngles = new Vector3(0, (float)rnd.NextDouble() * 360f, 0);
            Collider c;
            switch (i % 4)
            {
                case 0: var s = o.Add<SphereCollider>(); s.Radius = 0.3f + (float)rnd.NextDouble() * 3f; c = s; break;
                case 1: var b = o.Add<BoxCollider>(); b.Size = new Vector3(0.5f + (float)rnd.NextDouble() * 6f, 1f, 2f); c = b; break;
                case 2: var k = o.Add<CapsuleCollider>(); k.Radius = 0.4f; k.Height = 1f + (float)rnd.NextDouble() * 3f; c = k; break;
                default: var cc = o.Add<CharacterController>(); c = cc; break;
            }
            // Three and four share no factor, so triggers fall on spheres, boxes and capsules
            // alike: 0 is a trigger sphere, 9 a box, 6 a capsule, while 3 is a controller and is
            // left out. That makes 75 triggers among the 300.
            c.IsTrigger = i % 3 == 0 && c is not CharacterController;
            all.Add(c);
        }
        var ground = w.CreateObject("ground");
        ground.Transform.Position = new Vector3(0, -5, 0);
        var g = ground.Add<BoxCollider>(); g.Size = new Vector3(300, 1, 300); // spans more cells than the limit
        all.Add(g);
        return all;
    }

    private static void Shuffle(World w, List<Collider> all, Random rnd)
    {
        for (int i = 0; i < 60; i++)
        {
            // The upper bound of Next is exclusive, so Count - 1 leaves out the last entry, the
            // ground, which stays enabled and in place. A collider may be drawn twice, or be moved
            // while disabled and switched on later in its new place.
            var c = all[rnd.Next(all.Count - 1)];
            switch (rnd.Next(3))
            {
                case 0: c.Transform.Position = RandomPoint(rnd, 60f); break;
                case 1: c.Enabled = !c.Enabled; break;
                default: c.Transform.Position += new Vector3(0.3f, 0, -0.2f); break;
            }
        }
    }

    [Fact]
    public void RaysOverlapsAndTriggerPairsMatchTestingEverything()
    {
        var rnd = new Random(99);
        var w = new World();
        var all = Scene(w, rnd);
        var hits = new List<RaycastHit>();
        var found = new List<Collider>();
        int totalHits = 0, totalFound = 0, totalPairs = 0;
        for (int round = 0; round < 8; round++)
        {
            // The queries below run between this shuffle and the step, so they must already
            // reflect what moved or was switched since the last step; in the first round no step
            // has run at all.
            Shuffle(w, all, rnd);
            for (int r = 0; r < 40; r++)
            {
                var origin = RandomPoint(rnd, 80f);
                // Normalising a zero vector gives NaN, so a draw of exactly zero is lifted a
                // little first.
                var dir = Vector3.Normalize(RandomPoint(rnd, 2f) + new Vector3(0, 0.01f, 0));
                float length = r % 5 == 0 ? float.PositiveInfinity : (float)rnd.NextDouble() * 70f;
                w.Physics.RaycastAll(new Ray(origin, dir), length, PhysicsWorld.AllLayers, hits);
                var expected = all.Where(c => c.IsActiveAndEnabled && ShapeQueries.Ray(c.BuildShape(), origin, dir, length, out _, out _));
                // Names are unique, so the sorted lists also expose a collider reported twice.
                // Sorting drops the order of the hits, which the next check covers by distance.
                Assert.Equal(expected.Select(c => c.Object.Name).OrderBy(x => x), hits.Select(h => h.Object.Name).OrderBy(x => x));
                for (int i = 1; i < hits.Count; i++) Assert.True(hits[i - 1].Distance <= hits[i].Distance);
                totalHits += hits.Count;

                var centre = RandomPoint(rnd, 60f);
                float radius = (float)rnd.NextDouble() * 6f;
                w.Physics.OverlapSphere(centre, radius, PhysicsWorld.AllLayers, found);
                var probe = WorldShape.Sphere(centre, radius);
                var inside = all.Where(c => c.IsActiveAndEnabled && ShapeQueries.Overlap(probe, c.BuildShape()));
                Assert.Equal(inside.Select(c => c.Object.Name).OrderBy(x => x), found.Select(c => c.Object.Name).OrderBy(x => x));
                totalFound += found.Count;
            }

            w.Step(0.02f);
            // Contacts are compared by number: each unordered pair of live colliders is visited
            // once, as j starts after i, and counts if at least one side is a trigger. Two
            // overlapping solid colliders add nothing.
            var live = all.Where(c => c.IsActiveAndEnabled).ToList();
            int pairs = 0;
            for (int i = 0; i < live.Count; i++)
                for (int j = i + 1; j < live.Count; j++)
                    if ((live[i].IsTrigger || live[j].IsTrigger) && ShapeQueries.Overlap(live[i].BuildShape(), live[j].BuildShape())) pairs++;
            Assert.Equal(pairs, w.Physics.ContactCount);
            totalPairs += pairs;
        }
        // The scene is dense enough for every answer to be non-trivial.
        Assert.True(totalHits > 100 && totalFound > 100 && totalPairs > 50, $"{totalHits} {totalFound} {totalPairs}");
    }

    // Cells move from the hashed table into the dense box at the step after the scene spreads; until
    // then the new ones are hashed beside the box, so queries see both kinds of cell.
    [Fact]
    public void AnswersHoldWhileTheDenseBoxGrowsAroundHashedCells()
    {
        var rnd = new Random(5);
        var w = new World();
        var all = new List<Collider>();
        var found = new List<Collider>();
        void CheckOverlaps(float size)
        {
            for (int q = 0; q < 20; q++)
            {
                // Centres reach 5 units past the scene's spread on each side, so probes also test
                // its edge and the space beyond.
                var centre = RandomPoint(rnd, size + 10f);
                w.Physics.OverlapSphere(centre, 3f, PhysicsWorld.AllLayers, found);
                var probe = WorldShape.Sphere(centre, 3f);
                var inside = all.Where(c => c.IsActiveAndEnabled && ShapeQueries.Overlap(probe, c.BuildShape()));
                Assert.Equal(inside.Select(c => c.Object.Name).OrderBy(x => x), found.Select(c => c.Object.Name).OrderBy(x => x));
            }
        }
        var boxSizes = new List<int>();
        for (int wave = 1; wave <= 5; wave++)
        {
            float size = 15f * wave;
            for (int i = 0; i < 40; i++)
            {
                var o = w.CreateObject($"w{wave}-{i}");
                o.Transform.Position = RandomPoint(rnd, size);
                var s = o.Add<SphereCollider>();
                s.Radius = 0.5f + (float)rnd.NextDouble() * 2f;
                s.IsTrigger = i % 3 == 0;
                all.Add(s);
            }
            CheckOverlaps(size);
            for (int step = 0; step < 3; step++)
            {
                // Steps 0 to 2 each move a different quarter of the list and the last quarter
                // rests, so the grid holds both kinds.
                foreach (var c in all.Where((_, k) => k % 4 == step)) c.Transform.Position += new Vector3(1.7f, 0, -1.1f);
                // Taken before the step, so a cell dropped while the step rearranges them would
                // show as a smaller count.
                int cells = w.Physics.OccupiedCells;
                w.Step(0.02f);
                Assert.True(w.Physics.OccupiedCells >= cells, "moving cells into the box loses none");
                int pairs = 0;
                for (int i = 0; i < all.Count; i++)
                    for (int j = i + 1; j < all.Count; j++)
                        if ((all[i].IsTrigger || all[j].IsTrigger) && ShapeQueries.Overlap(all[i].BuildShape(), all[j].BuildShape())) pairs++;
                Assert.Equal(pairs, w.Physics.ContactCount);
                CheckOverlaps(size);
            }
            boxSizes.Add(w.Physics.DenseCells);
        }
        Assert.True(boxSizes[0] > 0 && boxSizes.Distinct().Count() >= 3, "the box should be made and grow: " + string.Join(", ", boxSizes));
    }

    [Fact]
    public void AFarOffColliderKeepsTheCellsHashed()
    {
        // The fifty spheres fill a patch 10 by 5, as i / 10 is whole-number division; one more at
        // 5000 stretches the area to some 689,000 cells for 51 colliders.
        var w = new World();
        for (int i = 0; i < 50; i++) PhysicsFixture.Sphere(w, "s" + i, new Vector3(i % 10, 0, i / 10));
        PhysicsFixture.Sphere(w, "far", new Vector3(5000, 0, 5000));
        w.Step(0.02f);
        Assert.Equal(0, w.Physics.DenseCells); // a box over 830 × 830 cells would cost far more than hashing
    }
}
