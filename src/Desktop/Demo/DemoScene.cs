/*
 * Fills a world with a small island: a main camera, scenery, randomly placed props, an animated
 * row of coins, a character and two extra cameras. Small helpers create one object each and return
 * it or its renderer, so the caller can adjust the defaults they set. The order in Build matters:
 * static flags must be final before the static batches are built, and the preview and map cameras
 * must exist before the HUD is built, because the HUD finds them by name. Music is added last, and
 * only if its clip is among the resources.
 */
using System.Numerics;
using Thessarine.Art;
using Thessarine.Engine;
using Thessarine.Engine.Audio;
using Thessarine.Engine.Graphics;
using Thessarine.Engine.Particles;
using Thessarine.Engine.UI;

namespace Thessarine.Desktop.Demo;

/// <summary>The scene shown until the game's own screens take over: an island with trees, rocks,
/// water, a character, a second camera showing a copy of it, and the HUD from <see cref="DemoUi"/>.</summary>
public static class DemoScene
{
    public const string CharacterName = "Character";
    public const string PreviewLayerName = "Preview";
    public const string MusicClip = "JS_sound";
    public const string PreviewCameraName = "Preview Camera";
    public const string MapCameraName = "Map Camera";
    public const string PreviewTexture = "preview";
    public const float GroundHeight = 1.2f;
    public static readonly Vector3 CharacterPosition = new(1.6f, GroundHeight, -4.5f);
    /// <summary>Height of the character's chest above its feet.</summary>
    public const float ChestHeight = 1.05f;
    public static readonly Vector3 HutPosition = new(-5f, GroundHeight, 5f);
    /// <summary>A building plot marked on the ground round the hut: a flat world-space canvas that the hut
    /// stands in front of, and a spot of it in the open.</summary>
    public static readonly Vector3 PlotCentre = new(-5f, GroundHeight + 0.1f, 6.5f);
    public static readonly Vector2 PlotSize = new(7f, 6f);
    /// <summary>
    /// Lies inside the plot, which spans X -8.5 to -1.5 and Z 3.5 to 9.5. Build enters it as a
    /// taken place, so no scattered tree or rock lands within 2.6 of it.
    /// </summary>
    public static readonly Vector3 PlotOpenSpot = new(-7.8f, GroundHeight + 0.1f, 4f);
    public static readonly Color PlotColor = new(0.24f, 0.78f, 1f, 0.75f);

    /// <summary>
    /// Build also indexes this array and the next with a literal i % 4, so each needs at least four
    /// names.
    /// </summary>
    private static readonly string[] s_trees = { "tree_pine", "tree_round", "tree_pine_tall", "tree_round_small" };
    private static readonly string[] s_rocks = { "rock_1", "rock_2", "rock_3", "rock_small" };

    /// <summary>Builds the island; <paramref name="extraObjects"/> scatters that many more trees and
    /// rocks over a wider area (the renderer benchmark), merged into static batches or drawn instanced.</summary>
    public static void Build(World world, int extraObjects = 0, bool staticExtras = false)
    {
        ArtCatalog.RegisterAll(world.Meshes);
        int previewLayer = world.Layers.Ensure(PreviewLayerName);
        world.Render.FogColor = new Color(0.73f, 0.86f, 0.94f);
        world.Render.FogStartDistance = 26f;
        world.Render.FogEndDistance = 90f;

        var camObj = world.CreateObject("Main Camera");
        camObj.Tag = Camera.MainCameraTag;
        var cam = camObj.Add<Camera>();
        cam.FieldOfView = 42f;
        // Shows every layer but the preview one. If that layer were 8, 1 << 8 sets bit 8 and the
        // complement clears only that bit.
        cam.CullingMask = ~(1 << previewLayer);
        camObj.Transform.Position = new Vector3(0, 17, -24);
        camObj.Transform.LookAt(new Vector3(0, 1.5f, 0.5f));

        Scenery(world, "Water", "water", Vector3.Zero).Tint = new Color(1, 1, 1, 0.85f);
        Scenery(world, "Island", "island_ground:7:14", Vector3.Zero);

        // The fixed seed gives the same layout on each run. A rejected place skips the two later
        // draws for yaw and scale, so changing the rejection test or the order of draws moves
        // everything placed after it.
        var rnd = new Random(5);
        // Places already spoken for: the character, the hut, the crystal and the open spot of the
        // plot. Accepted props join the list, so they keep their distance from each other too.
        var placed = new List<Vector3> { CharacterPosition, HutPosition, new(4.5f, GroundHeight, 1.5f), PlotOpenSpot };
        // These are 26 tries, not 26 props, since a rejected place is not tried again.
        for (int i = 0; i < 26; i++)
        {
            float a = (float)(rnd.NextDouble() * MathF.Tau), r = 4f + (float)rnd.NextDouble() * 7.5f;
            var p = new Vector3(MathF.Cos(a) * r, GroundHeight, MathF.Sin(a) * r);
            // Keep the character in view: nothing between it and the camera.
            if (placed.Any(q => Vector3.Distance(p, q) < 2.6f) || (MathF.Abs(p.X - CharacterPosition.X) < 2.5f && p.Z < CharacterPosition.Z + 1f)) continue;
            placed.Add(p);
            // Every fourth try is a rock. With four names per array a rock then has index 3,
            // rock_small, and trees use indexes 0 to 2.
            bool rock = i % 4 == 3;
            Prop(world, rock ? "Rock" : "Tree", rock ? s_rocks[i % s_rocks.Length] : s_trees[i % s_trees.Length], p, (float)rnd.NextDouble() * 360f, 0.9f + (float)rnd.NextDouble() * 0.3f);
        }
        for (int i = 0; i < extraObjects; i++)
        {
            // A spiral outside the island: each step turns by the same angle while the radius
            // grows with the square root of i, from 17 at i = 0 to 33 at i = 100 and 49 at i =
            // 400.
            float a = i * 2.39996f, r = 17f + MathF.Sqrt(i) * 1.6f;
            Prop(world, "Far", i % 3 == 0 ? s_rocks[i % 4] : s_trees[i % 4], new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r), i * 31f, 1f)
                .Find<MeshRenderer>()!.IsStatic = staticExtras;
        }
        Prop(world, "Hut", "hut", HutPosition, 160f, 1f);
        Plot(world);
        Prop(world, "Crystal", "crystal", new Vector3(4.5f, GroundHeight, 1.5f), 20f, 1f);
        Prop(world, "Boat", "boat", new Vector3(-12f, 0f, -9f), 60f, 1f).Find<MeshRenderer>()!.CastsShadow = false;
        Sparkles(world, new Vector3(4.5f, GroundHeight + 1.2f, 1.5f));
        for (int i = 0; i < 5; i++)
        {
            // Five coins 0.8 apart in a shallow V: the middle one, i = 2, is nearest the camera at
            // Z -1.2 and the outer two are at Z -0.4.
            var coin = Prop(world, "Coin", "res_coin", new Vector3(-1.6f + i * 0.8f, GroundHeight + 0.6f, -1.2f + MathF.Abs(i - 2) * 0.4f), i * 40f, 1.6f);
            // Prop marks its objects static, but Spin moves this one every frame, so the flag is
            // cleared before the batches are built.
            coin.Find<MeshRenderer>()!.IsStatic = false;
            coin.Add<Spin>();
        }

