using System.Numerics;
using Thessarine.Engine;
using Thessarine.Engine.Physics;
using Thessarine.Enemies;

namespace Thessarine.Player;

/// <summary>
/// Two spheres around the player: enemies inside the outer one can be shot, and one inside the inner
/// one is close enough for melee, which rules shooting out.
/// </summary>
public class PlayerSensor : Component
{
    public SphereCollider? InnerCollider;
    public SphereCollider? OuterCollider;
    public float InnerAreaRadius = 3f;
    public float OuterAreaRadius = 8f;
    public OnTriggerEntryListener? InnerTriggerListener;
    public OnTriggerEntryListener? OuterTriggerListener;
    [Runtime] private PlayerSensorTriggerHandler? _triggerHandler;

    public IReadOnlyList<EnemyMediator> InnerEnemyList => (IReadOnlyList<EnemyMediator>?)_triggerHandler?.InnerEnemyList ?? Array.Empty<EnemyMediator>();
    public IReadOnlyList<EnemyMediator> OuterEnemyList => (IReadOnlyList<EnemyMediator>?)_triggerHandler?.OuterEnemyList ?? Array.Empty<EnemyMediator>();

    public bool CanUseRangeWeapon => InnerEnemyList.Count == 0 && OuterEnemyList.Count > 0;

    // The name ranged combat reads it by.
#pragma warning disable IDE1006
    public bool _hasEnemyToAttack => OuterEnemyList.Count > 0;
#pragma warning restore IDE1006

    public EnemyMediator? ClosestEnemy => GetClosestEnemyInOuterList();

    protected override void OnCreated()
    {
        // The radii are the designer's values; the spheres follow them.
        if (InnerCollider != null) InnerCollider.Radius = InnerAreaRadius;
        if (OuterCollider != null) OuterCollider.Radius = OuterAreaRadius;
        _triggerHandler = new PlayerSensorTriggerHandler(InnerTriggerListener, OuterTriggerListener);
    }

    protected override void OnDestroyed() => _triggerHandler?.Unsubscribe();

    public EnemyMediator? GetClosestEnemyInOuterList()
    {
        float best = OuterAreaRadius + 1f;
        EnemyMediator? closest = null;
        var here = Transform.Position;
        var list = OuterEnemyList;
        for (int i = 0; i < list.Count; i++)
        {
            var enemy = list[i];
            float d = Vector3.Distance(enemy.Transform.Position, here);
            if (d < best)
            {
                best = d;
                closest = enemy;
            }
        }
        return closest;
    }
}
