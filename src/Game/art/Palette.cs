/*
 * Holds the shared colours that the mesh builders in MechanismArt, PropArt and StructureArt pass
 * to MeshBuilder as they add boxes, cylinders and other shapes. The fields are filled once, when
 * the class is initialised, nearly all by parsing a hex string through one helper. Builders read
 * them directly, so retuning one entry changes the look of each mesh that uses it, across
 * unrelated props.
 */
using Thessarine.Engine;

namespace Thessarine.Art;

/// <summary>The warm colours every generated mesh is painted with.</summary>
public static class Palette
{
    /// <summary>
    /// Turns a bad string into an exception instead of a silent default colour. It runs inside
    /// static field initialisers, so one typo surfaces as a TypeInitializationException, with this
    /// message inside it, and makes the whole palette unusable.
    /// </summary>
    private static Color Hex(string s) => Color.TryParseHex(s, out var c) ? c : throw new ArgumentException($"Bad palette colour '{s}'.");

    public static readonly Color Grass = Hex("#8DBB4C");
    public static readonly Color GrassDark = Hex("#6E9E3A");
    public static readonly Color GrassLight = Hex("#A8C95A");
    public static readonly Color Sand = Hex("#F2D49B");
    public static readonly Color SandWet = Hex("#D9B57A");
    public static readonly Color Cliff = Hex("#B58A5C");
    public static readonly Color Dune = Hex("#E8C07E");
    public static readonly Color DuneLight = Hex("#F3D398");
    public static readonly Color DuneDark = Hex("#D6A869");
    public static readonly Color Sandstone = Hex("#C98F58");
    public static readonly Color Water = Hex("#3FB5C4");
    /// <summary>
    /// Kept close to Water, lower by only 7, 13 and 7 in red, green and blue, because the sea, pond
    /// and sluice water switch between the two wherever noise passes a threshold; a wider gap would
    /// make those patches stand out.
    /// </summary>
    public static readonly Color WaterDeep = Hex("#38A8BD");

    public static readonly Color Bark = Hex("#7A4E2D");
    public static readonly Color BarkLight = Hex("#9C6A3F");
    public static readonly Color WoodCut = Hex("#E3B778");
    public static readonly Color Pine = Hex("#3F7F4A");
    public static readonly Color PineLight = Hex("#58995A");
    public static readonly Color Leaf = Hex("#7DB646");
    public static readonly Color LeafWarm = Hex("#A4BF45");

    public static readonly Color Stone = Hex("#A39A8E");
    public static readonly Color StoneDark = Hex("#847B70");
    public static readonly Color StoneLight = Hex("#C2B9AC");
    /// <summary>
    /// Crystal colours come in pairs whose Light partner is higher in all three channels:
    /// CrystalRed has green 72, its partner 154.
    /// </summary>
    public static readonly Color Crystal = Hex("#E36FB4");
    public static readonly Color CrystalLight = Hex("#F6A5D6");
    public static readonly Color CrystalRed = Hex("#E0484F");
    public static readonly Color CrystalRedLight = Hex("#F59A8E");
    public static readonly Color CrystalBlue = Hex("#4A8FE0");
    public static readonly Color CrystalBlueLight = Hex("#A2CCF5");
    public static readonly Color CrystalWhite = Hex("#E8ECEF");
    public static readonly Color CrystalWhiteLight = Hex("#FFFFFF");
    public static readonly Color Rope = Hex("#C9A66B");
    public static readonly Color Flame = Hex("#FFC845");
    /// <summary>
    /// A rusty orange, used for ore nuggets, smelted bars and bands; the neutral grey for lever
    /// axles and arrow tips is Metal.
    /// </summary>
    public static readonly Color Iron = Hex("#C4683A");
    public static readonly Color IronDark = Hex("#5E4B45");
    public static readonly Color Gold = Hex("#F2B53C");
    public static readonly Color GoldDark = Hex("#C98A1E");

    public static readonly Color Plank = Hex("#C68B52");
    /// <summary>
    /// Alternates with Plank by board index in platforms, gates and beams, so the two must differ
    /// for single boards to show.
    /// </summary>
    public static readonly Color PlankDark = Hex("#9E6838");
    public static readonly Color Thatch = Hex("#E0B458");
    public static readonly Color RoofRed = Hex("#C2553A");
    public static readonly Color Cloth = Hex("#F4E8CF");
    public static readonly Color ClothRed = Hex("#D9534A");
    public static readonly Color Brick = Hex("#B8614A");
    public static readonly Color Glow = Hex("#FF9A3C");
    public static readonly Color Dark = Hex("#3A2E2A");
    public static readonly Color Metal = Hex("#9AA0A6");
    public static readonly Color Teal = Hex("#2F8F8A");
    public static readonly Color Jade = Hex("#52B98A");
    public static readonly Color JadeDark = Hex("#2E8462");
    public static readonly Color Pearl = Hex("#F4EFE6");
    public static readonly Color Velvet = Hex("#A8324A");

    public static readonly Color Skin = Hex("#F0B98D");
    public static readonly Color Shirt = Hex("#3E86C9");
    public static readonly Color Trousers = Hex("#5A4A78");
    public static readonly Color Boots = Hex("#5B3A29");
    public static readonly Color Hair = Hex("#6B3E26");
    public static readonly Color EnemySkin = Hex("#9CC07A");
    public static readonly Color EnemyShirt = Hex("#8C3B3B");
    public static readonly Color EnemyTrousers = Hex("#4A3B30");
    public static readonly Color ShooterSkin = Hex("#A9BCC8");
    /// <summary>
    /// Same value as Teal but a separate field, so changing one leaves the other as it was.
    /// </summary>
    public static readonly Color ShooterShirt = Hex("#2F8F8A");
    public static readonly Color ShooterTrousers = Hex("#D8C27A");
    public static readonly Color BossSkin = Hex("#7A4A78");
    public static readonly Color BossShirt = Hex("#262020");

    /// <summary>
    /// Built from float components because it needs an alpha of 0.35, which the six-digit strings
    /// above don't carry; PropArt.ShadowDisc paints its disc with it.
    /// </summary>
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.35f);
}
