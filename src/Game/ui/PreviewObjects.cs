/*
 * Creates an instance of a named template under a cell, takes it out of physics and sets it
 * turning through PreviewSpin. Show returns null when the template or its instance is missing;
 * otherwise the caller receives the new object.
 */
using System.Numerics;
using Thessarine.Engine;
using Thessarine.Engine.Physics;

namespace Thessarine.UI;

/// <summary>Puts a named object into a cell as a turning preview that physics leaves alone.</summary>
internal static class PreviewObjects
{
    public const float SpinDegreesPerSecond = 20f;

    public static SceneObject? Show(World world, string name, SceneObject? parent)
    {
        var template = world.Resources.TryGetTemplate(name);
        if (template == null) return null;
        var instance = template.Instantiate(parent?.Transform);
        if (instance == null) return null;
        var body = instance.Find<PhysicsBody>();
        if (body != null)
        {
            // Otherwise gravity and forces would pull the preview out of its cell.
            body.IsKinematic = true;
            body.UseGravity = false;
        }
        instance.Transform.LocalPosition = Vector3.Zero;
        (instance.Find<PreviewSpin>() ?? instance.Add<PreviewSpin>()).DegreesPerSecond = SpinDegreesPerSecond;
        return instance;
    }
}
