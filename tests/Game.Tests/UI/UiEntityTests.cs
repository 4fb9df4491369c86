/*
 * Checks the UI entity components on small hand-built worlds, without the content templates. A
 * test creates an object under a canvas, adds the engine components and then the entity, sets the
 * entity's fields and calls Init. It then sends bus messages, wrapper calls or pointer calls and
 * reads the result from the Image, Text, Button or ScrollView. Time passes only through
 * World.Step, so easing and holding can be worked out exactly. UiEventLog records what the
 * components send back over the bus.
 */
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Engine.UI;
using Thessarine.Feedback;
using Thessarine.Framework;
using Thessarine.Game.Tests.Framework;
using Thessarine.UI;

namespace Thessarine.Game.Tests.UI;

/// <summary>Counts the bus events a test cares about, with their payloads.</summary>
public sealed class UiEventLog : IUIPointerDown, IUIPointerUp, IUIHold, ITapToPlay_ButtonClicked
{
    /// <summary>
    /// Kept in order of arrival, with the payload object itself, so a test can check order, count
    /// and identity.
    /// </summary>
    public readonly List<(TOLVEK.Events Event, int Frame, object? Data)> Seen = new();
    /// <summary>
    /// Set by the test, not by the engine. It is 0 until the test moves it, so an event raised
    /// before the first step is stamped 0.
    /// </summary>
    public int Frame;
    public void I_UIPointerDown(object? data) => Seen.Add((TOLVEK.Events.UIPointerDown, Frame, data));
    public void I_UIPointerUp(object? data) => Seen.Add((TOLVEK.Events.UIPointerUp, Frame, data));
    public void I_UIHold(object? data) => Seen.Add((TOLVEK.Events.UIHold, Frame, data));
    public void I_TapToPlay_ButtonClicked(object? data) => Seen.Add((TOLVEK.Events.TapToPlay_ButtonClicked, Frame, data));
    /// <summary>
    /// Gives one entry per event, so two events in the same frame show up as the same number twice.
    /// </summary>
    public IEnumerable<int> FramesOf(TOLVEK.Events e) => Seen.Where(s => s.Event == e).Select(s => s.Frame);
}

public class UiEntityTests : BusFixture
{
    private readonly World _world = new();

    /// <summary>
    /// Each call makes a new canvas root, so two objects made through separate calls do not share a
    /// parent.
    /// </summary>
    private SceneObject Canvas()
    {
        var root = _world.CreateObject("Canvas");
        root.Add<Canvas>();
        return root;
    }

    /// <summary>
    /// The unit is chosen before rounding to one decimal: 999,999 is 999.999 thousand, which rounds
    /// to 1000K and does not move up to 1M. 1240 gives 1.2K and 1260 gives 1.3K, while a zero
    /// decimal is dropped, as in 3B. The negative value keeps its digits and takes no suffix.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1K")]
    [InlineData(1240, "1.2K")]
    [InlineData(1260, "1.3K")]
    [InlineData(1500, "1.5K")]
    [InlineData(999_999, "1000K")]
    [InlineData(2_500_000, "2.5M")]
    [InlineData(3_000_000_000, "3B")]
    [InlineData(-1234, "-1.234")]
    public void ResourceNumbersAreShortened(long n, string shown) => Assert.Equal(shown, TOLVEKUIEntityTextResource.Format(n));

    [Fact]
    public void ResourceTextFollowsItsTypeAndReadsNumbersFromText()
    {
        var o = _world.CreateObject("Count", Canvas().Transform);
        o.Add<Text>();
        var tween = o.Add<ScaleTween>();
        var e = o.Add<TOLVEKUIEntityTextResource>();
        e.Entity = TOLVEK.Entity.UIResourceHUDCount;
        // The two type fields disagree on purpose. The name in StringResourceType wins, so after
        // Init the text follows WOOD, not COINS.
        e.ResourceType = ResourceManager.ResourceType.COINS;
        e.StringResourceType = "WOOD";
        e.Init();
        var text = o.Find<Text>()!;

        // A message for the other type must leave the text alone, even though COINS is what the
        // enum field was given.
        TOLVEK.Emit(TOLVEK.Events.UpdateResource, new UpdateResource_Message(ResourceManager.ResourceType.COINS, 5, false, true));
        Assert.Equal("", text.Value);
        // The matching type is shortened for display and also starts the scale tween on the same
        // object.
        TOLVEK.Emit(TOLVEK.Events.UpdateResource, new UpdateResource_Message(ResourceManager.ResourceType.WOOD, 1500, false, true));
        Assert.Equal("1.5K", text.Value);
        Assert.True(tween.IsPlaying);

        // Text sent to this entity is read as a number and formatted again: "12" stays 12, and
        // "lots", which is no number, is shown as 0.
        TolvekWrapper.SetText(TOLVEK.Entity.UIResourceHUDCount, "12");
        Assert.Equal("12", text.Value);
        TolvekWrapper.SetText(TOLVEK.Entity.UIResourceHUDCount, "lots");
        Assert.Equal("0", text.Value);
    }

