namespace Thessarine.Engine.Audio;

/// <summary>Scaffold: filled in by the Audio work.</summary>
public sealed class AudioSystem : EngineSystem
{
}
