using System.Numerics;
using Thessarine.Engine.Physics;
using static Thessarine.Engine.Tests.Physics.PhysicsFixture;

namespace Thessarine.Engine.Tests.Physics;

/// <summary>A trigger with nothing changing near it repeats its last contacts without testing shapes;
/// whatever happens near it, the callbacks are the ones a full test at every step gives.</summary>
public class IdleTriggerTests
{
    [Fact]
    public void AnIdleTriggerTestsNothingAndStillHearsStayThenWakesForAMover()
    {
        var w = new World();
        var log = new List<string>();
        Sphere(w, "Zone", Vector3.Zero, 2f, trigger: true, log: log);
        Sphere(w, "Rock", new Vector3(1, 0, 0));
        var walker = Sphere(w, "Walker", new Vector3(20, 0, 0));
        for (int i = 0; i < 3; i++) StepOnce(w);
        log.Clear();
        long before = w.Physics.PairTests;
        for (int i = 0; i < 10; i++) StepOnce(w);
        Assert.Equal(0, w.Physics.PairTests - before);
        Assert.Equal(Enumerable.Repeat("Zone:stay:Rock", 10), log);

        log.Clear();
        walker.Transform.Position = new Vector3(1.5f, 0, 1f);
        StepOnce(w);
        Assert.Equal(new[] { "Zone:stay:Rock", "Zone:enter:Walker" }, log.OrderBy(l => l.Contains("Walker")).ToArray());
        log.Clear();
        walker.Find<SphereCollider>()!.Enabled = false;
        StepOnce(w);
        Assert.Equal(new[] { "Zone:stay:Rock", "Zone:exit:Walker" }, log.OrderBy(l => l.Contains("Walker")).ToArray());
    }

    // Everything a scene can do between steps, drawn at random: moves (small and across cells),
    // shape changes, switching colliders and objects off and on, trigger flags, layers, layer pairs,
    // destruction and new colliders. The same script runs with and without reuse (without reuse, each
    // touch also finds its contact by key rather than from the entry it had). With a check, each
    // step's contacts are compared with those worked out from the colliders themselves.
    private static List<string> Run(int seed, bool reuse, List<string>? mismatches = null)
    {
        var w = new World();
        w.Physics.ReuseIdleTriggers = reuse;
        w.Physics.ContactHints = reuse;
        var log = new List<string>();
        var rnd = new Random(seed);
        var all = new List<SceneObject>();
        Vector3 Spot() => new(rnd.Next(-12, 13) * 0.5f, rnd.Next(0, 3) * 0.5f, rnd.Next(-12, 13) * 0.5f);
        void Make(int i)
        {
            bool trigger = rnd.Next(3) == 0;
            all.Add(rnd.Next(2) == 0
                ? Sphere(w, "s" + i, Spot(), 0.4f + rnd.Next(4) * 0.3f, trigger, log)
                : Box(w, "b" + i, Spot(), new Vector3(0.5f + rnd.Next(4) * 0.5f), trigger, log));
        }
        // A zone wider than the broadphase files in cells, as a level's fall zone is.
        var floor = Box(w, "Floor", new Vector3(0, -0.5f, 0), new Vector3(80, 1.2f, 80), trigger: true, log: log);
        for (int i = 0; i < 40; i++) Make(i);
        int made = 40;
        for (int step = 0; step < 400; step++)
        {
            int changes = rnd.Next(4);
            for (int k = 0; k < changes; k++)
            {
                var o = all[rnd.Next(all.Count)];
                if (!o.IsAlive) continue;
                var col = o.Find<Collider>()!;
                switch (rnd.Next(10))
                {
                    case 0: o.Transform.Position += new Vector3(0.05f, 0, 0); break;
                    case 1: o.Transform.Position = Spot(); break;
                    case 2: if (col is SphereCollider sc) sc.Radius = 0.3f + rnd.Next(5) * 0.3f; else ((BoxCollider)col).Size = new Vector3(0.5f + rnd.Next(5) * 0.4f); break;
                    case 3: col.Enabled = !col.Enabled; break;
                    case 4: o.SetActive(!o.ActiveSelf); break;
                    case 5: col.IsTrigger = !col.IsTrigger; break;
                    case 6: o.Layer = rnd.Next(3); break;
                    case 7: w.Physics.SetLayerTriggerPair(rnd.Next(3), rnd.Next(3), rnd.Next(2) == 0); break;
                    case 8: w.Destroy(o); break;
                    default: Make(made++); break;
                }
            }
            log.Add("-- " + step);
            var expected = mismatches != null ? Touching(w, all.Append(floor)) : null;
            int from = log.Count;
            StepOnce(w);
            if (expected == null) continue;
            var heard = new SortedSet<string>(StringComparer.Ordinal);
            for (int i = from; i < log.Count; i++)
            {
                var part = log[i].Split(':');
                if (part[1] != "exit") heard.Add(Pair(part[0], part[2]));
            }
            if (!heard.SetEquals(expected))
                mismatches!.Add($"step {step}: heard {string.Join(" ", heard)}; expected {string.Join(" ", expected)}");
        }
        return log;
    }

