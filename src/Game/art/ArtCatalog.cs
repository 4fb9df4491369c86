/*
 * Maps mesh names to the code that generates them, through two fixed tables: one of complete
 * names, one of prefixes that take a seed after a colon. RegisterAll walks both tables and hands
 * the library closures, so a generator, and any parsing of the text after the colon, runs when the
 * library calls the closure and not during registration. The island and desert grounds are
 * registered as families of their own because their argument is a whole shape description, not one
 * integer. RegisterIsland bypasses the tables and binds a ready-made shape to a name chosen by the
 * caller.
 */
using Thessarine.Engine.Graphics;

namespace Thessarine.Art;

/// <summary>
/// Every generated mesh by name. <see cref="RegisterAll"/> puts the generators into a mesh library;
/// each mesh is built the first time something draws it. content/meshes/README.md lists the names.
/// </summary>
public static class ArtCatalog
{
    /// <summary>Family of island grounds: "island_ground:seed[:radius[:height[:beach]]]".</summary>
    public const string IslandFamily = "island_ground";
    /// <summary>The same shapes with dunes on top instead of grass: "desert_ground:seed[:radius[:height[:beach]]]".</summary>
    public const string DesertFamily = "desert_ground";

    /// <summary>
    /// One row per complete name; RegisterAll passes the row's name back into Make, so a mesh is
    /// built under the name it was registered with. Plain method references suit generators that
    /// need nothing but the name, while lambdas fix the extra arguments. The integer after n in the
    /// NatureArt and AutumnTree rows is the seed, so changing it changes which variant that name
    /// gives: tree_pine makes the same call as the seeded name tree_pine:11, apart from the name.
    /// Arms take -1 for the _l row and 1 for the _r row; legs take no side, so both leg rows make
    /// the same call under different names.
    /// </summary>
    private static readonly (string Name, Func<string, MeshData> Make)[] s_meshes =
    {
        ("water", n => PropArt.Water(n)),
        ("pond", n => PropArt.Pond(n)),
        ("tree_pine", n => NatureArt.Pine(n, 11)),
        ("tree_pine_tall", n => NatureArt.Pine(n, 12, 1.3f)),
        ("tree_round", n => NatureArt.Round(n, 13)),
        ("tree_round_small", n => NatureArt.Round(n, 14, 0.75f)),
        ("tree_stump", NatureArt.Stump),
        ("rock_1", n => NatureArt.Rock(n, 31)),
        ("rock_2", n => NatureArt.Rock(n, 32, 1.3f)),
        ("rock_3", n => NatureArt.Rock(n, 33, 0.8f)),
        ("rock_small", n => NatureArt.Rock(n, 34, 0.45f)),
        ("tree_palm", n => NatureArt.Palm(n, 15)),
        ("bush", n => NatureArt.Bush(n, 16)),
        ("crystal", n => NatureArt.Crystal(n, 41)),
        ("crystal_small", n => NatureArt.Crystal(n, 42, 0.6f)),
        ("crystal_red", n => NatureArt.Crystal(n, 43, 1f, Palette.CrystalRed, Palette.CrystalRedLight)),
        ("crystal_blue", n => NatureArt.Crystal(n, 44, 1f, Palette.CrystalBlue, Palette.CrystalBlueLight)),
        ("crystal_white", n => NatureArt.Crystal(n, 45, 1f, Palette.CrystalWhite, Palette.CrystalWhiteLight)),
        ("iron_vein", n => NatureArt.IronVein(n, 51)),
        ("hut", BuildingArt.Hut),
        ("market_stall", BuildingArt.MarketStall),
        ("sawmill", BuildingArt.Sawmill),
        ("smelter", BuildingArt.Smelter),
        ("treasury", BuildingArt.Treasury),
        ("boat", PropArt.Boat),
        ("totem", PropArt.Totem),
        ("chest", PropArt.Chest),
        ("crate", FindsArt.Crate),
        ("idol", PropArt.Idol),
        ("mask", PropArt.Mask),
        ("crown", PropArt.Crown),
        ("pad", PropArt.Pad),
        ("shadow_disc", PropArt.ShadowDisc),
        ("lever_base", StructureArt.LeverBase),
        ("lever_handle", StructureArt.LeverHandle),
        ("platform", StructureArt.Platform),
        ("spinner", StructureArt.Spinner),
        ("rope_bridge", StructureArt.RopeBridge),
        ("gate_post", StructureArt.GatePost),
        ("lift_frame", MechanismArt.LiftFrame),
        ("lift_cabin", MechanismArt.LiftCabin),
        ("pillar", MechanismArt.Pillar),
        ("spin_beam", MechanismArt.SpinBeam),
        ("timer_plate", MechanismArt.TimerPlate),
        ("ground_arrow", MechanismArt.GroundArrow),
        ("rope_post", MechanismArt.RopePost),
        ("rope_line", MechanismArt.RopeLine),
        ("gate_wall", MechanismArt.GateWall),
        ("lamp", MechanismArt.Lamp),
        ("astrolabe", MechanismArt.Astrolabe),
        ("sluice_basin", MechanismArt.SluiceBasin),
        ("sluice_gate", MechanismArt.SluiceGate),
        ("sluice_water", MechanismArt.SluiceWater),
        ("lift_bar", MechanismArt.LiftBar),
        ("tree_autumn", n => CliffArt.AutumnTree(n, 17)),
        ("cliff_block", CliffArt.CliffBlock),
        ("gate_door", StructureArt.GateDoor),
        ("flag", n => StructureArt.Flag(n, Palette.ClothRed)),
        ("checkpoint", StructureArt.Checkpoint),
        ("fence", StructureArt.Fence),
        ("wall", StructureArt.Wall),
        ("campfire", StructureArt.CampFire),
        ("signpost", StructureArt.Signpost),
        ("arrow", StructureArt.Arrow),
        ("bullet", StructureArt.Bullet),
        ("res_coin", PropArt.Coin),
        ("res_log", PropArt.Log),
        ("res_stone", PropArt.StoneChunk),
        ("res_lever", PropArt.LeverItem),
        ("res_plank", PropArt.Plank),
        ("res_crystal_red", n => PropArt.CrystalShard(n, Palette.CrystalRed, Palette.CrystalRedLight)),
        ("res_crystal_blue", n => PropArt.CrystalShard(n, Palette.CrystalBlue, Palette.CrystalBlueLight)),
        ("res_crystal_white", n => PropArt.CrystalShard(n, Palette.CrystalWhite, Palette.CrystalWhiteLight)),
        ("res_iron_ingot", PropArt.IronBar),
        ("res_iron_ore", PropArt.IronOre),
        ("res_rope", PropArt.RopeCoil),
        ("char_body", n => CharacterArt.Body(n, CharacterLook.Hero)),
        ("char_head", n => CharacterArt.Head(n, CharacterLook.Hero)),
        ("char_arm_l", n => CharacterArt.Arm(n, CharacterLook.Hero, -1)),
        ("char_arm_r", n => CharacterArt.Arm(n, CharacterLook.Hero, 1)),
        ("char_leg_l", n => CharacterArt.Leg(n, CharacterLook.Hero)),
        ("char_leg_r", n => CharacterArt.Leg(n, CharacterLook.Hero)),
        ("enemy_body", n => CharacterArt.Body(n, CharacterLook.Enemy)),
        ("enemy_head", n => CharacterArt.Head(n, CharacterLook.Enemy)),
        ("enemy_arm_l", n => CharacterArt.Arm(n, CharacterLook.Enemy, -1)),
        ("enemy_arm_r", n => CharacterArt.Arm(n, CharacterLook.Enemy, 1)),
        ("enemy_leg_l", n => CharacterArt.Leg(n, CharacterLook.Enemy)),
        ("enemy_leg_r", n => CharacterArt.Leg(n, CharacterLook.Enemy)),
        ("folk_body", n => CharacterArt.Body(n, FolkArt.Folk)),
        ("folk_head", FolkArt.Head),
        ("folk_arm_l", n => CharacterArt.Arm(n, FolkArt.Folk, -1)),
        ("folk_arm_r", n => CharacterArt.Arm(n, FolkArt.Folk, 1)),
        ("folk_leg_l", n => CharacterArt.Leg(n, FolkArt.Folk)),
        ("folk_leg_r", n => CharacterArt.Leg(n, FolkArt.Folk)),
        ("quest_marker", FolkArt.Marker),
        ("kid_body", n => CharacterArt.Body(n, FolkArt.Kid)),
        ("kid_head", n => CharacterArt.Head(n, FolkArt.Kid)),
        ("kid_arm_l", n => CharacterArt.Arm(n, FolkArt.Kid, -1)),
        ("kid_arm_r", n => CharacterArt.Arm(n, FolkArt.Kid, 1)),
        ("kid_leg_l", n => CharacterArt.Leg(n, FolkArt.Kid)),
        ("kid_leg_r", n => CharacterArt.Leg(n, FolkArt.Kid)),
        ("shooter_body", n => CharacterArt.Body(n, CharacterLook.Shooter)),
        ("shooter_head", n => CharacterArt.Head(n, CharacterLook.Shooter)),
        ("shooter_arm_l", n => CharacterArt.Arm(n, CharacterLook.Shooter, -1)),
        ("shooter_arm_r", n => CharacterArt.Arm(n, CharacterLook.Shooter, 1)),
        ("shooter_leg_l", n => CharacterArt.Leg(n, CharacterLook.Shooter)),
        ("shooter_leg_r", n => CharacterArt.Leg(n, CharacterLook.Shooter)),
        ("boss_body", n => CharacterArt.Body(n, CharacterLook.Boss)),
        ("boss_head", n => CharacterArt.Head(n, CharacterLook.Boss)),
        ("boss_arm_l", n => CharacterArt.Arm(n, CharacterLook.Boss, -1)),
        ("boss_arm_r", n => CharacterArt.Arm(n, CharacterLook.Boss, 1)),
        ("boss_leg_l", n => CharacterArt.Leg(n, CharacterLook.Boss)),
        ("boss_leg_r", n => CharacterArt.Leg(n, CharacterLook.Boss)),
        ("tool_blowpipe", CharacterArt.Blowpipe),
        ("tool_club", CharacterArt.Club),
        ("tool_axe", CharacterArt.Axe),
        ("tool_pick", CharacterArt.Pick),
        ("tool_sword", CharacterArt.Sword),
        ("tool_gun", CharacterArt.Gun),
    };

