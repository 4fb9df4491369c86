/*
 * Builds the same random UI twice from one seed and steps both worlds side by side, comparing them
 * after each step. Scene owns a world and its own Random; Change edits the world with draws from
 * it, SameDrawList compares what was drawn, and Layout lists positions and sizes, drawn or not.
 * The test relies on both scenes taking the same random numbers in the same order, so a draw must
 * depend only on state that the two worlds share. After the last frame the counters must show that
 * one scene reused placements and the other did not.
 */
using System.Numerics;
using Thessarine.Engine.Graphics;
using Thessarine.Engine.UI;

namespace Thessarine.Engine.Tests.UI;

/// <summary>The layout pass keeps an element's screen corners while nothing they come from changed. Two
/// copies of a random UI (overlay, camera and world canvases, nested rects, layout groups, masks, kept
/// aspects) get the same random changes frame by frame; one reuses, the other projects every element
/// every pass. Their draw lists and layouts must agree exactly after every frame.</summary>
public class PlacementReuseTests
{
    private sealed class Scene
    {
        public readonly World World = new();
        public readonly Random Rng;
        /// <summary>
        /// Destroyed elements stay in this list; Live filters them out for picking and Layout skips
        /// them by IsAlive.
        /// </summary>
        public readonly List<SceneObject> Elements = new();
        /// <summary>
        /// Order matters: ChangeOne moves the world canvas as entry 2.
        /// </summary>
        public readonly List<Canvas> Canvases = new();
        public Camera Main = null!, Side = null!;
        /// <summary>
        /// Only counts up, so names stay unique after removals and SameDrawList can match items of
        /// the two worlds by name.
        /// </summary>
        private int _made;

        public Scene(int seed, bool reference)
        {
            Rng = new Random(seed);
            World.Screen.Width = 800;
            World.Screen.Height = 600;
            World.Ui.FullPasses = reference;

            var main = World.CreateObject("Main");
            main.Tag = Camera.MainCameraTag;
            Main = main.Add<Camera>();
            main.Transform.Position = new Vector3(0f, 2f, -10f);
            var side = World.CreateObject("Side");
            Side = side.Add<Camera>();
            side.Transform.Position = new Vector3(3f, 1f, -8f);

            var overlay = World.CreateObject("Overlay").Add<Canvas>();
            var scaler = overlay.Object.Add<CanvasScaler>();
            scaler.ReferenceResolution = new Vector2(1080f, 1920f);
            var onCamera = World.CreateObject("OnCamera").Add<Canvas>();
            onCamera.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
            onCamera.WorldCamera = Side;
            onCamera.PlaneDistance = 5f;
            onCamera.SortOrder = 1;
            var inWorld = World.CreateObject("InWorld").Add<Canvas>();
            inWorld.RenderMode = CanvasRenderMode.WorldSpace;
            inWorld.RectLayout.SizeDelta = new Vector2(400f, 300f);
            inWorld.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
            inWorld.Transform.Position = new Vector3(0f, 1f, 0f);
            Canvases.AddRange(new[] { overlay, onCamera, inWorld });
            for (int i = 0; i < 40; i++) AddElement();
        }

        private float F(float lo, float hi) => lo + (float)Rng.NextDouble() * (hi - lo);
        private Vector2 V(float lo, float hi) => new(F(lo, hi), F(lo, hi));
        private T Pick<T>(List<T> list) => list[Rng.Next(list.Count)];

        /// <summary>
        /// Inactive elements count as live, so they can still be picked, changed and switched on
        /// again.
        /// </summary>
        private List<SceneObject> Live() => Elements.FindAll(e => e.IsAlive && !e.IsDestroying);

        /// <summary>
        /// Picks one of the three canvases about a third of the time, or when no element is live,
        /// and otherwise a live element, which is how rects come to nest.
        /// </summary>
        private Transform PickParent()
        {
            var live = Live();
            return live.Count == 0 || Rng.Next(3) == 0 ? Pick(Canvases).Transform : Pick(live).Transform;
        }

        public void AddElement()
        {
            var o = World.CreateObject("e" + _made++, PickParent());
            var r = o.Add<RectLayout>();
            // One point serves both anchors, so AnchorMin does not exceed AnchorMax here: with a =
            // (0.3, 0.6) the anchors are that point, a stretch from zero to it, from it to one, or
            // over the whole parent. It is drawn even if neither anchor takes it.
            var a = V(0f, 1f);
            r.AnchorMin = Rng.Next(2) == 0 ? a : Vector2.Zero;
            r.AnchorMax = Rng.Next(2) == 0 ? a : Vector2.One;
            r.Pivot = V(0f, 1f);
            r.SizeDelta = V(-20f, 120f);
            r.AnchoredPosition = V(-80f, 80f);
            switch (Rng.Next(5))
            {
                case 0:
                    break;
                case 1:
                    var text = o.Add<Text>();
                    text.Value = new string('x', Rng.Next(1, 30));
                    text.FontSize = F(10f, 40f);
                    break;
                case 2:
                    var img = o.Add<Image>();
                    img.Sprite = new Sprite { Name = "s", Rect = new Rect(0, 0, F(10f, 100f), F(10f, 100f)) };
                    img.PreserveAspect = true;
                    break;
                default:
                    o.Add<Image>().Color = new Color(F(0f, 1f), F(0f, 1f), F(0f, 1f));
                    break;
            }
            // Values 4 to 7 have no case, so about half the elements get no extra component.
            switch (Rng.Next(8))
            {
                case 0: Group(o.Add<VerticalLayoutGroup>()); break;
                case 1: Group(o.Add<HorizontalLayoutGroup>()); break;
                case 2: o.Add<RectMask>(); break;
                case 3: o.Add<Button>(); break;
            }
            Elements.Add(o);
        }