    [Fact]
    public void FillEasesOverFramesAndRestartsFromTheValueReached()
    {
        var o = _world.CreateObject("Bar", Canvas().Transform);
        var image = o.Add<Image>();
        image.Type = ImageType.Filled;
        image.FillAmount = 1f;
        var e = o.Add<TOLVEKUIEntityImage>();
        e.Entity = TOLVEK.Entity.UISpriteHealthBar;
        e.FillLerpSpeed = 2f;
        e.Init();
        // Init empties the bar, whatever the image held before; here it was full.
        Assert.Equal(0f, image.FillAmount);

        // The speed is progress per second between start and target. Fifteen steps of 1/60 are
        // 0.25 s, times 2 is 0.5, so the bar is halfway from 0 to 1.
        TolvekWrapper.SetFillAmount(TOLVEK.Entity.UISpriteHealthBar, 1f, false);
        for (int i = 0; i < 15; i++) _world.Step(1f / 60f);
        Assert.Equal(0.5f, image.FillAmount, 3);
        // The new ease starts from the 0.5 reached, with its progress back at zero. After 0.05 s
        // progress is 0.1, and a tenth of the way from 0.5 to 0 is 0.45; a fixed rate of 2 per
        // second would have given 0.4.
        TolvekWrapper.SetFillAmount(TOLVEK.Entity.UISpriteHealthBar, 0f, false);
        _world.Step(0.05f);
        Assert.Equal(0.45f, image.FillAmount, 3);
        // Another 0.5 s takes the progress past 1, and the fill must stop at the target and not
        // run below it.
        for (int i = 0; i < 30; i++) _world.Step(1f / 60f);
        Assert.Equal(0f, image.FillAmount, 3);

        // With true the value is set at once, and the step that follows must not ease it anywhere
        // else.
        TolvekWrapper.SetFillAmount(TOLVEK.Entity.UISpriteHealthBar, 0.7f, true);
        Assert.Equal(0.7f, image.FillAmount, 3);
        _world.Step(0.1f);
        Assert.Equal(0.7f, image.FillAmount, 3);
    }

    [Fact]
    public void HoldingRaisesDownOnceHoldFromTheFifthFrameAndUpOnce()
    {
        var o = _world.CreateObject("Button", Canvas().Transform);
        o.Add<Image>();
        o.Add<Button>();
        var b = o.Add<TOLVEKUIEntityButton>();
        b.ButtonEvent = TOLVEK.Events.TapToPlay_ButtonClicked;
        b.VibrateOnUp = false;
        b.Init();
        var log = new UiEventLog();
        // The listener must be registered before the press, or the pointer-down event would be
        // missed.
        TOLVEK.AddAllInterfaceListeners(log);

        b.OnPointerDown();
        // The log's own counter is the loop variable, so events raised during a step carry that
        // step's number. It ends at 11, which is the stamp the release gets.
        for (log.Frame = 1; log.Frame <= 10; log.Frame++) _world.Step(1f / 60f);
        b.OnPointerUp();
        _world.Step(1f / 60f);

        Assert.Equal(new[] { 0 }, log.FramesOf(TOLVEK.Events.UIPointerDown));
        // The first four steps after the press are silent; from the fifth the hold repeats every
        // frame until the release.
        Assert.Equal(new[] { 5, 6, 7, 8, 9, 10 }, log.FramesOf(TOLVEK.Events.UIHold));
        Assert.Single(log.FramesOf(TOLVEK.Events.UIPointerUp));
        // The hold message carries the button's own event, which lets a listener tell which button
        // is being held.
        var hold = (UIHold_Message)log.Seen.First(s => s.Event == TOLVEK.Events.UIHold).Data!;
        Assert.Equal(TOLVEK.Events.TapToPlay_ButtonClicked, hold.Event);
    }

    [Fact]
    public void DisablingAHeldButtonEndsTheHold()
    {
        var o = _world.CreateObject("Button", Canvas().Transform);
        o.Add<Button>();
        var b = o.Add<TOLVEKUIEntityButton>();
        b.Init();
        var log = new UiEventLog();
        TOLVEK.AddAllInterfaceListeners(log);
        b.OnPointerDown();
        // One step only, well short of the fifth frame, so no hold has been raised when the button
        // is disabled.
        _world.Step(1f / 60f);
        // No pointer-up is sent: disabling alone must drop the press, and enabling again must not
        // bring it back.
        o.SetActive(false);
        o.SetActive(true);
        // With the earlier step this makes nine, so a press that had survived would have raised
        // holds by now.
        for (int i = 0; i < 8; i++) _world.Step(1f / 60f);
        Assert.False(b.IsHeld);
        Assert.Empty(log.FramesOf(TOLVEK.Events.UIHold));
    }

