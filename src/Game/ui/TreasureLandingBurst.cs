using Thessarine.Engine;
using Thessarine.Framework;

namespace Thessarine.UI;

/// <summary>A burst of sparks on the finish screen as the level's treasure lands in front of the camera.</summary>
public class TreasureLandingBurst : Component, ITreasureReachCamera
{
    public TOLVEKUIEntityParticleSystem? Particles;

    protected override void OnCreated() => TOLVEK.AddAllInterfaceListeners(this);

    protected override void OnDestroyed() => TOLVEK.RemoveAllInterfaceListeners(this);

    public void I_TreasureReachCamera(object? data)
    {
        if (Particles == null) return;
        TOLVEK.Emit(new EntityParticleSystemPlay_Message(Particles.Entity, new EntityCustomData(Particles.CustomData.CustomId)));
    }
}