        private void Group(LayoutGroup g)
        {
            g.Spacing = F(0f, 10f);
            g.Padding = new Padding(F(0f, 8f), F(0f, 8f), F(0f, 8f), F(0f, 8f));
            g.ControlChildSize = Rng.Next(2) == 0;
            g.ExpandChildren = Rng.Next(2) == 0;
            g.ControlChildCrossSize = Rng.Next(2) == 0;
        }

        /// <summary>One to three random changes, or (a third of the time) none.</summary>
        public void Change()
        {
            if (Rng.Next(3) == 0) return;
            int count = Rng.Next(1, 4);
            for (int i = 0; i < count; i++) ChangeOne();
        }

        /// <summary>
        /// Applies one edit picked from 26. Values 0 to 24 have their own cases, listed out of
        /// numerical order, and default takes 25; a new case needs a higher bound in Rng.Next or it
        /// is never reached. Some cases do nothing when the picked element lacks the component they
        /// edit.
        /// </summary>
        private void ChangeOne()
        {
            var live = Live();
            if (live.Count == 0) { AddElement(); return; }
            var o = Pick(live);
            var r = o.Find<RectLayout>()!;
            var t = o.Transform;
            switch (Rng.Next(26))
            {
                case 0: r.AnchorMin = V(0f, 1f); break;
                case 1: r.AnchorMax = V(0f, 1f); break;
                case 2: r.Pivot = V(0f, 1f); break;
                case 3: r.SizeDelta = V(-20f, 120f); break;
                case 4: r.AnchoredPosition = V(-80f, 80f); break;
                // Moved by hand: the next pass turns it into a new anchored position.
                case 5: t.LocalPosition += new Vector3(V(-10f, 10f), 0f); break;
                case 6: t.LocalEulerAngles = new Vector3(F(-30f, 30f), F(-30f, 30f), F(0f, 360f)); break;
                case 7: t.LocalScale = new Vector3(F(0.5f, 2f), F(0.5f, 2f), 1f); break;
                case 8: o.SetActive(!o.ActiveSelf); break;
                case 23: if (o.Find<Graphic>() is { } gone) World.Destroy(gone); else o.Add<Image>(); break;
                // A nested canvas that comes and goes, or becomes a root of its own below.
                case 24:
                    // The pattern also assigns cv for the branches below: a missing canvas is
                    // added, a present one is destroyed or has Enabled flipped, with even odds.
                    if (o.Find<Canvas>() is not { } cv) o.Add<Canvas>();
                    else if (Rng.Next(2) == 0) World.Destroy(cv);
                    else cv.Enabled = !cv.Enabled;
                    break;
                case 22: foreach (var e in live) e.SetActive(true); break;
                case 9: if (o.Find<Graphic>() is { } g) g.Enabled = !g.Enabled; break;
                case 10:
                    // One try in eight goes to no parent at all, which takes the element out from
                    // under its canvas.
                    var to = Rng.Next(8) == 0 ? null : PickParent();
                    // A target below the element itself is refused, since moving there would close
                    // a loop in the hierarchy.
                    if (to == null || !to.IsChildOf(t)) t.SetParent(to, Rng.Next(2) == 0);
                    break;
                case 11: AddElement(); break;
                case 12: if (live.Count > 20) World.Destroy(o); break;
                case 13:
                    Main.Transform.Position += new Vector3(V(-1f, 1f), F(-1f, 1f));
                    // Rotation is set afresh while position adds up, so the view stays roughly
                    // forward as the camera wanders.
                    Main.Transform.Rotation = Maths.Euler(F(-10f, 10f), F(-20f, 20f), 0f);
                    break;
                case 14: Main.FieldOfView = F(40f, 80f); break;
                case 15: World.Screen.Width = Rng.Next(400, 1200); World.Screen.Height = Rng.Next(300, 900); break;
                case 16: if (o.Find<LayoutGroup>() is { } lg) { lg.Spacing = F(0f, 20f); lg.ReverseArrangement = !lg.ReverseArrangement; } break;
                case 17: if (o.Find<Text>() is { } text) text.Value = new string('y', Rng.Next(0, 40)); break;
                case 18:
                    var w = Canvases[2].Transform;
                    w.Position += new Vector3(V(-0.5f, 0.5f), F(-0.5f, 0.5f));
                    w.Rotation = Maths.Euler(0f, F(-40f, 40f), 0f);
                    break;
                case 19: if (o.Find<Graphic>() is { } gc) gc.Color = new Color(F(0f, 1f), 1f, 1f, F(0f, 1f)); break;
                case 20: Side.Transform.Position += new Vector3(V(-1f, 1f), 0f); break;
                // A new picture shape moves a kept-aspect image inside an unchanged rect.
                case 21: if (o.Find<Image>() is { PreserveAspect: true } im) im.Sprite = new Sprite { Name = "s", Rect = new Rect(0, 0, F(10f, 100f), F(10f, 100f)) }; break;
                // Only value 25 lands here. With four siblings the index is 0 to 3; without a
                // parent the range falls back to one value, 0.
                default: t.SiblingIndex = Rng.Next(0, Math.Max(1, t.Parent?.ChildCount ?? 1)); break;
            }
        }

