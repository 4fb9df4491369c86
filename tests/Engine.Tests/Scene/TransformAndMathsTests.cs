/*
 * Checks the rotation conventions, tolerances, hierarchy, lookups and camera mapping that scene
 * code depends on. The maths tests call Maths directly with known angles and small offsets. The
 * others build a few objects in a fresh World and compare poses, found components or screen
 * points. Near does the vector comparisons, because composed rotations and projections don't come
 * out exact.
 */
using System.Numerics;
using Thessarine.Engine;
using Thessarine.Engine.Graphics;

namespace Thessarine.Engine.Tests.Scene;

public class TransformAndMathsTests
{
    /// <summary>
    /// Compares by distance, not per axis, and puts both vectors in the failure message.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void YawTurnsForwardClockwiseSeenFromAboveInTheLeftHandedWorld()
    {
        Near(new Vector3(1, 0, 0), Maths.Rotate(Maths.Euler(0, 90, 0), Vector3.UnitZ));
        // pitch down by +x
        Near(new Vector3(0, -1, 0), Maths.Rotate(Maths.Euler(90, 0, 0), Vector3.UnitZ));
        // Euler order: z first, then x, then y (world axes)
        var q = Maths.Euler(30, 40, 50);
        // In a quaternion product the rightmost factor acts first, so this reads z = 50, x = 30, y
        // = 40 from right to left.
        var expected = Maths.AngleAxis(40, Vector3.UnitY) * Maths.AngleAxis(30, Vector3.UnitX) * Maths.AngleAxis(50, Vector3.UnitZ);
        // A quaternion and its negative describe the same rotation, so either sign is accepted.
        Assert.True(Maths.Same(q, expected) || Maths.Same(q, -expected));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-10, -20, -30)]
    [InlineData(0, 359, 0)]
    [InlineData(80, 200, 10)]
    public void EulerReadsBackInZeroTo360(float x, float y, float z)
    {
        var e = Maths.ToEuler(Maths.Euler(x, y, z));
        Assert.InRange(e.X, 0f, 360f); Assert.InRange(e.Y, 0f, 360f); Assert.InRange(e.Z, 0f, 360f);
        // Compares rotations, not angles: -10 has to come back as 350, and one rotation can have
        // several Euler triples.
        Assert.True(Maths.Angle(Maths.Euler(e), Maths.Euler(x, y, z)) < 0.05f);
    }

    [Fact]
    public void ToleranceRules()
    {
        // The cut-off lies between the two lengths: 0.000005 counts as zero, while 0.00002 is
        // still scaled to length 1.
        Assert.Equal(Vector3.Zero, Maths.Normalized(new Vector3(5e-6f, 0, 0)));
        Assert.Equal(1f, Maths.Normalized(new Vector3(2e-5f, 0, 0)).Length(), 4);
        Assert.True(Maths.Same(new Vector3(1, 2, 3), new Vector3(1, 2, 3 + 5e-6f)));
        Assert.False(Maths.Same(new Vector3(1, 2, 3), new Vector3(1, 2, 3.001f)));
        // A turn of 0.01 degrees is below what Angle reports and reads as exactly 0.
        Assert.Equal(0f, Maths.Angle(Quaternion.Identity, Maths.Euler(0, 0.01f, 0)));
        Assert.Equal(90f, Maths.Angle(Quaternion.Identity, Maths.Euler(0, 90, 0)), 3);
        // Zero counts as positive here, unlike Math.Sign, which gives 0.
        Assert.Equal(1f, Maths.Sign(0f));
        // Turning from x towards y is positive, and swapping the arguments flips the sign.
        Assert.Equal(90f, Maths.SignedAngle(Vector2.UnitX, Vector2.UnitY), 3);
        Assert.Equal(-90f, Maths.SignedAngle(Vector2.UnitY, Vector2.UnitX), 3);
    }

    [Fact]
    public void HierarchyComposesAndSetParentKeepsWorldPose()
    {
        var w = new World();
        var parent = w.CreateObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Maths.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = w.CreateObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // The local offset (0, 0, 1) is scaled to (0, 0, 2), turned by the 90 degree yaw to (2, 0,
        // 0), then moved by 10 to x = 12.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(new Vector3(1, 0, 0), child.Transform.Forward);

        var other = w.CreateObject("o");
        // The new parent has neither the old offset, turn nor scale, so the local values must
        // change for the world pose to hold.
        child.Transform.SetParent(other.Transform, keepWorld: true);
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(new Vector3(1, 0, 0), child.Transform.Forward);
        Assert.Same(other, child.Parent);
        Assert.DoesNotContain(child, w.Roots);

        var before = child.Transform.Rotation;
        child.Transform.Forward = Vector3.Zero; // a zero forward leaves the rotation
        Assert.True(Maths.Same(before, child.Transform.Rotation));
    }

    [Fact]
    public void LookupsFollowHierarchyRules()
    {
        var w = new World();
        var root = w.CreateObject("root");
        var a = w.CreateObject("a", root.Transform);
        var b = w.CreateObject("b", a.Transform);
        var cam = b.Add<Camera>();
        cam.Enabled = false;
        Assert.Same(cam, root.FindInChildren<Camera>());        // disabled components are found
        b.SetActive(false);
        // Unlike a disabled component, an inactive object hides its components from the default
        // search.
        Assert.Null(root.FindInChildren<Camera>());
        Assert.Same(cam, root.FindInChildren<Camera>(includeInactive: true));
        // The search upwards begins at the object itself, and finds the camera although b is
        // inactive.
        Assert.Same(cam, b.FindInParents<Camera>());
        Assert.Same(b, root.FindChild("a/b"));
        // The root's own name is left out, so the path can be given straight back to FindChild.
        Assert.Equal("a/b", b.Transform.PathFrom(root.Transform));
    }

    [Fact]
    public void CameraConvertsBetweenWorldAndScreenWithBottomLeftOrigin()
    {
        var w = new World();
        var o = w.CreateObject("cam");
        o.Tag = Camera.MainCameraTag;
        var cam = o.Add<Camera>();
        Assert.Same(cam, Camera.Main(w));
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        // A point straight ahead lands mid-screen, which makes the screen 1280 by 720 here; z
        // holds the depth of 10.
        Near(new Vector3(640, 360, 10), centre);
        var up = cam.WorldToScreenPoint(new Vector3(0, 1, 10));
        Assert.True(up.Y > 360);
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 10));
        Assert.True(right.X > 640);
        var p = new Vector3(2, -1, 7);
        var s = cam.WorldToScreenPoint(p);
        // Works only because s keeps its depth in z; x and y alone would fix a ray, not a point.
        Near(p, cam.ScreenToWorldPoint(s), 1e-3f);
        var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
        // The camera sits at the origin without rotation, so the ray through p's screen position
        // runs along p itself.
        Near(Vector3.Normalize(p), ray.Direction, 1e-4f);
        cam.Enabled = false;
        // The tag alone isn't enough: a disabled camera no longer counts as the main one.
        Assert.Null(Camera.Main(w));
    }
}
