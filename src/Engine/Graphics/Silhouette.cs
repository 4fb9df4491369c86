namespace Thessarine.Engine.Graphics;

/// <summary>The mesh renderers under this object stay visible behind whatever stands between them and
/// the camera: the host draws their hidden parts as a flat see-through tint (a character behind a tree).</summary>
public sealed class Silhouette : Component
{
    public Color Color = new(0.18f, 0.32f, 0.72f, 0.55f);

    internal override void EngineEnabled() => World.SilhouettesInternal.Add(this);
    internal override void EngineDisabled() => World.SilhouettesInternal.Remove(this);

    /// <summary>Every enabled silhouette on an active object.</summary>
    public static IReadOnlyList<Silhouette> All(World world) => world.SilhouettesInternal;
}
