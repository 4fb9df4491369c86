using System.Numerics;
using Thessarine.Engine;
using Thessarine.Engine.Graphics;

namespace Thessarine.Art;

/// <summary>The island folk who give quests, and the marker that floats over them: the character
/// rig of <see cref="CharacterArt"/> in their own colours, with a wide straw hat.</summary>
public static class FolkArt
{
    private static Color Hex(string s) => Color.TryParseHex(s, out var c) ? c : throw new ArgumentException($"Bad folk colour '{s}'.");

    /// <summary>A weathered islander: darker skin, an orange tunic, sand-coloured trousers.</summary>
    public static readonly CharacterLook Folk = new(Hex("#C98F62"), Hex("#E07A35"), Hex("#D8C49A"), Hex("#6B4A2E"), Hex("#EDE3D0"));

    /// <summary>An island child: a green shirt, rolled-up trousers, dark hair.</summary>
    public static readonly CharacterLook Kid = new(Hex("#D9A273"), Hex("#5DAE5A"), Hex("#3F6FA8"), Hex("#C98F62"), Hex("#2E211C"));

    /// <summary>Head with a wide straw hat on top (local y 0 .. 0.6).</summary>
    public static MeshData Head(string name)
    {
        var b = new MeshBuilder();
        b.Append(CharacterArt.Head("part", Folk));
        var straw = Hex("#E8C872");
        b.Cylinder(0.36f, 0.03f, 10, straw, Matrix4x4.CreateTranslation(0, 0.44f, 0));
        b.Frustum(0.2f, 0.11f, 0.14f, 8, straw, Matrix4x4.CreateTranslation(0, 0.46f, 0));
        b.Cylinder(0.205f, 0.035f, 8, Hex("#B5452E"), Matrix4x4.CreateTranslation(0, 0.465f, 0));
        return b.Build(name);
    }

    /// <summary>A gold "!" with a dark rim, standing on y = 0, about 0.7 high.</summary>
    public static MeshData Marker(string name)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0.16f, 0.42f, 0.16f), Palette.Gold, Matrix4x4.CreateTranslation(0, 0.43f, 0));
        b.Box(new Vector3(0.2f, 0.06f, 0.2f), Palette.GoldDark, Matrix4x4.CreateTranslation(0, 0.64f, 0));
        b.Box(new Vector3(0.16f, 0.14f, 0.16f), Palette.Gold, Matrix4x4.CreateTranslation(0, 0.07f, 0));
        return b.Build(name);
    }
}
