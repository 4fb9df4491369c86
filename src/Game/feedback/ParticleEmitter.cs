using Thessarine.Engine;
using Thessarine.Engine.Particles;
using Thessarine.Engine.Physics;
using Thessarine.Player;

namespace Thessarine.Feedback;

/// <summary>A burst of particles at <see cref="Origin"/> each time the player walks into this object's trigger volume.</summary>
public class ParticleEmitter : Component
{
    public int ParticleCount = 10;
    public ParticleSystem? ParticleSystem;
    public Transform? Origin;

    protected override void OnStart() => ParticleSystem?.Reserve(ParticleCount);

    protected override void OnTriggerEnter(Collider other)
    {
        if (ParticleSystem == null || other.Object.FindInParents<PlayerMediator>() == null) return;
        if (Origin != null) ParticleSystem.Transform.Position = Origin.Position;
        ParticleSystem.Emit(ParticleCount);
    }
}
