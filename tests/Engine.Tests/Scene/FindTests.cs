using System.Numerics;

namespace Thessarine.Engine.Tests.Scene;

/// <summary>Find keeps its last answers per object; whatever happens to the object's components in
/// between, it must answer what a search of the component list gives.</summary>
public class FindTests
{
    public interface IMarked { }
    public class Base : Component { }
    public sealed class Left : Base, IMarked { }
    public sealed class Right : Base { }
    public sealed class Other : Component, IMarked { }

    private static Component? Searched(SceneObject o, Type t) =>
        o.Components.FirstOrDefault(c => t.IsInstanceOfType(c) && !c.IsRemoved);

    private static Component? Found(SceneObject o, Type t) =>
        t == typeof(Base) ? o.Find<Base>() : t == typeof(Left) ? o.Find<Left>() : t == typeof(Right) ? o.Find<Right>()
        : t == typeof(Other) ? o.Find<Other>() : (Component?)o.Find<IMarked>();

    private static readonly Type[] Asked = { typeof(Base), typeof(Left), typeof(Right), typeof(Other), typeof(IMarked) };

    // Adds, destroys at once and at the end of the frame, switches off, reparents, and puts pooled
    // copies back and takes them out again (their destroyed components come back), asking every
    // question in a random order between changes so that the kept answers are tested at once.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void AnswersWhatASearchGivesAfterEveryChange(int seed)
    {
        var rnd = new Random(seed);
        var w = new World();
        var proto = w.CreatePrototype("Copy");
        proto.Add<Left>();
        proto.Add<Right>();
        proto.Add<Other>();
        var objects = new List<SceneObject>();
        for (int i = 0; i < 4; i++) objects.Add(w.CreateObject("o" + i));
        var copies = new HashSet<SceneObject>();
        for (int i = 0; i < 3; i++) objects.Add(w.Spawn(proto, Vector3.Zero, Quaternion.Identity));
        copies.UnionWith(objects.Skip(4));
        int checks = 0, hits = 0;
        for (int step = 0; step < 600; step++)
        {
            var o = objects[rnd.Next(objects.Count)];
            if (o.IsAlive)
            {
                var comps = o.Components.ToList();
                switch (rnd.Next(8))
                {
                    case 0: o.Add<Left>(); break;
                    case 1: o.Add<Right>(); break;
                    case 2: o.Add<Other>(); break;
                    case 3: if (comps.Count > 0) w.Destroy(comps[rnd.Next(comps.Count)]); break;
                    case 4: if (comps.Count > 0) comps[rnd.Next(comps.Count)].Enabled = rnd.Next(2) == 0; break;
                    case 5:
                        var parent = objects[rnd.Next(objects.Count)].Transform;
                        o.Transform.SetParent(rnd.Next(2) == 0 || parent.IsChildOf(o.Transform) ? null : parent);
                        break;
                    case 6: if (copies.Contains(o)) w.Destroy(o); break;
                    default: w.Step(0.02f); break;
                }
            }
            else if (rnd.Next(3) == 0)
            {
                var again = w.Spawn(proto, Vector3.Zero, Quaternion.Identity);
                copies.Add(again);
                objects[objects.IndexOf(o)] = again;
            }
            if (rnd.Next(5) == 0) w.Step(0.02f);
            // Destroyed ones too: a pooled copy's components come back to life when it is taken again.
            foreach (var x in objects.Concat(copies).Distinct())
                foreach (var t in Asked.OrderBy(_ => rnd.Next()))
                {
                    var expected = Searched(x, t);
                    Assert.Same(expected, Found(x, t));
                    checks++;
                    if (expected != null) hits++;
                }
        }
        Assert.True(hits > checks / 4 && hits < checks, $"the script should ask both found and missing kinds ({hits} of {checks} found)");
        Assert.True(w.PoolOf(proto).CopiesMade < 40, "copies should come back from the pool, revived");
    }
}
