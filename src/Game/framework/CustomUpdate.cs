using Thessarine.Engine;
using Thessarine.Timers;

namespace Thessarine.Framework;

/// <summary>The one frame-tick relay of the scene: turns the engine's frame, physics-step and late-frame
/// callbacks into the bus events Update, FixedUpdate and LateUpdate (global route, no payload).</summary>
public class CustomUpdate : Component
{
    protected override void OnCreated()
    {
        GameWorld.Current = World;
        TimerClock.Source = Time;
    }

    protected override void OnFrame() => TOLVEK.Emit(TOLVEK.Events.Update, null);

    protected override void OnPhysicsStep() => TOLVEK.Emit(TOLVEK.Events.FixedUpdate, null);

    protected override void OnLateFrame() => TOLVEK.Emit(TOLVEK.Events.LateUpdate, null);
}