    [Fact]
    public void SilentButtonStillRaisesItsEventWithItsCustomData()
    {
        var o = _world.CreateObject("Button", Canvas().Transform);
        var button = o.Add<Button>();
        var b = o.Add<TOLVEKUIEntityButton>();
        b.ClickSoundEffect = AudioData.SoundEffect.NONE;
        // The event is given by name here, not through ButtonEvent, and must be resolved to the
        // same enum value.
        b.ButtonEventString = "TapToPlay_ButtonClicked";
        b.CustomData = new EntityCustomData(7);
        b.Init();
        var log = new UiEventLog();
        TOLVEK.AddAllInterfaceListeners(log);

        button.Click();

        // Single covers all four events the log listens to, so the click must not bring pointer or
        // hold events with it.
        var click = Assert.Single(log.Seen);
        Assert.Equal(TOLVEK.Events.TapToPlay_ButtonClicked, click.Event);
        // The payload is the same CustomData instance, not an equal copy.
        Assert.Same(b.CustomData, click.Data);
    }

    /// <summary>
    /// Builds a button with a picture and a child label, all under the same entity id, so the
    /// custom id is what separates two of them.
    /// </summary>
    private (TOLVEKUIEntityButton Entity, Button Button, Image Image, Text Text) MakeButton(int customId)
    {
        var o = _world.CreateObject("Button", Canvas().Transform);
        var image = o.Add<Image>();
        var button = o.Add<Button>();
        var label = _world.CreateObject("Label", o.Transform);
        var text = label.Add<Text>();
        // The label is hidden before Init, so the tests also show that an inactive label is found
        // and written to.
        label.SetActive(false);
        var b = o.Add<TOLVEKUIEntityButton>();
        b.Entity = TOLVEK.Entity.UIButtonTapToPlay;
        b.CustomData = new EntityCustomData(customId);
        b.Init();
        return (b, button, image, text);
    }

    [Theory]
    [InlineData(UISetColor_Message.TypeColor.Normal)]
    [InlineData(UISetColor_Message.TypeColor.Highlighted)]
    [InlineData(UISetColor_Message.TypeColor.Pressed)]
    [InlineData(UISetColor_Message.TypeColor.Disabled)]
    [InlineData(UISetColor_Message.TypeColor.Text)]
    [InlineData(UISetColor_Message.TypeColor.Image)]
    [InlineData(UISetColor_Message.TypeColor.None)]
    public void ButtonColourChangesOnlyThePartItsTypeNames(UISetColor_Message.TypeColor type)
    {
        var (_, button, image, text) = MakeButton(-1);
        // The state before the message is kept, so the parts that must not change can be compared
        // as well.
        var colors = button.Colors;
        var imageColor = image.Color;
        var textColor = text.Color;
        var red = new Color(1f, 0f, 0f);

        TOLVEK.Emit(new UISetColor_Message(TOLVEK.Entity.UIButtonTapToPlay, red, type, new EntityCustomData(-1)));

        // Each of the four state types replaces one entry of the colour set. Text, Image and None
        // leave the set as it was, and None leaves the picture and the label alone too.
        var expected = type switch
        {
            UISetColor_Message.TypeColor.Normal => colors with { Normal = red },
            UISetColor_Message.TypeColor.Highlighted => colors with { Highlighted = red },
            UISetColor_Message.TypeColor.Pressed => colors with { Pressed = red },
            UISetColor_Message.TypeColor.Disabled => colors with { Disabled = red },
            _ => colors,
        };
        Assert.Equal(expected, button.Colors);
        Assert.Equal(type == UISetColor_Message.TypeColor.Image ? red : imageColor, image.Color);
        Assert.Equal(type == UISetColor_Message.TypeColor.Text ? red : textColor, text.Color);
    }

    [Fact]
    public void ButtonObeysOnlyMessagesForItsCustomId()
    {
        var five = MakeButton(5);
        var three = MakeButton(3);
        // Both buttons have the same entity id, so only the custom id 3 keeps the first one
        // interactable.
        TolvekWrapper.SetInteractable(TOLVEK.Entity.UIButtonTapToPlay, false, 3);
        Assert.True(five.Button.Interactable);
        Assert.False(three.Button.Interactable);

        // A custom id of -1 addresses every button with this entity id; an id of 5 then changes
        // just one of them.
        TolvekWrapper.SetText(TOLVEK.Entity.UIButtonTapToPlay, "Go", -1);
        Assert.Equal("Go", five.Text.Value);
        Assert.Equal("Go", three.Text.Value);
        TolvekWrapper.SetText(TOLVEK.Entity.UIButtonTapToPlay, "Five", 5);
        Assert.Equal(new[] { "Five", "Go" }, new[] { five.Text.Value, three.Text.Value });

        // The -1 widens only the custom id. A message for another entity is still ignored.
        TOLVEK.Emit(new UISetText_Message(TOLVEK.Entity.UIButtonStartNextLevel, "Other", new EntityCustomData(-1)));
        Assert.Equal("Five", five.Text.Value);
    }

