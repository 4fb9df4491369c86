/*
 * Checks how faulty content files are reported: which file, which JSON path and which words.
 * Validate returns the errors as a list, while Find and Instantiate write them to the log and
 * carry on with null or with default values. ContentFixture supplies a temporary folder, a world
 * reading from it and a recording log; one test builds these by hand to leave out the assembly
 * registration. The expected paths start at "$", the root of the JSON file named beside them.
 */
using Thessarine.Engine.Resources;

namespace Thessarine.Engine.Tests.Resources;

public class ContentErrorTests
{
    /// <summary>
    /// A valid template that the faulty ones place. Its two children named Twin make the override
    /// path "Twin:Mine" ambiguous, and its single Mine makes ":Mine#1" too high, as the index
    /// counts from 0.
    /// </summary>
    private const string Tree = """{ "components": [ { "type": "Mine" } ], "children": [ { "name": "Trunk" }, { "name": "Twin" }, { "name": "Twin" } ] }""";

    // (content of templates/Bad.json, JSON path of the error, words the message must hold)
    public static TheoryData<string, string, string> Cases => new()
    {
        { """{ "components": [ { "type": "Mien" } ] }""", "$.components[0].type", "unknown component type 'Mien'; did you mean 'Mine'?" },
        { """{ "components": [ { "type": "Mine", "fields": { "Amuont": 1 } } ] }""", "$.components[0].fields.Amuont", "Mine has no designer field 'Amuont'; did you mean 'Amount'?" },
        { """{ "components": [ { "type": "Kitchen", "fields": { "_hidden": 1 } } ] }""", "$.components[0].fields._hidden", "mark it [Designer]" },
        { """{ "components": [ { "type": "Mine", "fields": { "Amount": "many" } } ] }""", "$.components[0].fields.Amount", "expected a number (Int32), found the string \"many\"" },
        { """{ "components": [ { "type": "Mine", "fields": { "Amount": 1.5 } } ] }""", "$.components[0].fields.Amount", "expected a whole number" },
        { """{ "components": [ { "type": "Kitchen", "fields": { "Mood": "Grumpy" } } ] }""", "$.components[0].fields.Mood", "'Grumpy' is not a value of Mood" },
        { """{ "components": [ { "type": "Kitchen", "fields": { "Offset": [1, 2] } } ] }""", "$.components[0].fields.Offset", "needs 3 numbers" },
        { """{ "components": [ { "type": "Kitchen", "fields": { "Tint": "red" } } ] }""", "$.components[0].fields.Tint", "is not a colour" },
        { """{ "components": [ { "type": "Kitchen", "fields": { "Rewards": [ { "Item": 3 } ] } } ] }""", "$.components[0].fields.Rewards[0].Item", "expected a string" },
        { """{ "components": [ { "type": "Linker", "fields": { "Target": "Body/Arm" } } ], "children": [ { "name": "Body" } ] }""", "$.components[0].fields.Target", "no child 'Arm' under 'Body'" },
        { """{ "components": [ { "type": "Linker", "fields": { "Mine": "Body" } } ], "children": [ { "name": "Body" } ] }""", "$.components[0].fields.Mine", "has no Mine" },
        { """{ "components": [ { "type": "Linker", "fields": { "Mine": ":Linker" } } ] }""", "$.components[0].fields.Mine", "is a Linker, but the field wants a Mine" },
        { """{ "components": [ { "type": "Linker", "fields": { "Target": "A" } } ], "children": [ { "name": "A" }, { "name": "A" } ] }""", "$.components[0].fields.Target", "2 children of the root are named 'A', so the path is ambiguous" },
        { """{ "components": [ { "type": "Linker", "fields": { "Spawn": "Forest" } } ] }""", "$.components[0].fields.Spawn", "no Template named 'Forest'" },
        { """{ "components": [ { "type": "Linker", "fields": { "Icon": "nope" } } ] }""", "$.components[0].fields.Icon", "no Sprite named 'nope'" },
        { """{ "children": [ { "place": "Forest" } ] }""", "$.children[0].place", "no template named 'Forest'" },
        { """{ "children": [ { "place": "Bad" } ] }""", "$.children[0].place", "places itself" },
        { """{ "children": [ { "place": "Tree", "overrides": { "Twin:Mine": { "Amount": 1 } } } ] }""", "$.children[0].overrides['Twin:Mine']", "ambiguous" },
        { """{ "children": [ { "place": "Tree", "overrides": { ":Mine#1": { "Amount": 1 } } } ] }""", "$.children[0].overrides[':Mine#1']", "has only 1 Mine" },
        { """{ "childs": [] }""", "$.childs", "'childs' is not a key of an object; did you mean 'children'?" },
        { """{ "components": [ { "type": "Mine", "Amount": 3 } ] }""", "$.components[0].Amount", "Field values go inside \"fields\"" },
        { """{ "components": [ { "type": "Mine" } ], "children": [ 5 ] }""", "$.children[0]", "expected an object" },
        { """{ "components": [ ] """, "$", "not valid JSON" },
        { """{ "components": [ { "type": "Touchy" } ] }""", "$.components[0].type", "Touchy could not be created (not in this scene)" },
    };

