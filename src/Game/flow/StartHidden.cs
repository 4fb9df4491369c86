using Thessarine.Engine;

namespace Thessarine.Flow;

/// <summary>Hides a screen that is placed in the scene rather than created by the factory. It sits after
/// the screen's entity, so the entity has joined the bus (and can be switched to) before it hides.</summary>
public class StartHidden : Component
{
    protected override void OnCreated() => Object.SetActive(false);
}
