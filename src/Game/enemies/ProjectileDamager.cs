using Thessarine.Engine;
using Thessarine.Engine.Physics;
using Thessarine.Player;

namespace Thessarine.Enemies;

/// <summary>Damages the first character other than its shooter that it touches, whichever side it is
/// on, and ends the projectile; scenery does not stop it.</summary>
public class ProjectileDamager : Component
{
    [Runtime] private IEntityMediator? _creatorMediator;
    [Designer] private float _damage;
    [Runtime] private bool _spent;

    public void Init(float damage, IEntityMediator? creator)
    {
        _damage = damage;
        _creatorMediator = creator;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Removal happens at the end of the frame, so a second contact in the same step must not hit too.
        if (_spent) return;
        var mediator = other.Object.Find<IEntityMediator>();
        if (mediator == null || ReferenceEquals(mediator, _creatorMediator)) return;
        _spent = true;
        Object.Destroy();
        mediator.TakeDamage(_damage);
    }
}