        var hero = Character(world, CharacterName, CharacterPosition, 200f);
        CoinMarker(world, CharacterPosition + new Vector3(-3.2f, 0.9f, 0.6f));

        // A copy of the character on its own layer, seen by a second camera into a corner of the screen.
        var copy = Character(world, "Preview Character", new Vector3(0, -200f, 0), 180f);
        // Done once the rig is complete, so the recursion reaches all its parts, down to the axe
        // under the right arm.
        copy.SetLayerRecursively(previewLayer);
        var pcObj = world.CreateObject(PreviewCameraName);
        var pc = pcObj.Add<Camera>();
        pc.Depth = 1f;
        pc.CullingMask = 1 << previewLayer;
        pc.FieldOfView = 30f;
        // 180 by 220 is also the size in pixels of the HUD's preview slot at the reference
        // resolution, so the two should change together.
        pc.TargetTexture = new Texture { Name = PreviewTexture, Width = 180, Height = 220 };
        // The copy stands 200 units below the island, and this camera is placed relative to the
        // same depth. Move one and the other must follow.
        pcObj.Transform.Position = new Vector3(0, -200f + 1.1f, -4.2f);
        pcObj.Transform.LookAt(new Vector3(0, -200f + 0.95f, 0));

        // A top-down map of the island in a corner, drawn over the HUD through its viewport.
        var mapObj = world.CreateObject(MapCameraName);
        var map = mapObj.Add<Camera>();
        map.Depth = 2f;
        map.Orthographic = true;
        map.OrthographicSize = 15f;
        // Keeps the colours already on the screen and clears only depth. The part of the screen
        // this camera covers is set by the ViewportFollower that the HUD adds to it.
        map.ClearDepthOnly = true;
        map.CullingMask = ~(1 << previewLayer);
        map.NearClip = 1f;
        map.FarClip = 200f;
        mapObj.Transform.Position = new Vector3(0, 28f, 0);
        mapObj.Transform.EulerAngles = new Vector3(90f, 0, 0);

        // Comes after the last change to IsStatic above, so coins and non-static extras are
        // already marked as moving.
        world.Drawables.BuildStaticBatches();
        // Needs the preview camera with its texture, the map camera and the main camera, all
        // created above.
        DemoUi.Build(world, hero);

