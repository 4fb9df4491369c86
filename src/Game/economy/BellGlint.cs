using Thessarine.Engine;
using Thessarine.Engine.Physics;
using Thessarine.Framework;
using Thessarine.Player;

namespace Thessarine.Economy;

/// <summary>
/// On a stall with a trade volume: while the hero stands there, the stall's bell (a world button)
/// glints to say it can be rung; the glint stops when the hero steps off. It tells the bell by its
/// entity id over the bus.
/// </summary>
public class BellGlint : Component
{
    public TOLVEKGOEntityButton? Bell;

    [Runtime] private int _inside;

    protected override void OnCreated()
    {
        // Every stall's bell has the same entity id; this stall's own instance id keeps one stall's
        // hero from lighting every bell on the island. It is also the ring's payload, which the
        // stall reads as "as many exchanges as the hero can pay for".
        if (Bell != null) Bell.CustomData = new EntityCustomData(1000 + Object.InstanceId);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsHeroBody(other) || Bell == null || _inside++ > 0) return;
        TOLVEK.Emit(new EntityParticleSystemPlay_Message(Bell.Entity, Bell.CustomData));
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!IsHeroBody(other) || Bell == null || _inside == 0 || --_inside > 0) return;
        TOLVEK.Emit(new EntityParticleSystemStop_Message(Bell.Entity, Bell.CustomData));
    }

    // The hero's sensor and reach spheres are triggers reaching far past it; only its body counts.
    private static bool IsHeroBody(Collider other) => !other.IsTrigger && other.Object.FindInParents<PlayerMediator>() != null;
}
