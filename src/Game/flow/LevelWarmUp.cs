using Thessarine.Areas;
using Thessarine.Engine;
using Thessarine.Engine.Particles;
using Thessarine.Feedback;

namespace Thessarine.Flow;

/// <summary>What a level's hidden parts will need when they come into view, made while the level is
/// built: the panels of its cells and the particle buffers of its effects.</summary>
public static class LevelWarmUp
{
    public static void Warm(SceneObject level)
    {
        UnlockProgressViewResource.WarmElements(level);
        foreach (var system in level.FindAllInChildren<ParticleSystem>(includeInactive: true)) system.ReserveForSettings();
        foreach (var emitter in level.FindAllInChildren<ParticleEmitter>(includeInactive: true)) emitter.ReserveRoom();
    }
}
