/*
 * Measures the bytes a settled world allocates on the current thread. One test puts moving
 * spheres, triggers, a character and queries through the same Frame function, first unmeasured to
 * warm up and then measured. The other sends a trigger sphere into new cells at every step and
 * compares a table with reserved room to one without.
 */
using System.Numerics;
using Thessarine.Engine.Physics;
using static Thessarine.Engine.Tests.Physics.PhysicsFixture;

namespace Thessarine.Engine.Tests.Physics;

public class SteadyStateAllocationTests
{
    private sealed class Counter : Component
    {
        public int Calls;
        protected internal override void OnTriggerEnter(Collider other) => Calls++;
        protected internal override void OnTriggerStay(Collider other) => Calls++;
        protected internal override void OnTriggerExit(Collider other) => Calls++;
    }

    [Fact]
    public void StepsMovesAndQueriesAllocateNothingOnceSettled()
    {
        var w = new World();
        Box(w, "floor", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));
        var movers = new List<Transform>();
        var counters = new List<Counter>();
        for (int i = 0; i < 200; i++)
        {
            // Integer division lays the spheres out 20 to a row, 3 m apart: number 45 stands at x
            // = 15, z = 6.
            var o = Sphere(w, "s" + i, new Vector3(i % 20 * 3f, 1, i / 20 * 3f), 1f, trigger: i % 4 == 0);
            if (i % 4 == 0) counters.Add(o.Add<Counter>());
            if (i % 2 == 0) movers.Add(o.Transform);
        }
        var cc = Character(w, "hero", new Vector3(30, 0.05f, 30));
        var hits = new List<RaycastHit>(64);
        var found = new List<Collider>(64);

        void Frame(int tick)
        {
            for (int i = 0; i < movers.Count; i++)
            {
                float a = tick * 0.1f + i;
                // Each mover circles its own centre at a radius of 4 m: number 37 goes round x =
                // 42, z = 9. Adding i to the angle keeps them out of phase.
                movers[i].LocalPosition = new Vector3(i % 10 * 6f + MathF.Cos(a) * 4f, 1, i / 10 * 3f + MathF.Sin(a) * 4f);
            }
            cc.Move(new Vector3(MathF.Cos(tick * 0.05f) * 0.2f, -0.1f, MathF.Sin(tick * 0.05f) * 0.2f));
            w.Physics.RaycastAll(new Ray(new Vector3(0, 1, tick % 25), Vector3.UnitX), 100f, PhysicsWorld.AllLayers, hits);
            w.Physics.OverlapSphere(cc.Transform.Position, 3f, PhysicsWorld.AllLayers, found);
            w.Step(0.02f);
        }

        for (int t = 0; t < 400; t++) Frame(t); // a full cycle of the motion: cells and contacts settle
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int t = 400; t < 600; t++) Frame(t);
        // Taken before the assertions, because building their message strings allocates.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Without trigger contacts the zero above would say nothing about callbacks.
        Assert.True(counters.Sum(c => c.Calls) > 0, $"the scene should make trigger contacts ({w.Physics.ContactCount}, {w.Physics.PairTests})");
        Assert.NotEmpty(hits); // the last ray (z = 24) crosses the row of spheres at z = 24
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReservedCellsTakeNewGroundWithoutGrowing(bool reserve)
    {
        var w = new World();
        var rover = Sphere(w, "rover", new Vector3(3, 3, 3), 0.4f, trigger: true).Transform;
        // Five steps of 6 m, from x = 3 to x = 27, warm up the stepping before anything is
        // measured.
        for (int t = 0; t < 5; t++) { rover.LocalPosition = new Vector3(t * 6f + 3f, 3f, 3f); w.Step(0.02f); }
        if (reserve) w.Physics.ReserveCells(w.Physics.OccupiedCells + 3000);

        // Every step the rover stands in cells it has never been in.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int t = 5; t < 2500; t++) { rover.LocalPosition = new Vector3(t * 6f + 3f, 3f, 3f); w.Step(0.02f); }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // A single small sphere ends with over 2000 occupied cells, so cells it has left still
        // count, and the 3000 reserved are enough for the trip.
        Assert.True(w.Physics.OccupiedCells is > 2000 and < 3000, $"{w.Physics.OccupiedCells} cells");
        if (reserve) Assert.Equal(0, allocated);
        else Assert.True(allocated > 0, "without room set aside the table grows as the rover goes");
    }
}