    private static string Pair(string a, string b) => string.CompareOrdinal(a, b) < 0 ? a + "+" + b : b + "+" + a;

    // Every pair of live colliders, at least one of them a trigger, on layers whose pair is on, whose
    // shapes overlap now: tested pair by pair (bounds first, as the exact test expects), without the
    // broadphase or anything the world remembers.
    private static SortedSet<string> Touching(World w, IEnumerable<SceneObject> objects)
    {
        var live = objects.Where(o => o.IsAlive).Select(o => o.Find<Collider>()!).Where(c => c.IsLive).ToList();
        var pairs = new SortedSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < live.Count; i++)
            for (int j = i + 1; j < live.Count; j++)
            {
                Collider a = live[i], b = live[j];
                if (!a.IsTrigger && !b.IsTrigger) continue;
                if (!w.Physics.GetLayerTriggerPair(a.Layer, b.Layer)) continue;
                WorldShape sa = a.BuildShape(), sb = b.BuildShape();
                if (sa.Bounds.Intersects(sb.Bounds) && ShapeQueries.Overlap(sa, sb)) pairs.Add(Pair(a.Object.Name, b.Object.Name));
            }
        return pairs;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void ReusingIdleTriggersGivesTheCallbacksOfAFullTestAtEveryStep(int seed)
    {
        var full = Run(seed, reuse: false);
        var reused = Run(seed, reuse: true);
        Assert.True(full.Count(l => !l.StartsWith("--", StringComparison.Ordinal)) > 500, "the script should make plenty of contacts");
        Assert.Equal(full, reused);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void EachStepReportsExactlyThePairsThatOverlapThen(int seed)
    {
        var mismatches = new List<string>();
        var log = Run(seed, reuse: true, mismatches);
        Assert.True(log.Count(l => l.Contains(":stay:", StringComparison.Ordinal)) > 500, "the script should keep plenty of contacts");
        Assert.Empty(mismatches);
    }

    // A busy scene: a quarter of everything circles every step (crossing cells, so cells keep gaining
    // and losing colliders), the rest stands, and now and then something is switched, destroyed, made
    // or put on another layer. Triggers that walk their kept neighbour lists must hear what full
    // passes hear, callback for callback and in the same order.
    private static (List<string> Log, long ListPasses) Busy(int seed, bool reuse)
    {
        var w = new World();
        w.Physics.ReuseIdleTriggers = reuse;
        var log = new List<string>();
        var rnd = new Random(seed);
        var all = new List<SceneObject>();
        var movers = new List<(Transform T, Vector3 Home)>();
        for (int i = 0; i < 160; i++)
        {
            var p = new Vector3(rnd.Next(0, 60), rnd.Next(0, 4), rnd.Next(0, 60));
            bool trigger = i % 5 == 0;
            var o = i % 2 == 0
                ? Sphere(w, "s" + i, p, trigger ? 2.5f : 0.5f + rnd.Next(3) * 0.4f, trigger, log)
                : Box(w, "b" + i, p, new Vector3(1f + rnd.Next(3)), trigger, log);
            all.Add(o);
            if (i % 4 == 1 || i % 10 == 0) movers.Add((o.Transform, p));
        }
        for (int step = 0; step < 300; step++)
        {
            float a = step * 0.15f;
            for (int m = 0; m < movers.Count; m++)
                if (movers[m].T.Object.IsAlive)
                    movers[m].T.Position = movers[m].Home + new Vector3(MathF.Cos(a + m) * 4f, 0, MathF.Sin(a + m) * 4f);
            if (step % 7 == 3)
            {
                var o = all[rnd.Next(all.Count)];
                if (o.IsAlive)
                    switch (rnd.Next(5))
                    {
                        case 0: o.Find<Collider>()!.Enabled = !o.Find<Collider>()!.Enabled; break;
                        case 1: o.SetActive(!o.ActiveSelf); break;
                        case 2: o.Layer = rnd.Next(2); break;
                        case 3: w.Destroy(o); break;
                        default: all.Add(Sphere(w, "n" + step, new Vector3(rnd.Next(0, 60), 1, rnd.Next(0, 60)), 1f, rnd.Next(2) == 0, log)); break;
                    }
            }
            log.Add("-- " + step);
            StepOnce(w);
        }
        return (log, w.Physics.NeighbourListPasses);
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void TriggersWalkingKeptNeighbourListsHearWhatFullPassesHear(int seed)
    {
        var (full, none) = Busy(seed, reuse: false);
        var (kept, passes) = Busy(seed, reuse: true);
        Assert.Equal(0, none);
        Assert.True(passes > 3000, $"the kept lists should carry most passes ({passes})");
        Assert.True(full.Count(l => l.Contains(":enter:", StringComparison.Ordinal)) > 200, "the movers should keep making contacts");
        Assert.Equal(full, kept);
    }
}
