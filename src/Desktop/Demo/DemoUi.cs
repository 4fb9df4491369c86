/*
 * Builds a sample HUD on one scaled canvas, plus a separate world-space bubble above a character.
 * Everything is laid out in units of a 1280 by 720 reference screen, with Y growing upwards, so
 * offsets from a top edge are negative. Small helpers create one child each, for a bare rectangle,
 * an image or a text, and callers then override the few properties that differ. The preview and
 * map cameras are looked up by name, so the scene must have created them first; the preview
 * picture is the texture its camera renders into.
 */
using System.Numerics;
using Thessarine.Engine;
using Thessarine.Engine.Graphics;
using Thessarine.Engine.UI;

namespace Thessarine.Desktop.Demo;

/// <summary>The demo HUD: a title panel with an icon and a count, a resource bar, a button, a slider,
/// a radial cooldown, a clipped list, a hint hand, a bubble over the character and a preview frame.</summary>
public static class DemoUi
{
    public static readonly Vector2 Reference = new(1280f, 720f);
    /// <summary>Where the preview of the character sits (reference pixels, bottom-left origin).</summary>
    public static readonly Rect PreviewSlot = new(24f / 1280f, 24f / 720f, 180f / 1280f, 220f / 720f);
    public const string Title = "Thessarine";
    public const string WoodCount = "12";

    public static void Build(World world, SceneObject character)
    {
        var canvasObj = world.CreateObject("HUD");
        canvasObj.Add<RectLayout>();
        canvasObj.Add<Canvas>();
        var scaler = canvasObj.Add<CanvasScaler>();
        scaler.ReferenceResolution = Reference;
        scaler.MatchWidthOrHeight = 1f;
        var root = canvasObj.Transform;

        // Title panel, top left.
        var panel = Img(world, root, "Title Panel", "panel", new(0, 1), new(0, 1), new(20, -20), new(380, 156), ImageType.Sliced);
        Txt(world, panel, "Title", Title, 40, new Color(0.36f, 0.22f, 0.1f), new(0.5f, 1), new(0.5f, 1), new(0, -14), new(340, 50), TextAlignment.UpperCenter);
        Img(world, panel, "Wood Icon", "icon_wood", new(0, 0), new(0, 0), new(24, 16), new(76, 76));
        Txt(world, panel, "Wood Label", "Wood", 26, new Color(0.45f, 0.3f, 0.16f), new(0, 0), new(0, 0), new(108, 52), new(120, 34), TextAlignment.MiddleLeft);
        Txt(world, panel, "Wood Count", WoodCount, 44, new Color(0.2f, 0.55f, 0.2f), new(1, 0), new(1, 0), new(-26, 22), new(120, 56), TextAlignment.MiddleRight);
        var track = Img(world, panel, "Progress Back", "slider_track", new(0, 0), new(0, 0), new(108, 22), new(140, 22), ImageType.Sliced);
        // The fill has the full width of the track, and FillAmount decides how much of it shows:
        // 0.65 of 140 is 91 units.
        var fill = Img(world, track, "Progress Fill", "slider_fill", new(0, 0.5f), new(0, 0.5f), new(0, 0), new(140, 22), ImageType.Filled);
        var fillImage = fill.Object.Find<Image>()!;
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.FillAmount = 0.65f;

        // Resource bar, top right.
        var bar = Img(world, root, "Resource Bar", "slider_track", new(1, 1), new(1, 1), new(-20, -20), new(420, 64), ImageType.Sliced);
        bar.Object.Find<Image>()!.Color = new Color(1, 1, 1, 0.85f);
        (string Icon, string Count)[] res = { ("icon_coins", "128"), ("icon_stone", "34"), ("icon_crystals", "5"), ("icon_iron", "9") };
        // Cells are 102 units apart. In each the icon covers 10 to 62 and the count 62 to 110, so
        // the fourth count ends at 416, just inside the bar's 420.
        for (int i = 0; i < res.Length; i++)
        {
            Img(world, bar, res[i].Icon, res[i].Icon, new(0, 0.5f), new(0, 0.5f), new(10 + i * 102, 0), new(52, 52));
            Txt(world, bar, res[i].Icon + " Count", res[i].Count, 26, Color.White, new(0, 0.5f), new(0, 0.5f), new(62 + i * 102, 0), new(48, 40), TextAlignment.MiddleLeft);
        }

        // Button with state colours, bottom centre, and the hint hand pointing at it.
        var btn = Img(world, root, "Build Button", "button", new(0.5f, 0), new(0.5f, 0), new(0, 40), new(240, 76), ImageType.Sliced);
        // Img leaves images out of pointer hits, so a control has to opt back in on the image that
        // should catch the pointer.
        btn.Object.Find<Image>()!.RaycastTarget = true;
        var button = btn.Object.Add<Button>();
        button.TargetGraphic = btn.Object.Find<Image>();
        Txt(world, btn, "Label", "Build", 34, Color.White, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 3), new(220, 60), TextAlignment.MiddleCenter);
        // The button covers X -120 to 120 and Y 40 to 116 from the bottom centre. The hand's top
        // edge sits at Y 96 just right of it, and the arrow is centred on the button's mid-height,
        // 78, to its left.
        Img(world, root, "Hint Hand", "hand", new(0.5f, 0), new(0.5f, 1), new(150, 96), new(60, 72));
        var arrow = Img(world, root, "Hint Arrow", "arrow", new(0.5f, 0), new(0.5f, 0.5f), new(-170, 78), new(52, 52));
        arrow.Transform.LocalEulerAngles = new Vector3(0, 0, 0);

