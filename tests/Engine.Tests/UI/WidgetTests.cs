/*
 * Exercises buttons, layout groups, text measuring, images, sliders and the scale tween through a
 * real world instead of calling their internals. A test builds elements on a fixture's 800×600
 * canvas, sets properties or pointer input, and runs frames so that layout, input and animation
 * take effect. It then compares colours, pixel rectangles or values. Elements are placed from the
 * parent's centre, so (0, 0) on the canvas is pixel (400, 300).
 */
using System.Numerics;
using Thessarine.Engine.UI;

namespace Thessarine.Engine.Tests.UI;

public class WidgetTests
{
    /// <summary>
    /// Normal, hovered, pressed and disabled tints in that order. They differ from one another, so
    /// a drawn colour tells which state produced it.
    /// </summary>
    private static readonly ColorBlock Colors = new(
        new Color(1, 1, 1), new Color(0.9f, 0.9f, 0.9f), new Color(0.5f, 0.5f, 0.5f), new Color(0.2f, 0.2f, 0.2f, 0.5f));

    [Fact]
    public void ButtonTintsItsImageByStateAndClicksOnlyWhenInteractable()
    {
        var f = new UiFixture();
        var o = f.Element("btn", 0, 0, 100, 100).Object;
        var image = o.Find<Image>()!;
        image.Color = new Color(1, 0, 0);
        var button = o.Add<Button>();
        button.Colors = Colors;
        int clicks = 0;
        Action count = () => clicks++;
        button.AddClickListener(count);

        // One sample per frame, because the tint is read after the step that processes the
        // pointer. The button covers 350..450 by 250..350, so (100, 100) is outside it and (400,
        // 300) is its centre.
        var seen = new List<Color>();
        f.PointerAt(100, 100, false); f.Frame(); seen.Add(image.DrawColor);  // away
        f.PointerAt(400, 300, false); f.Frame(); seen.Add(image.DrawColor);  // hovering
        f.PointerAt(400, 300, true); f.Frame(); seen.Add(image.DrawColor);   // pressed
        f.PointerAt(400, 300, false); f.Frame(); seen.Add(image.DrawColor);  // released, still over it
        button.Interactable = false;
        f.Frame(); seen.Add(image.DrawColor);
        // The drawn colour is the image's own colour times the state's tint: red (1, 0, 0) under
        // the 0.9 tint gives (0.9, 0, 0). Alpha is multiplied too, hence 0.5 when disabled.
        Assert.Equal(new[] { new Color(1, 0, 0), new Color(0.9f, 0, 0), new Color(0.5f, 0, 0), new Color(0.9f, 0, 0), new Color(0.2f, 0, 0, 0.5f) }, seen);
        Assert.Equal(1, clicks);

        f.Tap(400, 300, 400, 300);
        Assert.Equal(1, clicks); // not interactable
        Assert.Equal(SelectionState.Disabled, button.State);

        button.Interactable = true;
        // Removal needs the same delegate that was added, which is why it is kept in a variable.
        // The second call finds nothing left and returns false.
        Assert.True(button.RemoveClickListener(count));
        Assert.False(button.RemoveClickListener(count));
        f.Tap(400, 300, 400, 300);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ChangingOneStateColourLeavesTheOthers()
    {
        var f = new UiFixture();
        var button = f.Element("btn", 0, 0, 100, 100).Object.Add<Button>();
        button.Colors = Colors;
        // Writes a single member in place. The other three must keep their values, and the button
        // must use the new one at its next press.
        button.Colors.Pressed = Color.Green;
        Assert.Equal(Colors with { Pressed = Color.Green }, button.Colors);
        // One frame of 0.02 s is enough for the exact pressed colour, so the tint is expected
        // without a gradual fade.
        f.PointerAt(400, 300, true); f.Frame();
        Assert.Equal(Color.Green, button.TargetGraphic!.Tint);
    }

    [Fact]
    public void HorizontalGroupSkipsInactiveChildrenAndHonoursPaddingSpacingAndAlignment()
    {
        var f = new UiFixture();
        var row = f.Element("row", 0, 0, 300, 100, image: false);
        var group = row.Object.Add<HorizontalLayoutGroup>();
        group.Padding = new Padding(10, 10, 5, 5);
        group.Spacing = 4;
        group.ChildAlignment = TextAlignment.MiddleCenter;
        var a = f.Element("a", 0, 0, 40, 20, row.Object);
        var hidden = f.Element("hidden", 0, 0, 40, 20, row.Object);
        var b = f.Element("b", 0, 0, 60, 30, row.Object);
        hidden.Object.SetActive(false);
        f.Frame();
        // Row spans x 250..550, y 250..350. Content 40 + 4 + 60 = 104 wide, centred in the inner 280.
        float left = 250 + 10 + (280 - 104) / 2f;
        // The left edge is 250 + 10 + 88 = 348. Vertically each child is centred on y 300 by its
        // own height: 300 - 10 = 290 here and 300 - 15 = 285 for the taller one.
        Assert.Equal(new Rect(left, 290, 40, 20), a.ScreenRect);
        Assert.Equal(new Rect(left + 44, 285, 60, 30), b.ScreenRect);

        // Bringing the third child back would shift the row, but the group is disabled before the
        // frame, so the old positions must stay.
        hidden.Object.SetActive(true);
        group.Enabled = false;
        f.Frame();
        Assert.Equal(new Rect(left + 44, 285, 60, 30), b.ScreenRect); // a disabled group moves nothing
        group.Enabled = true;
        f.World.Ui.RebuildLayout(row); // at once, without waiting for the frame
        // With three children the content is 40 + 4 + 40 + 4 + 60 = 148 wide and starts at 326.
        // The last child comes after two 40-wide children and two gaps, 88 further on, at 414.
        Assert.Equal(250 + 10 + (280 - 148) / 2f + 88, b.ScreenRect.X, 3);
    }

    [Fact]
    public void VerticalGroupStacksFromTheTopAndCanStretchAcross()
    {
        var f = new UiFixture();
        var col = f.Element("col", 0, 0, 200, 300, image: false);
        var group = col.Object.Add<VerticalLayoutGroup>();
        group.Spacing = 10;
        // Children take the column's full width of 200 in place of their own 50, while their
        // heights stay 40 and 60.
        group.ControlChildCrossSize = true;
        var a = f.Element("a", 0, 0, 50, 40, col.Object);
        var b = f.Element("b", 0, 0, 50, 60, col.Object);
        f.Frame();
        // Column spans x 300..500, y 150..450.
        Assert.Equal(new Rect(300, 410, 200, 40), a.ScreenRect);
        // The first child ends at 410, so the second has its top at 400 after the gap of 10 and
        // its bottom at 340.
        Assert.Equal(new Rect(300, 340, 200, 60), b.ScreenRect);
    }

    [Fact]
    public void RowSizesTextChildrenByTheMeasurerTheHostSets()
    {
        var f = new UiFixture();
        var row = f.Element("row", 0, 0, 400, 50, image: false);
        var group = row.Object.Add<HorizontalLayoutGroup>();
        // The group now sets child widths from their content, so the label's initial 10×10 size is
        // overwritten. The row starts at x 200, and the icon follows directly after the label.
        group.ControlChildSize = true;
        var label = f.Element("label", 0, 0, 10, 10, row.Object, image: false).Object.Add<Text>();
        label.Wrap = false;
        label.FontSize = 20;
        label.Value = "abcd";
        var icon = f.Element("icon", 0, 0, 30, 30, row.Object);
        f.Frame();
        Assert.Equal(40f, label.RectLayout.Width, 3); // 4 characters × 0.5 × 20
        Assert.Equal(200 + 40, icon.ScreenRect.X, 3);
        // Swapping the measurer must change the layout at the next frame, though neither the text
        // nor the row was touched.
        f.World.Ui.TextMeasurer = new FixedMeasurer();
        f.Frame();
        Assert.Equal(77f, label.RectLayout.Width, 3);
        Assert.Equal(200 + 77, icon.ScreenRect.X, 3);
    }

    /// <summary>
    /// Answers 77 for every text, a width the approximate rule would not give for "abcd", so a
    /// match proves that the row asked this measurer.
    /// </summary>
    private sealed class FixedMeasurer : ITextMeasurer
    {
        public Vector2 Measure(string text, float fontSize, float wrapWidth) => new(77f, fontSize);
    }

    /// <summary>
    /// A character counts as half the font size wide and a line as 1.2 times the font size high, so
    /// "abcd" at size 10 is 20×12. The result takes the widest line and the sum of the line
    /// heights. A wrap width of 0 means no wrapping.
    /// </summary>
    [Theory]
    [InlineData("abcd", 10f, 0f, 20f, 12f)]
    [InlineData("abcd\nxy", 10f, 0f, 20f, 24f)]
    [InlineData("abcdefgh", 10f, 20f, 20f, 24f)]  // four characters fit a 20-wide line
    [InlineData("", 10f, 0f, 0f, 0f)]
    public void ApproximateMeasurerWrapsAtTheWidth(string text, float size, float wrap, float w, float h)
    {
        var m = new ApproximateTextMeasurer().Measure(text.Replace("\\n", "\n"), size, wrap);
        Assert.Equal(new Vector2(w, h), m);
    }

    [Fact]
    public void ImageFillIsClampedAndNativeSizeComesFromTheSprite()
    {
        var f = new UiFixture();
        var image = f.Element("img", 0, 0, 10, 10).Object.Find<Image>()!;
        // Values beyond either end are stored as the nearest limit of the 0..1 range, not
        // rejected.
        image.FillAmount = 1.7f;
        Assert.Equal(1f, image.FillAmount);
        image.FillAmount = -1f;
        Assert.Equal(0f, image.FillAmount);
        image.SetNativeSize(); // no sprite: nothing changes
        Assert.Equal(new Vector2(10, 10), image.RectLayout.Size);
        image.Sprite = new Thessarine.Engine.Graphics.Sprite { Rect = new Rect(0, 0, 64, 32) };
        image.SetNativeSize();
        Assert.Equal(new Vector2(64, 32), image.RectLayout.Size);
        image.SetMaterialFloat("_HintValue", 0.25f);
        Assert.Equal(0.25f, image.GetMaterialFloat("_HintValue"));
    }

    [Fact]
    public void SliderPressSetsItsValueAndMovesTheFill()
    {
        var f = new UiFixture();
        var track = f.Element("slider", 0, 0, 200, 20, image: false);
        var area = f.Element("area", 0, 0, 0, 0, track.Object, image: false);
        // Stretches the area over the whole track, so the fill's share is measured against the
        // full 200 pixels.
        area.AnchorMin = Vector2.Zero; area.AnchorMax = Vector2.One;
        var fill = f.Element("fill", 0, 0, 0, 0, area.Object);
        track.Object.Add<Image>();
        var slider = track.Object.Add<Slider>();
        slider.FillRect = fill;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        var heard = new List<float>();
        slider.AddValueChangedListener(heard.Add);
        f.Tap(300 + 150, 300, 450, 300); // three quarters along the 300..500 track
        Assert.Equal(8f, slider.Value); // 7.5 rounds to even
        // Press and release happen at the same point, so the value changes once and the listener
        // hears it once.
        Assert.Equal(new[] { 8f }, heard);
        f.Frame();
        // The fill follows the rounded value, 8 of 10, and not the raw pointer position of three
        // quarters.
        Assert.Equal(0.8f * 200, fill.ScreenRect.Width, 3);
        // 20 is above the maximum and is clamped to 10. The value changes, but the listener's list
        // must not grow.
        slider.SetValueWithoutNotify(20);
        Assert.Equal(10f, slider.Value);
        Assert.Single(heard);
    }

    [Fact]
    public void ScaleTweenPulsesAndResets()
    {
        var f = new UiFixture();
        var tween = f.Element("count", 0, 0, 10, 10).Object.Add<ScaleTween>();
        // The duration covers one direction: 0.1 s up to the peak and 0.1 s back, so a pulse ends
        // after 0.2 s. The frames below add up to 0.1, 0.15 and 0.21 s.
        tween.Duration = 0.1f;
        f.Frame();
        tween.Play();
        f.Frame(0.1f);
        Assert.Equal(1.2f, tween.Transform.LocalScale.X, 4); // the peak
        f.Frame(0.05f);
        Assert.Equal(1.1f, tween.Transform.LocalScale.X, 4); // halfway back, eased symmetrically
        f.Frame(0.06f);
        Assert.False(tween.IsPlaying);
        Assert.Equal(Vector3.One, tween.Transform.LocalScale);
        tween.Play();
        f.Frame(0.05f);
        // Stops the pulse midway up. The scale returns at once, and the following frame must not
        // resume the motion.
        tween.Reset();
        Assert.Equal(Vector3.One, tween.Transform.LocalScale);
        f.Frame(0.05f);
        Assert.Equal(Vector3.One, tween.Transform.LocalScale);
    }
}
