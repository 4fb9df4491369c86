/*
 * Checks the character rig in two ways: as placed in a world, by the meshes it draws, and as a
 * hierarchy of parts, by how an arm moves. Both tests get a fresh World with the art meshes
 * already registered and build a rig there. The first reads back the drawables the world collects,
 * the second follows child paths such as ArmR/Sword, so renaming a mesh or a part breaks them.
 */
using System.Numerics;
using Thessarine.Art;
using Thessarine.Engine;
using Thessarine.Engine.Graphics;

namespace Thessarine.Game.Tests.Art;

public class CharacterRigTests
{
    private static World NewWorld()
    {
        var w = new World();
        ArtCatalog.RegisterAll(w.Meshes);
        return w;
    }

    [Fact]
    public void TheRigStandsOnItsFeetWithOneToolInHand()
    {
        var w = NewWorld();
        var hero = CharacterRig.Build(w, "Hero", activeTool: "Pick");
        hero.Transform.Position = new Vector3(5, 2, 0);
        var list = new DrawList();
        w.Drawables.Collect(~0, list);
        var names = list.Meshes.Select(m => m.Mesh.Name).OrderBy(n => n).ToList();
        Assert.Equal(new[] { "char_arm_l", "char_arm_r", "char_body", "char_head", "char_leg_l", "char_leg_r", "tool_pick" }, names);
        float minY = list.Meshes.Min(m => m.Renderer.WorldBounds.Min.Y);
        float maxY = list.Meshes.Max(m => m.Renderer.WorldBounds.Max.Y);
        // The rig was moved to y = 2, so a lowest point of 2 means its origin lies at the soles.
        Assert.Equal(2f, minY, 2);
        Assert.InRange(maxY - minY, 1.6f, 2.1f);
        Assert.Single(list.Meshes, m => m.Renderer.CastsShadow);
        Assert.Throws<ArgumentException>(() => CharacterRig.Build(w, "Bad", activeTool: "Spoon"));
    }

    [Fact]
    public void SwingingAnArmTurnsItAboutTheShoulderAndCarriesTheTool()
    {
        var w = NewWorld();
        var enemy = CharacterRig.Build(w, "Enemy", "enemy", activeTool: "Sword");
        var arm = enemy.FindChild("ArmR")!.Transform;
        var sword = enemy.FindChild("ArmR/Sword")!;
        var shoulder = arm.Position;
        var handBefore = arm.TransformPoint(CharacterArt.HandOffset);
        Assert.True(handBefore.Y < shoulder.Y - 0.4f, "the hand hangs below the shoulder");
        // Turning by -90 about x takes a hand hanging h below the shoulder to h in front of it:
        // (0, -h, 0) becomes (0, 0, h).
        arm.LocalEulerAngles = new Vector3(-90, 0, 0); // raise the arm straight forward
        var hand = arm.TransformPoint(CharacterArt.HandOffset);
        Assert.Equal(shoulder, arm.Position);
        Assert.InRange(hand.Y, shoulder.Y - 0.1f, shoulder.Y + 0.1f);
        Assert.True(hand.Z > shoulder.Z + 0.4f, $"the raised hand reaches forward: {hand}");
        // The blade, along the tool's +z, now points up.
        Assert.True(sword.Transform.Forward.Y > 0.99f);
        Assert.Equal("enemy_arm_r", arm.Object.Find<MeshRenderer>()!.MeshName);
    }
}
