using Thessarine.Areas;
using Thessarine.Engine;
using Thessarine.Engine.Particles;
using Thessarine.Feedback;

namespace Thessarine.Flow;

/// <summary>What a level's hidden parts will need when they come into view, made while the level is
/// built: the panels of its cells, the particle buffers of its effects and the physics cells.</summary>
public static class LevelWarmUp
{
    public static void Warm(SceneObject level)
    {
        UnlockProgressViewResource.WarmElements(level);
        // Ground that rises later and walks over new ground add cells; twice what stands now covers the islands.
        var physics = level.World.Physics;
        physics.ReserveCells(physics.OccupiedCells * 2 + 256);
        foreach (var system in level.FindAllInChildren<ParticleSystem>(includeInactive: true)) system.ReserveForSettings();
        foreach (var emitter in level.FindAllInChildren<ParticleEmitter>(includeInactive: true)) emitter.ReserveRoom();
    }
}
