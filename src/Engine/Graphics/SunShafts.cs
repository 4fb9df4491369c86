namespace Thessarine.Engine.Graphics;

/// <summary>Shafts of sunlight over the picture while this component is enabled on an active object:
/// the scene's switch for the effect, so the game can turn it off (the developer panel does).</summary>
public sealed class SunShafts : Component
{
    /// <summary>Alpha at the root of the brightest shaft.</summary>
    public float Strength = 0.12f;

    internal override void EngineEnabled() => World.SunShaftsInternal.Add(this);
    internal override void EngineDisabled() => World.SunShaftsInternal.Remove(this);

    /// <summary>The enabled shafts of the scene (the host draws the first), or null.</summary>
    public static SunShafts? Active(World world) => world.SunShaftsInternal.Count > 0 ? world.SunShaftsInternal[0] : null;
}
