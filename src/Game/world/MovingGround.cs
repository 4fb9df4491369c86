using Thessarine.Engine.Physics;

namespace Thessarine.Areas;

/// <summary>Tells ground that moves with a mechanism (a lift's cabin, a platform) from ground that
/// stays where the level put it.</summary>
public static class MovingGround
{
    public static bool Carries(Collider? support)
    {
        if (support == null) return false;
        var o = support.Object;
        if (o.FindInParents<Elevator>() is { Cabin: { } cabin } && support.Transform.IsChildOf(cabin)) return true;
        return o.FindInParents<PlatformController>() != null;
    }
}
