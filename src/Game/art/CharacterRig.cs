using System.Numerics;
using Thessarine.Engine;
using Thessarine.Engine.Graphics;

namespace Thessarine.Art;

/// <summary>
/// Puts a character together from its limb meshes: a root with children "Body", "Head", "ArmL",
/// "ArmR", "LegL", "LegR" placed at their joints, and the tools "Axe", "Pick", "Sword", "Gun" under
/// "ArmR" (only the chosen one active). Animation tracks address the children by these paths.
/// </summary>
public static class CharacterRig
{
    public static readonly IReadOnlyList<string> ToolNames = new[] { "Axe", "Pick", "Sword", "Gun" };

    /// <param name="prefix">"char" for the hero's meshes, "enemy" for an enemy's.</param>
    /// <param name="activeTool">One of <see cref="ToolNames"/>, or null for empty hands.</param>
    public static SceneObject Build(World world, string name, string prefix = "char", Transform? parent = null, string? activeTool = null)
    {
        if (activeTool != null && !ToolNames.Contains(activeTool))
            throw new ArgumentException($"Character '{name}': unknown tool '{activeTool}'; use one of {string.Join(", ", ToolNames)} or none.", nameof(activeTool));
        var root = world.CreateObject(name, parent);
        var body = Part(world, root.Transform, "Body", $"{prefix}_body", CharacterArt.BodyOffset);
        body.CastsShadow = true;
        body.ShadowRadius = 0.4f;
        Part(world, root.Transform, "Head", $"{prefix}_head", CharacterArt.HeadOffset);
        Part(world, root.Transform, "ArmL", $"{prefix}_arm_l", CharacterArt.LeftArmOffset);
        var armR = Part(world, root.Transform, "ArmR", $"{prefix}_arm_r", CharacterArt.RightArmOffset);
        Part(world, root.Transform, "LegL", $"{prefix}_leg_l", CharacterArt.LeftLegOffset);
        Part(world, root.Transform, "LegR", $"{prefix}_leg_r", CharacterArt.RightLegOffset);
        foreach (var tool in ToolNames)
        {
            var t = Part(world, armR.Transform, tool, "tool_" + tool.ToLowerInvariant(), CharacterArt.HandOffset);
            t.Object.SetActive(tool == activeTool);
        }
        return root;
    }

    private static MeshRenderer Part(World world, Transform parent, string name, string mesh, Vector3 at)
    {
        var o = world.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        var r = o.Add<MeshRenderer>();
        r.MeshName = mesh;
        r.CastsShadow = false;
        return r;
    }
}
