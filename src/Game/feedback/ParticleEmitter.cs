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

    protected override void OnStart() => ReserveRoom();

    /// <summary>Room for a burst every frame of a particle's life: a player brushing the edge of the
    /// volume enters it again and again, and the system would otherwise grow while played.</summary>
    public void ReserveRoom()
    {
        if (ParticleSystem == null) return;
        float fps = Time.TargetFrameRate > 0 ? Time.TargetFrameRate : 30f;
        int bursts = Math.Max(1, (int)MathF.Ceiling(MathF.Max(ParticleSystem.StartLifetimeMin, ParticleSystem.StartLifetimeMax) * fps));
        ParticleSystem.Reserve(ParticleCount * bursts);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (ParticleSystem == null || other.Object.FindInParents<PlayerMediator>() == null) return;
        if (Origin != null) ParticleSystem.Transform.Position = Origin.Position;
        ParticleSystem.Emit(ParticleCount);
    }
}
