/*
 * Pins down the results of the general helpers in CommonUtils and of a few small scene utilities.
 * The first class calls static functions with fixed inputs, apart from the random picks, which are
 * tested by count, membership and spread. The second class needs a world, in which it builds
 * objects to exercise the pools, the colour converter, the bounds, the killer component and the
 * helpers that walk a hierarchy.
 */
using System.Numerics;
using Assets.Scripts.System;
using Thessarine.Engine;
using Thessarine.Game.Tests.Framework;
using Thessarine.Utils;

namespace Thessarine.Game.Tests.Utils;

public class CommonUtilsTests
{
    /// <summary>
    /// A positive number is divided by its unit and rounded to one decimal, and a zero decimal is
    /// dropped: 1049 gives 1.049, then 1.0, then "1K". The unit is picked before rounding, so
    /// 999,999 becomes "1000K" and not "1M". Negative numbers are not shortened but grouped with
    /// dots.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1K")]
    [InlineData(1500, "1.5K")]
    [InlineData(1250, "1.3K")] // half away from zero
    [InlineData(1049, "1K")]
    [InlineData(999_999, "1000K")]
    [InlineData(2_500_000, "2.5M")]
    [InlineData(1_000_000_000, "1B")]
    [InlineData(12_345_678_901, "12.3B")]
    [InlineData(-1500, "-1.500")]
    [InlineData(-1_234_567, "-1.234.567")]
    public void ToHumanizeString(long number, string expected)
    {
        Assert.Equal(expected, CommonUtils.ToHumanizeString(number));
        // The int version must agree with the long one, but 12,345,678,901 does not fit an int and
        // would be cut by the cast.
        if (number is >= int.MinValue and <= int.MaxValue) Assert.Equal(expected, CommonUtils.ToStringHumanize((int)number));
    }

    [Fact]
    public void ParabolaPeaksAtHalfWayAndMeetsItsEnds()
    {
        var a = new Vector3(0, 2, 0);
        var b = new Vector3(4, 2, 8);
        Assert.Equal(a, CommonUtils.Parabola(a, b, 1f, 0f));
        Assert.Equal(b, CommonUtils.Parabola(a, b, 1f, 1f));
        // The middle of the two ends is (2, 2, 4), and the height of 1 is added in full there,
        // giving y = 3.
        Assert.Equal(new Vector3(2, 3, 4), CommonUtils.Parabola(a, b, 1f, 0.5f));
        Assert.Equal(CommonUtils.Parabola(a, b, 1f, 0.3f), CommonUtils.ParabolaWithSlope(a, b, 1f, 0f, 0.3f));
        // The bow is sideways (perpendicular, horizontal) and largest half-way.
        var bowed = CommonUtils.ParabolaWithSlope(a, b, 1f, 0.5f, 0.5f) - CommonUtils.Parabola(a, b, 1f, 0.5f);
        Assert.Equal(0f, Vector3.Dot(bowed, b - a), 3);
        Assert.Equal(0f, bowed.Y);
        // With a slope of 0.5 the sideways shift at half-way is a quarter of the horizontal
        // distance: sqrt(16 + 64) is about 8.94, so the shift is about 2.24.
        Assert.Equal(0.25f * new Vector2(4, 8).Length(), bowed.Length(), 3);
    }

    [Fact]
    public void SmallArithmetic()
    {
        Assert.Equal(0.5f, CommonUtils.NormalizedValue(5, 0, 10));
        // The result is not clamped: 15 in a range of 0 to 10 gives 1.5, and -5 gives -0.5.
        Assert.Equal(1.5f, CommonUtils.NormalizedValue(15f, 0f, 10f));
        Assert.Equal(-0.5, CommonUtils.NormalizedValue(-5d, 0d, 10d));
        Assert.True(CommonUtils.InRange(1f, 1f, 2f) && CommonUtils.InRange(2f, 1f, 2f) && !CommonUtils.InRange(2.01f, 1f, 2f));
        Assert.Equal(new Vector3(4, 0, 0), CommonUtils.GetBezierPositionAtTime(Vector3.Zero, new Vector3(4, 0, 0), new Vector3(2, 4, 0), 2f)); // clamped
        // The third point is the control point of a quadratic curve. At 0.5 it weighs a half and
        // each end a quarter: (1, 2, 0) + (1, 0, 0) = (2, 2, 0).
        Assert.Equal(new Vector3(2, 2, 0), CommonUtils.GetBezierPositionAtTime(Vector3.Zero, new Vector3(4, 0, 0), new Vector3(2, 4, 0), 0.5f));
        Assert.Equal(new Vector3(1, 9, 3), CommonUtils.UpdateVector(new Vector3(1, 2, 3), y: 9));
        var map = new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 };
        // Renaming onto a key already in use overwrites its value, so "b" goes from 2 to 1. The
        // next call names a missing key and must leave the map as it is, without adding "a" again.
        CommonUtils.UpdateDictionaryKey(map, "a", "b");
        CommonUtils.UpdateDictionaryKey(map, "zzz", "a");
        Assert.Equal(new Dictionary<string, int> { ["b"] = 1 }, map);
    }

    [Fact]
    public void RandomPicks()
    {
        Assert.Equal(0, CommonUtils.SelectRandomElement(Array.Empty<int>()));
        Assert.Null(CommonUtils.SelectRandomElement(Array.Empty<string>()));
        // Asking for several elements yields null, not an empty sequence, when the count is zero
        // or the source is empty.
        Assert.Null(CommonUtils.SelectRandomElement(new[] { 1, 2 }, 0));
        Assert.Null(CommonUtils.SelectRandomElement(Array.Empty<int>(), 3));
        var source = Enumerable.Range(0, 10).ToArray();
        var picked = CommonUtils.SelectRandomElement(source, 4)!.ToList();
        // The source holds no repeats, so four distinct values show that an element is not drawn
        // twice. Asking for 50 below is cut to the ten available.
        Assert.Equal(4, picked.Distinct().Count());
        Assert.All(picked, p => Assert.Contains(p, source));
        Assert.Equal(10, CommonUtils.SelectRandomElement(source, 50)!.Count());
        var seen = Enumerable.Range(0, 200).Select(_ => CommonUtils.SelectRandomElement(source)).ToHashSet();
        Assert.True(seen.Count > 5, "draws should spread over the sequence");
    }

    /// <summary>
    /// Two extra digits are the alpha, 0x80 being 128 of 255, and without them the colour is
    /// opaque. Text that is neither valid hex nor a known name falls back to white.
    /// </summary>
    [Theory]
    [InlineData("#FF000080", 1f, 0f, 0f, 128 / 255f)]
    [InlineData("#00FF00", 0f, 1f, 0f, 1f)]
    [InlineData("red", 1f, 0f, 0f, 1f)]
    [InlineData("#GG0000", 1f, 1f, 1f, 1f)]
    [InlineData("mauve-ish", 1f, 1f, 1f, 1f)]
    public void ColorFromHex(string text, float r, float g, float b, float a) =>
        Assert.Equal(new Color(r, g, b, a), CommonUtils.ColorFromHex(text));
}

