/*
 * Checks SlotRuns against a plain model by applying the same random drops, moves and sets to both.
 * Churn makes the changes and Check compares every slot; they share the runs, the model and one
 * seeded random source, so a run repeats exactly. The first churn lets the storage grow, and the
 * second is measured and must allocate nothing.
 */
using Thessarine.Engine.Physics;

namespace Thessarine.Engine.Tests.Physics;

public sealed class SlotRunsTests
{
    private const int Slots = 300;

    [Fact]
    public void ListsSurviveGrowthMovesAndPackingAndSettleWithoutAllocating()
    {
        var runs = new SlotRuns();
        // The model: one list per slot, made up front so that only the runs can allocate later.
        var model = new List<int>[Slots];
        for (int s = 0; s < Slots; s++) model[s] = new List<int>(64);
        var rng = new Random(7);
        var values = new List<int>(64);

        void Churn(int rounds)
        {
            for (int i = 0; i < rounds; i++)
            {
                int slot = rng.Next(Slots);
                switch (rng.Next(10))
                {
                    case 0:
                        runs.Drop(slot);
                        model[slot].Clear();
                        break;
                    case 1:
                        int to = rng.Next(Slots);
                        // With to equal to slot, the model would clear the very list it is about
                        // to copy from.
                        if (to == slot) break;
                        runs.Move(slot, to);
                        model[to].Clear();
                        model[to].AddRange(model[slot]);
                        model[slot].Clear();
                        break;
                    default:
                        values.Clear();
                        // n runs from 0 to 39, so empty runs occur and lists with room for 64
                        // never grow.
                        int n = rng.Next(40);
                        for (int k = 0; k < n; k++) values.Add(rng.Next());
                        runs.Set(slot, values);
                        model[slot].Clear();
                        model[slot].AddRange(values);
                        break;
                }
            }
        }

        void Check()
        {
            for (int s = 0; s < Slots; s++) Assert.True(runs.Of(s).SequenceEqual(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(model[s])), $"slot {s}");
        }

        Churn(20_000);
        Check();
        // Once the runs have their room, packing again reuses the array it gave up last time.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The random source carries on from the first churn, so these are new operations, not a
        // replay.
        Churn(20_000);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Check();
        Assert.Equal(0, allocated);
    }
}
