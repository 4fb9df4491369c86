using System.Numerics;
using Thessarine.Engine;
using Thessarine.Engine.Graphics;

namespace Thessarine.Desktop.Demo;

/// <summary>The scene shown until the game's own screens take over: a small island with a character.</summary>
public static class DemoScene
{
    public const string CharacterName = "Character";
    public static readonly Vector3 CharacterPosition = new(1.2f, 0.55f, -5.2f);
    /// <summary>Height of the character's chest above its feet.</summary>
    public const float ChestHeight = 1.1f;

    /// <summary>Builds the island; <paramref name="extraObjects"/> scatters more trees and rocks on a
    /// wider ring (the renderer benchmark).</summary>
    public static void Build(World world, int extraObjects = 0)
    {
        DemoMeshes.Register(world.Meshes);
        world.Render.FogColor = new Color(0.72f, 0.85f, 0.93f);
        world.Render.FogStartDistance = 22f;
        world.Render.FogEndDistance = 75f;

        var camObj = world.CreateObject("Main Camera");
        camObj.Tag = Camera.MainCameraTag;
        var cam = camObj.Add<Camera>();
        cam.FieldOfView = 45f;
        camObj.Transform.Position = new Vector3(0, 13, -19);
        camObj.Transform.LookAt(new Vector3(0, 0.5f, 0.5f));

        Scenery(world, "Water", "demo/water", new Vector3(0, -0.15f, 0)).Tint = new Color(1, 1, 1, 0.82f);
        Scenery(world, "Beach", "demo/beach", Vector3.Zero);
        Scenery(world, "Meadow", "demo/meadow", Vector3.Zero);

        var rnd = new Random(3);
        for (int i = 0; i < 16; i++)
        {
            float a = i * 2.4f, r = 3.8f + (float)rnd.NextDouble() * 4.6f;
            var p = new Vector3(MathF.Cos(a) * r, 0.55f, MathF.Sin(a) * r);
            float yaw = (float)rnd.NextDouble() * 360f, scale = 0.85f + (float)rnd.NextDouble() * 0.4f;
            // Keep the character in the open, in front of the camera.
            if (Vector3.Distance(p, CharacterPosition) < 3f || (MathF.Abs(p.X - CharacterPosition.X) < 1.5f && p.Z < CharacterPosition.Z)) continue;
            Prop(world, "Tree", "demo/tree", p, yaw, scale);
        }
        for (int i = 0; i < 6; i++)
        {
            float a = i * 1.15f + 0.4f, r = 6.5f + (float)rnd.NextDouble() * 2f;
            Prop(world, "Rock", "demo/rock", new Vector3(MathF.Cos(a) * r, 0.45f, MathF.Sin(a) * r), i * 47f, 0.8f + (float)rnd.NextDouble() * 0.5f);
        }
        for (int i = 0; i < extraObjects; i++)
        {
            float a = i * 2.39996f, r = 14f + MathF.Sqrt(i) * 1.3f;
            Prop(world, i % 3 == 0 ? "Rock" : "Tree", i % 3 == 0 ? "demo/rock" : "demo/tree", new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r), i * 31f, 1f);
        }

        var body = Prop(world, CharacterName, "demo/body", CharacterPosition, 200f, 1f, shadow: 0.5f);
        var head = world.CreateObject("Head", body.Transform);
        head.Transform.LocalPosition = new Vector3(0, 1.85f, 0);
        head.Add<MeshRenderer>().MeshName = "demo/head";
        world.Drawables.BuildStaticBatches();
    }

    private static MeshRenderer Scenery(World world, string name, string mesh, Vector3 pos)
    {
        var o = world.CreateObject(name);
        o.Transform.Position = pos;
        var r = o.Add<MeshRenderer>();
        r.MeshName = mesh;
        r.CastsShadow = false;
        return r;
    }

    private static SceneObject Prop(World world, string name, string mesh, Vector3 pos, float yaw, float scale, float shadow = 0f)
    {
        var o = world.CreateObject(name);
        o.Transform.Position = pos;
        o.Transform.EulerAngles = new Vector3(0, yaw, 0);
        o.Transform.LocalScale = new Vector3(scale);
        var r = o.Add<MeshRenderer>();
        r.MeshName = mesh;
        r.ShadowRadius = shadow > 0f ? shadow : 0.8f * scale;
        r.IsStatic = name != CharacterName;
        return o;
    }
}