    /// <summary>
    /// Each row is written as templates/Bad.json beside the valid Tree.json. A new row must hold
    /// exactly one mistake, and its third value need only be part of the message. Keys that do not
    /// fit dot notation appear in the path as ['...'], as with the override rows.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void BadContentIsReportedWithFileAndJsonPath(string json, string jsonPath, string words)
    {
        using var fx = new ContentFixture(("templates/Bad.json", json), ("templates/Tree.json", Tree));
        var errors = fx.World.Resources.Validate();
        var error = Assert.Single(errors);
        // The file is compared as a path relative to the content root, with forward slashes.
        Assert.Equal(("templates/Bad.json", jsonPath), (error.File, error.JsonPath));
        Assert.Contains(words, error.Message);
    }

    [Fact]
    public void ValidateCollectsEveryErrorAcrossFilesAndABrokenTemplateStillLogsAtRunTime()
    {
        // Four files, four errors. templates/A.json has two faulty fields, so checking must go on
        // after the first. levels/sub/A.json is empty but valid; its fault is the bare name A,
        // already used in another folder. Good.json must add nothing.
        using var fx = new ContentFixture(
            ("templates/A.json", """{ "components": [ { "type": "Mine", "fields": { "Amount": "x", "Nope": 1 } } ] }"""),
            ("levels/B.json", """{ "components": [ { "type": "Ghost" } ] }"""),
            ("levels/sub/A.json", """{ }"""),
            ("templates/Good.json", """{ "children": [ { "name": "Trunk" } ] }"""));
        var errors = fx.World.Resources.Validate();
        // Sorted by ordinal value, so the test does not depend on the order in which files are
        // visited.
        Assert.Equal(
            new[] { "levels/B.json $.components[0].type", "levels/sub/A.json $", "templates/A.json $.components[0].fields.Amount", "templates/A.json $.components[0].fields.Nope" },
            errors.Select(e => $"{e.File} {e.JsonPath}").Order(StringComparer.Ordinal));
        Assert.Contains("also used by templates/A.json", errors.Single(e => e.File == "levels/sub/A.json").Message);

        // Broken content still builds as far as it goes: the field keeps its default and the copy lives.
        using var fresh = new ContentFixture(("templates/A.json", """{ "components": [ { "type": "Mine", "fields": { "Amount": "x" } } ] }"""));
        // Instantiate returns a live copy despite the error. Amount stays at 0 because "x" cannot
        // be read as a number, and the fault goes to the log as one error line.
        var copy = fresh.World.Resources.Instantiate("A")!;
        Assert.Equal(0, copy.Find<Mine>()!.Amount);
        var line = Assert.Single(fresh.Log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("templates/A.json at $.components[0].fields.Amount", line.Message);
    }

    /// <summary>
    /// The template is valid and names a real component, but the world is built without registering
    /// this assembly, so the lookup fails. The message has to name the call that cures it.
    /// </summary>
    [Fact]
    public void ComponentTypesComeOnlyFromRegisteredAssemblies()
    {
        using var dir = new Storage.TempFolder();
        dir.Write("templates/T.json", """{ "components": [ { "type": "Mine" } ] }""");
        var world = new World(new WorldOptions { LogSink = new RecordingLogSink() });
        world.Resources.ContentRoot = dir.Path;
        var error = Assert.Single(world.Resources.Validate());
        Assert.Contains("register the assembly that defines it with RegisterComponentAssembly", error.Message);
    }

    [Fact]
    public void AnAssetWhoseLoaderFailsIsReportedByValidateAndIsNullAtRunTime()
    {
        // Soup has a cost that is not a number. Tea exists twice, in recipes and in recipes/old,
        // with different costs that tell which file was used.
        using var fx = new ContentFixture(("recipes/Soup.json", """{ "Cost": "cheap" }"""), ("recipes/Tea.json", """{ "Cost": 1 }"""), ("recipes/old/Tea.json", """{ "Cost": 2 }"""));
        var r = fx.World.Resources;
        // The loader covers subfolders too. BindFields adds its errors to the list instead of
        // throwing, so the loader has to check the list itself and throw ContentException, which
        // carries the file and path of each error on to the log and to Validate.
        r.RegisterLoader("recipes", src =>
        {
            var recipe = new Recipe();
            var errors = new List<ContentError>();
            r.BindFields(recipe, (System.Text.Json.Nodes.JsonObject)src.ParseJson(), src.RelativePath, errors);
            return errors.Count == 0 ? recipe : throw new ContentException(errors);
        });
        // The cost of 1 shows that recipes/Tea.json wins over the copy in recipes/old.
        Assert.Equal(1, r.Find<Recipe>("Tea")!.Cost);
        Assert.Null(r.Find<Recipe>("Soup"));
        Assert.Null(r.Find<Recipe>("Soup"));
        // Two failed lookups leave two lines, both about Soup, so a repeated failure is not
        // silent. The doubled Tea is not logged by Find; only Validate below reports it.
        Assert.Equal(2, fx.Log.Lines.Count);
        Assert.All(fx.Log.Lines, l => Assert.Contains("recipes/Soup.json at $.Cost: expected a number", l.Message));
        var errors = r.Validate();
        // Validate reports Soup again although it has already failed twice, and puts the name
        // clash at the root of the losing file.
        Assert.Equal(new[] { "recipes/Soup.json $.Cost", "recipes/old/Tea.json $" }, errors.Select(e => $"{e.File} {e.JsonPath}").Order(StringComparer.Ordinal));
        Assert.Contains("also used by recipes/Tea.json", errors.Single(e => e.File == "recipes/old/Tea.json").Message);
    }
}