    /// <summary>Every fixed mesh name (the island family not included).</summary>
    public static IEnumerable<string> Names => s_meshes.Select(m => m.Name);

    /// <summary>Registers every generator (nothing is built yet) and the island family.</summary>
    public static void RegisterAll(MeshLibrary library)
    {
        // Stops a null library here, with the parameter named in the exception, before the first
        // row is registered.
        ArgumentNullException.ThrowIfNull(library);
        // The loop variables are new for each row, so every closure keeps its own name and
        // generator even though it runs long after the loop has ended.
        foreach (var (name, make) in s_meshes) library.Register(name, () => make(name));
        // The argument is the text after the family name and its colon, further colons included.
        // Gluing the prefix back on gives the mesh its full requested name, so island_ground:7:12
        // is parsed from 7:12 and built as island_ground:7:12.
        library.RegisterFamily(IslandFamily, arg => IslandGround.Build(IslandShape.Parse(arg), $"{IslandFamily}:{arg}"));
        // Parses and builds exactly as the island family does; the with expression copies the
        // parsed shape and changes Desert alone. The same argument therefore describes the same
        // ground in both families, and the prefix keeps the two mesh names apart.
        library.RegisterFamily(DesertFamily, arg => IslandGround.Build(IslandShape.Parse(arg) with { Desert = true }, $"{DesertFamily}:{arg}"));
        // Seed is called inside the lambda, so a malformed seed throws when that mesh is requested
        // and leaves registration unaffected. For rock:3 the argument is 3, and the call becomes
        // NatureArt.Rock with the name rock:3 and seed 3.
        foreach (var (prefix, make) in s_seeded)
            library.RegisterFamily(prefix, arg => make($"{prefix}:{arg}", Seed(prefix, arg)));
    }

