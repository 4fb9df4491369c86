/*
 * Checks how template JSON becomes a prototype object and how copies of it behave. KitchenJson is
 * the single input for both tests: the first reads back object properties and designer fields of
 * many types, the second checks that the prototype is cached and that instantiated copies carry
 * its values. ContentFixture supplies a world whose resources read the given files. The Kitchen
 * component and its record types, with the defaults that absent keys fall back on, are declared
 * alongside the other test components.
 */
using System.Numerics;
using Thessarine.Engine.Graphics;
using Thessarine.Engine.Resources;

namespace Thessarine.Engine.Tests.Resources;

public class TemplateBindingTests
{
    /// <summary>
    /// Mixes the accepted spellings on purpose: vectors as arrays or as x/y/z objects, colours as
    /// hex or as r/g/b, enums by name or by number. Some keys are left out so that defaults show
    /// through.
    /// </summary>
    private const string KitchenJson = """
    {
      "name": "KitchenRoot",
      "tag": "Cook", "layer": "RaycastArea",
      "transform": { "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": { "x": 2, "y": 2, "z": 2 } },
      "components": [ { "type": "Kitchen", "enabled": false, "fields": {
        "Count": 3, "Ratio": 0.25, "Flag": true, "Label": "pot",
        "Mood": "Angry", "OtherMood": 7,
        "Offset": { "x": 1, "y": -1, "z": 0.5 }, "Size": [4, 5], "Turn": [0, 0, 90],
        "Tint": "#FF000080", "Shade": { "r": 0, "g": 0.5, "b": 1 },
        "Numbers": [1, 2, 3],
        "Rewards": [ { "Item": "wood", "Count": 4, "Offset": [0, 1, 0] }, { "Item": "stone" } ],
        "Tuning": { "Range": 3 },
        "Weights": { "a": 1.5, "b": 2 },
        "Area": { "X": 1, "Y": 2, "Width": 30, "Height": 40 },
        "_secret": 42
      } } ],
      "children": [ { "name": "Off", "active": false } ]
    }
    """;

    [Fact]
    public void DesignerFieldsAndObjectPropertiesAreBoundFromJson()
    {
        using var fx = new ContentFixture(("templates/Kitchen.json", KitchenJson));
        var t = fx.World.Resources.TryGetTemplate("Kitchen")!;
        // Checked before the values, since binding problems are collected in Errors and a failure
        // here tells more than a wrong field further down.
        Assert.Empty(t.Errors);
        var root = t.Root;
        Assert.True(root.IsPrototype);
        Assert.Equal(("KitchenRoot", "Cook"), (root.Name, root.Tag));
        Assert.Equal(fx.World.Layers.NameToLayer("RaycastArea"), root.Layer);
        // Guards the line above: a layer name that resolved to 0 or less on both sides would
        // otherwise still compare equal.
        Assert.True(root.Layer > 0);
        Assert.Equal(new Vector3(1, 2, 3), root.Transform.LocalPosition);
        // JSON rotations are Euler angles in degrees, compared with a tolerance because they are
        // stored as quaternions.
        Assert.True(Maths.Same(Maths.Euler(0, 90, 0), root.Transform.LocalRotation));
        Assert.Equal(new Vector3(2, 2, 2), root.Transform.LocalScale);
        Assert.False(root.GetChild(0).ActiveSelf);

        var k = root.Find<Kitchen>()!;
        Assert.False(k.Enabled);
        Assert.Equal((3, 0.25f, true, "pot"), (k.Count, k.Ratio, k.Flag, k.Label));
        // "Angry" binds by member name, while 7 binds by value: Mood has just three members, so 7
        // can't be an index and means Sleepy.
        Assert.Equal((Mood.Angry, Mood.Sleepy), (k.Mood, k.OtherMood));
        Assert.Equal(new Vector3(1, -1, 0.5f), k.Offset);
        Assert.Equal(new Vector2(4, 5), k.Size);
        Assert.True(Maths.Same(Maths.Euler(0, 0, 90), k.Turn));
        // The last hex pair is alpha: 80 hex is 128, giving 128/255 or about 0.502.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), k.Tint);
        // Shade has no "a" key, and a missing alpha reads as 1, fully opaque.
        Assert.Equal(new Color(0, 0.5f, 1, 1), k.Shade);
        Assert.Equal(new[] { 1, 2, 3 }, k.Numbers);
        Assert.Equal(2, k.Rewards.Length);
        Assert.Equal(("wood", 4, new Vector3(0, 1, 0)), (k.Rewards[0].Item, k.Rewards[0].Count, k.Rewards[0].Offset));
        Assert.Equal(("stone", 1), (k.Rewards[1].Item, k.Rewards[1].Count)); // absent keys keep the record's defaults
        // Only Range is in the JSON, so Speed stays at the 2 set by Tuning's initializer while
        // Range changes from 10 to 3.
        Assert.Equal((2f, 3f), (k.Tuning.Speed, k.Tuning.Range));
        Assert.Equal(new Dictionary<string, float> { ["a"] = 1.5f, ["b"] = 2f }, k.Weights);
        Assert.Equal(new Rect(1, 2, 30, 40), k.Area);
        // The value reached a private field, which Kitchen marks with Designer; the property
        // merely exposes it.
        Assert.Equal(42, k.Secret);
    }

    [Fact]
    public void ThePrototypeIsBuiltOnceAndCopiesCarryTheValues()
    {
        using var fx = new ContentFixture(("templates/Kitchen.json", KitchenJson));
        var r = fx.World.Resources;
        // Both lookups must return the same root, because links held by other templates rely on
        // the prototype's identity.
        Assert.Same(r.TryGetTemplate("Kitchen")!.Root, r.TryGetTemplate("Kitchen")!.Root);

        var parent = fx.World.CreateObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        // This overload takes only a parent, so the local position (1, 2, 3) stays and the world
        // position follows the parent at x = 10.
        var under = r.Instantiate("Kitchen", parent.Transform)!;
        Assert.False(under.IsPrototype);
        Assert.Same(parent, under.Parent);
        Assert.Equal(new Vector3(1, 2, 3), under.Transform.LocalPosition); // keeps the template's local pose
        // Here the given position replaces the template's own (1, 2, 3), and without a parent it
        // is the world position.
        var at = r.Instantiate("Kitchen", new Vector3(5, 5, 5), Quaternion.Identity)!;
        Assert.Null(at.Parent);
        Assert.Equal(new Vector3(5, 5, 5), at.Transform.Position);

        var k = under.Find<Kitchen>()!;
        // Private designer fields must survive copying as well as binding.
        Assert.Equal(42, k.Secret);
        Assert.NotSame(r.TryGetTemplate("Kitchen")!.Root.Find<Kitchen>()!.Rewards, k.Rewards); // deep copy
        Assert.Equal("wood", k.Rewards[0].Item);
    }
}
