/*
 * Checks that releasing camera targets frees just the entries whose camera was destroyed, and
 * removes them from the dictionary. Integers serve as targets, so the callback shows which were
 * freed.
 */
using Thessarine.Desktop.Rendering;
using Thessarine.Engine;
using Thessarine.Engine.Graphics;

namespace Thessarine.Desktop.Tests;

public class CameraTargetsTests
{
    [Fact]
    public void OnlyTheTargetsOfDestroyedCamerasAreFreed()
    {
        var world = new World();
        var kept = world.CreateObject("Kept").Add<Camera>();
        var studio = world.CreateObject("Studio").Add<Camera>();
        var parent = world.CreateObject("Screen");
        var child = world.CreateObject("ChildCam", parent.Transform).Add<Camera>();
        var disabled = world.CreateObject("Off").Add<Camera>();
        disabled.Object.SetActive(false);
        var targets = new Dictionary<Camera, int> { [kept] = 1, [studio] = 2, [child] = 3, [disabled] = 4 };

        // Runs while all four cameras exist, one of them switched off: being inactive must not
        // count as gone.
        Assert.Equal(0, CameraTargets.ReleaseGone(targets, (_, _) => Assert.Fail("nothing is gone yet")));

        world.DestroyImmediate(studio.Object);
        // Destroys the parent, not the camera itself, so target 3 is freed only if destruction
        // through the hierarchy is noticed.
        world.DestroyImmediate(parent);
        var freed = new List<int>();
        Assert.Equal(2, CameraTargets.ReleaseGone(targets, (_, t) => freed.Add(t)));

        Assert.Equal(new[] { 2, 3 }, freed.Order());
        Assert.Equal(new[] { 1, 4 }, targets.Values.Order()); // a switched-off camera may come back
    }
}
