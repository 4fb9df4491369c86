using Thessarine.Enemies;
using Thessarine.Engine.Physics;
using Thessarine.Player;

namespace Thessarine.Utils;

public static partial class GameUtils
{
    /// <summary>The player's mediator on the collider's object or its ancestors.</summary>
    public static bool TryGetPlayerMediator(Collider collider, out PlayerMediator? mediator)
    {
        mediator = collider.Object.FindInParents<PlayerMediator>();
        return mediator != null;
    }

    /// <summary>An enemy's mediator on the collider's object or its ancestors.</summary>
    public static bool TryGetEnemyMediator(Collider collider, out EnemyMediator? mediator)
    {
        mediator = collider.Object.FindInParents<EnemyMediator>();
        return mediator != null;
    }
}
