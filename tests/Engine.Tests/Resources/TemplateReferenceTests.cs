/*
 * Checks how strings in template JSON turn into references, and what happens to those references
 * on copying. Fixture registers a sprite and a loader for the recipes folder, then hands the world
 * to each test. Camp's Linker names its targets by path inside Camp, by template or by asset name;
 * the type of the field decides how a string is read. The first test looks at the prototype, the
 * second at live copies, where inner links are remapped and outer ones stay shared. The third
 * covers lookups at run time that find nothing.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Thessarine.Engine.Graphics;
using Thessarine.Engine.Resources;

namespace Thessarine.Engine.Tests.Resources;

public class TemplateReferenceTests
{
    /// <summary>
    /// Has no "name" key, and is found as "Rock" through its file name. Pivot gives it an internal
    /// link that must be remapped when Rock is spawned.
    /// </summary>
    private const string Rock = """
    { "components": [ { "type": "Mine", "fields": { "Amount": 9, "Pivot": "Top" } } ],
      "children": [ { "name": "Top" } ] }
    """;

    /// <summary>
    /// "Body/Arm" is an object path, ":Mine" picks a component on that object, and "#1" picks the
    /// second one, counting from zero. Arm carries two Mines so that the index matters. The
    /// "template" form points into another template, optionally with a path inside it.
    /// </summary>
    private const string Camp = """
    {
      "components": [ { "type": "Linker", "fields": {
        "Target": "Body/Arm",
        "Anchor": "Body",
        "Mine": "Body/Arm:Mine",
        "SecondMine": "Body/Arm:Mine#1",
        "Source": "Body/Arm",
        "Mines": [ "Body/Arm:Mine", "Body/Arm:Mine#1" ],
        "Spawn": "Rock",
        "SpawnRoot": { "template": "Rock" },
        "SpawnMine": { "template": "Rock", "path": ":Mine" },
        "Icon": "leaf",
        "Recipe": "Soup"
      } } ],
      "children": [ { "name": "Body", "children": [
        { "name": "Arm", "components": [ { "type": "Mine", "fields": { "Amount": 1 } }, { "type": "Mine", "fields": { "Amount": 2 } } ] }
      ] } ]
    }
    """;

    private static ContentFixture Fixture()
    {
        var fx = new ContentFixture(("templates/Rock.json", Rock), ("templates/Camp.json", Camp), ("recipes/Soup.json", """{ "Cost": 12 }"""));
        var r = fx.World.Resources;
        // The sprite exists only in memory, so the registration must come before Camp is first
        // looked up, or "leaf" would have nothing to resolve to.
        r.Register(new Sprite { Name = "leaf" });
        // Builds a Recipe from each source in the recipes folder. BindFields reports problems into
        // the list rather than returning them, so the loader must check it and throw; otherwise a
        // half-bound asset would be handed out.
        r.RegisterLoader("recipes", src =>
        {
            var recipe = new Recipe();
            var errors = new List<ContentError>();
            r.BindFields(recipe, (JsonObject)src.ParseJson(), src.RelativePath, errors);
            return errors.Count == 0 ? recipe : throw new ContentException(errors);
        });
        return fx;
    }

    [Fact]
    public void PathsResolveToObjectsComponentsAndAssets()
    {
        using var fx = Fixture();
        var t = fx.World.Resources.TryGetTemplate("Camp")!;
        Assert.Empty(t.Errors);
        var arm = t.Root.FindChild("Body/Arm")!;
        var mines = new List<Mine>();
        arm.FindAll(mines);
        var l = t.Root.Find<Linker>()!;
        Assert.Same(arm, l.Target);
        // Anchor is a Transform field, so the path to Body yields that object's transform rather
        // than the object.
        Assert.Same(arm.Parent!.Transform, l.Anchor);
        Assert.Same(mines[0], l.Mine);
        Assert.Same(mines[1], l.SecondMine);
        Assert.Same(mines[0], l.Source); // interface field: first component that implements it
        // List entries follow the same path rules one by one, and keep their order.
        Assert.Equal(mines, l.Mines);

        var rock = fx.World.Resources.TryGetTemplate("Rock")!;
        // Three field types reach into Rock: Template gets the template itself, SceneObject its
        // prototype root, and Mine the component found by path ":Mine".
        Assert.Same(rock, l.Spawn);
        Assert.Same(rock.Root, l.SpawnRoot);
        Assert.Same(rock.Root.Find<Mine>(), l.SpawnMine);
        Assert.Same(rock.Root.FindChild("Top"), rock.Root.Find<Mine>()!.Pivot);
        Assert.Equal("leaf", l.Icon!.Name);
        Assert.Equal(12, l.Recipe!.Cost);
    }

    [Fact]
    public void CopiesPointIntoThemselvesAndShareTemplatesAndAssets()
    {
        using var fx = Fixture();
        var proto = fx.World.Resources.TryGetTemplate("Camp")!.Root.Find<Linker>()!;
        var a = fx.World.Resources.Instantiate("Camp")!;
        var b = fx.World.Resources.Instantiate("Camp")!;
        Assert.False(proto.Created); // prototypes never come to life
        // Both copies are checked alike, so a link that still led to the prototype, or from the
        // second copy into the first, would fail.
        foreach (var copy in new[] { a, b })
        {
            var l = copy.Find<Linker>()!;
            Assert.True(l.Created);
            var arm = copy.FindChild("Body/Arm")!;
            Assert.Same(arm, l.Target);
            Assert.Same(arm.Components[1], l.SecondMine);
            Assert.Same(arm.Components[0], l.Source);
            // Arm holds nothing but its two Mines, so its component list must match Mines item by
            // item.
            Assert.Equal(arm.Components, l.Mines.Cast<Component>());
            Assert.Same(proto.SpawnRoot, l.SpawnRoot); // the other template's prototype, shared
            Assert.Same(proto.Icon, l.Icon);
            Assert.Same(proto.Recipe, l.Recipe);
        }
        // The lists themselves must be separate, or editing one copy's Mines would change the
        // other's.
        Assert.NotSame(a.Find<Linker>()!.Mines, b.Find<Linker>()!.Mines);

        // SpawnRoot is a shared prototype, yet it can be instantiated directly, and its Pivot link
        // is remapped as for a named template.
        var rock = fx.World.Instantiate(a.Find<Linker>()!.SpawnRoot!, Vector3.One, Quaternion.Identity);
        Assert.Same(rock.FindChild("Top"), rock.Find<Mine>()!.Pivot);
    }

    [Fact]
    public void AMissingNameAtRunTimeGivesNullAndOneLogLine()
    {
        using var fx = Fixture();
        var r = fx.World.Resources;
        Assert.Null(r.TryGetTemplate("Volcano"));
        Assert.Single(fx.Log.Lines);
        Assert.Contains("'Volcano'", fx.Log.Lines[0].Message);
        // Second failed lookup. With the Sprite and Recipe lookups below, and the first one above,
        // that makes four warnings, one per failure.
        Assert.Null(r.Instantiate("Volcano", Vector3.Zero, Quaternion.Identity));
        Assert.Null(r.Find<Sprite>("Rock")); // a template of that name is no sprite
        Assert.Null(r.Find<Recipe>("Stew"));
        Assert.Equal(4, fx.Log.Lines.Count);
        Assert.All(fx.Log.Lines, l => Assert.Equal(LogLevel.Warning, l.Level));
        // Contains only asks, so a miss adds no log line and the count stays at four.
        Assert.False(r.Contains<Template>("Volcano"));
        Assert.Equal(4, fx.Log.Lines.Count);
    }
}
