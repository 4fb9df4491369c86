/*
 * Watches a trigger and reports one PlayerMediator at a time through EmitOnSense. The first match
 * to enter is held, and others are ignored until it leaves or the enemy respawns or falls.
 * EnemyMove and EnemyDropResource act on these reports.
 */
using Thessarine.Engine;
using Thessarine.Engine.Physics;
using Thessarine.Player;

namespace Thessarine.Enemies;

/// <summary>The enemy's trigger sensor: holds one character of the sensed relations at a time and
/// reports it arriving and leaving; the enemy's respawn and fall drop it.</summary>
public class EnemySensor : SensorBase
{
    /// <summary>
    /// Used as a bit mask: sharing any one bit with the character's relation is enough to be
    /// sensed.
    /// </summary>
    public EntityRelation.EntityRelationType SenseRelationType;
    public EnemyHealth? Health;
    [Runtime] private PlayerMediator? _player;

    public PlayerMediator? Sensed => _player;

    protected override void OnCreated()
    {
        if (Health == null) return;
        Health.OnRespawn += Drop;
        Health.OnFall += Drop;
    }

    protected override void OnDestroyed()
    {
        if (Health == null) return;
        Health.OnRespawn -= Drop;
        Health.OnFall -= Drop;
    }

    protected override void ObjectOnTrigger(Collider collider)
    {
        if (_player != null) return;
        var mediator = collider.Object.Find<PlayerMediator>();
        if (mediator == null || (SenseRelationType & mediator.RelationType) == 0) return;
        _player = mediator;
        EmitOnSense(true, mediator.Transform);
    }

    protected override void ObjectOffTrigger(Collider collider)
    {
        // Only the held character's exit counts; another one leaving must not end the chase.
        if (_player == null || !ReferenceEquals(collider.Object.Find<PlayerMediator>(), _player)) return;
        _player = null;
        EmitOnSense(false, null);
    }

    /// <summary>
    /// Reports a loss even when nobody is held, so listeners must accept repeated losses; in
    /// EnemyMove each one restarts the walk-home wait.
    /// </summary>
    private void Drop()
    {
        _player = null;
        EmitOnSense(false, null);
    }
}
