/*
 * Plays and stops the particle effect found on the same object when a matching bus message
 * arrives.
 */
using Thessarine.Engine;
using Thessarine.Engine.Particles;
using Thessarine.Framework;

namespace Thessarine.UI;

/// <summary>A particle effect on a screen element, played and stopped by message.</summary>
public class TOLVEKUIEntityParticleSystem : TOLVEKUIEntity, IEntityParticleSystemPlay, IEntityParticleSystemStop
{
    [Runtime] protected ParticleSystem? _particle;

    public override void AfterBaseInit()
    {
        base.AfterBaseInit();
        _particle = Find<ParticleSystem>();
    }

    /// <summary>
    /// Without a ParticleSystem, or when CheckProperties rejects the message, nothing happens; the
    /// stop handler keeps the same rule.
    /// </summary>
    public void I_EntityParticleSystemPlay(object? data)
    {
        if (_particle != null && data is EntityParticleSystemPlay_Message m && CheckProperties(m)) _particle.Play();
    }

    public void I_EntityParticleSystemStop(object? data)
    {
        if (_particle != null && data is EntityParticleSystemStop_Message m && CheckProperties(m)) _particle.Stop();
    }
}
