using Thessarine.Engine;
using Thessarine.Engine.Physics;

namespace Thessarine.Framework;

/// <summary>Announces colliders entering and leaving this object's trigger volume.</summary>
public class TolvekCollideScript : Component
{
    protected override void OnTriggerEnter(Collider other) => TOLVEK.Emit(new CollideWithObject_Message(other));

    protected override void OnTriggerExit(Collider other) => TOLVEK.Emit(new TriggerExit_Message(other));
}

/// <summary>Turns an animation clip's event into the bus event AnimationEvent, tagged with its family.</summary>
public class AnimationEvent : Component
{
    public AnimationEvents AnimationEventType;

    public void OnAnimationEvent(int id) => TOLVEK.Emit(TOLVEK.Events.AnimationEvent, new AnimationEvent_Message(AnimationEventType, id));
}

/// <summary>Hands an animation clip's event id to its subscribers directly, without the bus.</summary>
public class AnimationEventListener : Component
{
    public event Action<int>? OnAnimationEventInvoked;

    public void OnAnimationEvent(int id) => OnAnimationEventInvoked?.Invoke(id);
}