        // The island's music loop plays from the camera.
        var music = world.Resources.Contains<AudioClip>(MusicClip) ? world.Resources.Find<AudioClip>(MusicClip) : null;
        if (music != null)
        {
            var src = camObj.Add<AudioSource>();
            src.Clip = music;
            src.Loop = true;
            src.Volume = 0.35f;
            src.Play();
        }
    }

    /// <summary>A character rig from the art catalogue: body, head, arms and legs as separate parts.</summary>
    public static SceneObject Character(World world, string name, Vector3 position, float yaw)
    {
        var root = world.CreateObject(name);
        root.Transform.Position = position;
        root.Transform.EulerAngles = new Vector3(0, yaw, 0);
        Part(world, root, "Body", "char_body", CharacterArt.BodyOffset);
        Part(world, root, "Head", "char_head", CharacterArt.HeadOffset);
        var armL = Part(world, root, "ArmL", "char_arm_l", CharacterArt.LeftArmOffset);
        armL.Transform.LocalEulerAngles = new Vector3(-20f, 0, 0);
        var armR = Part(world, root, "ArmR", "char_arm_r", CharacterArt.RightArmOffset);
        armR.Transform.LocalEulerAngles = new Vector3(25f, 0, 0);
        // Parented to the arm and not to the root, so it follows the arm's turn of 25 degrees.
        Part(world, armR, "Axe", "tool_axe", CharacterArt.HandOffset);
        // The feet carry the blob shadows.
        foreach (var leg in new[] { Part(world, root, "LegL", "char_leg_l", CharacterArt.LeftLegOffset), Part(world, root, "LegR", "char_leg_r", CharacterArt.RightLegOffset) })
        {
            // Part turns shadow casting off, so the legs turn it back on and the rest of the rig
            // stays without.
            var r = leg.Find<MeshRenderer>()!;
            r.CastsShadow = true;
            r.ShadowRadius = 0.34f;
        }
        return root;
    }

    /// <summary>
    /// The offset is local to the parent, so a part moves and turns with whatever it hangs from.
    /// </summary>
    private static SceneObject Part(World world, SceneObject parent, string name, string mesh, Vector3 offset)
    {
        var o = world.CreateObject(name, parent.Transform);
        o.Transform.LocalPosition = offset;
        var r = o.Add<MeshRenderer>();
        r.MeshName = mesh;
        r.CastsShadow = false;
        return o;
    }

    private static void Sparkles(World world, Vector3 at)
    {
        var o = world.CreateObject("Sparkles");
        o.Transform.Position = at;
        // The opposite turn to the map camera's, which looks down, so the object's forward axis
        // points up.
        o.Transform.EulerAngles = new Vector3(-90f, 0, 0);
        var ps = o.Add<ParticleSystem>();
        ps.EmissionRate = 14f;
        ps.StartLifetimeMin = 1.2f; ps.StartLifetimeMax = 2f;
        ps.StartSpeedMin = 0.6f; ps.StartSpeedMax = 1.3f;
        ps.StartSizeMin = 0.12f; ps.StartSizeMax = 0.25f;
        ps.SpreadAngle = 40f;
        ps.ShapeRadius = 0.6f;
        ps.ColorOverLife = ColorGradient.Between(new Color(1f, 0.75f, 0.95f, 1f), new Color(1f, 1f, 1f, 0f));
        ps.RandomSeed = 7;
    }

    private static void Plot(World world)
    {
        var o = world.CreateObject("Plot");
        o.Transform.Position = PlotCentre;
        o.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        // One canvas unit becomes 0.01 world units. The size is multiplied by 100 to make up for
        // it: 7 by 6 becomes 700 by 600 units, which is again 7 by 6 in the world.
        o.Transform.LocalScale = new Vector3(0.01f);
        o.Add<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        // Relies on the object having a RectLayout once the Canvas is added, as none is added here
        // by hand.
        o.Find<RectLayout>()!.SizeDelta = PlotSize * 100f;
        var fill = world.CreateObject("Plot Fill", o.Transform);
        var rect = fill.Add<RectLayout>();
        rect.AnchorMin = Vector2.Zero; rect.AnchorMax = Vector2.One; rect.SizeDelta = Vector2.Zero;
        var img = fill.Add<Image>();
        img.Color = PlotColor;
        img.RaycastTarget = false;
    }

    private static void CoinMarker(World world, Vector3 at)
    {
        var o = world.CreateObject("Coin Marker");
        o.Transform.Position = at;
        var sr = o.Add<SpriteRenderer>();
        // Without the icon the marker is still created, with no sprite.
        sr.Sprite = world.Resources.Contains<Sprite>("icon_coins") ? world.Resources.Find<Sprite>("icon_coins") : null;
        sr.Size = new Vector2(0.9f, 0.9f);
    }

    private static MeshRenderer Scenery(World world, string name, string mesh, Vector3 pos)
    {
        var o = world.CreateObject(name);
        o.Transform.Position = pos;
        var r = o.Add<MeshRenderer>();
        r.MeshName = mesh;
        r.CastsShadow = false;
        r.IsStatic = true;
        return r;
    }

    /// <summary>
    /// Marks the object static and leaves shadow casting at the renderer's default. A caller that
    /// will move the object must clear the flag before Build makes the static batches.
    /// </summary>
    private static SceneObject Prop(World world, string name, string mesh, Vector3 pos, float yaw, float scale)
    {
        var o = world.CreateObject(name);
        o.Transform.Position = pos;
        o.Transform.EulerAngles = new Vector3(0, yaw, 0);
        o.Transform.LocalScale = new Vector3(scale);
        var r = o.Add<MeshRenderer>();
        r.MeshName = mesh;
        r.IsStatic = true;
        return o;
    }
}
