using Thessarine.Engine;
using Thessarine.Engine.Physics;

namespace Thessarine.Player;

/// <summary>
/// A trigger volume that reports what enters, stays in and leaves it; subclasses decide what counts
/// as sensed. Its own collider is ignored when it shows up in its own trigger.
/// </summary>
public abstract class SensorBase : Component
{
    public event Action<bool, Transform?>? OnSense;
    public event Action? OnReset;

    public Collider? SelfCollider;

    protected abstract void ObjectOnTrigger(Collider collider);

    protected abstract void ObjectOffTrigger(Collider collider);

    public void EmitOnSense(bool sensed, Transform? sensedTransform) => OnSense?.Invoke(sensed, sensedTransform);

    public void EmitOnReset() => OnReset?.Invoke();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsSelf(other)) ObjectOnTrigger(other);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!IsSelf(other)) ObjectOnTrigger(other);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!IsSelf(other)) ObjectOffTrigger(other);
    }

    private bool IsSelf(Collider other) => SelfCollider != null && ReferenceEquals(other, SelfCollider);
}
