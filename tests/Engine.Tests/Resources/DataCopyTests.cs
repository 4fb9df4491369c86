/*
 * Checks that ObjectCloner.DeepCopy rebuilds a whole graph of plain records while sharing assets.
 * Entry and Table supply the awkward shapes: a private field, a readonly list, a base class, an
 * array, a dictionary, a tuple, a repeated element and a cycle. The single test builds the graph,
 * copies it once, then compares values and identities on both sides.
 */
using Thessarine.Engine.Graphics;

namespace Thessarine.Engine.Tests.Resources;

public class DataCopyTests
{
    private class Entry
    {
        private int _level;
        /// <summary>
        /// Being readonly, this list can't be reassigned by ordinary code, so a copy that skipped
        /// it would show the initial empty list.
        /// </summary>
        public readonly List<int> Costs = new();
        public Entry? Next;
        public int Level { get => _level; set => _level = value; }
    }

    private sealed class Table : Entry
    {
        public List<Entry> Entries = new();
        public Entry[] Ring = Array.Empty<Entry>();
        public Sprite? Icon;
        public Dictionary<string, Entry> ByName = new();
        public (int, string) Pair;
    }

    [Fact]
    public void DeepCopiesRecordsWithPrivateAndReadonlyFieldsKeepingSharingAndCycles()
    {
        var icon = new Sprite { Name = "icon" };
        var a = new Entry { Level = 3 };
        a.Costs.Add(5);
        var b = new Entry { Level = 4, Next = a };
        a.Next = b; // a cycle
        // The entry a is reachable by four routes: twice in Entries, once in Ring and once through
        // b.Next; ByName adds a fifth below.
        var t = new Table { Level = 9, Icon = icon, Entries = { a, b, a }, Ring = new[] { b, a }, Pair = (1, "x") };
        t.ByName["a"] = a;
        t.Costs.Add(7);

        var c = ObjectCloner.DeepCopy(t);

        Assert.NotSame(t, c);
        Assert.Equal(9, c.Level);
        Assert.Equal(new[] { 7 }, c.Costs);
        Assert.NotSame(t.Costs, c.Costs); // readonly list still copied
        Assert.Same(icon, c.Icon); // assets are shared
        Assert.Equal((1, "x"), c.Pair);
        var ca = c.Entries[0];
        var cb = c.Entries[1];
        Assert.NotSame(a, ca);
        Assert.Same(ca, c.Entries[2]); // one source object, one copy
        Assert.Same(cb, ca.Next);
        Assert.Same(ca, cb.Next);
        // Entry doesn't override Equals, so this compares references: Ring must hold the very
        // copies found in Entries, in the order b, a.
        Assert.Equal(new[] { cb, ca }, c.Ring);
        Assert.Same(ca, c.ByName["a"]);
        Assert.Equal((3, 4), (ca.Level, cb.Level));
        Assert.Equal(new[] { 5 }, ca.Costs);
        Assert.NotSame(a.Costs, ca.Costs);

        // Writing to the copy and reading the source proves the lists are separate storage, not
        // merely equal.
        ca.Costs.Add(6);
        Assert.Equal(new[] { 5 }, a.Costs);
    }
}
