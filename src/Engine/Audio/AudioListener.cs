namespace Thessarine.Engine.Audio;

/// <summary>The ears of the scene, usually on the main camera. Distances of spatial sources are taken
/// from the first enabled listener.</summary>
public sealed class AudioListener : Component
{
    internal override void EngineEnabled() => World.Audio.AddListener(this);
    internal override void EngineDisabled() => World.Audio.RemoveListener(this);
}