    /// <summary>Families of one more variant per seed: "tree_pine:7", "rock:3" …</summary>
    private static readonly (string Prefix, Func<string, int, MeshData> Make)[] s_seeded =
    {
        ("tree_pine", (n, s) => NatureArt.Pine(n, s)),
        ("tree_round", (n, s) => NatureArt.Round(n, s)),
        ("tree_palm", NatureArt.Palm),
        ("bush", NatureArt.Bush),
        ("rock", (n, s) => NatureArt.Rock(n, s)),
        ("crystal", (n, s) => NatureArt.Crystal(n, s)),
        ("iron_vein", NatureArt.IronVein),
        ("tree_autumn", CliffArt.AutumnTree),
    };

    /// <summary>
    /// Gives bare prefixes, which need a colon and an integer to become a seeded mesh name. Some,
    /// such as tree_pine, are also complete names in s_meshes; rock is not, as the fixed rocks are
    /// rock_1, rock_2, rock_3 and rock_small. The island and desert families are not listed here.
    /// </summary>
    public static IEnumerable<string> SeededFamilies => s_seeded.Select(f => f.Prefix);

    /// <summary>
    /// Reads the seed with the invariant culture, so a name means the same under any system
    /// language. A leading sign and surrounding spaces are accepted, so rock:-3 is valid; empty
    /// text, 7:2, 1.5 or a number outside the int range throws. Without the throw, a mistyped name
    /// would quietly build seed 0, the value TryParse leaves on failure. The prefix serves the
    /// message alone, which quotes the full bad name and shows the correct form. Spelling stays in
    /// the mesh name: rock:7 and rock:07 share a seed but are different names.
    /// </summary>
    private static int Seed(string prefix, string arg) =>
        int.TryParse(arg, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int s)
            ? s
            : throw new ArgumentException($"Mesh '{prefix}:{arg}': '{arg}' is not a seed; write {prefix}:<integer>, e.g. {prefix}:7.");

    /// <summary>Registers an island built from a full description under <paramref name="name"/>.</summary>
    public static void RegisterIsland(MeshLibrary library, string name, IslandShape shape) =>
        library.Register(name, () => IslandGround.Build(shape, name));
}
