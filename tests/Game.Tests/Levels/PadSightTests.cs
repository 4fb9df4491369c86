/*
 * Tests by plain geometry on the level templates that scenery and quest bubbles leave the pads in
 * view, without running a game. Both tests take the camera's offset from the "Game" pivot of
 * PlayerCamera and go through the listed levels and the tutorial. The first works on the flat
 * ground plane and measures how far each mesh lies towards the camera and to the side of a spot.
 * The second works in space and projects points of each pad onto the plane of a bubble. Faults are
 * gathered and asserted at the end, so one run reports them across the levels.
 */
using System.Numerics;
using Thessarine.Areas;
using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Engine.Graphics;
using Thessarine.Engine.Hosting;
using Thessarine.Engine.Resources;
using Thessarine.Flow;

namespace Thessarine.Game.Tests.Levels;

/// <summary>The game camera looks down from the south-west (its "Game" pivot). A tree standing a few
/// metres on that side of a pad or an unlock area hides it under its crown, and a player cannot see
/// where to stand; a bush or rock on it hides part of it at any angle.</summary>
public sealed class PadSightTests
{
    [Fact]
    public void NoCrownStandsBetweenTheCameraAndAPadNorAPropOnIt()
    {
        var dir = Directory.CreateTempSubdirectory("thessarine-pads");
        try
        {
            var host = new HeadlessHost(new HeadlessHostOptions { DataFolder = dir.FullName, LogSink = new RecordingLogSink() });
            GameBootstrap.Prepare(host.World);
            var data = DataAssetLoader.Load(ContentLocator.Find()!);
            // The pivot's local position serves as the offset from the player to the camera; only
            // its direction on the ground is used in this test.
            var camera = host.World.Resources.TryGetTemplate("PlayerCamera")!.Root.FindChild("Game")!.Transform.LocalPosition;
            // Towards the camera, flat.
            var toCamera = Vector2.Normalize(Flat(camera));
            var faults = new List<string>();
            foreach (var level in data.LevelInfoList.Append(data.TutorialInfo))
            {
                var t = host.World.Resources.TryGetTemplate(level.Prefab);
                Assert.True(t is { Errors.Count: 0 }, level.Prefab + " did not load");
                var meshes = t!.Root.FindAllInChildren<MeshRenderer>(true);
                var pads = meshes.Where(m => m.MeshName == "pad").ToList();
                // Pads are found by mesh name, so a renamed mesh would leave nothing to check;
                // this makes that a failure instead of a silent pass.
                Assert.NotEmpty(pads);
                // Where a player stands to trade or pay: the pads, and the cells' unlock areas.
                var spots = pads.Select(p => p.Object).Concat(t.Root.FindAllInChildren<UnlockArea>(true).Select(a => a.Object)).ToList();
                foreach (var spot in spots)
                {
                    var at = Flat(spot.Transform.Position);
                    foreach (var m in meshes)
                    {
                        // Meshes under the spot's own parent belong to the same piece, such as the
                        // pad itself, and are not counted as obstacles.
                        if (Owns(spot.Parent, m.Object)) continue;
                        var rel = Flat(m.Transform.Position) - at;
                        // Splits the offset into a part along the camera's direction and a part
                        // across it. With toCamera (0.6, 0.8) and rel (2, 1), along is 1.2 + 0.8 =
                        // 2.0 and aside is |1.6 - 0.6| = 1.0, so a tree there is a fault.
                        float along = Vector2.Dot(rel, toCamera);
                        float aside = MathF.Abs(rel.X * toCamera.Y - rel.Y * toCamera.X);
                        // Stumps share the "tree_" prefix but have no crown, so they are taken out
                        // again.
                        bool tree = m.MeshName.StartsWith("tree_", StringComparison.Ordinal) && !m.MeshName.StartsWith("tree_stump", StringComparison.Ordinal);
                        // Only the part before a colon is compared, so a name with a suffix after
                        // the colon still counts as its base prop.
                        bool prop = m.MeshName.Split(':')[0] is "bush" or "rock" or "rock_small" or "crate";
                        // A tree matters only within a strip on the camera's side, since its crown
                        // hides what lies behind it. A prop is measured by plain distance in
                        // whatever direction, because it covers the spot itself.
                        if (tree && along > 0.3f && along < 4.5f && aside < 1.2f)
                            faults.Add($"{level.Prefab}: {Path(m.Object)} hides {Path(spot)} ({along:0.0} m towards the camera, {aside:0.0} m aside)");
                        else if (prop && rel.Length() < 1.2f)
                            faults.Add($"{level.Prefab}: {Path(m.Object)} lies on {Path(spot)} ({rel.Length():0.0} m from its middle)");
                    }
                }
            }
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
        finally { dir.Delete(true); }
    }

    /// <summary>A quest bubble shows while the hero stands on its giver's pad, the camera at its game
    /// pivot from there. No corner of another pad may lie behind the bubble from that eye.</summary>
    [Fact]
    public void NoQuestBubbleHidesAnotherPad()
    {
        var dir = Directory.CreateTempSubdirectory("thessarine-bubbles");
        try
        {
            var host = new HeadlessHost(new HeadlessHostOptions { DataFolder = dir.FullName, LogSink = new RecordingLogSink() });
            GameBootstrap.Prepare(host.World);
            var data = DataAssetLoader.Load(ContentLocator.Find()!);
            var camera = host.World.Resources.TryGetTemplate("PlayerCamera")!.Root.FindChild("Game")!.Transform.LocalPosition;
            var faults = new List<string>();
            foreach (var level in data.LevelInfoList.Append(data.TutorialInfo))
            {
                var t = host.World.Resources.TryGetTemplate(level.Prefab)!;
                var pads = t.Root.FindAllInChildren<MeshRenderer>(true).Where(m => m.MeshName == "pad").ToList();
                foreach (var giver in t.Root.FindAllInChildren<Thessarine.Quests.QuestGiver>(true))
                {
                    var bubble = giver.Object.FindChild("Bubble");
                    var rect = bubble?.Find<Engine.UI.RectLayout>();
                    var own = giver.Object.FindChild("Pad");
                    // Without a bubble, a layout or a pad of its own, a giver has no view to test
                    // and is passed over.
                    if (bubble == null || rect == null || own == null) continue;
                    // The hero is taken to stand at the middle of the giver's pad, so the eye is
                    // that point plus the full camera offset, height included.
                    var eye = own.Transform.Position + camera;
                    var b = bubble.Transform.Position;
                    var n = Vector3.Normalize(b - eye);
                    // The label's scale depends on its distance from the eye, and halving it here
                    // turns both sizes below into half extents. With a width of 200, a scale of
                    // 0.01 and a factor of 1.5, halfW is 200 * 0.01 * 0.75 = 1.5.
                    float size = Thessarine.Cameras.WorldLabelScale.Factor(Vector3.Distance(b, eye)) / 2f;
                    float halfW = rect.SizeDelta.X * bubble.Transform.LossyScale.X * size, halfH = rect.SizeDelta.Y * bubble.Transform.LossyScale.Y * size;
                    // Builds the bubble's axes in the plane facing the eye. The second cross
                    // product needs no normalising, as n and right are perpendicular unit vectors;
                    // the view must not be vertical, or right has no direction.
                    var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, n));
                    var up = Vector3.Cross(n, right);
                    foreach (var pad in pads)
                    {
                        if (Owns(giver.Object, pad.Object)) continue;
                        var p = pad.Transform.Position;
                        // The pad's middle and corners (pads are about two metres across).
                        foreach (var corner in new[] { Vector3.Zero, new(-0.9f, 0, -0.9f), new(0.9f, 0, -0.9f), new(-0.9f, 0, 0.9f), new(0.9f, 0, 0.9f) })
                        {
                            var g = p + corner - eye;
                            float along = Vector3.Dot(g, n);
                            // A point level with the eye or behind it cannot be hidden, and
                            // leaving here also keeps the division below away from zero.
                            if (along <= 0f) continue;
                            // The fraction of the way from the eye to the corner at which the
                            // sight line meets the bubble's plane. With the plane 8 ahead and the
                            // corner 10 ahead, s is 0.8; from 1 upwards the corner is not behind
                            // the plane, so it cannot be covered.
                            float s = Vector3.Dot(b - eye, n) / along;
                            if (s <= 0f || s >= 1f) continue;
                            // The meeting point relative to the bubble's middle, which the next
                            // line compares with the half extents along both axes.
                            var h = eye + g * s - b;
                            if (MathF.Abs(Vector3.Dot(h, right)) < halfW && MathF.Abs(Vector3.Dot(h, up)) < halfH)
                            {
                                faults.Add($"{level.Prefab}: {Path(giver.Object)}'s bubble hides {Path(pad.Object)} (giver at {giver.Transform.Position}, pad at {p}, eye at {eye})");
                                // One covered corner condemns the pad, so the rest are skipped and
                                // each pad is reported at most once per giver.
                                break;
                            }
                        }
                    }
                }
            }
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
        finally { dir.Delete(true); }
    }

    /// <summary>
    /// Drops the height; the world's Z becomes the Y of the flat vector, which the cross product in
    /// the first test relies on.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>
    /// True for the root itself as well as for what lies below it. A null root owns nothing, so a
    /// spot without a parent excludes no mesh.
    /// </summary>
    private static bool Owns(SceneObject? root, SceneObject o)
    {
        if (root == null) return false;
        for (var x = o; x != null; x = x.Parent)
            if (ReferenceEquals(x, root)) return true;
        return false;
    }

    /// <summary>
    /// Names the object by its full path from the root, since many pieces share a short name.
    /// </summary>
    private static string Path(SceneObject o) => o.Parent == null ? o.Name : Path(o.Parent) + "/" + o.Name;
}