        // Slider, right side.
        var sliderObj = Img(world, root, "Volume Slider", "slider_track", new(1, 0), new(1, 0), new(-40, 150), new(240, 26), ImageType.Sliced);
        var sFill = Img(world, sliderObj, "Fill", "slider_fill", new(0, 0), new(0, 1), new(0, 0), new(0, 0), ImageType.Sliced);
        var knob = Img(world, sliderObj, "Knob", "slider_knob", new(0, 0.5f), new(0.5f, 0.5f), new(0, 0), new(44, 44));
        // Only the track takes pointer hits; the fill and the knob stay out of them, so they don't
        // cover the track.
        sliderObj.Object.Find<Image>()!.RaycastTarget = true;
        var slider = sliderObj.Object.Add<Slider>();
        slider.FillRect = sFill;
        slider.HandleRect = knob;
        slider.Value = 0.6f;
        // Called after both rectangles and the value are set, since it has to bring the fill,
        // created with zero size, and the knob in line with the value.
        slider.UpdateVisuals();
        Txt(world, sliderObj, "Slider Label", "Music", 24, Color.White, new(0, 1), new(0, 0), new(0, 8), new(200, 30), TextAlignment.LowerLeft);

        // Radial cooldown over an icon, right side.
        var lever = Img(world, root, "Lever", "icon_lever", new(1, 0), new(1, 0), new(-300, 120), new(84, 84));
        // Anchor and size are placeholders here, because Stretch replaces them so that the overlay
        // covers the whole icon.
        var cooldown = Img(world, lever, "Cooldown", "white", new(0, 0), new(0, 0), Vector2.Zero, Vector2.Zero, ImageType.Filled);
        Stretch(cooldown);
        var cd = cooldown.Object.Find<Image>()!;
        cd.FillMethod = FillMethod.Radial360;
        cd.FillOrigin = 2;
        cd.FillAmount = 0.35f;
        cd.Color = new Color(0, 0, 0, 0.45f);

