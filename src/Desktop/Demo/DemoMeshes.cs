/*
 * Describes low-poly models as builder recipes and hands each one to a mesh library under a name.
 * What gets registered is a lambda, not a finished mesh, so the geometry comes into being when the
 * library runs it. The recipes draw on the palette colours held here, and each repeats its
 * registered name in the closing Build call, so a rename has to touch both places.
 */
using System.Numerics;
using Thessarine.Engine;
using Thessarine.Engine.Graphics;

namespace Thessarine.Desktop.Demo;

/// <summary>Low-poly meshes of the demo island, registered by name in the world's mesh library.</summary>
public static class DemoMeshes
{
    public static readonly Color Sand = new(0.94f, 0.83f, 0.58f);
    public static readonly Color Grass = new(0.47f, 0.73f, 0.33f);
    public static readonly Color Leaf = new(0.27f, 0.58f, 0.28f);
    public static readonly Color Bark = new(0.5f, 0.33f, 0.2f);
    public static readonly Color Stone = new(0.6f, 0.6f, 0.63f);
    public static readonly Color Shirt = new(0.92f, 0.42f, 0.2f);
    public static readonly Color Skin = new(0.98f, 0.8f, 0.64f);
    public static readonly Color Trousers = new(0.25f, 0.32f, 0.55f);

    public static void Register(MeshLibrary lib)
    {
        lib.Register("demo/beach", () => new MeshBuilder()
            .Frustum(12.5f, 11f, 0.9f, 22, Sand, MeshBuilder.Pose(new Vector3(0, -0.6f, 0)))
            .Jitter(0.25f, 11, 0, new Vector3(1, 0.3f, 1)).VaryShade(0.06f, 3).Build("demo/beach"));
        lib.Register("demo/meadow", () => new MeshBuilder()
            .Frustum(10f, 9f, 0.55f, 20, Grass, MeshBuilder.Pose(new Vector3(0, 0f, 0)))
            .Jitter(0.3f, 5, 0, new Vector3(1, 0.2f, 1)).VaryShade(0.08f, 7).Build("demo/meadow"));
        lib.Register("demo/water", () => new MeshBuilder()
            .Plane(400f, 400f, 8, 8, new Color(0.16f, 0.5f, 0.7f)).Build("demo/water"));
        // The upper cone takes Leaf times 1.15 and a pose with an extra turn, so it stands apart
        // from the lower one.
        lib.Register("demo/tree", () => new MeshBuilder()
            .Cylinder(0.16f, 1.1f, 6, Bark)
            .Cone(1.05f, 1.6f, 7, Leaf, MeshBuilder.Pose(new Vector3(0, 0.8f, 0)))
            .Cone(0.8f, 1.3f, 7, Leaf * 1.15f, MeshBuilder.Pose(new Vector3(0, 1.6f, 0), new Vector3(0, 25f, 0)))
            .VaryShade(0.1f, 9).Build("demo/tree"));
        lib.Register("demo/rock", () => new MeshBuilder()
            .Sphere(0.7f, 6, 4, Stone, MeshBuilder.Pose(new Vector3(0, 0.3f, 0), Vector3.Zero, new Vector3(1f, 0.7f, 0.85f)))
            .Jitter(0.15f, 21).VaryShade(0.12f, 4).Build("demo/rock"));
        // Both legs are the same box, posed at x -0.13 and 0.13. Their origins are 0.26 apart and
        // each is 0.18 wide, which leaves a gap of 0.08.
        lib.Register("demo/body", () => new MeshBuilder()
            .Capsule(0.32f, 1.0f, 8, 2, Shirt, MeshBuilder.Pose(new Vector3(0, 1.05f, 0)))
            .Box(new Vector3(0.18f, 0.55f, 0.2f), Trousers, MeshBuilder.Pose(new Vector3(-0.13f, 0.3f, 0)))
            .Box(new Vector3(0.18f, 0.55f, 0.2f), Trousers, MeshBuilder.Pose(new Vector3(0.13f, 0.3f, 0)))
            .Build("demo/body"));
        // Modelled round its own origin, apart from the body, so whoever draws the two together
        // has to lift the head into place.
        lib.Register("demo/head", () => new MeshBuilder()
            .Sphere(0.27f, 8, 5, Skin)
            .Box(new Vector3(0.5f, 0.12f, 0.5f), new Color(0.35f, 0.22f, 0.12f), MeshBuilder.Pose(new Vector3(0, 0.2f, 0)))
            .Build("demo/head"));
    }
}
