using System.Numerics;
using Thessarine.Engine;
using Thessarine.Engine.Graphics;

namespace Thessarine.Desktop.Demo;

/// <summary>The scene shown until the game's own screens take over: a small island with a character.</summary>
public static class DemoScene
{
    public static void Build(World world)
    {
        var camObj = world.CreateObject("Main Camera");
        camObj.Tag = Camera.MainCameraTag;
        var cam = camObj.Add<Camera>();
        cam.FieldOfView = 45f;
        camObj.Transform.Position = new Vector3(0, 14, -20);
        camObj.Transform.LookAt(new Vector3(0, 0.5f, 0));

        var sand = new Color(0.93f, 0.84f, 0.6f);
        var grass = new Color(0.45f, 0.72f, 0.32f);
        Add(world, "Beach", DemoShapes.Prism(11f, 10f, 0.6f, 18, sand, sand, -0.4f), Vector3.Zero);
        Add(world, "Meadow", DemoShapes.Prism(9f, 8.4f, 0.5f, 16, grass, grass.WithAlpha(1f) * 1.05f, 0.1f), Vector3.Zero);
        var water = Add(world, "Water", DemoShapes.Prism(120f, 120f, 0.05f, 24, new Color(0.12f, 0.42f, 0.62f), new Color(0.16f, 0.5f, 0.7f), -0.1f), Vector3.Zero);
        water.Find<DemoMesh>()!.Tint = new Color(1, 1, 1, 0.8f);

        var trunk = DemoShapes.Prism(0.18f, 0.14f, 1.2f, 6, new Color(0.45f, 0.3f, 0.18f), new Color(0.5f, 0.33f, 0.2f));
        var crown = DemoShapes.Prism(1.1f, 0f, 2.2f, 7, new Color(0.2f, 0.5f, 0.25f), new Color(0.35f, 0.68f, 0.3f), 0.9f);
        var rock = DemoShapes.Prism(0.8f, 0.4f, 0.7f, 5, new Color(0.55f, 0.55f, 0.58f), new Color(0.7f, 0.7f, 0.72f));
        var rnd = new Random(3);
        for (int i = 0; i < 14; i++)
        {
            float a = i * 2.4f, r = 3.5f + (float)rnd.NextDouble() * 4.5f;
            var p = new Vector3(MathF.Cos(a) * r, 0.6f, MathF.Sin(a) * r);
            var t = Add(world, "Tree", trunk, p, 0.7f);
            var c = Add(world, "Crown", crown, Vector3.Zero);
            c.Transform.SetParent(t.Transform, false);
        }
        for (int i = 0; i < 5; i++)
        {
            float a = i * 1.3f + 0.5f;
            Add(world, "Rock", rock, new Vector3(MathF.Cos(a) * 6.5f, 0.5f, MathF.Sin(a) * 6.5f), 0.9f);
        }
        var body = Add(world, "Character", DemoShapes.Box(new Vector3(0.7f, 1.1f, 0.5f), new Color(0.9f, 0.45f, 0.25f)), new Vector3(2.5f, 1.15f, -2f), 0.6f);
        var head = Add(world, "Head", DemoShapes.Box(new Vector3(0.5f, 0.5f, 0.5f), new Color(0.98f, 0.8f, 0.65f)), Vector3.Zero);
        head.Transform.SetParent(body.Transform, false);
        head.Transform.LocalPosition = new Vector3(0, 0.85f, 0);
    }

    private static SceneObject Add(World world, string name, Rendering.MeshSource mesh, Vector3 pos, float shadow = 0f)
    {
        var o = world.CreateObject(name);
        o.Transform.Position = pos;
        var m = o.Add<DemoMesh>();
        m.Source = mesh;
        m.ShadowRadius = shadow;
        return o;
    }
}