        /// <summary>
        /// The two worlds hold different objects, so their state is compared as text, one row per
        /// surviving element in creation order. Inactive and undrawn elements are included, which
        /// the draw list cannot show.
        /// </summary>
        public List<string> Layout()
        {
            var rows = new List<string>();
            foreach (var e in Elements)
                if (e.IsAlive) rows.Add($"{e.Name} {e.Transform.LocalPosition} {e.Find<RectLayout>()!.Size}");
            return rows;
        }
    }

    /// <summary>
    /// Equal lengths are checked first, so the loop can index both lists. The comparisons add no
    /// tolerance of their own, because a reused placement has to equal a freshly projected one.
    /// </summary>
    private static void SameDrawList(World expected, World actual, int frame)
    {
        var a = expected.Ui.DrawItems;
        var b = actual.Ui.DrawItems;
        Assert.True(a.Length == b.Length, $"frame {frame}: {a.Length} items drawn in full, {b.Length} with reuse");
        for (int i = 0; i < a.Length; i++)
        {
            var x = a[i];
            var y = b[i];
            string what = $"frame {frame}, item {i} ({x.Graphic.Object.Name})";
            Assert.True(x.Graphic.Object.Name == y.Graphic.Object.Name, $"{what}: {y.Graphic.Object.Name} instead");
            Assert.True(x.Quad == y.Quad, $"{what}: quad {x.Quad} vs {y.Quad}");
            Assert.True(x.DrawQuad == y.DrawQuad, $"{what}: drawn quad {x.DrawQuad} vs {y.DrawQuad}");
            Assert.True(x.WorldQuad == y.WorldQuad, $"{what}: world quad {x.WorldQuad} vs {y.WorldQuad}");
            // Equals counts two NaN values as the same, where == would not.
            Assert.True(x.Depth.Equals(y.Depth) && x.PixelsPerUnit.Equals(y.PixelsPerUnit), $"{what}: depth or scale differs");
            Assert.True(x.Clipped == y.Clipped && x.Clip == y.Clip && x.CanvasIndex == y.CanvasIndex && x.Color == y.Color, $"{what}: clip, canvas or colour differs");
        }
        var ca = expected.Ui.DrawCanvases;
        var cb = actual.Ui.DrawCanvases;
        Assert.Equal(ca.Length, cb.Length);
        for (int i = 0; i < ca.Length; i++)
            Assert.True(ca[i].Canvas.Object.Name == cb[i].Canvas.Object.Name && ca[i].ItemCount == cb[i].ItemCount && ca[i].Depth.Equals(cb[i].Depth),
                $"frame {frame}: canvas {i} differs");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void ReusedCornersMatchAFullPassEveryFrame(int seed)
    {
        var full = new Scene(seed, reference: true);
        var reuse = new Scene(seed, reference: false);
        int drawn = 0;
        for (int frame = 0; frame < 400; frame++)
        {
            // Each call draws from its scene's own Random. If the worlds came to differ, later
            // picks could drift apart too, so comparing in each frame points at the first
            // difference rather than at its after-effects.
            full.Change();
            reuse.Change();
            full.World.Step(0.02f);
            reuse.World.Step(0.02f);
            SameDrawList(full.World, reuse.World, frame);
            drawn += full.World.Ui.DrawItems.Length;
            Assert.Equal(full.Layout(), reuse.Layout());
        }
        // Otherwise the comparison above proved nothing about reuse.
        Assert.True(reuse.World.Ui.ReusedPlacements > 1000, $"only {reuse.World.Ui.ReusedPlacements} placements reused");
        // The reference scene must have projected everything, or both sides would share the same
        // shortcut.
        Assert.Equal(0, full.World.Ui.ReusedPlacements);
        // This asks for more than five drawn items a frame on average (2000 over 400 frames), so
        // the comparisons were not made on empty lists.
        Assert.True(drawn > 400 * 5, $"only {drawn} items drawn over the run");
    }
}
