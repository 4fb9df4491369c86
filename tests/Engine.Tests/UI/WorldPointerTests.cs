/*
 * Taps points on a simulated screen and checks which world objects hear the pointer, and in what
 * order. Scene places two spheres before a camera, each with a Probe that writes its calls to one
 * shared log; ScreenOf turns a world position into the screen point to press, and UiFixture.Tap
 * presses and releases with a frame after each. The log is compared as a whole, so an unwanted
 * call fails a test as surely as a missing one.
 */
using System.Numerics;
using Thessarine.Engine.Graphics;
using Thessarine.Engine.Physics;
using Thessarine.Engine.UI;

namespace Thessarine.Engine.Tests.UI;

public class WorldPointerTests
{
    private sealed class Probe : Component, IWorldPointerHandler
    {
        public List<string> Log = new();
        public void OnWorldPointerDown() => Log.Add($"{Object.Name}:down");
        public void OnWorldPointerUpAsButton() => Log.Add($"{Object.Name}:upAsButton");
        public void OnWorldPointerUp() => Log.Add($"{Object.Name}:up");
    }

    /// <summary>A main camera at the origin looking along +z and two spheres in front of it.</summary>
    private static (UiFixture f, Probe left, Probe right) Scene()
    {
        var f = new UiFixture();
        var cam = f.World.CreateObject("cam");
        cam.Tag = Camera.MainCameraTag;
        cam.Add<Camera>();
        Probe Ball(string name, float x)
        {
            var o = f.World.CreateObject(name);
            o.Transform.Position = new Vector3(x, 0, 10);
            o.Add<SphereCollider>().Radius = 1f;
            return o.Add<Probe>();
        }
        var left = Ball("left", -3);
        var right = Ball("right", 3);
        // One list serves both probes, so it keeps the order across objects, and an empty left.Log
        // means neither was called.
        right.Log = left.Log;
        f.Frame();
        return (f, left, right);
    }

    private static Vector2 ScreenOf(UiFixture f, Vector3 p)
    {
        var s = Camera.Main(f.World)!.WorldToScreenPoint(p);
        return new Vector2(s.X, s.Y);
    }

    [Fact]
    public void ReleaseOverThePressedObjectSendsUpAsButtonBeforeUp()
    {
        var (f, left, _) = Scene();
        var p = ScreenOf(f, new Vector3(-3, 0, 10));
        f.Tap(p.X, p.Y, p.X + 2, p.Y);
        Assert.Equal(new[] { "left:down", "left:upAsButton", "left:up" }, left.Log);
    }

    [Fact]
    public void ReleaseElsewhereSendsOnlyUpToThePressedObject()
    {
        var (f, left, _) = Scene();
        var p = ScreenOf(f, new Vector3(-3, 0, 10));
        var q = ScreenOf(f, new Vector3(3, 0, 10));
        f.Tap(p.X, p.Y, q.X, q.Y);
        Assert.Equal(new[] { "left:down", "left:up" }, left.Log);
        // The reverse case: the release is over the left sphere but the press was not, so not even
        // up is sent.
        left.Log.Clear();
        f.Tap(p.X, p.Y + 250, p.X, p.Y); // pressed on nothing
        Assert.Empty(left.Log);
    }

    [Fact]
    public void WorldObjectsHearThePointerUnderUiToo()
    {
        var (f, left, _) = Scene();
        var p = ScreenOf(f, new Vector3(-3, 0, 10));
        var cover = f.Element("cover", 0, 0, 800, 600);
        var button = cover.Object.Add<Button>();
        int clicks = 0;
        button.AddClickListener(() => clicks++);
        // Press and release are set before a single frame, unlike in Tap, so both must be handled
        // in one step.
        f.PointerAt(p.X, p.Y, true);
        f.PointerAt(p.X, p.Y, false);
        f.Frame();
        Assert.Equal(1, clicks);
        Assert.Equal(new[] { "left:down", "left:upAsButton", "left:up" }, left.Log);
        Assert.True(f.World.Ui.IsPointerOverUi());
    }

    [Fact]
    public void ATriggerVolumeInFrontIsPassedThroughAndASolidOneIsNot()
    {
        var (f, left, _) = Scene();
        var p = ScreenOf(f, new Vector3(-3, 0, 10));
        var sensor = f.World.CreateObject("sensor");
        // The line from the camera to the left sphere passes about 1.15 from this centre, well
        // within the radius of 2, so it meets the volume first.
        sensor.Transform.Position = new Vector3(-3, 0, 6);
        var volume = sensor.Add<SphereCollider>();
        volume.Radius = 2f;
        volume.IsTrigger = true;
        var wall = sensor.Add<Probe>();
        wall.Log = left.Log;
        f.Frame();
        f.Tap(p.X, p.Y, p.X, p.Y);
        Assert.Equal(new[] { "left:down", "left:upAsButton", "left:up" }, left.Log);

        left.Log.Clear();
        volume.IsTrigger = false;
        f.Frame();
        f.Tap(p.X, p.Y, p.X, p.Y);
        Assert.Equal(new[] { "sensor:down", "sensor:upAsButton", "sensor:up" }, left.Log);
    }

    [Fact]
    public void NoMainCameraMeansNoWorldPick()
    {
        var (f, left, _) = Scene();
        // Taken while the main camera is still active, because ScreenOf needs it to project the
        // point.
        var p = ScreenOf(f, new Vector3(-3, 0, 10));
        f.World.FindWithTag(Camera.MainCameraTag)!.SetActive(false);
        f.Tap(p.X, p.Y, p.X, p.Y);
        Assert.Empty(left.Log);
    }
}
