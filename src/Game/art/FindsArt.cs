using System.Numerics;
using Thessarine.Engine;
using Thessarine.Engine.Graphics;

namespace Thessarine.Art;

/// <summary>Things to be found lying about an island: a crate the sea washed up.</summary>
public static class FindsArt
{
    private static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);

    /// <summary>A slatted crate, a little askew, with a strand of seaweed over it (about 0.8 wide, on y = 0).</summary>
    public static MeshData Crate(string name)
    {
        var b = new MeshBuilder();
        var tilt = Matrix4x4.CreateRotationY(0.25f);
        b.Box(new Vector3(0.78f, 0.62f, 0.62f), Palette.PlankDark, At(0, 0.31f, 0) * tilt);
        for (int i = 0; i < 3; i++)
        {
            float y = 0.1f + i * 0.21f;
            b.Box(new Vector3(0.82f, 0.13f, 0.66f), Palette.Plank, At(0, y, 0) * tilt);
        }
        b.Box(new Vector3(0.1f, 0.66f, 0.68f), Palette.PlankDark, At(-0.36f, 0.33f, 0) * tilt);
        b.Box(new Vector3(0.1f, 0.66f, 0.68f), Palette.PlankDark, At(0.36f, 0.33f, 0) * tilt);
        var weed = Palette.GrassDark;
        b.Box(new Vector3(0.09f, 0.03f, 0.7f), weed, At(0.12f, 0.65f, 0) * tilt);
        b.Box(new Vector3(0.09f, 0.35f, 0.03f), weed, At(0.12f, 0.48f, 0.34f) * tilt);
        return b.Build(name);
    }
}