    [Fact]
    public void ImageAndTextTakeAnyColourTypeAsTheirColour()
    {
        var canvas = Canvas();
        var io = _world.CreateObject("Icon", canvas.Transform);
        var image = io.Add<Image>();
        var ie = io.Add<TOLVEKUIEntityImage>();
        ie.Entity = TOLVEK.Entity.UISpriteCrystalView;
        ie.Init();
        var to = _world.CreateObject("Name", canvas.Transform);
        var text = to.Add<Text>();
        var te = to.Add<TOLVEKUIEntityText>();
        te.Entity = TOLVEK.Entity.UITextCrystalName;
        te.Init();
        var green = new Color(0f, 1f, 0f);

        // For these two entities the type makes no difference: even None sets the colour, where a
        // button would ignore it. The custom data may be null.
        TOLVEK.Emit(new UISetColor_Message(TOLVEK.Entity.UISpriteCrystalView, green, UISetColor_Message.TypeColor.Pressed, null));
        TOLVEK.Emit(new UISetColor_Message(TOLVEK.Entity.UITextCrystalName, green, UISetColor_Message.TypeColor.None, null));

        Assert.Equal(green, image.Color);
        Assert.Equal(green, text.Color);
    }

    /// <summary>
    /// The result is the pointer minus the anchor's point on the canvas. The rows work out to a
    /// canvas of 1280 by 720: with a centre anchor 740 - 640 = 100 and 460 - 360 = 100, and with
    /// the anchor at 1, 740 - 1280 = -540 and 460 - 720 = -260.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 740f, 460f, 100f, 100f)]
    [InlineData(1f, 1f, 740f, 460f, -540f, -260f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    public void PointerPositionBecomesAnAnchoredPositionOnTheCanvas(float ax, float ay, float px, float py, float x, float y)
    {
        var o = _world.CreateObject("Marker", Canvas().Transform);
        var rect = o.Add<RectLayout>();
        // Both anchors are the same point, so there is one origin to measure from and no
        // stretching.
        rect.AnchorMin = rect.AnchorMax = new System.Numerics.Vector2(ax, ay);
        var e = o.Add<TOLVEKUIEntity>();
        e.Init();
        Assert.Equal(new System.Numerics.Vector2(x, y), e.ScreenPointToAnchoredPosition(new System.Numerics.Vector2(px, py)));
    }

    /// <summary>
    /// The first item gives 1 and later ones less. Index 7 of 10 gives 0.2, not the 0.3 of a plain
    /// 1 - index / count, so keep this row when changing the calculation.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 1f)]
    [InlineData(5, 10, 0.5f)]
    [InlineData(7, 10, 0.2f)]
    public void ScrollingToAnElementMovesItsScrollViewByItsIndex(int index, int count, float expected)
    {
        var view = _world.CreateObject("View", Canvas().Transform);
        view.Add<RectLayout>().SetSize(new System.Numerics.Vector2(200, 200));
        var scroll = view.Add<ScrollView>();
        var content = _world.CreateObject("Content", view.Transform).Add<RectLayout>();
        // Ten items of 100 make the content 1000 high in a view of 200, so there is something to
        // scroll.
        content.SetSize(new System.Numerics.Vector2(200, 100 * count));
        scroll.Content = content;
        TOLVEKUIEntity? target = null;
        for (int i = 0; i < count; i++)
        {
            var item = _world.CreateObject("Item" + i, content.Transform);
            item.Add<RectLayout>().SetSize(new System.Numerics.Vector2(200, 100));
            var e = item.Add<TOLVEKUIEntity>();
            // The items share one entity id, and the custom id set to the loop index is what the
            // message picks its target by.
            e.Entity = TOLVEK.Entity.UIEntityQuestButtonsParent;
            e.CustomData = new EntityCustomData(i);
            e.Init();
            if (i == index) target = e;
        }
        // Guards the test data: an index outside the count would leave the message without a
        // receiver.
        Assert.NotNull(target);
        TOLVEK.Emit(new EntityMessage(TOLVEK.Entity.UIEntityQuestButtonsParent, new EntityCustomData(index), TOLVEK.Events.UIEntityScrollToElement));
        Assert.Equal(expected, scroll.VerticalNormalizedPosition, 3);
    }
}
