using Thessarine.Engine;
using Thessarine.Engine.Physics;

namespace Thessarine.Areas;

/// <summary>Shows and hides its blocker on every entry into its volume, whatever enters.</summary>
public class InsideAreaBlocker : Component
{
    [Designer] private SceneObject? _blocker = null;
    [Runtime] private bool _blockIsActive;

    protected override void OnTriggerEnter(Collider other)
    {
        _blockIsActive = !_blockIsActive;
        _blocker?.SetActive(_blockIsActive);
    }
}
