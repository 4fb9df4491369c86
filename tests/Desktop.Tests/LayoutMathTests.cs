using System.Numerics;
using Thessarine.Desktop.Hosting;
using Thessarine.Desktop.Rendering;
using Thessarine.Desktop.Ui;

namespace Thessarine.Desktop.Tests;

/// <summary>The pure geometry behind drawing: culling, text breaking, radial fills, frame time caps.</summary>
public class LayoutMathTests
{
    // A fake font: every character is half the font size wide.
    private static float W(string s, float size) => s.Length * size * 0.5f;

    [Theory]
    [InlineData("one two three", 10f, 40f, new[] { "one two", "three" })]      // 7 chars = 35 px fits, 13 does not
    [InlineData("one two three", 10f, 0f, new[] { "one two three" })]         // no wrapping
    [InlineData("a\nb c", 10f, 100f, new[] { "a", "b c" })]                   // explicit newline
    [InlineData("abcdefghij", 10f, 20f, new[] { "abcd", "efgh", "ij" })]       // a long word breaks between letters
    [InlineData("", 10f, 20f, new[] { "" })]
    public void TextBreaksAtSpacesToFitTheWidth(string text, float size, float wrap, string[] expected) =>
        Assert.Equal(expected, TextLayout.Lines(text, size, wrap, W));

    [Fact]
    public void MeasuredSizeMatchesTheBrokenLines()
    {
        var lines = TextLayout.Lines("one two three", 10f, 40f, W);
        Assert.Equal(new Vector2(35f, 10f + 10f * TextLayout.LineSpacing), TextLayout.Measure(lines, 10f, W));
        Assert.Equal(Vector2.Zero, TextLayout.Measure(new[] { "" }, 10f, W));
    }

    [Theory]
    [InlineData(0.25f, 2, true, 1f, 0.5f)]    // from the top, a quarter clockwise ends at the right
    [InlineData(0.25f, 2, false, 0f, 0.5f)]   // counter-clockwise ends at the left
    [InlineData(0.5f, 0, true, 0.5f, 1f)]     // from the bottom, half a turn ends at the top
    [InlineData(0.125f, 1, true, 1f, 0f)]     // from the right, an eighth clockwise reaches the bottom-right corner
    public void RadialFillSweepsFromItsOrigin(float amount, int origin, bool clockwise, float endS, float endT)
    {
        var fan = RadialFill.Fan(amount, origin, clockwise);
        var end = fan[^1];
        Assert.Equal(endS, end.X, 3);
        Assert.Equal(endT, end.Y, 3);
        Assert.All(fan, p => Assert.True(MathF.Abs(p.X - 0.5f) > 0.499f || MathF.Abs(p.Y - 0.5f) > 0.499f, $"{p} is not on the rect's edge"));
        Assert.Empty(RadialFill.Fan(0f, origin, clockwise));
    }

    [Fact]
    public void FrustumKeepsWhatTheCameraSeesAndDropsTheRest()
    {
        // Camera at the origin looking along +z (our forward), 60° tall, square.
        var f = Frustum.From(Vector3.Zero, Quaternion.Identity, 60f, 1f, 0.3f, 100f);
        Assert.True(f.Intersects(new Vector3(0, 0, 10), 0.1f));
        Assert.False(f.Intersects(new Vector3(0, 0, -10), 1f));      // behind
        Assert.False(f.Intersects(new Vector3(0, 0, 150), 1f));      // past the far plane
        Assert.False(f.Intersects(new Vector3(20, 0, 10), 1f));      // far to the right (tan 30° · 10 ≈ 5.8)
        Assert.True(f.Intersects(new Vector3(6.5f, 0, 10), 1f));     // just outside, but its radius reaches in
        Assert.False(f.Intersects(new Vector3(0, -9, 10), 1f));      // below

        // Turned 90° to the right (positive yaw is clockwise seen from above: +z turns to +x).
        var turned = Frustum.From(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2), 60f, 1f, 0.3f, 100f);
        Assert.True(turned.Intersects(new Vector3(10, 0, 0), 0.1f));
        Assert.False(turned.Intersects(new Vector3(0, 0, 10), 0.1f));
    }

    [Fact]
    public void NineSliceCornersKeepTheirSizeAndShrinkOnlyWhenTheyMustFit()
    {
        // A 96 px wide sprite with 20 px borders at x = 100 in a 1000 px atlas, drawn 400 px wide at 2 screen px per sprite px.
        float k = NineSlice.Shrink(new Vector2(400, 200), new Vector4(20, 20, 20, 20), 2f);
        Assert.Equal(1f, k);
        var (quad, tex) = NineSlice.Axis(400, 20, 20, 2f, k, 1000, 0.1f, 0.196f);
        Assert.Equal(new[] { 0f, 0.1f, 0.9f, 1f }, quad.Select(q => MathF.Round(q, 4)));        // 40 px corners on a 400 px quad
        Assert.Equal(new[] { 0.1f, 0.12f, 0.176f, 0.196f }, tex.Select(t => MathF.Round(t, 4))); // the texture cut at 20 px in from each side
        // Reversed texture axis (v runs from the bottom row up).
        var (_, v) = NineSlice.Axis(400, 20, 20, 2f, k, 1000, 0.196f, 0.1f);
        Assert.Equal(new[] { 0.196f, 0.176f, 0.12f, 0.1f }, v.Select(t => MathF.Round(t, 4)));
        // A 60 px tall quad cannot hold two 40 px borders: both shrink to 30 px.
        float small = NineSlice.Shrink(new Vector2(400, 60), new Vector4(20, 20, 20, 20), 2f);
        Assert.Equal(0.75f, small, 4);
        var (q2, _) = NineSlice.Axis(60, 20, 20, 2f, small, 1000, 0f, 1f);
        Assert.Equal(new[] { 0f, 0.5f, 0.5f, 1f }, q2.Select(q => MathF.Round(q, 4)));
    }

    [Fact]
    public void SeeThroughTrianglesOfAMergedMeshAreDrawnApart()
    {
        // A static batch that baked a half-clear sea next to opaque ground.
        var b = new Thessarine.Engine.Graphics.MeshBuilder()
            .Box(Vector3.One, Thessarine.Engine.Color.Green)
            .Plane(4, 4, 1, 1, new Thessarine.Engine.Color(0, 0, 1, 0.5f));
        var (opaque, clear) = GpuMesh.SplitByAlpha(b.Build("batch"));
        Assert.Equal(12, opaque.Count);
        Assert.Equal(new[] { 12, 13 }, clear);
    }

    [Theory]
    [InlineData(0.016, 0.016f)]
    [InlineData(-1.0, 0f)]
    [InlineData(0.5, FrameClock.MaxFrameTime)]
    [InlineData(30.0, FrameClock.MaxFrameTime)]
    public void FrameTimeIsCappedAtAThirdOfASecond(double seconds, float expected) =>
        Assert.Equal(expected, FrameClock.Cap(seconds), 5);
}