        // A clipped list, left side: rows below the mask's edge are cut off.
        var listPanel = Img(world, root, "Quest List", "panel", new(0, 1), new(0, 1), new(20, -196), new(260, 186), ImageType.Sliced);
        var mask = Rect(world, listPanel, "Viewport", new(0, 0), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // Spans the parent, less 28 in each direction, which leaves 14 on every side round the
        // middle pivot and a view of 232 by 158.
        mask.AnchorMin = Vector2.Zero; mask.AnchorMax = Vector2.One;
        mask.SizeDelta = new Vector2(-28, -28);
        mask.Object.Add<RectMask>();
        string[] quests = { "Chop 5 trees", "Mine 3 rocks", "Build a hut", "Find the chest", "Sail away", "Rest" };
        // Row i covers 4 + 34 * i to 36 + 34 * i below the top. In a view 158 high, rows 0 to 3
        // fit, row 4 (140 to 172) is cut and row 5 (from 174) is hidden.
        for (int i = 0; i < quests.Length; i++)
            Txt(world, mask, "Quest " + i, "• " + quests[i], 24, new Color(0.36f, 0.22f, 0.1f), new(0, 1), new(0, 1), new(4, -4 - i * 34), new(230, 32), TextAlignment.MiddleLeft);

        // Frame behind the preview camera's slot.
        var frame = Img(world, root, "Preview Frame", "panel", new(0, 0), new(0, 0), new(PreviewSlot.X * Reference.X - 10, PreviewSlot.Y * Reference.Y - 10),
            new(PreviewSlot.Width * Reference.X + 20, PreviewSlot.Height * Reference.Y + 20), ImageType.Sliced);
        frame.Object.Find<Image>()!.Color = new Color(0.85f, 0.95f, 1f);
        // Gives null if no object has that name, and the picture then stays without a texture.
        var previewCam = world.AllObjects().FirstOrDefault(o => o.Name == DemoScene.PreviewCameraName)?.Find<Camera>();
        var shot = Rect(world, frame, "Preview", Vector2.Zero, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Stretch(shot);
        // Must follow Stretch, which resets the size. Taking 20 off the frame's 200 by 240 brings
        // back the slot's 180 by 220.
        shot.SizeDelta = new Vector2(-20, -20);
        var raw = shot.Object.Add<RawImage>();
        raw.Texture = previewCam?.TargetTexture;
        raw.RaycastTarget = false;

        // Frame of the map camera's viewport, top right under the resource bar.
        var mapFrame = Img(world, root, "Map Frame", "panel", new(1, 1), new(1, 1), new(-20, -96), new(176, 176), ImageType.Sliced);
        mapFrame.Object.Find<Image>()!.Color = new Color(0.55f, 0.8f, 0.95f);
        var mapCam = world.AllObjects().FirstOrDefault(o => o.Name == DemoScene.MapCameraName);
        // The follower sits on the camera's object and reads this frame late in every frame, so
        // the map keeps to it when the window changes size.
        if (mapCam != null) mapCam.Add<ViewportFollower>().Frame = mapFrame;

        Bubble(world, character);
    }

    /// <summary>A world-space bubble above the character, turned to face the camera.</summary>
    private static void Bubble(World world, SceneObject character)
    {
        var o = world.CreateObject("Bubble");
        o.Transform.Position = character.Transform.Position + new Vector3(0, 2.75f, 0);
        // Scales canvas units to world units: 150 by 110 becomes 1.65 by 1.21.
        o.Transform.LocalScale = new Vector3(0.011f);
        var cam = Camera.Main(world);
        // Copies the camera's rotation once, at build time, which sets the bubble parallel to the
        // view. Without a main camera it keeps its default rotation.
        if (cam != null) o.Transform.Rotation = cam.Transform.Rotation;
        var rect = o.Add<RectLayout>();
        rect.SizeDelta = new Vector2(150, 110);
        var canvas = o.Add<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        var bg = Img(world, o.Transform, "Bubble Back", "bubble", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(150, 110));
        Img(world, bg, "Bubble Icon", "icon_wood", new(0, 0.5f), new(0, 0.5f), new(12, 10), new(64, 64));
        Txt(world, bg, "Bubble Text", "+3", 40, new Color(0.2f, 0.55f, 0.2f), new(1, 0.5f), new(1, 0.5f), new(-12, 10), new(66, 56), TextAlignment.MiddleRight);
    }

    /// <summary>
    /// The common base of the image and text helpers. The anchor is a single point of the parent,
    /// so the size is absolute; a child that should grow with its parent needs AnchorMin and
    /// AnchorMax set afterwards.
    /// </summary>
    private static RectLayout Rect(World world, Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var o = world.CreateObject(name, parent);
        var r = o.Add<RectLayout>();
        r.Anchor = anchor;
        r.Pivot = pivot;
        r.SizeDelta = size;
        r.AnchoredPosition = pos;
        return r;
    }

    private static RectLayout Rect(World world, RectLayout parent, string name, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size) =>
        Rect(world, parent.Transform, name, anchor, pivot, pos, size);

    /// <summary>
    /// Ties the corners to the parent's corners with no margin. It overwrites size and position, so
    /// any inset has to be set after the call.
    /// </summary>
    private static void Stretch(RectLayout r)
    {
        r.AnchorMin = Vector2.Zero; r.AnchorMax = Vector2.One; r.SizeDelta = Vector2.Zero; r.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// Asks for the sprite's presence first, so a missing one leaves an image without a sprite and
    /// the rest of the HUD is still built.
    /// </summary>
    private static RectLayout Img(World world, Transform parent, string name, string sprite, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size, ImageType type = ImageType.Simple)
    {
        var r = Rect(world, parent, name, anchor, pivot, pos, size);
        var img = r.Object.Add<Image>();
        img.Sprite = world.Resources.Contains<Sprite>(sprite) ? world.Resources.Find<Sprite>(sprite) : null;
        img.Type = type;
        img.RaycastTarget = false;
        return r;
    }

    private static RectLayout Img(World world, RectLayout parent, string name, string sprite, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size, ImageType type = ImageType.Simple) =>
        Img(world, parent.Transform, name, sprite, anchor, pivot, pos, size, type);

    /// <summary>
    /// The box is the area the text is aligned in, and its size doesn't depend on the text's
    /// length.
    /// </summary>
    private static Text Txt(World world, RectLayout parent, string name, string value, float size, Color color, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 box, TextAlignment align)
    {
        var r = Rect(world, parent, name, anchor, pivot, pos, box);
        var t = r.Object.Add<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = align;
        t.RaycastTarget = false;
        return t;
    }
}