public class SceneUtilityTests : BusFixture
{
    private readonly World _world = new();

    [Fact]
    public void PoolCopiesWhenEmptyAndHandsBackTheOldestIdleObjectActive()
    {
        var parent = _world.CreateObject("Pool").Transform;
        var template = _world.CreatePrototype("Coin");
        var pool = new Pool<string>(parent, new[] { new PoolTemplateData<string>("coin", template) });

        var first = pool.GetObjectFromPool("coin")!;
        var second = pool.GetObjectFromPool("coin")!;
        Assert.NotSame(first, second);
        Assert.Equal(("Coin", "Coin"), (first.Name, second.Name));
        Assert.Same(parent, first.Transform.Parent);

        // The objects go back in the reverse of the order they were handed out, so getting the
        // second one next proves that the longest idle is reused first.
        pool.PutObjectToPool("coin", second);
        pool.PutObjectToPool("coin", first);
        Assert.False(second.ActiveSelf);
        var again = pool.GetObjectFromPool("coin")!;
        Assert.Same(second, again);
        Assert.True(again.ActiveSelf);

        // Registering a key twice is an error, while asking for an unknown key just gives null, so
        // callers have to check the result.
        Assert.Throws<ArgumentException>(() => pool.AddObjectTemplate("coin", template));
        Assert.Null(pool.GetObjectFromPool("gem"));
    }

    public sealed class Marker : Component { }

    [Fact]
    public void ComponentPoolReturnsComponentsOfCopies()
    {
        var parent = _world.CreateObject("Pool").Transform;
        var template = _world.CreatePrototype("Poof").Add<Marker>();
        var pool = new Pool<int, Marker>(parent, new[] { new PoolTemplateData<int, Marker>(1, template) });
        var a = pool.GetObjectFromPool(1)!;
        Assert.NotSame(template, a);
        pool.PutObjectToPool(1, a);
        Assert.Same(a, pool.GetObjectFromPool(1));
        Assert.True(a.Object.ActiveSelf);
    }

    [Fact]
    public void SmallComponents()
    {
        var holder = _world.CreateObject("holder");
        var rgba = holder.Add<RGBA2HEXA>();
        rgba.RGBAColor = new Color(1f, 0.5f, 0f, 1f);
        rgba.ConvertColor();
        // The half channel is 127.5 of 255 and rounds up to 128, hence "80".
        Assert.Equal("#FF8000FF", rgba.HEXAColor);

        var bounds = holder.Add<CustomBounds>();
        bounds.WorldBounds = new Bounds(new Vector3(0, 0, 0), new Vector3(2, 1, 3));
        // Each axis is clamped on its own: 5 drops to 2, -4 rises to -1, and 0.5 already lies
        // inside and is kept.
        Assert.Equal(new Vector3(2, -1, 0.5f), bounds.ClampPositionInBounds(new Vector3(5, -4, 0.5f)));
        Assert.Equal(new Vector3(2, 3, 0), bounds.NormalizedValueToBoundPosition(new Vector2(0.5f, 0.5f), CustomBounds.WorldPlane.yz));

        var victim = _world.CreateObject("victim").Add<Marker>();
        var killer = holder.Add<ComponentKiller>();
        killer.ComponentsToKillList.Add(victim);
        killer.Kill();
        _world.Step(0.02f);
        // The kill takes the whole object of the listed component, while the object that carries
        // the killer stays alive.
        Assert.False(victim.Object.IsAlive);
        Assert.True(holder.IsAlive);
    }

    [Fact]
    public void InitEntityAndSetIdReachInactiveDescendants()
    {
        var root = _world.CreateObject("root");
        var child = _world.CreateObject("child", root.Transform);
        // The child is switched off before the two calls, so a walk limited to active objects
        // would miss it and fail both asserts.
        child.SetActive(false);
        var e = child.Add<Thessarine.Framework.TOLVEKEntity>();
        CommonUtils.SetIdToChildrens(root, 4);
        CommonUtils.InitEntity(root);
        Assert.Equal(4, e.CustomData.CustomId);
        Assert.True(e.IsInited);
    }
}
