/*
 * Checks the test that decides whether scenery may stand between the camera and a figure. The
 * table feeds the static MayHide one occluding sphere at a time against a fixed eye and hero. The
 * last test drives an instance through its required order: Begin with the eye, add figures, parts
 * and occluders, Resolve, and only then read the answers.
 */
using System.Numerics;
using Thessarine.Desktop.Rendering;
using Thessarine.Engine;

namespace Thessarine.Desktop.Tests;

public class SilhouetteSightTests
{
    // The game's camera: high behind the hero, looking down at him.
    private static readonly Vector3 Eye = new(0f, 12f, -10f);
    private static readonly Bounds Hero = new(new Vector3(0f, 1f, 0f), new Vector3(0.4f, 1f, 0.4f));

    /// <summary>
    /// The last three columns are the ground flag, the height of its top, and the expected answer.
    /// The sight line passes about 0.34 m from the first palm's centre. At x = 1.9 the centre is
    /// about 1.93 m from it and still hides with radius 1.5, so more than the radius counts; at 2.4
    /// it is about 2.42 m and does not.
    /// </summary>
    public static TheoryData<string, Vector3, float, bool, float, bool> Cases => new()
    {
        { "a palm between camera and hero", new Vector3(0f, 6f, -5f), 1.5f, false, 0f, true },
        { "a crown that only grazes the sight line", new Vector3(1.9f, 6f, -5f), 1.5f, false, 0f, true },
        { "a palm just clear of it", new Vector3(2.4f, 6f, -5f), 1.5f, false, 0f, false },
        { "a palm behind the hero", new Vector3(0f, 1.5f, 4f), 1.5f, false, 0f, false },
        { "a rock behind the camera", new Vector3(0f, 14f, -13f), 1f, false, 0f, false },
        { "the island he stands on", new Vector3(0f, -2f, 0f), 40f, true, 0.05f, false },
        { "a pad he stands on", new Vector3(0f, 0.02f, 0f), 1.5f, true, 0.04f, false },
        { "a cliff top above his head", new Vector3(0f, 2f, -4f), 4f, true, 4f, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void OnlyWhatMayStandInFrontOfAFigureHidesIt(string _, Vector3 center, float radius, bool ground, float top, bool hides)
    {
        Assert.Equal(hides, SilhouetteSight.MayHide(Eye, Hero, center, radius, ground, top));
    }

    [Fact]
    public void EachFigureIsJudgedOnItsOwn()
    {
        var sight = new SilhouetteSight();
        sight.Begin(Eye);
        // The returned numbers identify the figures in the later calls.
        int hero = sight.AddFigure(), enemy = sight.AddFigure(), away = sight.AddFigure();
        sight.AddPart(hero, new Bounds(new Vector3(0f, 0.5f, 0f), new Vector3(0.3f, 0.5f, 0.3f)));
        sight.AddPart(hero, new Bounds(new Vector3(0f, 1.6f, 0f), new Vector3(0.3f, 0.3f, 0.3f)));
        sight.AddPart(enemy, new Bounds(new Vector3(8f, 1f, 2f), new Vector3(0.5f, 1f, 0.5f)));
        // Lies on the way to the hero, but about 3.6 m from the line to the enemy.
        sight.AddOccluder(new Vector3(0f, 6f, -5f), 1f, false, 0f);
        sight.Resolve();

        Assert.True(sight.MayBeHidden(hero));
        Assert.False(sight.MayBeHidden(enemy));
        Assert.False(sight.MayBeHidden(away)); // no part in view: nothing to draw
        // Counts figures, not parts: the hero has two parts and adds one.
        Assert.Equal(1, sight.HiddenCount);
    }
}
