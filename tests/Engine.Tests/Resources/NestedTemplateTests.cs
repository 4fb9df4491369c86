/*
 * Checks templates that place other templates and change the copies through overrides keyed by
 * path. Three JSON files build on each other: Tree is plain, BigTree is a variant whose root
 * places Tree, and Island places both under Grove. The test first inspects Island's prototype,
 * then confirms that Tree's own prototype kept its values, and last instantiates Island to see
 * that links lead into the live copy.
 */
using System.Numerics;

namespace Thessarine.Engine.Tests.Resources;

public class NestedTemplateTests
{
    /// <summary>
    /// Pivot is a path from Tree's own root, so wherever Tree is placed the link has to follow into
    /// that placement's Trunk/Crown.
    /// </summary>
    private const string Tree = """
    { "name": "Tree",
      "components": [ { "type": "Mine", "fields": { "Amount": 3, "Pivot": "Trunk/Crown" } } ],
      "children": [ { "name": "Trunk", "children": [ { "name": "Crown", "tag": "Leaves" } ] } ] }
    """;

    // A variant: the root itself places Tree and changes it. Its file name differs from its template name.
    private const string BigTree = """
    { "templateName": "BigTree", "place": "Tree", "name": "BigTree", "overrides": { ":Mine": { "Amount": 30 }, "Trunk": { "transform": { "scale": [2, 2, 2] } } } }
    """;

    /// <summary>
    /// Override keys are read from the placed root: ":Mine" is the component on that root,
    /// "Trunk/Crown" an object below it. Values inside an override are read from Island's root
    /// instead, hence "Grove/First". The third placement gives no name, and Second also adds a
    /// child that Tree doesn't have.
    /// </summary>
    private const string Island = """
    { "name": "Island",
      "components": [ { "type": "Linker", "fields": { "Mine": "Grove/Second:Mine", "Target": "Grove/Second/Trunk/Crown" } } ],
      "children": [
        { "name": "Grove", "children": [
          { "place": "Tree", "name": "First", "transform": { "position": [1, 0, 0] } },
          { "place": "Tree", "name": "Second", "transform": { "position": [2, 0, 0] },
            "overrides": { ":Mine": { "Amount": 7, "Pivot": "Grove/First" }, "Trunk/Crown": { "tag": "Fruit", "active": false } },
            "children": [ { "name": "Bird" } ] },
          { "place": "BigTree", "transform": { "position": [3, 0, 0] } }
        ] }
      ] }
    """;

    [Fact]
    public void PlacedTemplatesAreCopiedAndOverriddenByPath()
    {
        using var fx = new ContentFixture(("templates/Tree.json", Tree), ("templates/variants/big_tree.json", BigTree), ("levels/Island.json", Island));
        var island = fx.World.Resources.TryGetTemplate("Island")!;
        Assert.Empty(island.Errors);
        var grove = island.Root.FindChild("Grove")!;
        // Children keep the order of the file. The unnamed third placement takes the name that
        // BigTree's root sets.
        Assert.Equal(new[] { "First", "Second", "BigTree" }, Enumerable.Range(0, grove.ChildCount).Select(i => grove.GetChild(i).Name));

        var first = grove.GetChild(0);
        var second = grove.GetChild(1);
        var big = grove.GetChild(2);
        Assert.True(first.IsPrototype && second.IsPrototype);
        Assert.Equal(new Vector3(2, 0, 0), second.Transform.LocalPosition);
        // One source value ends up three ways: 3 untouched from Tree, 7 from Island's override,
        // and 30 from the override inside BigTree, reached through two levels of placing.
        Assert.Equal((3, 7, 30), (first.Find<Mine>()!.Amount, second.Find<Mine>()!.Amount, big.Find<Mine>()!.Amount));
        Assert.Same(first.FindChild("Trunk/Crown"), first.Find<Mine>()!.Pivot); // the nested template's own link, into its copy
        Assert.Same(first, second.Find<Mine>()!.Pivot); // an override value resolves from the placing file's root
        var crown = second.FindChild("Trunk/Crown")!;
        Assert.Equal(("Fruit", false), (crown.Tag, crown.ActiveSelf));
        // The tag override on Second must not leak into its sibling, which was copied from the
        // same Tree.
        Assert.Equal("Leaves", first.FindChild("Trunk/Crown")!.Tag);
        Assert.NotNull(second.FindChild("Bird"));
        // The scale comes from BigTree's override and the position below from Island's placement,
        // so both layers apply to one object.
        Assert.Equal(new Vector3(2, 2, 2), big.FindChild("Trunk")!.Transform.LocalScale);
        Assert.Equal(new Vector3(3, 0, 0), big.Transform.LocalPosition);
        Assert.False(fx.World.Resources.Contains<Engine.Resources.Template>("big_tree")); // named by the file's templateName only

        // The placed templates themselves are untouched.
        var tree = fx.World.Resources.TryGetTemplate("Tree")!.Root;
        Assert.Equal(3, tree.Find<Mine>()!.Amount);
        Assert.Equal("Tree", tree.Name);
        // Tree still has just Trunk: the Bird child went to the placed copy, not to the shared
        // template.
        Assert.Equal(0, tree.Transform.ChildCount - 1);

        var live = fx.World.Resources.Instantiate("Island")!;
        var l = live.Find<Linker>()!;
        // Links were resolved against the prototype, so instantiating has to remap them to the
        // matching objects of the new copy.
        Assert.Same(live.FindChild("Grove/Second")!.Find<Mine>(), l.Mine);
        Assert.Same(live.FindChild("Grove/Second/Trunk/Crown"), l.Target);
        Assert.Same(live.FindChild("Grove/First"), live.FindChild("Grove/Second")!.Find<Mine>()!.Pivot);
        // The "active": false override survives instantiation, so Crown is off although its
        // parents are on.
        Assert.False(live.FindChild("Grove/Second/Trunk/Crown")!.ActiveInHierarchy);
    }
}
